using Vantoro.Engine;
using Vantoro.Game.platform;
using Vantoro.Game.progress;
using Vantoro.Game.config;
using Vantoro.Game.core;

namespace Vantoro.Game.ads;

/// <summary>
/// A wrapper over the second ad network: it loads an interstitial and a rewarded video when its
/// scene starts and can show them and a banner. It ends with its scene.
/// </summary>
[LogName("FANAdsControl")]
public class FanAdsControl : Component
{
    public const int BannerHeight = 50;

    private ref FanAdsControl? instance => ref World.Slots.FanAds;

    public IPartnerBanner? adView;
    public AdPosition currentAdViewPosition;
    public IPartnerInterstitial? interstitialAd;
    public IPartnerRewardedVideo? rewardedVideoAd;
    public bool isLoaded;
    public bool didClose;

    private IPartnerAdNetwork Network => World.GetService<IPartnerAdNetwork>() ?? throw new InvalidOperationException("This world has no second ad network");

    protected override void OnCreated()
    {
        Claim(ref instance);
        Network.Initialize();
    }

    protected override void OnBeforeFirstFrame()
    {
        LoadInterstitial();
        LoadRewardedVideo();
    }

    public void LoadBanner()
    {
        adView?.Dispose();
        adView = Network.CreateBanner(World.Settings.Get<PartnerAdsOptions>().BannerPlacement, BannerHeight, SceneObject);
        currentAdViewPosition = AdPosition.Bottom;
        var banner = adView;
        banner.Loaded += () => banner.Show(AdPosition.Bottom);
        banner.FailedToLoad += _ => { };
        banner.ImpressionLogged += () => { };
        banner.Clicked += () => { };
        banner.LoadAd();
    }

    public void HideBanner()
    {
        adView?.Dispose();
        adView = null;
    }

    public void LoadInterstitial()
    {
        var ad = Network.CreateInterstitial(World.Settings.Get<PartnerAdsOptions>().InterstitialPlacement, SceneObject);
        interstitialAd = ad;
        ad.Loaded += () =>
        {
            Log.Write("Interstitial ad loaded.");
            isLoaded = true;
            didClose = false;
        };
        ad.FailedToLoad += error => Log.Write("Interstitial ad failed to load with error: " + error);
        ad.ImpressionLogged += () => Log.Write("Interstitial ad logged impression.");
        ad.Clicked += () => Log.Write("Interstitial ad clicked.");
        ad.Closed += () =>
        {
            Log.Write("Interstitial ad did close.");
            didClose = true;
            // The ad that closed goes, not a newer one loading in its place.
            ad.Dispose();
        };
        ad.ScreenDestroyed += () =>
        {
            if (didClose) return;
            Log.Write("Interstitial activity destroyed without being closed first.");
            Log.Write("Game should resume.");
        };
        ad.LoadAd();
    }

    public void ShowInterstitial()
    {
        if (!isLoaded)
        {
            Log.Write("Ad not loaded. Click load to request an ad.");
            return;
        }
        interstitialAd?.Show();
        isLoaded = false;
        LoadInterstitial();
    }

    public void LoadRewardedVideo()
    {
        var ad = Network.CreateRewardedVideo(World.Settings.Get<PartnerAdsOptions>().RewardedPlacement, SceneObject);
        rewardedVideoAd = ad;
        ad.Loaded += () =>
        {
            Log.Write("RewardedVideo ad loaded.");
            isLoaded = true;
            didClose = false;
        };
        ad.FailedToLoad += error => Log.Write("RewardedVideo ad failed to load with error: " + error);
        ad.ImpressionLogged += () => Log.Write("RewardedVideo ad logged impression.");
        ad.Clicked += () => Log.Write("RewardedVideo ad clicked.");
        ad.RewardValidated += () => Log.Write("Rewarded video ad validated by server");
        ad.RewardNotValidated += () => Log.Write("Rewarded video ad not validated, or no response from server");
        ad.Closed += () =>
        {
            Log.Write("Rewarded video ad did close.");
            didClose = true;
            ad.Dispose();
        };
        ad.ScreenDestroyed += () =>
        {
            if (didClose) return;
            Log.Write("Rewarded video activity destroyed without being closed first.");
            Log.Write("Game should resume. User should not get a reward.");
        };
        ad.LoadAd();
    }

    public void ShowRewardedVideo()
    {
        if (!isLoaded)
        {
            Log.Write("Ad not loaded. Click load to request an ad.");
            return;
        }
        rewardedVideoAd?.Show();
        isLoaded = false;
        LoadRewardedVideo();
    }

    public void RewardedVideoAdDidSucceed()
    {
        Wallet.AddCoins(World, GoogleAdsController.RewardCoins);
        LoadRewardedVideo();
    }

    public void RewardedVideoAdDidClose() => LoadRewardedVideo();
}
