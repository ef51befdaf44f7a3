/*
 * Holds the games section of the settings. Identifiers start as their GpgsIds constants, so a key
 * missing from the configuration keeps the issued value. GamesIds.From later trims them and
 * replaces blanks with the same constants, and WorldSlots.Ids caches that result per world, so
 * settings changed after the first read don't reach it.
 */
using Microsoft.Extensions.Configuration;
using Vantoro.Engine.Data;
using Vantoro.Game.online;
using Vantoro.Game.core;

namespace Vantoro.Game.config;

/// <summary>The games service: the identifiers it issued for this game, and how the stand-in service behaves.</summary>
[SettingsSection("games")]
public sealed class GamesServiceOptions
{
    /// <summary>
    /// The key name is spelled out because the binder ignores case but not underscores, so
    /// leaderboard_high_score wouldn't match LeaderboardHighScore by itself.
    /// </summary>
    [ConfigurationKeyName("leaderboard_high_score")] public string LeaderboardHighScore { get; init; } = GpgsIds.leaderboard_high_score;
    [ConfigurationKeyName("achievement_get_200_score")] public string AchievementGet200Score { get; init; } = GpgsIds.achievement_get_200_score;
    [ConfigurationKeyName("achievement_get_500_score")] public string AchievementGet500Score { get; init; } = GpgsIds.achievement_get_500_score;
    [ConfigurationKeyName("achievement_get_1000_score")] public string AchievementGet1000Score { get; init; } = GpgsIds.achievement_get_1000_score;
    [ConfigurationKeyName("achievement_get_5000_score")] public string AchievementGet5000Score { get; init; } = GpgsIds.achievement_get_5000_score;
    [ConfigurationKeyName("achievement_first_die")] public string AchievementFirstDie { get; init; } = GpgsIds.achievement_first_die;
    [ConfigurationKeyName("achievement_buy_1_character")] public string AchievementBuy1Character { get; init; } = GpgsIds.achievement_buy_1_character;
    [SettingRange(0.0, 600.0)] public double SignInSeconds { get; init; } = 0.8;
    public bool SignInFails { get; init; }
}
