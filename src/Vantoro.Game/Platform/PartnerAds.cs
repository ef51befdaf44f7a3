/*
 * Runs a simulated ad network whose banners, interstitials and rewarded videos are tied to owner
 * scene objects and driven by one pump. A created ad joins the network's list; LoadAd only sets a
 * due time, and a later Pump decides success or failure and raises the event. A banner opens its
 * strip inside Show, while a full-screen ad queues its screen for a later Pump and shares the
 * network's single Showing slot. Pump also notices dead owners and ends their ads, so loads,
 * queued shows and owner clean-up all depend on the network being registered with PlatformHost.
 */
using Vantoro.Engine;
using Vantoro.Game.Config;

namespace Vantoro.Game.Platform;

// The second ad network as the game sees it: banner, interstitial and rewarded video objects tied
// to a scene object of their owner, each reporting through plain events on the main loop.

/// <summary>What every format has: its placement, a load, the load and click events, and its end.</summary>
public interface IPartnerAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? ImpressionLogged;
    event Action? Clicked;
    string PlacementId { get; }
    void LoadAd();
    void Dispose();
}

public interface IPartnerBanner : IPartnerAd
{
    /// <summary>Puts a loaded banner on screen; false when it isn't loaded.</summary>
    bool Show(AdPosition position);
}

/// <summary>The two full-screen formats: shown over the game, closed by the player.</summary>
public interface IPartnerFullScreenAd : IPartnerAd
{
    /// <summary>
    /// On a player's close this comes first, then ScreenDestroyed; when the owner vanishes under an
    /// open screen, only ScreenDestroyed is raised.
    /// </summary>
    event Action? Closed;
    /// <summary>The ad's screen went away; after a close, or without one when its owner vanished.</summary>
    event Action? ScreenDestroyed;
    /// <summary>
    /// True between a successful load and the next LoadAd, Show or Dispose; showing spends the
    /// load, so another view needs another LoadAd.
    /// </summary>
    bool IsValid { get; }
    /// <summary>
    /// True means the ad was loaded and its screen is queued, not that the screen is already open;
    /// ImpressionLogged tells when it opens.
    /// </summary>
    bool Show();
}

public interface IPartnerInterstitial : IPartnerFullScreenAd { }

public interface IPartnerRewardedVideo : IPartnerFullScreenAd
{
    /// <summary>The network's server confirmed the view.</summary>
    event Action? RewardValidated;
    /// <summary>
    /// A completed view raises either this or RewardValidated, so a reward belongs in the
    /// RewardValidated handler and not in Closed.
    /// </summary>
    event Action? RewardNotValidated;
}

public interface IPartnerAdNetwork
{
    bool IsInitialized { get; }
    void Initialize();
    IPartnerBanner CreateBanner(string placementId, int heightPoints, SceneObject owner);
    IPartnerInterstitial CreateInterstitial(string placementId, SceneObject owner);
    IPartnerRewardedVideo CreateRewardedVideo(string placementId, SceneObject owner);
}

/// <summary>
/// Our stand-in for the second ad network: it shows cross-promotion ads for the publisher's other
/// games. Ads belong to a scene object and go away with it.
/// </summary>
public sealed class PartnerAds : IPartnerAdNetwork, IPlatformPump
{
    public static readonly AdBrand Brand = new("Partner network", Color.FromHex("#5fd3c0"), House: false);

    private readonly World _world;
    private readonly List<PartnerAd> _ads = new();
    private readonly MainLoopQueue _queued = new();

    public PartnerAds(World world) { _world = world; }

    public double LoadSeconds { get; set; } = 1.0;
    public bool FailLoads { get; set; }
    /// <summary>
    /// Counts down by one for each load it fails, and is used up before FailLoads is looked at:
    /// with 2 here and FailLoads false, the next two valid loads fail and the third succeeds.
    /// </summary>
    public int FailNextLoads { get; set; }
    /// <summary>The network's server refuses to confirm rewarded views.</summary>
    public bool FailValidation { get; set; }
    public double InterstitialCloseSeconds { get; set; } = 3;
    public double RewardedSeconds { get; set; } = 5;
    public List<AdCreative> Creatives { get; } = new();
    public bool IsInitialized { get; private set; }
    public AdScreen? Showing { get; private set; }
    internal World World => _world;
    private int _rotation;

    /// <summary>The network as configured; the ad lengths are the house ads' own.</summary>
    public static PartnerAds From(World world, PartnerAdsOptions partner, HouseAdsOptions house) => new(world)
    {
        LoadSeconds = partner.LoadSeconds,
        FailLoads = partner.FailLoads,
        InterstitialCloseSeconds = house.InterstitialCloseSeconds,
        RewardedSeconds = house.RewardedSeconds,
    };

    public void Initialize()
    {
        IsInitialized = true;
        PlatformHost.For(_world).Register(this);
    }

    public IPartnerBanner CreateBanner(string placementId, int heightPoints, SceneObject owner) => Track(new PartnerBanner(this, placementId, heightPoints, owner));
    public IPartnerInterstitial CreateInterstitial(string placementId, SceneObject owner) => Track(new PartnerInterstitial(this, placementId, owner));
    public IPartnerRewardedVideo CreateRewardedVideo(string placementId, SceneObject owner) => Track(new PartnerRewarded(this, placementId, owner));

    private T Track<T>(T ad) where T : PartnerAd
    {
        // Registered here as well as in Initialize, so an ad made before initialisation is still
        // pumped and gets its failure event. Register ignores a pump it already holds.
        PlatformHost.For(_world).Register(this);
        _ads.Add(ad);
        return ad;
    }

    internal void Queue(Action a) => _queued.Add(a);
    internal void Forget(PartnerAd ad) => _ads.Remove(ad);
    /// <summary>
    /// Unscaled time, so loads keep running while an overlay holds the game's time scale at 0.
    /// </summary>
    internal double Now => _world.Time.UnscaledSeconds;

    /// <summary>The network's placement form: digits, an underscore, digits ("123_456").</summary>
    internal static bool IsPlacementId(string? id)
    {
        // For "123_456" the underscore is at 3, which is above 0 and below the last index 6, so
        // both sides have digits. "_456" and "123_" fail those bounds, null gives -1, and "1_2_3"
        // fails because only the first underscore is skipped and the second is no digit.
        int underscore = id?.IndexOf('_') ?? -1;
        return underscore > 0 && underscore < id!.Length - 1
            && id.AsSpan(0, underscore).IndexOfAnyExceptInRange('0', '9') < 0
            && id.AsSpan(underscore + 1).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    internal string? LoadError(PartnerAd ad)
    {
        // Checked when the load falls due, not when LoadAd is called, so initialising in between
        // is early enough. The order matters too: a load refused here or for its identifier
        // doesn't use up a FailNextLoads.
        if (!IsInitialized) return "The network has not been initialised";
        if (!IsPlacementId(ad.PlacementId)) return "Invalid placement identifier";
        if (FailNextLoads > 0) { FailNextLoads--; return "No fill"; }
        if (FailLoads) return "No fill";
        return null;
    }

    /// <summary>
    /// Goes round the list through one counter shared by all ads of this network: with three
    /// creatives, successive calls take 0, 1, 2, 0. An empty list gives a built-in creative, so
    /// callers never get null.
    /// </summary>
    internal AdCreative NextCreative() =>
        Creatives.Count == 0 ? new AdCreative("More games", "From the makers of Vantoro.", "Install", null) : Creatives[_rotation++ % Creatives.Count];

    internal AdScreen? Present(AdScreen screen)
    {
        // One full-screen ad at a time: null while another is open, and the open one is left as it
        // is.
        if (Showing is { IsClosed: false }) return null;
        Showing = AdScreen.Open(_world, screen);
        return Showing;
    }

    /// <summary>
    /// Compares first, so a late call for an old screen can't clear a newer one.
    /// </summary>
    internal void ScreenGone(AdScreen s) { if (Showing == s) Showing = null; }

    internal void OpenAddress(AdCreative c) => c.OpenIn(_world);

    public void Pump(double now)
    {
        // Queued shows run before the owner check below, which is why each queued action tests its
        // own ad and owner.
        _queued.Run();
        // Walks a copy, because disposing an ad removes it from the list and event handlers may
        // create new ones.
        foreach (var ad in _ads.ToArray())
        {
            if (!SceneObject.IsAlive(ad.Owner)) { ad.OwnerGone(); continue; }
            // The tiny tolerance lets a load through when rounding leaves its due time a hair
            // above now.
            if (ad.LoadingUntil is { } due && due <= now + 1e-9)
            {
                // Cleared before the events, so a handler that calls LoadAd again, say to retry
                // after a failure, keeps its new due time.
                ad.LoadingUntil = null;
                var error = LoadError(ad);
                if (error == null) ad.LoadSucceeded();
                else ad.RaiseFailed(error);
            }
        }
    }
}

public abstract class PartnerAd
{
    internal readonly PartnerAds Net;
    internal double? LoadingUntil;

    protected PartnerAd(PartnerAds net, string placementId, SceneObject owner)
    {
        Net = net;
        PlacementId = placementId ?? "";
        Owner = owner;
    }

    public string PlacementId { get; }
    public SceneObject Owner { get; }
    public bool IsDisposed { get; private set; }
    public bool IsValid => !IsDisposed && IsLoadedFlag;
    internal bool IsLoadedFlag;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? ImpressionLogged;
    public event Action? Clicked;

    public void LoadAd()
    {
        if (IsDisposed) return;
        IsLoadedFlag = false;
        // Calling again restarts the wait and gives up an ad already loaded: at 10.0 s with
        // LoadSeconds 1.0, the result comes on the first pump at or after 11.0.
        LoadingUntil = Net.Now + Net.LoadSeconds;
    }

    /// <summary>
    /// The flag is set before the event, so a Loaded handler can call Show at once.
    /// </summary>
    internal virtual void LoadSucceeded() { IsLoadedFlag = true; Loaded?.Invoke(); }
    internal void RaiseFailed(string error) => FailedToLoad?.Invoke(error);
    protected void RaiseImpression() { if (!IsDisposed) ImpressionLogged?.Invoke(); }
    protected void RaiseClicked() { if (!IsDisposed) Clicked?.Invoke(); }

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        LoadingUntil = null;
        Net.Forget(this);
    }

    /// <summary>The owner object was destroyed: the ad goes, and so does any screen it shows.</summary>
    internal virtual void OwnerGone() => Dispose();
}

public sealed class PartnerBanner : PartnerAd, IPartnerBanner
{
    private BannerStrip? _strip;

    internal PartnerBanner(PartnerAds net, string placementId, int heightPoints, SceneObject owner) : base(net, placementId, owner) { }

    public bool IsVisible => _strip != null && Component.IsAlive(_strip);

    public bool Show(AdPosition position)
    {
        if (!IsValid) return false;
        // A banner already up counts as shown: the position asked for is ignored and no second
        // impression is logged. Unlike the full-screen formats, a banner keeps its loaded flag
        // after showing.
        if (IsVisible) return true;
        // The strip gets as many creatives as the network has, starting at the shared rotation:
        // with three of them and the counter at 1, it holds 1, 2, 0. With none it holds the single
        // built-in one.
        _strip = BannerStrip.Open(Net.World, new BannerStrip
        {
            Creatives = Enumerable.Range(0, Math.Max(1, Net.Creatives.Count)).Select(_ => Net.NextCreative()).ToList(),
            Brand = PartnerAds.Brand,
            Position = position,
            Clicked = c => { RaiseClicked(); Net.OpenAddress(c); },
        }, "PartnerBannerAd");
        RaiseImpression();
        return true;
    }

    public override void Dispose()
    {
        // The strip may already have been destroyed, so it is checked for life first. Clearing the
        // field makes a second Dispose harmless.
        if (_strip != null && Component.IsAlive(_strip)) Net.World.Destroy(_strip.SceneObject);
        _strip = null;
        base.Dispose();
    }
}

/// <summary>Shared by the two full-screen formats.</summary>
public abstract class PartnerFullScreen : PartnerAd
{
    private AdScreen? _screen;
    private bool _closedByPlayer;

    protected PartnerFullScreen(PartnerAds net, string placementId, SceneObject owner) : base(net, placementId, owner) { }

    public event Action? Closed;
    public event Action? ScreenDestroyed;
    protected abstract AdScreenKind Kind { get; }

    public bool Show()
    {
        if (!IsValid) return false;
        IsLoadedFlag = false;
        // Chosen now and captured, so the creative on the screen and the one a click opens are the
        // same.
        var creative = Net.NextCreative();
        Net.Queue(() =>
        {
            // The ad may be disposed or its owner destroyed between Show and this turn; then
            // nothing opens and no event is raised.
            if (IsDisposed || !SceneObject.IsAlive(Owner)) return;
            _screen = Net.Present(new AdScreen
            {
                Kind = Kind,
                Creative = creative,
                Brand = PartnerAds.Brand,
                Seconds = Kind == AdScreenKind.Rewarded ? Net.RewardedSeconds : Net.InterstitialCloseSeconds,
                RewardText = "Bonus",
                Opened = RaiseImpression,
                Completed = Completed,
                Clicked = () => { RaiseClicked(); Net.OpenAddress(creative); },
                Closed = _ =>
                {
                    // Set before the events, so if a handler destroys the owner, OwnerGone doesn't
                    // raise ScreenDestroyed a second time. The Showing slot is also freed before
                    // handlers run.
                    _closedByPlayer = true;
                    Net.ScreenGone(_screen!);
                    Closed?.Invoke();
                    ScreenDestroyed?.Invoke();
                },
            });
        });
        return true;
    }

    protected virtual void Completed() { }

    internal override void OwnerGone()
    {
        // Only a screen still open is taken down here. Its listeners hear ScreenDestroyed without
        // Closed, and the ad is disposed after that.
        if (_screen != null && !_screen.IsClosed && !_closedByPlayer)
        {
            _screen.Abandon();
            Net.ScreenGone(_screen);
            ScreenDestroyed?.Invoke();
        }
        base.OwnerGone();
    }
}

public sealed class PartnerInterstitial : PartnerFullScreen, IPartnerInterstitial
{
    internal PartnerInterstitial(PartnerAds net, string placementId, SceneObject owner) : base(net, placementId, owner) { }
    protected override AdScreenKind Kind => AdScreenKind.Interstitial;
}

public sealed class PartnerRewarded : PartnerFullScreen, IPartnerRewardedVideo
{
    internal PartnerRewarded(PartnerAds net, string placementId, SceneObject owner) : base(net, placementId, owner) { }
    protected override AdScreenKind Kind => AdScreenKind.Rewarded;

    public event Action? RewardValidated;
    public event Action? RewardNotValidated;

    protected override void Completed()
    {
        // Read when the view completes, so changing FailValidation while the video plays still
        // decides its outcome.
        if (Net.FailValidation) RewardNotValidated?.Invoke();
        else RewardValidated?.Invoke();
    }
}
