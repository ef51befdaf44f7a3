/*
 * Clears the local games service's catalogue and declares the game's leaderboard and achievements
 * afresh, so running Setup again leaves no stale entries. The service throws on a report for an
 * undeclared id, so this has to run before GamesReports sends anything.
 */
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Core;

namespace Vantoro.Game.Platform;

/// <summary>The leaderboard and achievements this game declares to the games service, with their titles and medals.</summary>
public static class GamesCatalog
{
    internal static void Setup(World w)
    {
        if (w.GetService<LocalGamesService>() is not { } service) return;
        // Drops the declarations only: progress and best scores sit in separate dictionaries keyed
        // by id, so they survive.
        service.ClearCatalog();
        service.DefineLeaderboard(new LeaderboardInfo(w.GamesIds.leaderboard_high_score, "High Score"));
        // The order of these calls is the row order on the achievements screen.
        service.DefineAchievement(new AchievementInfo(w.GamesIds.achievement_get_200_score, "Off the Ground", "Score 200 points in one run.", Tex.Achievement(0)));
        service.DefineAchievement(new AchievementInfo(w.GamesIds.achievement_get_500_score, "Wall Runner", "Score 500 points in one run.", Tex.Achievement(2)));
        service.DefineAchievement(new AchievementInfo(w.GamesIds.achievement_get_1000_score, "Sky Climber", "Score 1000 points in one run.", Tex.Achievement(4)));
        service.DefineAchievement(new AchievementInfo(w.GamesIds.achievement_get_5000_score, "Shaft Legend", "Score 5000 points in one run.", Tex.Achievement(3)));
        service.DefineAchievement(new AchievementInfo(w.GamesIds.achievement_first_die, "First Fall", "Fall for the first time.", Tex.Achievement(1)));
        service.DefineAchievement(new AchievementInfo(w.GamesIds.achievement_buy_1_character, "New Friend", "Unlock a new climber.", Tex.Achievement(5)));
    }
}
