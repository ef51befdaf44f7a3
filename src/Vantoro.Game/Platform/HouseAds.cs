using Vantoro.Engine;
using Vantoro.Game.Config;

namespace Vantoro.Game.Platform;

/// <summary>Timings, rewards and failure switches of the house ads (from their options, changeable in a test).</summary>
public sealed class HouseAdsTuning
{
    /// <summary>Real seconds an ad takes to load.</summary>
    public double LoadSeconds { get; set; } = 1.0;
    /// <summary>Every load fails (an offline device, an empty ad inventory).</summary>
    public bool FailLoads { get; set; }
    /// <summary>Seconds before an interstitial may be closed.</summary>
    public double InterstitialCloseSeconds { get; set; } = 3;
    /// <summary>Length of a rewarded video.</summary>
    public double RewardedSeconds { get; set; } = 5;
    public string RewardType { get; set; } = "coins";
    public double RewardAmount { get; set; } = 20;

    public static HouseAdsTuning From(HouseAdsOptions o) => new()
    {
        LoadSeconds = o.LoadSeconds,
        FailLoads = o.FailLoads,
        InterstitialCloseSeconds = o.InterstitialCloseSeconds,
        RewardedSeconds = o.RewardedSeconds,
    };
}

/// <summary>
/// Our stand-in for the primary ads SDK: "house ads" that promote the game itself, drawn as
/// in-game overlays. Loads take a short real time and can be made to fail; every event is raised
/// from the main loop (the platform host's pump).
/// </summary>
public sealed class HouseAds : IAdsSdk, IPlatformPump
{
    public static readonly AdBrand Brand = new("Vantoro house ads", OverlayKit.Gold, House: true);

    private readonly World _world;
    private readonly List<HouseAd> _loading = new();
    private readonly MainLoopQueue _queued = new();
    private readonly List<HouseBanner> _banners = new();
    private int _rotation;

    public HouseAds(World world, HouseAdsTuning tuning)
    {
        _world = world;
        Tuning = tuning;
    }

    public HouseAdsTuning Tuning { get; }
    /// <summary>The next this-many loads fail (tests, and the demo's "no fill" switch).</summary>
    public int FailNextLoads { get; set; }
    /// <summary>What the ads say; the game fills these with its own characters.</summary>
    public List<AdCreative> Creatives { get; } = new();
    public string? ApplicationId { get; private set; }
    public bool IsInitialized { get; private set; }
    public MediationConsent Consents { get; } = new();
    public IMediationConsent Mediation => Consents;
    /// <summary>The full-screen ad up now, if any.</summary>
    public AdScreen? Showing { get; internal set; }
    public IReadOnlyList<HouseBanner> Banners => _banners;
    /// <summary>Every load that was started (tests read the reload policy from it).</summary>
    public List<string> LoadLog { get; } = new();

    /// <summary>Personalised ads only when every partner was told yes.</summary>
    public bool Personalised => Consents.All.Count > 0 && Consents.All.Values.All(v => v);

    internal World World => _world;
    internal double Now => _world.Time.UnscaledSeconds;

    public void Initialize(string applicationId, Action<bool>? done = null)
    {
        PlatformHost.For(_world).Register(this);
        ApplicationId = applicationId;
        IsInitialized = !string.IsNullOrWhiteSpace(applicationId);
        if (!IsInitialized) _world.Log.Write("House ads: no application identifier configured; ads will not load");
        if (done != null) { var ok = IsInitialized; Queue(() => done(ok)); }
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new HouseBanner(this, unitId, size, position);
        _banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, unitId);
    public IRewardedAd CreateRewardedAd(string unitId) => new HouseRewarded(this, unitId);

    internal void Forget(HouseBanner b) => _banners.Remove(b);

    internal void Queue(Action a) => _queued.Add(a);

    /// <summary>Starts a load; its result arrives from the pump once the load time has passed.</summary>
    internal void StartLoad(HouseAd ad)
    {
        PlatformHost.For(_world).Register(this);
        LoadLog.Add($"{ad.Format}:{ad.UnitId}");
        ad.LoadDue = Now + Tuning.LoadSeconds;
        if (!_loading.Contains(ad)) _loading.Add(ad);
    }

    internal AdCreative NextCreative()
    {
        if (Creatives.Count == 0) return new AdCreative("Vantoro", "Climb higher than ever.", "Play", null);
        return Creatives[_rotation++ % Creatives.Count];
    }

    public void Pump(double now)
    {
        _queued.Run();
        if (_loading.Count == 0) return;
        foreach (var ad in _loading.ToArray())
        {
            if (ad.LoadDue > now + 1e-9) continue;
            _loading.Remove(ad);
            if (ad.IsDestroyed) continue;
            var error = LoadError(ad);
            if (error == null) ad.LoadSucceeded();
            else ad.LoadFailed(error);
        }
    }

    private string? LoadError(HouseAd ad)
    {
        if (!IsInitialized) return "The ads SDK has not been initialised";
        if (string.IsNullOrWhiteSpace(ad.UnitId)) return "Invalid ad unit identifier";
        if (FailNextLoads > 0) { FailNextLoads--; return "No fill"; }
        if (Tuning.FailLoads) return "No fill";
        return null;
    }

    /// <summary>Opens a full-screen ad unless one is up already.</summary>
    internal AdScreen? Present(AdScreenKind kind, AdCreative creative, Action opened, Action<bool> closed, Action? completed, Action clicked, string? rewardText = null)
    {
        if (Showing is { IsClosed: false }) return null;
        var screen = AdScreen.Open(_world, new AdScreen
        {
            Kind = kind,
            Creative = creative,
            Brand = Brand,
            Seconds = kind == AdScreenKind.Rewarded ? Tuning.RewardedSeconds : Tuning.InterstitialCloseSeconds,
            RewardText = rewardText ?? $"+{Tuning.RewardAmount:0} {Tuning.RewardType}",
            Personalised = Personalised,
            Opened = opened,
            Closed = done => { Showing = null; closed(done); },
            Completed = completed,
            Clicked = clicked,
        });
        Showing = screen;
        return screen;
    }

    internal void OpenAddress(AdCreative c) => c.OpenIn(_world);
}

/// <summary>Consent per mediation partner, as the game declared it.</summary>
public sealed class MediationConsent : IMediationConsent
{
    private readonly Dictionary<string, bool> _consent = new();
    public IReadOnlyDictionary<string, bool> All => _consent;
    public void SetConsent(string partner, bool granted) => _consent[partner] = granted;
    public bool? GetConsent(string partner) => _consent.TryGetValue(partner, out var v) ? v : null;
}

/// <summary>What the three formats share: a unit, a load state and the common events.</summary>
public abstract class HouseAd
{
    internal enum State { Idle, Loading, Loaded, Failed, Showing, Used }

    internal readonly HouseAds Sdk;
    internal State Status = State.Idle;
    internal double LoadDue;

    protected HouseAd(HouseAds sdk, string unitId) { Sdk = sdk; UnitId = unitId ?? ""; }

    public string UnitId { get; }
    public bool IsDestroyed { get; protected set; }
    internal abstract string Format { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed || Status == State.Showing) return;
        Status = State.Loading;
        Sdk.StartLoad(this);
    }

    public bool IsLoaded() => !IsDestroyed && Status == State.Loaded;

    internal virtual void LoadSucceeded()
    {
        Status = State.Loaded;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    internal void LoadFailed(string error)
    {
        Status = State.Failed;
        OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(error));
    }

    protected void RaiseOpening() { if (!IsDestroyed) OnAdOpening?.Invoke(this, EventArgs.Empty); }
    protected void RaiseClosed() { if (!IsDestroyed) OnAdClosed?.Invoke(this, EventArgs.Empty); }
}

public sealed class HouseBanner : HouseAd, IBannerAd
{
    private BannerStrip? _strip;

    internal HouseBanner(HouseAds sdk, string unitId, AdSize size, AdPosition position) : base(sdk, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsShown { get; private set; } = true;
    bool IBannerAd.IsLoaded => IsLoaded();
    /// <summary>Drawn on screen right now.</summary>
    public bool IsVisible => _strip != null && Component.IsAlive(_strip) && _strip.SceneObject.ActiveSelf;
    public BannerStrip? Strip => _strip;
    internal override string Format => "banner";

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    internal override void LoadSucceeded()
    {
        if (_strip == null || !Component.IsAlive(_strip))
        {
            var creatives = new List<AdCreative>();
            for (var i = 0; i < Math.Max(1, Sdk.Creatives.Count); i++) creatives.Add(Sdk.NextCreative());
            _strip = BannerStrip.Open(Sdk.World, new BannerStrip
            {
                Creatives = creatives,
                Brand = HouseAds.Brand,
                Position = Position,
                Clicked = Click,
            }, "BannerAd");
        }
        base.LoadSucceeded();
        UpdateVisibility();
    }

    private void Click(AdCreative c)
    {
        RaiseOpening();
        if (!IsDestroyed) OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        Sdk.OpenAddress(c);
        RaiseClosed();
    }

    public void Show() { IsShown = true; UpdateVisibility(); }
    public void Hide() { IsShown = false; UpdateVisibility(); }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (_strip != null && Component.IsAlive(_strip)) Sdk.World.Destroy(_strip.SceneObject);
        _strip = null;
        Sdk.Forget(this);
    }

    private void UpdateVisibility() => _strip?.SetVisible(IsShown && IsLoaded() && !IsDestroyed);
}

public sealed class HouseInterstitial : HouseAd, IInterstitialAd
{
    internal HouseInterstitial(HouseAds sdk, string unitId) : base(sdk, unitId) { }

    internal override string Format => "interstitial";
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Shows a loaded interstitial on the next main-loop turn; otherwise does nothing.</summary>
    public void Show()
    {
        if (!IsLoaded()) return;
        Status = State.Showing;
        var creative = Sdk.NextCreative();
        // Opening on the next turn lets the caller finish what it does this frame (a pause that
        // sets the time scale, say) before the screen saves and holds it.
        Sdk.Queue(() =>
        {
            var screen = Sdk.Present(AdScreenKind.Interstitial, creative, RaiseOpening, _ => { Status = State.Used; RaiseClosed(); }, null, () =>
            {
                if (!IsDestroyed) OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
                Sdk.OpenAddress(creative);
            });
            if (screen == null) Status = State.Used;
        });
    }

    /// <summary>Frees the ad. A screen it is showing stays up until the player closes it.</summary>
    public void Destroy() => IsDestroyed = true;
}

public sealed class HouseRewarded : HouseAd, IRewardedAd
{
    internal HouseRewarded(HouseAds sdk, string unitId) : base(sdk, unitId) { }

    internal override string Format => "rewarded";
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public string? RewardCaption { get; set; }

    public void Show()
    {
        if (!IsLoaded())
        {
            Sdk.Queue(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("The ad is not ready")));
            return;
        }
        Status = State.Showing;
        var creative = Sdk.NextCreative();
        Sdk.Queue(() =>
        {
            var screen = Sdk.Present(AdScreenKind.Rewarded, creative, RaiseOpening, _ => { Status = State.Used; RaiseClosed(); },
                () => OnUserEarnedReward?.Invoke(this, new Reward(Sdk.Tuning.RewardType, Sdk.Tuning.RewardAmount)),
                () => Sdk.OpenAddress(creative), RewardCaption);
            if (screen == null)
            {
                Status = State.Used;
                OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("Another ad is showing"));
            }
        });
    }
}
