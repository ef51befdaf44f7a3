/*
 * Plays a run to its end in a RunFixture and checks who gets a tap while an ad covers the
 * end-of-run screen. The path is the same in the two ad tests: let the ad load, open the screen,
 * tap where the covered buttons sit, then finish the ad and look at what changed. Screen tells
 * whether an ad is up, and Button finds the object to tap. PlayStartsTheNextRun is the
 * counter-check: it proves that the same tap does work once nothing lies on top.
 */
using Vantoro.Engine;
using Vantoro.Game.Ads;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;
using Vantoro.Game.Progress;
using Vantoro.Tests.Services;
using Vantoro.Tests.Shell;

namespace Vantoro.Tests.Run;

/// <summary>The end-of-run screen with the ads that come up over it: a tap belongs to what is on top.</summary>
public class EndOfRunOverlayTests
{
    /// <summary>
    /// Consent is stored before the scene loads, while the house ad timings are changed on the
    /// service afterwards. The short times let loading, closing and playing finish within the tick
    /// limit that TicksUntil passes on.
    /// </summary>
    private static RunFixture RunWithAds()
    {
        var f = new RunFixture(configJson: ServicesFixture.TestConfig, beforeLoad: w => w.Prefs.SetInt("AdsConsent", 1));
        var house = f.W.GetService<HouseAds>()!;
        house.Tuning.LoadSeconds = 0.1;
        house.Tuning.InterstitialCloseSeconds = 0.5;
        house.Tuning.RewardedSeconds = 0.5;
        return f;
    }

    private static void TicksUntil(RunFixture f, Func<bool> done, string what) => Assert.True(f.W.TickUntil(done, 600), what);

    /// <summary>
    /// Takes the last live match, since more than one object may carry the name. Last throws when
    /// there is none, so a button that is hidden fails the test here and not at the tap.
    /// </summary>
    private static SceneObject Button(RunFixture f, string name) => f.W.Objects.Last(o => o.Name == name && o.ActiveInHierarchy && !o.IsDestroyed);

    private static int Loads(RunFixture f) => f.Lines.Count(l => l == "Scene loaded: gameplay");

    /// <summary>
    /// A closed ad counts as no ad, even if its component can still be found.
    /// </summary>
    private static AdScreen? Screen(RunFixture f) => f.W.FindComponent<AdScreen>() is { IsClosed: false } s ? s : null;

    /// <summary>A tap on play loads the run scene once more, having saved the scores for the board.</summary>
    private static void PlayStartsTheNextRun(RunFixture f)
    {
        var loads = Loads(f);
        f.TapOn(Button(f, "play"));
        f.Ticks(2);
        Assert.Equal(loads + 1, Loads(f));
        Assert.True(f.W.Prefs.HasKey("score"), "play saved the scores for the board");
    }

    /// <summary>Taps under the ad where the end-of-run buttons sit, and on an empty part of it: nothing behind it moves.</summary>
    private static void TapsBehindTheAdDoNothing(RunFixture f, GameEndMenu menu)
    {
        // The wallet is read before the first tap, so the run's own coins are already in it and
        // only a payment caused by the taps would show. The caller must have ended the run with
        // coins, or there is no active x2CoinBtn to find.
        var coinsBefore = f.W.Prefs.GetInt("TotalCoins");
        foreach (var name in new[] { "play", "Menu", "leader", "x2CoinBtn" })
        {
            f.TapOn(Button(f, name));
            f.Ticks(3);
        }
        f.W.NextInput.PointerPress(new System.Numerics.Vector2(270, 700));
        f.W.Tick();
        f.W.NextInput.PointerRelease(new System.Numerics.Vector2(270, 700));
        f.Ticks(3);
        Assert.Null(f.W.PendingSceneLoad);
        Assert.Equal("gameplay", f.W.CurrentSceneName);
        // Play is what saves this key, so this check holds only as long as PlayStartsTheNextRun
        // has not run on the fixture.
        Assert.False(f.W.Prefs.HasKey("score"));
        Assert.DoesNotContain("x2CoinBtn", f.Lines);
        Assert.Equal(coinsBefore, f.W.Prefs.GetInt("TotalCoins"));
        Assert.False(menu.IsDestroyed);
    }

    [Fact]
    public void Taps_on_the_interstitial_over_the_end_of_run_screen_stay_with_the_ad_and_play_works_once_it_is_closed()
    {
        using var f = RunWithAds();
        // The interstitial has to be loaded before the run ends, because the test expects it on
        // top as soon as EndRun returns.
        TicksUntil(f, () => f.W.Slots.GoogleAds?.interstitial?.IsLoaded() == true, "the interstitial loads");
        var menu = f.EndRun(coins: 3);
        var ad = Screen(f);
        Assert.NotNull(ad);
        Assert.Equal(AdScreenKind.Interstitial, ad!.Kind);

        TapsBehindTheAdDoNothing(f, menu);
        Assert.Same(ad, Screen(f));

        TicksUntil(f, () => ad.CanClose, "the interstitial may be closed");
        f.W.Click("Close");
        Assert.Null(Screen(f));
        // with no ad up the end-of-run buttons answer again
        PlayStartsTheNextRun(f);
    }

    [Fact]
    public void Taps_on_the_x2_video_stay_with_it_and_its_captions_say_the_run_coins_it_pays()
    {
        using var f = new RunFixture(configJson: ServicesFixture.TestConfig, beforeLoad: w =>
        {
            w.Prefs.SetInt("AdsConsent", 1);
            // no interstitial at this end of run: only the video comes up
            w.Prefs.SetInt("CounterReset", 5);
        });
        var house = f.W.GetService<HouseAds>()!;
        house.Tuning.LoadSeconds = 0.1;
        house.Tuning.RewardedSeconds = 0.5;
        var menu = f.EndRun(coins: 7);
        Assert.Null(Screen(f));
        TicksUntil(f, () => menu.X2CoinsRewardedAd?.IsLoaded() == true, "the x2 video loads");
        // Read after EndRun, when the 7 run coins are already paid in. The final walletBefore + 7
        // is therefore the video's second payment of the same coins.
        var walletBefore = f.W.Prefs.GetInt("TotalCoins");

        f.TapOn(Button(f, "x2CoinBtn"));
        TicksUntil(f, () => Screen(f) != null, "the video comes up");
        var video = Screen(f)!;
        Assert.Equal(AdScreenKind.Rewarded, video.Kind);
        // A local function, so the captions are gathered afresh at every call; they differ between
        // the playing video and its end.
        string Shown() => string.Join(" | ", video.SceneObject.GetComponentsInChildren<UiText>().Where(t => t.IsActiveAndEnabled).Select(t => t.Text));
        Assert.Contains("Watch to the end for +7 coins", Shown());
        Assert.DoesNotContain("+20", Shown());

        // the screen's own taps: nothing reaches the end-of-run buttons behind it
        var lines = f.Lines.Count(l => l == "x2CoinBtn");
        foreach (var name in new[] { "play", "Menu", "leader" })
        {
            f.TapOn(Button(f, name));
            f.Ticks(3);
        }
        Assert.Null(f.W.PendingSceneLoad);
        // The tap that opened the video has its own x2CoinBtn line, so the count is compared
        // instead of asking for no such line at all.
        Assert.Equal(lines, f.Lines.Count(l => l == "x2CoinBtn"));

        TicksUntil(f, () => video.IsComplete, "the video runs to its end");
        Assert.Contains("REWARD EARNED!", Shown());
        Assert.Contains("+7 COINS", Shown());
        f.W.Click("Collect");
        f.Ticks(2);
        Assert.Null(Screen(f));
        Assert.Equal(walletBefore + 7, f.W.Prefs.GetInt("TotalCoins"));
    }

    [Fact]
    public void With_no_ad_up_the_end_of_run_buttons_answer_a_tap()
    {
        using var f = new RunFixture(beforeLoad: w => w.Prefs.SetInt("AdsConsent", 1));
        f.EndRun(coins: 2);
        Assert.Null(Screen(f));
        PlayStartsTheNextRun(f);
    }
}
