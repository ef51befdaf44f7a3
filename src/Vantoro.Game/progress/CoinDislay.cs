using Vantoro.Engine;
using Vantoro.Game.content;

namespace Vantoro.Game.progress;

/// <summary>
/// The character screen's wallet: the label of the coin total and the one way coins are credited.
/// The shop of that screen lives in the other half of this class.
/// </summary>
public partial class CoinDislay : Component
{
    /// <summary>The live character screen's component, while that screen is loaded.</summary>
    private ref CoinDislay? instance => ref World.Slots.CoinDislay;

    /// <summary>The wallet label (scene data).</summary>
    public UiText? TotalCoinTxt;

    /// <summary>In-memory copy of the wallet, refreshed before the first frame and by <see cref="UpdateCoins"/>.</summary>
    private int Totalcoin;

    protected override void OnCreated()
    {
        Claim(ref instance);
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
    public void AddCoins(int AddingCoins) => AddCoins(World, AddingCoins);

    /// <summary>
    /// Credits coins from anywhere: the store changes whether or not the character screen is
    /// loaded, and its label follows when it is.
    /// </summary>
    public static void AddCoins(World world, int AddingCoins)
    {
        ArgumentNullException.ThrowIfNull(world);
        var total = world.Prefs.Get(SavedKeys.TotalCoins);
        // The key holds a 32-bit integer: a sum past its top stays at the top instead of wrapping
        // round to a negative wallet.
        var sum = Math.Clamp((long)total + AddingCoins, int.MinValue, int.MaxValue);
        world.Prefs.Set(SavedKeys.TotalCoins, (int)sum);
        if (world.Slots.CoinDislay is { } shown && IsLiveIn(shown, world)) shown.UpdateCoins();
    }

    public void UpdateCoins()
    {
        Totalcoin = Prefs.Get(SavedKeys.TotalCoins);
        if (TotalCoinTxt != null) TotalCoinTxt.Text = Totalcoin.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

}
