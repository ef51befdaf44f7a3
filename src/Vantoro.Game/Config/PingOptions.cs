using Vantoro.Engine.Data;

namespace Vantoro.Game.Config;

/// <summary>The main menu's reachability probe.</summary>
[SettingsSection("ping")]
public sealed class PingOptions
{
    /// <summary>Empty: nothing is pinged and the menu logs that there is no connection.</summary>
    public string Address { get; init; } = "";
}
