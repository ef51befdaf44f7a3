using Vantoro.Engine;

namespace Vantoro.Game.progress;

/// <summary>A shop price label: warm while the wallet covers it, red while it does not.</summary>
public sealed class PriceTag : Component
{
    public int Price;
    public UiText? Label;
    public CoinDislay? Shop;
    public Color Affordable = Color.White;
    public Color TooDear = Color.FromHex("6e1c24");

    protected override void OnFrame()
    {
        if (Label == null || Shop == null) return;
        var affordable = Shop.WalletShown >= Price;
        Label.Color = affordable ? Affordable : TooDear;
        // A drop shadow under the dark red would fill the gaps between its digits.
        Label.Shadow = affordable;
    }
}
