using Microsoft.Extensions.Configuration;
using Vantoro.Engine.Data;

namespace Vantoro.Game.Config;

/// <summary>The publisher's other games (more-games panel, second-network ads).</summary>
[SettingsSection("")]
public sealed class CrossPromotionOptions
{
    [ConfigurationKeyName("crossPromotion")] public IReadOnlyList<CrossPromotionGame> Games { get; init; } = [];
}

/// <summary>One promoted game.</summary>
public sealed class CrossPromotionGame
{
    public string Title { get; init; } = "";
    public string Tagline { get; init; } = "";
    /// <summary>Its store page.</summary>
    public string Store { get; init; } = "";
}
