/*
 * Checks two pieces of saved player state, the advertising consent answer and the coin total, both
 * kept in the preference store under SavedKeys. Each test builds a ServicesFixture, puts a scene
 * in it and steps the world by hand, so nothing moves between two assertions unless the test makes
 * it. The consent tests answer through the on-screen question or AdConsent.Set, then read back
 * what the partners were told. The wallet tests credit coins with or without a display in the
 * scene, then compare the stored total with the label.
 */
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.ads;
using Vantoro.Game.platform;
using Vantoro.Game.progress;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Services;

public class ConsentTests
{
    /// <summary>
    /// GetConsent is nullable, and the xUnit checks used on these values fail on null, so a partner
    /// that was told nothing fails a test just as one told the wrong answer does.
    /// </summary>
    private static bool?[] Declared(ServicesFixture f) =>
        AdConsent.MediationPartners.Select(p => f.House.Consents.GetConsent(p)).ToArray();

    private static void Asks(SceneBuilder b) => b.Add(new SceneObject("Menu")).AddComponent(new AskAdConsent());

    [Fact]
    public void Before_the_player_answers_consent_counts_as_refused_and_the_question_is_on_screen()
    {
        using var f = new ServicesFixture().AdsScene(consentAnswered: false, more: Asks);
        f.Step();

        Assert.Equal(AdConsentState.NotAsked, AdConsent.Get(f.World));
        // The unanswered state rests on the key being absent, not on a stored value, because a
        // refusal is itself stored as 0.
        Assert.False(f.World.Prefs.Has(SavedKeys.AdsConsent));
        Assert.All(Declared(f), d => Assert.False(d));
        Assert.NotNull(ConsentPanel.OpenIn(f.World));
        // The question doesn't hold the game up: ads still load, without personalisation.
        f.StepUntil(() => f.Ads.interstitial!.IsLoaded());
        Assert.False(f.House.Personalised);
    }

    [Theory]
    [InlineData("Allow", true, 1)]
    [InlineData("Refuse", false, 0)]
    public void The_answer_is_stored_passed_on_and_not_asked_again(string button, bool granted, int stored)
    {
        // Created outside both fixtures so that the second one, playing the next launch, starts
        // with whatever the first one wrote.
        var prefs = new PreferenceStore(null, new Log(null, console: false));
        using (var f = new ServicesFixture(prefs: prefs).AdsScene(consentAnswered: false, more: Asks))
        {
            f.Step();
            f.Click(f.Button(button));
            f.Step();
            // The fallback of -1 differs from both stored answers, so a missing key can't pass for
            // the refusal's 0.
            Assert.Equal(stored, prefs.Get(SavedKeys.AdsConsent, -1));
            Assert.All(Declared(f), d => Assert.Equal(granted, d));
            Assert.Null(ConsentPanel.OpenIn(f.World));
        }

        // Next launch: the stored answer goes straight to the partners, no question.
        using var next = new ServicesFixture(prefs: prefs).AdsScene(consentAnswered: false, more: Asks);
        // This fixture is also built with consentAnswered false, so the answer the partners get
        // here can only come from the shared store.
        next.Step();
        Assert.Null(ConsentPanel.OpenIn(next.World));
        Assert.All(Declared(next), d => Assert.Equal(granted, d));
    }

    [Fact]
    public void The_settings_panel_can_change_the_answer_later()
    {
        using var f = new ServicesFixture().AdsScene(consentAnswered: false);
        AdConsentState? seen = null;
        // No step runs between Set and the checks on seen, so the event has to be raised before
        // Set returns.
        f.World.AdConsentNews.Changed += (w, s) => { Assert.Same(f.World, w); seen = s; };
        AdConsent.Set(f.World, false);
        Assert.Equal(AdConsentState.Refused, seen);
        AdConsent.Set(f.World, true);
        Assert.Equal(AdConsentState.Granted, seen);
        Assert.All(Declared(f), d => Assert.True(d));
        Assert.True(f.House.Personalised);
    }
}

public class WalletTests
{
    [Fact]
    public void Credits_without_the_character_screen_change_only_the_stored_total()
    {
        using var f = new ServicesFixture().Scene(_ => { });
        f.World.Prefs.Set(SavedKeys.TotalCoins, 7);

        Wallet.AddCoins(f.World, 20);
        Wallet.AddCoins(f.World, 100);
        Wallet.AddCoins(f.World, 300);

        // 7 + 20 + 100 + 300 = 427: credits add to what is already stored.
        Assert.Equal(427, f.Wallet);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    /// <summary>
    /// The first case would land 10 past int.MaxValue and wrap to a negative total if simply added.
    /// The last reaches the maximum exactly, without overflow, and so guards the boundary itself.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 20, int.MaxValue)]
    [InlineData(int.MaxValue, 1000, int.MaxValue)]
    [InlineData(int.MaxValue - 20, 20, int.MaxValue)]
    public void A_credit_past_the_largest_stored_total_stays_at_the_top_instead_of_wrapping(int before, int credit, int after)
    {
        using var f = new ServicesFixture().Scene(_ => { });
        f.World.Prefs.Set(SavedKeys.TotalCoins, before);

        Wallet.AddCoins(f.World, credit);

        Assert.Equal(after, f.Wallet);
    }

    [Fact]
    public void On_the_character_screen_the_label_follows_every_credit_even_of_zero()
    {
        using var f = new ServicesFixture().AdsScene(characterScreen: true);
        // Written before the first step, after which the label is expected to show it.
        f.World.Prefs.Set(SavedKeys.TotalCoins, 50);
        f.Step();
        Assert.Equal("50", f.WalletLabel!.Text);

        f.World.Prefs.Set(SavedKeys.TotalCoins, 80);    // written behind the screen's back
        // A credit of zero makes the display read the store again: it shows 80 + 0, not the 50 it
        // showed before.
        f.W.Slots.CoinDisplay!.AddCoins(0);
        Assert.Equal("80", f.WalletLabel.Text);
        Assert.Equal(80, f.Wallet);
    }

    [Fact]
    public void After_the_character_screen_is_left_credits_still_reach_the_store()
    {
        using var f = new ServicesFixture().AdsScene(characterScreen: true);
        // Held in a local because the next scene replaces the character screen, and the old label
        // is still needed for the check below.
        var label = f.WalletLabel!;
        f.Step();
        f.Scene(_ => { });

        Wallet.AddCoins(f.World, 20);

        Assert.Equal(20, f.Wallet);
        // The credit went to the store alone: the total is 20 while the label of the departed
        // screen still reads 0.
        Assert.Equal("0", label.Text);
        Assert.False(Component.IsAlive(f.W.Slots.CoinDisplay));
    }

    [Fact]
    public void A_shop_popup_shows_the_wallet_when_it_opens()
    {
        using var f = new ServicesFixture();
        // Stored before the scene is built, so the popup has to read the total for itself; no
        // credit is made that could push it to the label.
        f.World.Prefs.Set(SavedKeys.TotalCoins, 1234);
        UiText? label = null;
        f.Scene(b =>
        {
            label = new UiText();
            var popup = new SceneObject("Popup");
            popup.AddComponent(label);
            popup.AddComponent(new ShopPopupWallet { coinAmount = label });
            b.Add(popup);
        });
        f.Step();
        Assert.Equal("1234", label!.Text);
    }
}
