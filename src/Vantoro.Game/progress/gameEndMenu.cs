using Vantoro.Engine;
using Vantoro.Game.online;
using Vantoro.Game.settings;

namespace Vantoro.Game.progress;

// The end-of-run screen. This half holds the games-service identifiers every report uses; the
// screen itself (scores, coins, buttons, its rewarded ad) comes with the run, in the other half.
public partial class gameEndMenu : Component
{
    public static string leaderboard_high_score = GPGSIds.leaderboard_high_score;
    public static string achievement_get_200_score = GPGSIds.achievement_get_200_score;
    public static string achievement_get_500_score = GPGSIds.achievement_get_500_score;
    public static string achievement_get_1000_score = GPGSIds.achievement_get_1000_score;
    public static string achievement_get_5000_score = GPGSIds.achievement_get_5000_score;
    public static string achievement_first_die = GPGSIds.achievement_first_die;
    public static string achievement_buy_1_character = GPGSIds.achievement_buy_1_character;

    /// <summary>Takes the configured identifiers (games.*), keeping the issued ones where a setting is blank.</summary>
    public static void LoadIdentifiers(GamesServiceOptions o)
    {
        leaderboard_high_score = Id(o.LeaderboardHighScore, GPGSIds.leaderboard_high_score);
        achievement_get_200_score = Id(o.AchievementGet200Score, GPGSIds.achievement_get_200_score);
        achievement_get_500_score = Id(o.AchievementGet500Score, GPGSIds.achievement_get_500_score);
        achievement_get_1000_score = Id(o.AchievementGet1000Score, GPGSIds.achievement_get_1000_score);
        achievement_get_5000_score = Id(o.AchievementGet5000Score, GPGSIds.achievement_get_5000_score);
        achievement_first_die = Id(o.AchievementFirstDie, GPGSIds.achievement_first_die);
        achievement_buy_1_character = Id(o.AchievementBuy1Character, GPGSIds.achievement_buy_1_character);
    }

    private static string Id(string configured, string issued)
    {
        var v = configured.Trim();
        return v.Length == 0 ? issued : v;
    }
}
