using Vantoro.Engine;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Shell;

// The games-service half of the button panels: sign-in, the achievement reveals and the service's
// own screens. The pause, exit, reward and navigation buttons are in the other half.
public partial class ButtonControl : Component
{
    /// <summary>This world's games-services platform object; nothing assigns it, so every panel activates the service.</summary>
    private IGamesService? platform => World.Slots.Platform;

    // Activation happens as the panel is created, so it is in place before the panel's first frame.
    protected override void OnCreated()
    {
        if (platform == null) LocalGamesService.Of(World).Activate();
    }

    /// <summary>Signs in (without waiting), reveals the achievements and opens the high-score board at once.</summary>
    public void Leaderboard()
    {
        AudioManager.Click(World);
        var service = LocalGamesService.Of(World);
        service.Authenticate(ok => Log.Write(ok ? "Login Sucess" : "Login failed"));
        GamesReports.Guarded(World, () =>
        {
            initAchievement();
            service.ShowLeaderboardUI(World.GamesIds.leaderboard_high_score);
        });
    }

    /// <summary>Signs in; only then reveals the achievements and opens the achievements screen.</summary>
    public void Achi()
    {
        AudioManager.Click(World);
        var service = LocalGamesService.Of(World);
        service.Authenticate(ok =>
        {
            if (ok)
            {
                Log.Write("Login Sucess");
                initAchievement();
                service.ShowAchievementsUI();
            }
            else Log.Write("Login failed");
        });
    }

    /// <summary>Progress 0 for all six achievements: it reveals them and never lowers an unlocked one.</summary>
    public void initAchievement()
    {
        var service = LocalGamesService.Of(World);
        GamesReports.Guarded(World, () =>
        {
            service.ReportProgress(World.GamesIds.achievement_get_200_score, 0, _ => { });
            service.ReportProgress(World.GamesIds.achievement_get_500_score, 0, _ => { });
            service.ReportProgress(World.GamesIds.achievement_get_1000_score, 0, _ => { });
            service.ReportProgress(World.GamesIds.achievement_get_5000_score, 0, _ => { });
            service.ReportProgress(World.GamesIds.achievement_first_die, 0, _ => { });
            service.ReportProgress(World.GamesIds.achievement_buy_1_character, 0, _ => { });
        });
    }
}
