/*
 * Checks how the shop reacts when a hero costs more than the wallet holds, and that an affordable
 * one triggers none of those signals. Shop opens the character screen with a chosen number of
 * coins; each test then calls BuyCharacter02_1 and steps frames to watch the result. The wallets
 * of 299 and 300 lie on either side of that hero's price.
 */
using Vantoro.Engine;
using Vantoro.Game;
using Vantoro.Game.progress;
using Vantoro.Game.sound;
using Vantoro.Game.content;

namespace Vantoro.Tests.Progress;

public class ShopFeedbackTests
{
    private static GameHarness Shop(int wallet)
    {
        var h = new GameHarness();
        // Preferences go in before the load, so the screen opens with this wallet.
        h.Prefs.Set(SavedKeys.AdsConsent, 1);
        h.Prefs.Set(SavedKeys.TotalCoins, wallet);
        h.Load("ChosePlayer");
        h.Step(2);
        return h;
    }

    private static PriceTag Tag(GameHarness h, string code) => h.World.FindComponents<PriceTag>().Single(t => t.Code == code);

    [Fact]
    public void A_hero_the_wallet_cant_cover_shakes_its_price_flashes_the_wallet_and_buzzes_and_nothing_is_bought()
    {
        using var h = Shop(299);
        var flash = h.World.FindComponent<WalletFlash>()!;
        var tag = Tag(h, "02_1");
        // The resting place is noted before the refusal, as the shake has to bring the tag back to
        // exactly this value.
        var rest = tag.Transform.LocalPosition.X;

        h.Component<CoinDisplay>()!.BuyCharacter02_1();
        // Three frames in, the shake is under way and the tag is off its resting place.
        h.Step(3);

        Assert.Contains(Snd.CantAfford, h.Played);
        // The refusal sound comes on top of the usual click and doesn't replace it.
        Assert.Contains(Snd.ButtonClick, h.Played);
        Assert.True(tag.IsShaking);
        Assert.NotEqual(rest, tag.Transform.LocalPosition.X);
        Assert.False(Tag(h, "02_2").IsShaking);
        Assert.True(flash.IsFlashing);
        Assert.Equal(flash.Flash, flash.Label!.Color);
        // seen without sound: the card itself says why, and only that card
        Assert.True(h.Get("NotEnough02_1").ActiveInHierarchy);
        Assert.Equal(PriceTag.NotEnoughText, h.Get("NotEnough02_1").GetComponentsInChildren<UiText>().Single().Text);
        Assert.Null(h.Find("NotEnough02_2"));
        // the purchase rule is untouched: nothing written, nothing loaded
        Assert.Equal(299, h.Prefs.Get(SavedKeys.TotalCoins));
        Assert.Equal(0, h.Prefs.Get(ShopCharacters.Table.ForSale.Single(c => c.Code == "02_1").OwnedKey!));
        Assert.Equal("ChosePlayer", h.World.CurrentSceneName);

        // the shake and the flash die away and leave things where they were
        h.Step((int)(PriceTag.ShakeSeconds * 60) + 40);
        Assert.False(tag.IsShaking);
        Assert.Equal(rest, tag.Transform.LocalPosition.X);
        Assert.False(flash.IsFlashing);
        Assert.NotEqual(flash.Flash, flash.Label.Color);
        // Counted from after the shake, so more than the notice's full time has passed since the
        // refusal.
        h.Step((int)(PriceTag.NoticeSeconds * 60));
        Assert.Null(h.Find("NotEnough02_1"));
    }

    [Fact]
    public void A_hero_the_wallet_covers_is_bought_without_any_of_it()
    {
        using var h = Shop(300);
        h.Component<CoinDisplay>()!.BuyCharacter02_1();
        h.Step(2);
        Assert.DoesNotContain(Snd.CantAfford, h.Played);
        Assert.Equal("gameplay 2_1", h.World.CurrentSceneName);
        // 300 coins less the price of 300, plus the 50 paid back on a purchase.
        Assert.Equal(50, h.Prefs.Get(SavedKeys.TotalCoins));
    }
}
