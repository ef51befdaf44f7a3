using Vantoro.Engine.Data;

namespace Vantoro.Game.Config;

/// <summary>The second ads network: its placements and how the stand-in network behaves.</summary>
[SettingsSection("ads.partner")]
public sealed class PartnerAdsOptions
{
    public string BannerPlacement { get; init; } = "";
    public string InterstitialPlacement { get; init; } = "";
    public string RewardedPlacement { get; init; } = "";
    [SettingRange(0.0, 600.0)] public double LoadSeconds { get; init; } = 1.0;
    public bool FailLoads { get; init; }
}
