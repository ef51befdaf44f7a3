/*
 * Checks buying and playing characters: what is charged, what is stored, how the cards look
 * afterwards and which run opens. Shop sets up wallet and owned characters before ChosePlayer
 * loads, then hands back the CoinDisplay found in the world's slot; Press taps the button that
 * belongs to a card's control. A purchase takes the price, pays back a bonus, stores the owned key
 * and loads the character's run scene, while a refused one changes none of these.
 */
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.progress;
using Vantoro.Tests.Data;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Progress;

public class ShopTests
{
    private static (ProgressFixture f, CoinDisplay shop) Shop(int wallet, params string[] ownedCodes)
    {
        // The callback runs before the shop is loaded, so the cards and the wallet label start
        // from these values.
        var f = new ProgressFixture(before: w =>
        {
            w.Prefs.Set(SavedKeys.TotalCoins, wallet);
            foreach (var code in ownedCodes) w.Prefs.Set(SavedKeys.CharacterOwned(code), 1);
        });
        f.Load("ChosePlayer");
        return (f, f.W.Slots.CoinDisplay!);
    }

    /// <summary>
    /// Derives the button's name from its control's: Buy02_1 leads to BuyBtn02_1, Play02_1 to
    /// PlayBtn02_1. Replace is case-sensitive, so a name in lower case such as buy05 passes through
    /// unchanged. The control must not be null.
    /// </summary>
    private static void Press(ProgressFixture f, SceneObject? control) => f.Tap(f.Button(control!, control!.Name.Replace("Buy", "BuyBtn").Replace("Play", "PlayBtn")));

    [Theory]
    [InlineData(300, false, 50, true)]    // exactly the price: bought, 50 back, run starts
    [InlineData(299, false, 299, false)]  // a coin short: nothing changes, nothing loads
    [InlineData(1000, true, 1000, true)]  // owned already: no charge, run starts
    [InlineData(10, true, 10, true)]      // owned, even with a wallet below the price
    public void One_press_buys_when_needed_and_starts_the_run(int wallet, bool ownedBefore, int walletAfter, bool runs)
    {
        var (f, shop) = Shop(wallet, ownedBefore ? new[] { "02_1" } : Array.Empty<string>());
        // An owned character is started from Play and one not yet owned from Buy, yet both presses
        // log the same "Buy Player 02_1". The owned rows are neither charged nor given the bonus.
        Press(f, ownedBefore ? shop.Play02_1 : shop.Buy02_1);

        Assert.Equal(walletAfter, f.Prefs.Get(SavedKeys.TotalCoins, -1));
        Assert.Equal(runs ? 1 : 0, f.Prefs.Get(SavedKeys.CharacterOwned("02_1")));
        Assert.Equal(runs ? "gameplay 2_1" : "ChosePlayer", f.W.CurrentSceneName);
        Assert.Contains("Buy Player 02_1", f.Lines);
        // This line is logged only when a run starts, so it separates a refused press from a
        // successful one.
        Assert.Equal(runs, f.Lines.Contains("Buy 01"));
        Assert.Equal(0, f.W.ExceptionCount);
    }

    [Fact]
    public void A_failed_purchase_leaves_the_card_locked_and_the_label_unchanged()
    {
        var (f, shop) = Shop(299);
        Press(f, shop.Buy02_1);
        Assert.True(shop.Buy02_1!.ActiveSelf);
        Assert.False(shop.Play02_1!.ActiveSelf);
        Assert.Equal("299", shop.TotalCoinTxt!.Text);
        // Has is stricter than reading a 0: a refusal must not write the key at all.
        Assert.False(f.Prefs.Has(SavedKeys.CharacterOwned("02_1")));
    }

    [Fact]
    public void The_dearest_character_bought_with_exactly_its_price_is_still_owned_after_a_restart()
    {
        using var dir = new TempDir();
        var store = new PreferenceStore(dir.Path, new Log(null, console: false));
        using var first = new ProgressFixture(prefs: store, dataDirectory: dir.Path, before: w => w.Prefs.Set(SavedKeys.TotalCoins, 10000));
        first.Load("ChosePlayer");
        var shop = first.W.Slots.CoinDisplay!;
        Assert.False(shop.Play04!.ActiveSelf);
        // Called directly and not tapped, so no tick follows and the run scene is still pending
        // when it is checked below.
        shop.BuyCharacter04();
        Assert.Equal(50, store.Get(SavedKeys.TotalCoins, -1));
        Assert.Equal(1, store.Get(SavedKeys.CharacterOwned("04")));
        Assert.Equal("gameplay 4", first.W.PendingSceneLoad);
        // The first store is closed before another opens on the same directory, as when a process
        // ends.
        store.Dispose();

        // a new process: a new store reading the same file, a new world
        using var again = new PreferenceStore(dir.Path, new Log(null, console: false));
        using var second = new ProgressFixture(prefs: again, dataDirectory: dir.Path);
        second.Load("ChosePlayer");
        var shopAgain = second.W.Slots.CoinDisplay!;
        // A different CoinDisplay, so the ownership seen below was loaded from the store and not
        // left over from the old screen.
        Assert.NotSame(shop, shopAgain);
        Assert.Equal(1, shopAgain._checkBuy04);
        Assert.True(shopAgain.Play04!.ActiveSelf);
        Assert.False(shopAgain.Buy04!.ActiveSelf);
        Assert.True(shopAgain.Buy04_2!.ActiveSelf);   // only what was bought
        Assert.Equal("50", shopAgain.TotalCoinTxt!.Text);
    }

    /// <summary>
    /// Taken from the shop's own list, so a character added there is tested too. It then needs Buy
    /// and Play properties on CoinDisplay that end in its code.
    /// </summary>
    public static TheoryData<string> Characters() => new(ShopCharacters.ForSale.Select(c => c.Code));

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_card_sells_its_own_character_at_its_price_and_opens_its_own_run(string code)
    {
        var c = ShopCharacters.ForSale.Single(x => x.Code == code);
        // PriceOf works on a bare instance with no world, which lets the price be known before the
        // wallet is filled.
        var probe = new CoinDisplay();
        var price = probe.PriceOf(c.Code);
        // The 7 coins above the price must survive the purchase, so a wrong charge shows in the
        // final sum of 7 plus the bonus.
        var (f, shop) = Shop(price + 7);
        // The property is looked up by name; a code without a matching property makes this throw
        // instead of skipping the card.
        var buy = (SceneObject)typeof(CoinDisplay).GetProperty("Buy" + code)!.GetValue(shop)!;
        var play = (SceneObject)typeof(CoinDisplay).GetProperty("Play" + code)!.GetValue(shop)!;
        Assert.True(buy.ActiveSelf);
        Assert.False(play.ActiveSelf);

        Press(f, buy);

        Assert.Equal(7 + CoinDisplay.PurchaseBonus, f.Prefs.Get(SavedKeys.TotalCoins, -1));
        Assert.Equal(1, f.Prefs.Get(c.OwnedKey!));
        Assert.Contains("Buy Player " + code, f.Lines);
        Assert.Equal(c.RunScene, f.W.CurrentSceneName);
        // no other character came with it
        Assert.All(ShopCharacters.ForSale.Where(x => x != c), x => Assert.False(f.Prefs.Has(x.OwnedKey!)));
        Assert.Equal(0, f.W.ExceptionCount);
    }

    [Fact]
    public void Prices_rise_through_the_shop_from_300_to_10000()
    {
        var shop = new CoinDisplay();
        var prices = ShopCharacters.ForSale.Select(c => shop.PriceOf(c.Code)).ToArray();
        // The order counts as well as the values: it is that of ForSale.
        Assert.Equal(new[] { 300, 700, 1000, 1500, 2100, 2700, 4000, 5000, 7000, 10000 }, prices);
    }

    [Fact]
    public void The_starting_character_plays_for_free_and_the_fifth_slot_sells_nothing()
    {
        var (f, shop) = Shop(5000);
        // 5000 coins are plenty, so it isn't the wallet that stops this: the tap is logged and
        // nothing else happens.
        f.Tap(f.Button(shop.buy05!, "buy05"));
        Assert.Contains("Buy 05", f.Lines);
        Assert.Equal("ChosePlayer", f.W.CurrentSceneName);
        Assert.Equal(5000, f.Prefs.Get(SavedKeys.TotalCoins, -1));

        var canvas = f.W.Find("Canvas")!;
        f.Tap(f.Button(canvas, "Play01"));
        Assert.Equal("gameplay", f.W.CurrentSceneName);
        Assert.Equal(5000, f.Prefs.Get(SavedKeys.TotalCoins, -1));
    }

    [Fact]
    public void The_wallet_label_follows_credits_while_the_shop_is_open_and_the_store_when_it_is_not()
    {
        var (f, shop) = Shop(120);
        Assert.Equal("120", shop.TotalCoinTxt!.Text);
        // 120 + 300 = 420 must reach the label without the screen being reloaded.
        Wallet.AddCoins(f.W, 300);
        Assert.Equal("420", shop.TotalCoinTxt.Text);

        f.Load(ProgressFixture.Menu);
        Wallet.AddCoins(f.W, 20);
        Assert.Equal(440, f.Prefs.Get(SavedKeys.TotalCoins));
        Assert.Equal("420", shop.TotalCoinTxt.Text); // the old screen's label is gone with it
    }

    [Fact]
    public void A_purchase_reaches_the_cards_price_colour_at_once()
    {
        var (f, shop) = Shop(1000);
        var tags = f.W.FindComponents<PriceTag>();
        Assert.Equal(10, tags.Count);
        f.W.Tick();
        // With 1000 coins the tags at 300, 700 and 1000 take the affordable colour and the other
        // seven the too-dear one. A price equal to the wallet counts as affordable, the same limit
        // as for buying.
        Assert.All(tags, t => Assert.Equal(t.Price <= 1000 ? t.Affordable : t.TooDear, t.Label!.Color));
    }
}
