/*
 * Checks that a playable character is one row of data: adding a row to a copy of the table gives
 * it a shop card, a purchase key, a price and a run scene. With returns the grown copy, which
 * ShopWith hands to a world with a chosen wallet, or SceneCatalog turns into a build order. Other
 * tests check that the shared table stays as it was and that With refuses bad rows.
 */
using Vantoro.Engine;
using Vantoro.Game;
using Vantoro.Game.art;
using Vantoro.Game.progress;
using Vantoro.Game.scenes;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Progress;

public class CharacterTableTests
{
    // A twelfth character: one more row, nothing else.
    private static readonly ShopCharacter Newcomer = new("05", 12500, "gameplay 5", Look: 4, Theme: 7);

    /// <summary>
    /// The wallet is saved before any scene loads, so the shop already finds it when it opens.
    /// </summary>
    private static ProgressFixture ShopWith(CharacterTable table, int wallet) =>
        new(before: w => w.Prefs.Set(SavedKeys.TotalCoins, wallet), characters: table);

    [Fact]
    public void A_row_added_to_a_copy_of_the_table_is_a_whole_character_card_key_price_and_run()
    {
        var table = ShopCharacters.Table.With(Newcomer);
        var f = ShopWith(table, 12500);
        Assert.Contains("gameplay 5", f.W.BuildList.Select(s => s.Name));

        f.Load(ChoosePlayerScene.Name);
        var shop = f.W.Slots.CoinDisplay!;
        var slot = shop.SlotOf("05");
        Assert.True(slot.Buy!.ActiveSelf);
        Assert.False(slot.Play!.ActiveSelf);

        // a twelfth character makes thirteen cards, more than a screen: its card is on the second page
        f.Tap(f.W.Find("NextPage")!.GetComponent<UiButton>()!);
        f.Tap(f.Button(slot.Buy, "BuyBtn05"));

        // The wallet held exactly the price, 12500 - 12500 = 0, so the bonus is all that is left.
        Assert.Equal(CoinDisplay.PurchaseBonus, f.W.Prefs.Get(SavedKeys.TotalCoins));
        Assert.Equal(1, f.W.Prefs.GetInt("_CheckBuy05"));
        Assert.Contains("Buy Player 05", f.Lines);
        Assert.Equal("gameplay 5", f.W.CurrentSceneName);
        var far = f.W.Find("BackgroundFar")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Tex.BackFar(7), far.Texture);
        var hero = f.W.Find("Player")!.GetComponent<SpriteRenderer>()!;
        // Dropping "die" from the death picture's name leaves the prefix that look 4's pictures
        // share, so the check holds whichever frame the hero is showing.
        Assert.StartsWith(Tex.HeroDie(4).Replace("/die", "/", StringComparison.Ordinal), hero.Texture);
        Assert.Equal(0, f.W.ExceptionCount);
    }

    [Fact]
    public void The_game_itself_is_unchanged_by_a_copy_growing()
    {
        // The grown copy is thrown away on purpose: the lookups below go to the shared table,
        // which must answer null and -1 for the newcomer.
        _ = ShopCharacters.Table.With(Newcomer);
        Assert.Null(ShopCharacters.Table.ByCode("05"));
        Assert.DoesNotContain("gameplay 5", SceneCatalog.BuildOrder);
        Assert.Equal(-1, ShopCharacters.Table.ThemeOf("gameplay 5"));
    }

    [Fact]
    public void The_build_order_takes_the_run_scenes_in_theme_order_between_the_screens()
    {
        var order = SceneCatalog.BuildOrderOf(ShopCharacters.Table.With(Newcomer)).ToList();
        Assert.Equal(new[] { "logo", "MainMenu", "ChosePlayer", "highScores" }, order.Take(4));
        Assert.Equal(new[] { "MainVantoro", "ChoseGame" }, order.TakeLast(2));
        Assert.Equal(order.IndexOf("gameplay 3_3") + 1, order.IndexOf("gameplay 5"));   // themes 7, 7, then 8
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others, so the message can only come from that rule:
    /// the first reuses a code but has a free scene, the second the reverse. Look and theme are
    /// tried only below 0 here; With accepts a number past the last picture, and
    /// GameApp.CreateWorld refuses it.
    /// </summary>
    public static TheoryData<string, ShopCharacter> BadRows() => new()
    {
        { "two characters have the code '02'", new("02", 99, "gameplay x", 0, 0) },
        { "two characters have the run scene 'gameplay 2'", new("09", 99, "gameplay 2", 0, 0) },
        { "needs a price above 0", new("09", 0, "gameplay 9", 0, 0) },
        { "wears look -1", new("09", 10, "gameplay 9", -1, 0) },
        { "runs in theme -1", new("09", 10, "gameplay 9", 0, -1) },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_is_refused_with_a_message_that_names_it(string message, ShopCharacter row)
    {
        var e = Assert.Throws<ArgumentException>(() => ShopCharacters.Table.With(row));
        Assert.Contains(message, e.Message);
    }
}
