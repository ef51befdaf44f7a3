/*
 * Tests the ad controller against the in-house ad service: loading, showing, closing, rewards and
 * the banner. ServicesFixture builds the world, AdsScene puts the controller in place, and Step or
 * StepSeconds moves time on so that loads finish and countdowns run. A full-screen ad is requested
 * through f.Ads, appears as f.Screen on the following step, and gives time and sound back on the
 * step after it closes. Loads counts requests per kind of ad, which is how the tests tell a reload
 * from an ad that was kept.
 */
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Ads;
using Vantoro.Game.Config;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;

namespace Vantoro.Tests.Services;

public class AdsTests
{
    /// <summary>
    /// Compared with whole log lines, so it has to match the logged text character for character.
    /// </summary>
    private const string NotReady = "Google Ads: Interstitial is not ready yet.";

    [Fact]
    public void A_loaded_interstitial_shows_over_a_paused_and_muted_game_and_is_replaced_at_once()
    {
        using var f = new ServicesFixture().AdsScene();
        f.StepUntil(() => f.Ads.interstitial!.IsLoaded());
        var shown = f.Ads.interstitial;
        // Taken after the first load has finished, so the later difference counts only the
        // replacement.
        var before = f.Loads("interstitial");

        f.Ads.ShowInterstitial();
        // Checked before any step: the replacement is requested inside ShowInterstitial, not when
        // the ad closes.
        Assert.Equal(before + 1, f.Loads("interstitial"));
        Assert.NotSame(shown, f.Ads.interstitial);
        Assert.DoesNotContain(NotReady, f.Lines);

        // The screen opens on this step, and only then are time and sound stopped.
        f.Step();
        var screen = f.Screen!;
        Assert.Equal(AdScreenKind.Interstitial, screen.Kind);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(f.World.Audio.Paused);

        // The countdown runs on real time although the game is paused; before it ends the ad stays.
        screen.Close();
        // A close request during the countdown is ignored, not remembered for later.
        Assert.False(screen.IsClosed);
        f.StepSeconds(f.House.Tuning.InterstitialCloseSeconds);
        f.Click(f.Button("Close"));
        Assert.True(screen.IsClosed);
        // Closing marks the screen; the step after it removes the screen and restores time scale
        // and sound.
        f.Step();
        Assert.Null(f.Screen);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.World.Audio.Paused);
    }

    [Fact]
    public void An_interstitial_not_loaded_yet_is_not_shown_logs_its_line_and_is_requested_again()
    {
        using var f = new ServicesFixture().AdsScene();
        var before = f.Loads("interstitial");

        f.Ads.ShowInterstitial();
        // Several steps, so that an ad opening late would be caught as well.
        f.Step(3);

        Assert.Contains(NotReady, f.Lines);
        // The failed attempt itself triggers the new request, exactly one.
        Assert.Equal(before + 1, f.Loads("interstitial"));
        Assert.Null(f.Screen);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void A_pause_that_sets_the_time_scale_in_the_same_frame_is_still_paused_after_the_ad()
    {
        using var f = new ServicesFixture().AdsScene();
        f.StepUntil(() => f.Ads.interstitial!.IsLoaded());

        // As the pause button does: ask for the ad, then stop the game.
        f.Ads.ShowInterstitial();
        // Set after the request but before the step that opens the ad. The time scale to return to
        // must therefore be 0; returning to the 1 in force at the request would resume a paused
        // game.
        f.World.Time.TimeScale = 0f;
        f.Step();
        f.StepSeconds(f.House.Tuning.InterstitialCloseSeconds);
        f.Screen!.Close();
        f.Step();

        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Fact]
    public void A_rewarded_video_closed_early_grants_nothing_and_a_new_one_loads()
    {
        // RevMobAds is added so that an Escape key leaking past the video would leave a trace in
        // the log.
        using var f = new ServicesFixture().AdsScene(more: b => b.Add(new SceneObject("RevMob")).AddComponent(new RevMobAds()));
        f.StepUntil(() => f.Ads.rewardedAd!.IsLoaded());
        var watched = f.Ads.rewardedAd;
        var loads = f.Loads("rewarded");

        f.Ads.ShowRewardedAd();
        f.Step();
        Assert.Equal(AdScreenKind.Rewarded, f.Screen!.Kind);
        // A third of the running time, clearly too early for the reward.
        f.StepSeconds(f.House.Tuning.RewardedSeconds / 3);
        // The back key closes the video; it must not reach the screen below (RevMobAds would leave for "ChoseGame").
        f.Press(Key.Escape);
        f.Step();

        Assert.Null(f.Screen);
        Assert.Equal(0, f.Wallet);
        // Closing early still uses the video up, so one new load follows.
        Assert.Equal(loads + 1, f.Loads("rewarded"));
        Assert.NotSame(watched, f.Ads.rewardedAd);
        Assert.DoesNotContain(f.Lines, l => l.Contains("ChoseGame", StringComparison.Ordinal));
        f.StepUntil(() => f.Ads.rewardedAd!.IsLoaded());
        // Checked again after the new video has loaded, since loading must not pay out either.
        Assert.Equal(0, f.Wallet);
    }

    /// <summary>
    /// Runs with and without the character screen, because the reward has to reach the wallet even
    /// when no label is there to update.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_watched_to_the_end_grants_twenty_coins(bool characterScreenLoaded)
    {
        var prefs = new PreferenceStore(null, new Log(null, console: false));
        // The wallet starts at 35, so a reward of 20 gives 55 and cannot be mistaken for a wallet
        // that was overwritten.
        prefs.Set(SavedKeys.TotalCoins, 35);
        using var f = new ServicesFixture(prefs: prefs).AdsScene(characterScreen: characterScreenLoaded);
        f.StepUntil(() => f.Ads.rewardedAd!.IsLoaded());

        f.Ads.ShowRewardedAd();
        f.Step();
        f.StepSeconds(f.House.Tuning.RewardedSeconds);
        Assert.True(f.Screen!.IsComplete);
        // The coins arrive when the video completes, before Collect is pressed.
        Assert.Equal(55, f.Wallet);
        if (characterScreenLoaded) Assert.Equal("55", f.WalletLabel!.Text);

        f.Click(f.Button("Collect"));
        f.Step();
        Assert.Null(f.Screen);
        // Collect only closes the screen; a second payment would show 75 here.
        Assert.Equal(55, f.Wallet);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void A_rewarded_ad_not_ready_is_not_shown_and_is_requested_again()
    {
        using var f = new ServicesFixture().AdsScene();
        var loads = f.Loads("rewarded");
        f.Ads.ShowRewardedAd();
        f.Step(2);
        Assert.Null(f.Screen);
        // As with interstitials, asking for an ad that is not ready requests it once more.
        Assert.Equal(loads + 1, f.Loads("rewarded"));
        Assert.Equal(0, f.Wallet);
    }

    [Fact]
    public void Reload_policy_banner_once_interstitial_on_every_show_rewarded_on_close_and_failed_loads_wait()
    {
        using var f = new ServicesFixture();
        // Has to be set before AdsScene, whose first three requests use up the failures.
        f.House.FailNextLoads = 3;   // the first banner, interstitial and rewarded loads fail
        f.AdsScene();
        // A failed request counts as a load, so the counters stand at 1 although nothing is
        // available.
        Assert.Equal(new[] { 1, 1, 1 }, new[] { f.Loads("banner"), f.Loads("interstitial"), f.Loads("rewarded") });

        // Failed loads are left alone until someone asks for an ad.
        f.StepSeconds(2);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { f.Loads("banner"), f.Loads("interstitial"), f.Loads("rewarded") });
        Assert.False(f.Ads.interstitial!.IsLoaded());

        // Showing and hiding the banner must not request it again: its count stays at 1 to the
        // end, even after the failed load.
        f.Ads.ShowBanner();
        f.Ads.HideBanner();
        f.Ads.ShowInterstitial();     // not ready: requested again
        f.Ads.ShowRewardedAd();       // not ready: requested again
        f.StepUntil(() => f.Ads.interstitial!.IsLoaded() && f.Ads.rewardedAd!.IsLoaded());
        f.Ads.ShowInterstitial();     // shown: replaced at once
        // Interstitial: the failed load, the repeated request and the replacement make 3.
        // Rewarded: the failed load and the repeated request make 2.
        Assert.Equal(new[] { 1, 3, 2 }, new[] { f.Loads("banner"), f.Loads("interstitial"), f.Loads("rewarded") });

        f.Step();
        // The countdown has to run out first, or the Close below would be ignored and the rewarded
        // video could not open.
        f.StepSeconds(f.House.Tuning.InterstitialCloseSeconds);
        f.Screen!.Close();
        f.Step();
        f.Ads.ShowRewardedAd();
        f.Step();
        f.Screen!.Close();            // closing a rewarded video loads the next one
        f.Step();
        Assert.Equal(new[] { 1, 3, 3 }, new[] { f.Loads("banner"), f.Loads("interstitial"), f.Loads("rewarded") });
    }

    [Fact]
    public void The_banner_loads_hidden_and_appears_only_when_a_screen_asks()
    {
        using var f = new ServicesFixture().AdsScene();
        // The cast gives access to IsVisible, which the tests read to tell a loaded banner from a
        // shown one.
        var banner = (HouseBanner)f.Ads.bannerView!;
        f.StepUntil(() => banner.IsLoaded());
        // Loading alone must not put the banner on screen.
        Assert.False(banner.IsVisible);

        f.Ads.ShowBanner();
        Assert.True(banner.IsVisible);
        Assert.Equal(1f, f.World.Time.TimeScale);   // a banner doesn't stop the game

        // The banner belongs to the process, not to a scene.
        f.Scene(_ => { });
        Assert.True(banner.IsVisible);
        f.Ads.HideBanner();
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void HideBanner_and_ZezurozudManager_drive_the_primary_banner()
    {
        using var f = new ServicesFixture().AdsScene();
        var banner = (HouseBanner)f.Ads.bannerView!;
        f.StepUntil(() => banner.IsLoaded());
        // Registered in advance, because GameSence below loads the scene by this name.
        f.World.AddScene("next", _ => { });

        ZezurozudManager? manager = null;
        f.Scene(b => manager = b.Add(new SceneObject("Manager")).AddComponent(new ZezurozudManager()));
        f.Step();
        // Nobody called ShowBanner here; the manager did so when its scene started.
        Assert.True(banner.IsVisible);

        manager!.GameSence("next");
        // The banner goes at once, while the scene itself changes only on the next step.
        Assert.False(banner.IsVisible);
        f.Step();
        Assert.Equal("next", f.World.CurrentSceneName);

        // Shown again first, so that HideBanner has something to hide.
        f.Ads.ShowBanner();
        f.Scene(b => b.Add(new SceneObject("Clean")).AddComponent(new HideBanner()));
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void Load_failure_from_the_configuration_keeps_every_ad_unloaded()
    {
        var config = GameConfig.FromJson("""{"ads": {"appId": "ca-app-pub-1~2", "interstitialUnit": "ca-app-pub-1/3", "rewardedUnit": "ca-app-pub-1/4", "house": {"failLoads": true, "loadSeconds": 0.1}}}""");
        using var f = new ServicesFixture(config).AdsScene();
        f.House.Tuning.LoadSeconds = 0.1;
        // One second is ten times the load time, so an ad still missing afterwards has failed and
        // is not merely late.
        f.StepSeconds(1);
        f.Ads.ShowInterstitial();
        f.Ads.ShowRewardedAd();
        f.Step(2);

        Assert.Null(f.Screen);
        // The log line shows that the interstitial was really asked for and turned down.
        Assert.Contains(NotReady, f.Lines);
    }

    [Fact]
    public void The_first_controller_stays_the_instance_and_survives_scene_loads()
    {
        using var f = new ServicesFixture().AdsScene();
        var first = f.Ads;
        // Loads a new scene that brings a second controller of its own.
        f.Scene(b => b.Add(new SceneObject("Another")).AddComponent(new GoogleAdsController()));

        Assert.Same(first, f.W.Slots.GoogleAds);
        Assert.False(first.IsDestroyed);
        // The second controller is not destroyed; it exists beside the first but does not take
        // over the slot.
        Assert.Equal(2, f.World.FindComponents<GoogleAdsController>().Count);
    }
}
