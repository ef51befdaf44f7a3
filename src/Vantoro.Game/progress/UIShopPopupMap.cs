using Vantoro.Engine;

namespace Vantoro.Game.progress;

/// <summary>The shop pop-up's top bar holder; it has no behaviour of its own.</summary>
public sealed class UIShopPopupMap : Component
{
    public UiImage? topBar;

    protected override void OnBeforeFirstFrame() { }

    public void ButtonClickAudio() { }
}
