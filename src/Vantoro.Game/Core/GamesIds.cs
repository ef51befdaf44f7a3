/*
 * Settles each games-service identifier separately, so settings can override one and leave the
 * others as issued. WorldSlots.Ids calls From when first read and keeps the result for that world.
 */
using Vantoro.Game.Config;

namespace Vantoro.Game.Core;

/// <summary>The games-service identifiers every report uses; a blank setting keeps the issued one.</summary>
public sealed record GamesIds(
    string leaderboard_high_score,
    string achievement_get_200_score,
    string achievement_get_500_score,
    string achievement_get_1000_score,
    string achievement_get_5000_score,
    string achievement_first_die,
    string achievement_buy_1_character)
{
    /// <summary>
    /// Arguments go by position and all are strings, so a swapped pair would still compile but
    /// report to the wrong identifier.
    /// </summary>
    public static GamesIds From(GamesServiceOptions o) => new(
        Id(o.LeaderboardHighScore, GpgsIds.leaderboard_high_score),
        Id(o.AchievementGet200Score, GpgsIds.achievement_get_200_score),
        Id(o.AchievementGet500Score, GpgsIds.achievement_get_500_score),
        Id(o.AchievementGet1000Score, GpgsIds.achievement_get_1000_score),
        Id(o.AchievementGet5000Score, GpgsIds.achievement_get_5000_score),
        Id(o.AchievementFirstDie, GpgsIds.achievement_first_die),
        Id(o.AchievementBuy1Character, GpgsIds.achievement_buy_1_character));

    private static string Id(string configured, string issued)
    {
        // Spaces alone trim to length 0 and give the issued identifier; " abc " gives "abc".
        var v = configured.Trim();
        return v.Length == 0 ? issued : v;
    }
}
