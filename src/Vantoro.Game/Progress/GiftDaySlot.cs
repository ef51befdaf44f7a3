using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Content;

namespace Vantoro.Game.Progress;

/// <summary>
/// One day's box on the daily-gift panel: an opened box and a tick once that day is collected, a
/// lock while it is still to come. Which day can be collected is the panel's own business.
/// </summary>
public sealed class GiftDaySlot : Component
{
    public int Day;
    public UiImage? Picture;
    public UiImage? Tab;
    public SceneObject? Tick;
    public SceneObject? Lock;
    public UiText? Caption;
    public SceneObject? Glow;
    /// <summary>The collect button's plate: green while the day can be collected, grey otherwise.</summary>
    public UiImage? Plate;

    /// <summary>The caption of a button that can't be pressed: readable, but plainly not an offer.</summary>
    public static readonly Color DisabledCaption = new(0.86f, 0.85f, 0.9f, 1f);

    protected override void OnFrame()
    {
        var claimed = Prefs.Get(SavedKeys.CheckDaNhanGiftDay);
        var index = Prefs.Get(SavedKeys.IndexDayGift);
        var got = Day <= claimed;
        var open = !got && Day == index && index == claimed + 1;
        if (Picture != null) Picture.Texture = got ? Tex.GiftOpen : Tex.GiftClosed;
        if (Tab != null) Tab.Texture = Tex.DayTab(got ? Tex.DayTabClaimed : open ? Tex.DayTabReady : Tex.DayTabLocked);
        Tick?.SetActive(got);
        Lock?.SetActive(!got);
        Glow?.SetActive(open);
        if (Plate != null) Plate.Texture = Tex.WideButton(open ? Tex.WideButtonGreen : Tex.WideButtonGrey);
        if (Caption != null)
        {
            Caption.Text = got ? "DONE" : open ? "COLLECT" : "LOCKED";
            Caption.Color = open ? Color.White : DisabledCaption;
        }
    }
}
