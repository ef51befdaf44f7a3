using Vantoro.Game.Platform;

namespace Vantoro.Game.Ads;

/// <summary>
/// One rewarded video kept ready on a unit: loaded up front, shown when loaded (a fresh load
/// otherwise, showing nothing now), and replaced by a new load after every close, watched to the
/// end or not. The ad layer's own video and the end-of-run screen's x2 offer are each one of these,
/// so both follow the network the same way.
/// </summary>
public sealed class RewardedVideoSlot
{
    private readonly Func<IAdsSdk?> _sdk;
    private readonly Func<string> _unit;
    private readonly Action<Reward> _earned;

    /// <param name="sdk">The SDK to load from; null skips the load (a world without ads).</param>
    /// <param name="unit">The unit, read at each load.</param>
    /// <param name="earned">Runs when a video was watched to the end.</param>
    public RewardedVideoSlot(Func<IAdsSdk?> sdk, Func<string> unit, Action<Reward> earned)
    {
        _sdk = sdk;
        _unit = unit;
        _earned = earned;
    }

    /// <summary>The video loading or loaded now.</summary>
    public IRewardedAd? Ad { get; private set; }

    public void Load()
    {
        if (_sdk() is not { } sdk) return;
        var ad = sdk.CreateRewardedAd(_unit());
        Ad = ad;
        ad.OnUserEarnedReward += (_, reward) => _earned(reward);
        ad.OnAdClosed += (_, _) => Load();
        // A request with no keywords, targeting or test devices.
        ad.LoadAd(new AdRequest());
    }

    /// <param name="caption">What the video pays, for its screen; null leaves the network's own reward.</param>
    public void Show(string? caption = null)
    {
        if (Ad != null && Ad.IsLoaded())
        {
            if (caption != null) Ad.RewardCaption = caption;
            Ad.Show();
        }
        else Load();
    }
}
