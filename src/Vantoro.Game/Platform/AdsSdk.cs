namespace Vantoro.Game.Platform;

// The primary ads SDK as the game sees it: banner, interstitial and rewarded ad objects that load
// from an ad request and report back through events, plus the mediation consent settings. Every
// event is raised on the main loop.

/// <summary>What an ad load asks for. The game sends empty requests.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
    public List<string> TestDevices { get; } = new();
}

public enum AdPosition { Top, Bottom }

/// <summary>An ad's size in density-independent points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}

/// <summary>What a rewarded ad pays when it has been watched to the end.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>What every format has: its unit, a load from a request, and the load and screen events.</summary>
public interface IAdUnit
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;

    string UnitId { get; }
    void LoadAd(AdRequest request);
}

public interface IBannerAd : IAdUnit
{
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    bool IsLoaded { get; }
    /// <summary>Wanted on screen; it appears once loaded.</summary>
    bool IsShown { get; }
    bool IsDestroyed { get; }
    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd : IAdUnit
{
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    bool IsDestroyed { get; }
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IRewardedAd : IAdUnit
{
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    event EventHandler<Reward>? OnUserEarnedReward;

    /// <summary>
    /// What the game pays for this video, as the ad screen should say it ("+7 coins"); null
    /// leaves the network's own reward on the screen.
    /// </summary>
    string? RewardCaption { get; set; }
    bool IsLoaded();
    void Show();
}

/// <summary>Consent the game declares to the SDK's mediation partner networks.</summary>
public interface IMediationConsent
{
    void SetConsent(string partner, bool granted);
    /// <summary>The declared consent, or null when nothing was declared for that partner.</summary>
    bool? GetConsent(string partner);
}

public interface IAdsSdk
{
    bool IsInitialized { get; }
    /// <summary>Starts the SDK for this application; <paramref name="done"/> runs on the main loop.</summary>
    void Initialize(string applicationId, Action<bool>? done = null);
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewardedAd(string unitId);
    IMediationConsent Mediation { get; }
}
