using Vantoro.Engine.Data;

namespace Vantoro.Game.Config;

/// <summary>Store pages the game opens.</summary>
[SettingsSection("store")]
public sealed class StoreOptions
{
    /// <summary>This game's page (rate button, house ads).</summary>
    public string Game { get; init; } = "";
    /// <summary>The publisher's page of games.</summary>
    public string Publisher { get; init; } = "";
}
