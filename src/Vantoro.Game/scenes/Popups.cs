using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.shell;

namespace Vantoro.Game.scenes;

/// <summary>The panel templates the menus open, and the look every such panel shares.</summary>
public static class Popups
{
    public const string DailyGift = "DaiLyGiftPopupMap";
    public const string LuckyWheel = "SpinPopupMap";

    /// <summary>Opens by growing past full size and settling; closes by shrinking away.</summary>
    public static Animator OpenCloseAnimator() => new Animator()
        .State("Open", new Clip("Open") { Scale = new Track().Key(0, 0, 0, 1).Key(0.16f, 1.08f, 1.08f, 1).Key(0.26f, 1, 1, 1) })
        .State("Close", new Clip("Close") { Scale = new Track().Key(0, 1, 1, 1).Key(0.06f, 1.05f, 1.05f, 1).Key(0.22f, 0, 0, 1) });

    /// <summary>
    /// The root of a panel template: the panel picture with its title, the <see cref="Popup"/> with its
    /// open and close states, and a close button in the corner. The caller adds the content.
    /// </summary>
    public static SceneObject Panel(string name, string title, float w, float h, out Popup popup)
    {
        var root = ShellUi.Panel(name, title, w, h);
        var p = new Popup();
        root.AddComponent(p);
        root.AddComponent(OpenCloseAnimator());
        root.Child(ShellUi.CloseButton(w, h, p.Close));
        popup = p;
        return root;
    }
}
