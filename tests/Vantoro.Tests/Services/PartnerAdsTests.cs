/*
 * Tests FanAdsControl, which loads and shows an interstitial, a rewarded video and a banner from
 * the partner network, and the rule for placement identifiers. Start puts the control in a scene,
 * whose first steps begin the loading; the tests then step until the log or the control's isLoaded
 * flag says an ad is ready. That one flag serves both full-screen formats, so its value at the
 * moment of a show call decides whether an ad appears. Most results are read from log lines,
 * because the ad callbacks report there.
 */
using Vantoro.Engine;
using Vantoro.Game.Ads;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;

namespace Vantoro.Tests.Services;

public class PartnerAdsTests
{
    private static (ServicesFixture f, FanAdsControl fan) Start()
    {
        // The control is created inside the scene callback, so it is caught in a local there and
        // handed back with the fixture, which the caller has to dispose.
        FanAdsControl? fan = null;
        var f = new ServicesFixture().Scene(b => fan = b.Add(new SceneObject("FAN")).AddComponent(new FanAdsControl()));
        return (f, fan!);
    }

    [Fact]
    public void It_loads_both_formats_at_start_and_one_flag_serves_both()
    {
        var (f, fan) = Start();
        using var _ = f;
        Assert.Same(fan, f.W.Slots.FanAds);
        fan.ShowInterstitial();
        Assert.Contains("Ad not loaded. Click load to request an ad.", f.Lines);

        // Waits for both formats, so that the refusal of the video further down can only come from
        // the shared flag and not from a video still loading.
        f.StepUntil(() => f.Logged("Interstitial ad loaded.") && f.Logged("RewardedVideo ad loaded."));
        Assert.True(fan.isLoaded);
        Assert.False(fan.didClose);

        // Showing the interstitial clears the shared flag, so the loaded video can't show either.
        fan.ShowInterstitial();
        Assert.False(fan.isLoaded);
        fan.ShowRewardedVideo();
        // One line comes from the call made before anything had loaded, the other from the video
        // refused just now.
        Assert.Equal(2, f.Lines.Count(l => l == "Ad not loaded. Click load to request an ad."));
        f.Step();
        Assert.Contains("Interstitial ad logged impression.", f.Lines);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Fact]
    public void A_closed_ad_logs_its_close_and_only_the_closed_one_goes()
    {
        var (f, fan) = Start();
        using var _ = f;
        f.StepUntil(() => fan.isLoaded);
        fan.ShowInterstitial();
        // Showing has already put a replacement in this field, so the ad on screen is no longer
        // the one it refers to.
        var next = fan.interstitialAd;
        f.Step();
        // The test waits out the time after which the interstitial may be closed before it closes
        // the screen.
        f.StepSeconds(f.Partner.InterstitialCloseSeconds);
        f.Screen!.Close();

        Assert.Contains("Interstitial ad did close.", f.Lines);
        Assert.True(fan.didClose);
        Assert.DoesNotContain("Interstitial activity destroyed without being closed first.", f.Lines);
        // The replacement requested at show time lives on and loads.
        f.StepUntil(() => fan.isLoaded);
        // The same object as before the close: closing disposed of the ad that was shown and left
        // its replacement to finish loading.
        Assert.Same(next, fan.interstitialAd);
        Assert.True(next!.IsValid);
    }

    [Fact]
    public void A_video_whose_screen_goes_with_its_scene_says_the_game_should_resume_without_reward()
    {
        var (f, fan) = Start();
        using var _ = f;
        f.StepUntil(() => f.Logged("RewardedVideo ad loaded."));
        // Set by hand so that the show call doesn't depend on what the interstitial has done to
        // the shared flag.
        fan.isLoaded = true;
        fan.ShowRewardedVideo();
        f.Step();
        Assert.NotNull(f.Screen);

        f.Scene(_ => { });   // the owner of the ad is destroyed while it shows
        f.Step(2);

        Assert.Null(f.Screen);
        Assert.Contains("Rewarded video activity destroyed without being closed first.", f.Lines);
        Assert.Contains("Game should resume. User should not get a reward.", f.Lines);
        // Opening the ad stopped the game, and no close ever came, so time and sound have to be
        // restored when the ad is destroyed.
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.World.Audio.Paused);
        Assert.Equal(0, f.Wallet);
    }

    /// <summary>
    /// Both server answers are covered, and in neither does watching the video change the wallet.
    /// </summary>
    [Theory]
    [InlineData(false, "Rewarded video ad validated by server")]
    [InlineData(true, "Rewarded video ad not validated, or no response from server")]
    public void A_video_watched_to_the_end_reports_the_servers_validation_and_pays_nothing_by_itself(bool refuse, string line)
    {
        var (f, fan) = Start();
        using var _ = f;
        f.Partner.FailValidation = refuse;
        f.StepUntil(() => f.Logged("RewardedVideo ad loaded."));
        fan.isLoaded = true;
        fan.ShowRewardedVideo();
        f.Step();
        f.StepSeconds(f.Partner.RewardedSeconds);
        f.Screen!.Close();

        Assert.Contains(line, f.Lines);
        Assert.Contains("Rewarded video ad did close.", f.Lines);
        Assert.Equal(0, f.Wallet);
        // Called directly to show where the payment sits: this handler alone takes the wallet from
        // 0 to 20.
        fan.RewardedVideoAdDidSucceed();
        Assert.Equal(20, f.Wallet);
    }

    [Fact]
    public void A_bad_placement_is_logged_as_a_load_failure()
    {
        using var f = new ServicesFixture(Vantoro.Game.Config.GameConfig.FromJson("""{"ads": {"partner": {"interstitialPlacement": "not-a-placement", "rewardedPlacement": "1_2"}}}"""));
        // Shortened before the scene is built, because loading begins with the scene; 0.1 seconds
        // then fits well within the half second stepped below.
        f.Partner.LoadSeconds = 0.1;
        f.Scene(b => b.Add(new SceneObject("FAN")).AddComponent(new FanAdsControl()));
        f.StepSeconds(0.5);
        Assert.Contains("Interstitial ad failed to load with error: Invalid placement identifier", f.Lines);
        // The bad identifier stops only its own format: the video, whose placement "1_2" is valid,
        // still loads.
        Assert.Contains("RewardedVideo ad loaded.", f.Lines);
    }

    /// <summary>
    /// The whole text has to match: one underscore with at least one digit from 0 to 9 on each
    /// side, leading zeros allowed. Two cases guard against a careless .NET pattern: $ also matches
    /// before a final newline, which would let "1_2\n" through, and \d accepts digits of other
    /// scripts.
    /// </summary>
    [Theory]
    [InlineData("1_2", true)]
    [InlineData("1234567890_0987654321", true)]
    [InlineData("007_0", true)]
    [InlineData("", false)]
    [InlineData("_", false)]
    [InlineData("1_", false)]
    [InlineData("_2", false)]
    [InlineData("12", false)]
    [InlineData("1_2_3", false)]
    [InlineData("1__2", false)]
    [InlineData(" 1_2", false)]
    [InlineData("1_2 ", false)]
    [InlineData("1_2\n", false)]
    [InlineData("a_2", false)]
    [InlineData("1-2", false)]
    [InlineData("１_２", false)]   // digits of another script are not the network's
    [InlineData("٣_4", false)]
    [InlineData(null, false)]
    public void A_placement_is_digits_an_underscore_and_digits(string? id, bool valid)
    {
        Assert.Equal(valid, PartnerAds.IsPlacementId(id));
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_when_loaded_and_goes_when_hidden()
    {
        var (f, fan) = Start();
        using var _ = f;
        fan.LoadBanner();
        // The banner object exists as soon as it is requested, before it has loaded. It is kept in
        // a local because hiding clears the field, and its visibility is still checked after that.
        var banner = (PartnerBanner)fan.adView!;
        Assert.Equal(AdPosition.Bottom, fan.currentAdViewPosition);
        f.StepUntil(() => banner.IsVisible);
        fan.HideBanner();
        Assert.False(banner.IsVisible);
        Assert.Null(fan.adView);
    }
}
