/*
 * Sells characters for coins and starts their runs, on top of the wallet kept by the other half of
 * this class. Before the first frame that half calls OnScreenAppears, reads the wallet into
 * Totalcoin, then calls OnLoadOwnedCharacters, which fills the flags from saved preferences and
 * sets the controls to match. A press goes through a BuyCharacter operation into Buy, which pays
 * if needed, saves, and loads the run scene once the character is owned. Totalcoin is only a copy
 * of the stored total, so each change is written to the store and read back through UpdateCoins.
 */
using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.shell;

namespace Vantoro.Game.progress;

/// <summary>
/// The character shop: per character a buy control (while not owned) and a play control (once owned).
/// One press on a character buys it when needed (price less the 50-coin bonus) and starts its run.
/// </summary>
public partial class CoinDislay
{
    public SceneObject? Play02, Play02_1, Play02_2, Play03, Play03_1, Play03_2, Play03_3, Play04, Play04_1, Play04_2;
    public SceneObject? Buy02, Buy02_1, Buy02_2, Buy03, Buy03_1, Buy03_2, Buy03_3, Buy04, Buy04_1, Buy04_2;
    public SceneObject? buy05;

    /// <summary>
    /// Ownership flags: 1 means owned, 0 means not yet bought. The saved keys spell the same names
    /// with a capital C, as in "_CheckBuy02".
    /// </summary>
    public int _checkBuy02, _checkBuy02_1, _checkBuy02_2, _checkBuy03, _checkBuy03_1, _checkBuy03_2, _checkBuy03_3, _checkBuy04, _checkBuy04_1, _checkBuy04_2;

    /// <summary>
    /// Full prices, checked against the wallet before any bonus. PriceOf returns these same fields,
    /// so the cards and the charge agree.
    /// </summary>
    private int _PriceCharacter02_1 = 300;
    private int _PriceCharacter02_2 = 700;
    private int _PriceCharacter02 = 1000;
    private int _PriceCharacter03_1 = 1500;
    private int _PriceCharacter03_2 = 2100;
    private int _PriceCharacter03_3 = 2700;
    private int _PriceCharacter03 = 4000;
    private int _PriceCharacter04_1 = 5000;
    private int _PriceCharacter04_2 = 7000;
    private int _PriceCharacter04 = 10000;

    /// <summary>What a purchase adds back to the wallet straight after paying.</summary>
    public const int PurchaseBonus = 50;

    /// <summary>The wallet as this screen last read it.</summary>
    public int WalletShown => Totalcoin;

    partial void OnScreenAppears()
    {
        ShowBannerAd();
        Log.Write("Show AdsMob");
    }

    partial void OnLoadOwnedCharacters()
    {
        _checkBuy02_1 = Prefs.GetInt("_CheckBuy02_1", 0);
        _checkBuy02_2 = Prefs.GetInt("_CheckBuy02_2", 0);
        _checkBuy02 = Prefs.GetInt("_CheckBuy02", 0);
        _checkBuy03 = Prefs.GetInt("_CheckBuy03", 0);
        _checkBuy03_1 = Prefs.GetInt("_CheckBuy03_1", 0);
        _checkBuy03_2 = Prefs.GetInt("_CheckBuy03_2", 0);
        _checkBuy03_3 = Prefs.GetInt("_CheckBuy03_3", 0);
        _checkBuy04 = Prefs.GetInt("_CheckBuy04", 0);
        _checkBuy04_1 = Prefs.GetInt("_CheckBuy04_1", 0);
        _checkBuy04_2 = Prefs.GetInt("_CheckBuy04_2", 0);
        // Has to follow the reads above, since it decides from the flags alone.
        CheckBuyPlayer();
    }

    /// <summary>Owned characters show their play control instead of their buy control.</summary>
    public void CheckBuyPlayer()
    {
        Owned(_checkBuy02_1, Play02_1, Buy02_1);
        Owned(_checkBuy02_2, Play02_2, Buy02_2);
        Owned(_checkBuy02, Play02, Buy02);
        Owned(_checkBuy03_1, Play03_1, Buy03_1);
        Owned(_checkBuy03_2, Play03_2, Buy03_2);
        Owned(_checkBuy03_3, Play03_3, Buy03_3);
        Owned(_checkBuy03, Play03, Buy03);
        Owned(_checkBuy04_1, Play04_1, Buy04_1);
        Owned(_checkBuy04_2, Play04_2, Buy04_2);
        Owned(_checkBuy04, Play04, Buy04);
    }

    private static void Owned(int flag, SceneObject? play, SceneObject? buy)
    {
        // An unowned character's controls are left as they stand, so the scene must start with buy
        // shown and play hidden.
        if (flag != 1) return;
        play?.SetActive(true);
        buy?.SetActive(false);
    }

    /// <summary>
    /// Each row must keep the flag, key, price, controls and scene of one character together. Scene
    /// names drop the leading zero: 02_1 runs in "gameplay 2_1".
    /// </summary>
    public void BuyCharacter02_1() => Buy("Buy Player 02_1", ref _checkBuy02_1, "_CheckBuy02_1", _PriceCharacter02_1, Play02_1, Buy02_1, "gameplay 2_1");
    public void BuyCharacter02_2() => Buy("Buy Player 02_2", ref _checkBuy02_2, "_CheckBuy02_2", _PriceCharacter02_2, Play02_2, Buy02_2, "gameplay 2_2");
    public void BuyCharacter02() => Buy("Buy Player 02", ref _checkBuy02, "_CheckBuy02", _PriceCharacter02, Play02, Buy02, "gameplay 2");
    public void BuyCharacter03_1() => Buy("Buy Player 03_1", ref _checkBuy03_1, "_CheckBuy03_1", _PriceCharacter03_1, Play03_1, Buy03_1, "gameplay 3_1");
    public void BuyCharacter03_2() => Buy("Buy Player 03_2", ref _checkBuy03_2, "_CheckBuy03_2", _PriceCharacter03_2, Play03_2, Buy03_2, "gameplay 3_2");
    public void BuyCharacter03_3() => Buy("Buy Player 03_3", ref _checkBuy03_3, "_CheckBuy03_3", _PriceCharacter03_3, Play03_3, Buy03_3, "gameplay 3_3");
    public void BuyCharacter03() => Buy("Buy Player 03", ref _checkBuy03, "_CheckBuy03", _PriceCharacter03, Play03, Buy03, "gameplay 3");
    public void BuyCharacter04_1() => Buy("Buy Player 04_1", ref _checkBuy04_1, "_CheckBuy04_1", _PriceCharacter04_1, Play04_1, Buy04_1, "gameplay 4_1");
    public void BuyCharacter04_2() => Buy("Buy Player 04_2", ref _checkBuy04_2, "_CheckBuy04_2", _PriceCharacter04_2, Play04_2, Buy04_2, "gameplay 4_2");
    public void BuyCharacter04() => Buy("Buy Player 04", ref _checkBuy04, "_CheckBuy04", _PriceCharacter04, Play04, Buy04, "gameplay 4");

    /// <summary>The one purchase rule; the ten operations differ only in their row of values.</summary>
    private void Buy(string logText, ref int owned, string ownedKey, int price, SceneObject? play, SceneObject? buy, string runScene)
    {
        AudioManager.Click();
        Log.Write(logText);
        // The full price must be in hand: with 260 coins a 300-coin character is refused, although
        // it costs 250 net. The owned test keeps a later press from charging again.
        if (Totalcoin >= price && owned == 0)
        {
            // The flag is passed by reference, so this sets the character's own field and lets the
            // check below start the run on the same press.
            owned = 1;
            Prefs.SetInt(ownedKey, 1);
            Totalcoin -= price;
            // Must be saved before AddCoins, which adds to the stored total and not to Totalcoin.
            // From 1000 coins, a 300-coin purchase stores 700, then the bonus makes it 750.
            Prefs.SetInt("TotalCoins", Totalcoin);
            play?.SetActive(true);
            buy?.SetActive(false);
            AddCoins(PurchaseBonus);
        }
        // Runs on refused presses too, bringing Totalcoin and the label back in line with the
        // store.
        UpdateCoins();
        // Reached by a fresh purchase and by a press on a character owned earlier; a refused press
        // stays on this screen.
        if (owned == 1)
        {
            Log.Write("Buy 01");
            World.LoadScene(runScene);
            HideBannerAd();
        }
    }

    /// <summary>The fifth slot is not for sale yet.</summary>
    public void BuyCharacter05()
    {
        AudioManager.Click();
        Log.Write("Buy 05");
    }

    public void PlayerGame(string Sencename) => GoTo(Sencename);

    public void BackMainMenu(string Sencename) => GoTo(Sencename);

    /// <summary>
    /// Shared exit for PlayerGame and BackMainMenu: the caller's scene name picks the destination,
    /// and the banner raised by OnScreenAppears is taken down.
    /// </summary>
    private void GoTo(string scene)
    {
        AudioManager.Click();
        World.LoadScene(scene);
        HideBannerAd();
    }

    public void PlayerControl() => Log.Write("Dislay Chose Player Control");

    /// <summary>Price of the character whose owned key is given (the shop cards show it).</summary>
    public int PriceOf(string ownedKey) => ownedKey switch
    {
        "_CheckBuy02_1" => _PriceCharacter02_1,
        "_CheckBuy02_2" => _PriceCharacter02_2,
        "_CheckBuy02" => _PriceCharacter02,
        "_CheckBuy03_1" => _PriceCharacter03_1,
        "_CheckBuy03_2" => _PriceCharacter03_2,
        "_CheckBuy03_3" => _PriceCharacter03_3,
        "_CheckBuy03" => _PriceCharacter03,
        "_CheckBuy04_1" => _PriceCharacter04_1,
        "_CheckBuy04_2" => _PriceCharacter04_2,
        "_CheckBuy04" => _PriceCharacter04,
        _ => throw new ArgumentOutOfRangeException(nameof(ownedKey), ownedKey, "not a character for sale"),
    };

    private void ShowBannerAd()
    {
        // Live.In is false for a missing controller or one from another world, so the call is then
        // skipped; that test also justifies the null-forgiving operator.
        if (Live.In(GoogleAdsController.instance, World)) GoogleAdsController.instance!.ShowBanner();
    }

    private void HideBannerAd()
    {
        if (Live.In(GoogleAdsController.instance, World)) GoogleAdsController.instance!.HideBanner();
    }
}
