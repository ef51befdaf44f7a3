using Vantoro.Engine;

namespace Vantoro.Game.progress;

/// <summary>
/// The coin wallet ("TotalCoins") and its label on the character screen. <see cref="AddCoins"/> is the
/// one way other screens credit coins; it works whether or not the character screen is loaded.
/// The shop half of this component is in CoinDislay.Shop.cs.
/// </summary>
public sealed partial class CoinDislay : Component
{
    public static CoinDislay? instance;

    private int Totalcoin;
    public UiText? TotalCoinTxt;

    protected override void OnCreated()
    {
        if (!Live.In(instance, World)) instance = this;
    }

    protected override void OnBeforeFirstFrame() => StartShop();

    /// <summary>Credits coins to the stored wallet and refreshes the live character screen's label.</summary>
    public void AddCoins(int AddingCoins)
    {
        Prefs.SetInt("TotalCoins", Prefs.GetInt("TotalCoins", 0) + AddingCoins);
        if (Live.In(instance, World)) instance!.UpdateCoins();
    }

    public void UpdateCoins()
    {
        Totalcoin = Prefs.GetInt("TotalCoins", 0);
        if (TotalCoinTxt != null) TotalCoinTxt.Text = Totalcoin.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Credits coins from any screen: through the live character screen when there is one, else
    /// straight into the store (there is no label to refresh then).
    /// </summary>
    public static void AddCoins(World world, int amount)
    {
        if (Live.In(instance, world)) instance!.AddCoins(amount);
        else world.Prefs.SetInt("TotalCoins", world.Prefs.GetInt("TotalCoins", 0) + amount);
    }
}
