using Vantoro.Engine;
using Vantoro.Game.Config;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;

namespace Vantoro.Game.Ads;

/// <summary>
/// The game's one ad layer over the primary ads network: it keeps a banner, an interstitial and a
/// rewarded ad loaded, shows them when a screen asks, reloads them after use, and pays 20 coins for
/// a rewarded video watched to the end. Every caller goes through <see cref="instance"/>.
/// </summary>
public class GoogleAdsController : Component
{
    public const int RewardCoins = 20;

    /// <summary>The first controller created; it lives for the rest of the process.</summary>
    private ref GoogleAdsController? instance => ref World.Slots.GoogleAds;

    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    private RewardedVideoSlot? _rewarded;
    public IRewardedAd? rewardedAd => _rewarded?.Ad;

    private string _bannerUnit = "";
    private string _interstitialUnit = "";
    private string _rewardedUnit = "";

    /// <summary>The world's ad layer while it lives in that world, else null: a screen that shows or hides the banner asks through this.</summary>
    public static GoogleAdsController? LiveIn(World world) => IsLiveIn(world.Slots.GoogleAds, world) ? world.Slots.GoogleAds : null;

    /// <summary>The rewarded unit, which the end-of-run screen's own rewarded ad uses too.</summary>
    public string RewardedUnitId => _rewardedUnit;

    private IAdsSdk Sdk => World.GetService<IAdsSdk>() ?? throw new InvalidOperationException("This world has no ads SDK");

    protected override void OnCreated()
    {
        // A later controller neither replaces the first nor goes away; it still loads its own ads.
        Claim(ref instance);

        var ids = World.Settings.Get<AdsOptions>();
        _bannerUnit = ids.BannerUnit;
        _interstitialUnit = ids.InterstitialUnit;
        _rewardedUnit = ids.RewardedUnit;

        Sdk.Initialize(ids.AppId, _ => { });
        // Consent goes to the mediation partners before anything is requested: the player's stored
        // answer, where "not asked yet" counts as no. The question itself is asked by the menu.
        AdConsent.Apply(World);

        RequestBanner();
        HideBanner();
        RequestInterstitial();
        _rewarded = new RewardedVideoSlot(() => Sdk, () => _rewardedUnit, _ => Wallet.AddCoins(World, RewardCoins));
        _rewarded.Load();
        World.KeepAcrossLoads(SceneObject);
    }

    public void ShowBanner() => bannerView?.Show();

    public void HideBanner() => bannerView?.Hide();

    public void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            RequestInterstitial();
        }
        else
        {
            RequestInterstitial();
            Log.Write("Google Ads: Interstitial is not ready yet.");
        }
    }

    public void ShowRewardedAd() => _rewarded?.Show();

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = Sdk.CreateBanner(_bannerUnit, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(createAdRequest());
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = Sdk.CreateInterstitial(_interstitialUnit);
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitial.LoadAd(createAdRequest());
    }

    /// <summary>A fresh request with no keywords, targeting or test devices.</summary>
    public AdRequest createAdRequest() => new();

    // Load results, openings and clicks need no action from the game.
    public void HandleOnAdLoaded(object? sender, EventArgs args) { }
    public void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args) { }
    public void HandleOnAdOpened(object? sender, EventArgs args) { }
    public void HandleOnAdClosed(object? sender, EventArgs args) { }
    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) { }
    public void HandleInterstitialLoaded(object? sender, EventArgs args) { }
    public void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args) { }
    public void HandleInterstitialOpened(object? sender, EventArgs args) { }
    public void HandleInterstitialClosing(object? sender, EventArgs args) { }
    public void HandleInterstitialClosed(object? sender, EventArgs args) { }
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) { }
}
