using Vantoro.Engine;

namespace Vantoro.Game.Scenes;

/// <summary>The panel templates the menus open, and the look every such panel shares.</summary>
public static class Popups
{
    public const string DailyGift = "DaiLyGiftPopupMap";
    public const string LuckyWheel = "SpinPopupMap";

    /// <summary>Opens by growing past full size and settling; closes by shrinking away.</summary>
    public static Animator OpenCloseAnimator() => new Animator()
        .State("Open", new Clip("Open") { Scale = new Track().Key(0, 0, 0, 1).Key(0.16f, 1.08f, 1.08f, 1).Key(0.26f, 1, 1, 1) })
        .State("Close", new Clip("Close") { Scale = new Track().Key(0, 1, 1, 1).Key(0.06f, 1.05f, 1.05f, 1).Key(0.22f, 0, 0, 1) });
}
