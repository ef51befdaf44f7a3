using Vantoro.Engine;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Game.progress;

/// <summary>
/// The character screen's wallet: the label of the coin total and the one way coins are credited.
/// The shop of that screen lives in the other half of this class.
/// </summary>
[LogName("CoinDislay")]
public partial class CoinDisplay : Component, ICoinsShown
{
    /// <summary>The live character screen's component, while that screen is loaded.</summary>
    private ref CoinDisplay? instance => ref World.Slots.CoinDisplay;

    /// <summary>The wallet label (scene data).</summary>
    public UiText? TotalCoinTxt;

    /// <summary>In-memory copy of the wallet, refreshed before the first frame and by <see cref="UpdateCoins"/>.</summary>
    private int Totalcoin;

    protected override void OnCreated()
    {
        if (Claim(ref instance)) World.Slots.CoinsShown = this;
    }

    protected override void OnBeforeFirstFrame()
    {
        OnScreenAppears();
        Totalcoin = Prefs.Get(SavedKeys.TotalCoins);
        OnLoadOwnedCharacters();
        UpdateCoins();
    }

    // Filled in by the shop half: showing the banner as the screen appears, and reading the owned
    // characters between the wallet read and the label refresh.
    partial void OnScreenAppears();
    partial void OnLoadOwnedCharacters();

    /// <summary>Credits coins to the wallet and refreshes the label when this screen is live.</summary>
    public void AddCoins(int AddingCoins) => Wallet.AddCoins(World, AddingCoins);

    public void UpdateCoins()
    {
        Totalcoin = Prefs.Get(SavedKeys.TotalCoins);
        if (TotalCoinTxt != null) TotalCoinTxt.Text = Totalcoin.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

}
