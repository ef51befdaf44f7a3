using Vantoro.Engine;
using Vantoro.Game.Core;

namespace Vantoro.Game.Platform;

/// <summary>
/// The reports the game makes to the games service, each group in its own guard: an error raised
/// by the service ends that group only, its text goes to the log, and the caller carries on.
/// </summary>
public static class GamesReports
{
    /// <summary>Runs one group of service calls; an error stops the group and is logged as its text.</summary>
    public static void Guarded(World world, Action group)
    {
        try { group(); }
        catch (Exception ex) { world.Log.Write(ex.Message); }
    }

    /// <summary>The run's score rounded as it is reported: to the nearest whole number, halves to even.</summary>
    public static long Rounded(float score) => (long)Math.Round((double)score, MidpointRounding.ToEven);

    /// <summary>When the end-of-run screen starts: the score to the leaderboard, then the score achievements it reached.</summary>
    public static void EndOfRun(World world, float score)
    {
        var service = LocalGamesService.Of(world);
        var rounded = Rounded(score);
        Guarded(world, () => service.ReportScore(rounded, world.GamesIds.leaderboard_high_score, _ => { }));
        Guarded(world, () =>
        {
            if (rounded >= 200) service.ReportProgress(world.GamesIds.achievement_get_200_score, 100, _ => { });
            if (rounded >= 500) service.ReportProgress(world.GamesIds.achievement_get_500_score, 100, _ => { });
            if (rounded >= 1000) service.ReportProgress(world.GamesIds.achievement_get_1000_score, 100, _ => { });
            if (rounded >= 5000) service.ReportProgress(world.GamesIds.achievement_get_5000_score, 100, _ => { });
        });
    }

    /// <summary>Each time the hero dies: the first-death achievement (the service keeps it unlocked).</summary>
    public static void Death(World world)
    {
        var service = LocalGamesService.Of(world);
        Guarded(world, () => service.ReportProgress(world.GamesIds.achievement_first_die, 100, _ => { }));
    }

    /// <summary>The end-of-run leaderboard button: sign in, then every board on success.</summary>
    public static void ShowAllLeaderboardsAfterSignIn(World world)
    {
        var service = LocalGamesService.Of(world);
        service.Authenticate(ok =>
        {
            if (ok)
            {
                world.Log.Write("Login Sucess");
                service.ShowLeaderboardUI();
            }
            else world.Log.Write("Login failed");
        });
    }
}
