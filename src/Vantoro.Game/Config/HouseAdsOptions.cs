using Vantoro.Engine.Data;

namespace Vantoro.Game.Config;

/// <summary>How the house ads (the primary network's stand-in) behave; the second network shares the ad lengths.</summary>
[SettingsSection("ads.house")]
public sealed class HouseAdsOptions
{
    [SettingRange(0.0, 600.0)] public double LoadSeconds { get; init; } = 1.0;
    public bool FailLoads { get; init; }
    [SettingRange(0.0, 600.0)] public double InterstitialCloseSeconds { get; init; } = 3;
    [SettingRange(0.5, 600.0)] public double RewardedSeconds { get; init; } = 5;
}
