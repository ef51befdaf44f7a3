using Vantoro.Engine.Data;

namespace Vantoro.Game.Config;

/// <summary>Where the remote values are fetched from, and how often.</summary>
[SettingsSection("remoteSettings")]
public sealed class RemoteSettingsOptions
{
    /// <summary>Empty: the remote settings are unavailable.</summary>
    public string Url { get; init; } = "";
    [SettingRange(0.1, 120.0)] public double TimeoutSeconds { get; init; } = 10;
    [SettingRange(0.0, 86400.0)] public double ThrottleSeconds { get; init; } = 60;
    [SettingRange(1, 3600)] public int FetchesPerHour { get; init; } = 5;
}
