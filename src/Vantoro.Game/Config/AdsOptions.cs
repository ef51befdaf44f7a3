using Vantoro.Engine.Data;

namespace Vantoro.Game.Config;

/// <summary>The primary ads network's identifiers. Without an application id no ad loads.</summary>
[SettingsSection("ads")]
public sealed class AdsOptions
{
    public string AppId { get; init; } = "";
    public string BannerUnit { get; init; } = "";
    public string InterstitialUnit { get; init; } = "";
    /// <summary>Also the end-of-run screen's rewarded ad.</summary>
    public string RewardedUnit { get; init; } = "";
}
