using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.online;
using Vantoro.Game.platform;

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

    /// <summary>Takes the identifiers from the configuration (games.*), keeping the issued ones where it has none.</summary>
    public static void LoadIdentifiers(Configuration config)
    {
        leaderboard_high_score = Id(config, ConfigKeys.GamesLeaderboardHighScore, GPGSIds.leaderboard_high_score);
        achievement_get_200_score = Id(config, ConfigKeys.GamesGet200Score, GPGSIds.achievement_get_200_score);
        achievement_get_500_score = Id(config, ConfigKeys.GamesGet500Score, GPGSIds.achievement_get_500_score);
        achievement_get_1000_score = Id(config, ConfigKeys.GamesGet1000Score, GPGSIds.achievement_get_1000_score);
        achievement_get_5000_score = Id(config, ConfigKeys.GamesGet5000Score, GPGSIds.achievement_get_5000_score);
        achievement_first_die = Id(config, ConfigKeys.GamesFirstDie, GPGSIds.achievement_first_die);
        achievement_buy_1_character = Id(config, ConfigKeys.GamesBuy1Character, GPGSIds.achievement_buy_1_character);
    }

    private static string Id(Configuration c, string path, string issued)
    {
        var v = c.GetString(path, issued).Trim();
        return v.Length == 0 ? issued : v;
    }
}
