namespace Vantoro.Game.core;

/// <summary>
/// The games service's identifiers for this game, as its console issued them. The shipped
/// configuration holds the same values (games.*); the game reads them from there.
/// </summary>
public static class GpgsIds
{
    public const string leaderboard_high_score = "CgkIvT0r0GmSEAIQAQ";
    public const string achievement_get_200_score = "CgkIvT0r0GmSEAIQAg";
    public const string achievement_get_500_score = "CgkIvT0r0GmSEAIQAw";
    public const string achievement_get_1000_score = "CgkIvT0r0GmSEAIQBA";
    public const string achievement_get_5000_score = "CgkIvT0r0GmSEAIQBQ";
    public const string achievement_first_die = "CgkIvT0r0GmSEAIQBg";
    public const string achievement_buy_1_character = "CgkIvT0r0GmSEAIQBw";
}
