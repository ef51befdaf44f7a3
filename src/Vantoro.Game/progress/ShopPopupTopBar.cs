using Vantoro.Engine;

namespace Vantoro.Game.progress;

/// <summary>The shop pop-up's top bar holder; it has no behaviour of its own.</summary>
[LogName("UIShopPopupMap")]
public sealed class ShopPopupTopBar : Component
{
    public UiImage? topBar;

    protected override void OnBeforeFirstFrame() { }

    public void ButtonClickAudio() { }
}
