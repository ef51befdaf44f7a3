/*
 * Checks what the end-of-run screen shows, stores, reports and pays, and how the player leaves it.
 * A test sets preferences before the scene loads, gives the run a score, calls EndRun with the
 * coins collected and then reads the returned GameEndMenu, the preferences and the log lines.
 * Scores are shown and reported rounded with halves going to the even number, while the stored
 * gameplaybestScore keeps its fraction. The video tests also need the ads service initialized and
 * the short timings of AdsConfig.
 */
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.platform;
using Vantoro.Game.progress;
using Vantoro.Game.run;
using Vantoro.Game.scenes;
using Vantoro.Game.shell;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Run;

public class EndOfRunScreenTests
{
    /// <summary>
    /// The fixed tick counts in the video tests lean on these times: 30 ticks must outlast the 0.2
    /// second load and 70 the 1 second video, while 10 must end before the video does. Change them
    /// together.
    /// </summary>
    private const string AdsConfig = """{ "ads": { "appId": "app", "rewardedUnit": "unit-r", "house": { "loadSeconds": 0.2, "rewardedSeconds": 1 } } }""";

    private static string Text(TextMesh? t) => t!.Text;

    /// <summary>The ads network started (the ad wrapper of the first scene does this in the game).</summary>
    private static void AdsUp(World w) => w.GetService<IAdsSdk>()!.Initialize("app");

    /// <summary>
    /// The score 1234.5 lies halfway and goes to the even 1234 in both texts, yet the stored best
    /// stays 1234.5. The wallet line is the 100 saved before the load plus the 5 coins of this run.
    /// </summary>
    [Fact]
    public void The_screen_shows_score_best_run_coins_and_wallet_with_their_literal_texts()
    {
        using var f = new RunFixture(beforeLoad: w => w.Prefs.Set(SavedKeys.TotalCoins, 100));
        f.SetScore(1234.5f);
        var menu = f.EndRun(coins: 5);
        Assert.Equal("Score     :  1234", Text(menu.currentScoreTxtMesh));
        Assert.Equal("Best      :  1234", Text(menu.bestScoreTxtMesh));
        Assert.Equal("          :  5", Text(menu.CoinTxtMesh));
        Assert.Equal("TotalCoin:  105", Text(menu.TotalCoinTxtMesh));
        Assert.True(menu.x2coinRewardButton!.ActiveSelf);
        Assert.Equal(1234.5f, f.W.Prefs.GetFloat("gameplaybestScore"));
    }

    /// <summary>
    /// A milestone counts from its threshold on, and the bonuses add up: 612 points with 134 coins
    /// give 134 + 50 = 184, and 1600 points with no coins give 50 + 100 = 150. At 499 the text
    /// under the total stays empty.
    /// </summary>
    [Theory]
    [InlineData(612f, 134, "+50 for 500 points")]
    [InlineData(1600f, 0, "+50 for 500 points  +100 for 1500 points")]
    [InlineData(499f, 3, "")]
    public void The_milestone_bonus_in_the_total_is_said_under_it(float score, int coins, string said)
    {
        using var f = new RunFixture();
        f.SetScore(score);
        // The bonus comes from this call and not from EndRun: in the test above, 1234.5 points
        // without it leave the wallet at 105. It has to come first, so that the total on the
        // screen includes the bonus.
        f.Score!.CheckHighScore();   // what the counter does after the death
        var menu = f.EndRun(coins: coins);
        var bonus = ScoreDisplayer.Milestones.Where(m => score >= m.threshold).Sum(m => m.coins);
        Assert.Equal(GameEndMenu.TotalLiteral + (coins + bonus), Text(menu.TotalCoinTxtMesh));
        Assert.Equal(said, Text(menu.BonusTxtMesh));
    }

    /// <summary>
    /// An equal score leaves the stored value alone. The last case stores 300.5 but shows 300,
    /// because the half is rounded to the even number.
    /// </summary>
    [Theory]
    [InlineData(300f, 300f, 300f)]
    [InlineData(300f, 250.25f, 300f)]
    [InlineData(300f, 300.5f, 300.5f)]
    public void A_new_best_is_stored_unrounded_only_when_strictly_higher(float stored, float score, float best)
    {
        using var f = new RunFixture(beforeLoad: w => w.Prefs.SetFloat("gameplaybestScore", stored));
        f.SetScore(score);
        var menu = f.EndRun();
        Assert.Equal(best, f.W.Prefs.GetFloat("gameplaybestScore"));
        Assert.Equal("Best      :  " + (int)MathF.Round(best), Text(menu.bestScoreTxtMesh));
        Assert.False(menu.x2coinRewardButton!.ActiveSelf, "no coins, no offer");
    }

    /// <summary>
    /// Rounding comes before the thresholds are compared. So 199.5 becomes 200 and earns the first
    /// achievement, 498.5 becomes 498 and misses the second, 499.5 becomes 500 and gets it, and
    /// 4999.5 becomes 5000 and earns all four.
    /// </summary>
    [Theory]
    [InlineData(199.5f, 200, 1)]
    [InlineData(498.5f, 498, 1)]
    [InlineData(499.5f, 500, 2)]
    [InlineData(4999.5f, 5000, 4)]
    public void The_score_and_the_score_achievements_are_reported_once_rounded(float score, long reported, int achievements)
    {
        using var f = new RunFixture();
        var games = f.W.GetService<LocalGamesService>()!;
        f.SetScore(score);
        f.EndRun();
        // The space in front of the number makes it match as a whole, so a reported 1200 would not
        // pass for 200.
        Assert.Contains(games.Reports, r => r.Contains(f.W.GamesIds.leaderboard_high_score) && r.EndsWith(" " + reported));
        var ids = new[] { f.W.GamesIds.achievement_get_200_score, f.W.GamesIds.achievement_get_500_score, f.W.GamesIds.achievement_get_1000_score, f.W.GamesIds.achievement_get_5000_score };
        Assert.Equal(achievements, ids.Count(id => games.Reports.Any(r => r.Contains(id))));
        Assert.Contains(games.Reports, r => r.Contains(f.W.GamesIds.achievement_first_die));
    }

    [Fact]
    public void Watching_the_x2_video_pays_the_run_coins_once_more_and_hides_the_offer()
    {
        // The ads service is initialized before the scene loads, so it is already up when the
        // screen asks for its video.
        using var f = new RunFixture(beforeLoad: w => { w.Prefs.Set(SavedKeys.TotalCoins, 10); AdsUp(w); }, configJson: AdsConfig);
        var menu = f.EndRun(coins: 37);
        // Ending the run pays 10 + 37 = 47 at once. The video then adds the same 37 again, which
        // gives 84 in the wallet and 74 as the coins of the run.
        Assert.Equal(47, f.W.Prefs.Get(SavedKeys.TotalCoins));
        f.Ticks(30); // the screen's own video loads
        f.TapOn(menu.x2coinRewardButton!);
        Assert.Contains("x2CoinBtn", f.Lines);
        var house = f.W.GetService<HouseAds>()!;
        f.Ticks(3);
        Assert.NotNull(house.Showing);
        f.Ticks(70); // the video plays to its end
        house.Showing!.Close();
        f.Ticks(3);
        Assert.Equal(84, f.W.Prefs.Get(SavedKeys.TotalCoins));
        Assert.False(menu.x2coinRewardButton!.ActiveSelf);
        Assert.Equal("          :  74", Text(menu.CoinTxtMesh));
        Assert.Equal("TotalCoin:  84", Text(menu.TotalCoinTxtMesh));
    }

    [Fact]
    public void Closing_the_video_early_pays_nothing_keeps_the_offer_and_loads_a_new_video()
    {
        using var f = new RunFixture(beforeLoad: AdsUp, configJson: AdsConfig);
        var menu = f.EndRun(coins: 3);
        var house = f.W.GetService<HouseAds>()!;
        f.Ticks(30);
        f.TapOn(menu.x2coinRewardButton!);
        f.Ticks(10);
        // Counted while the video is on screen, so its own load is already in the log and only a
        // load started by the closing can raise the number.
        var loads = house.LoadLog.Count;
        house.Showing!.Close();
        f.Ticks(3);
        Assert.Equal(3, f.W.Prefs.Get(SavedKeys.TotalCoins));
        Assert.True(menu.x2coinRewardButton!.ActiveSelf);
        Assert.True(house.LoadLog.Count > loads, "a fresh video is loading");
    }

    [Fact]
    public void Tapping_x2_before_the_video_has_loaded_shows_nothing_and_starts_a_new_load()
    {
        using var f = new RunFixture(beforeLoad: AdsUp, configJson: AdsConfig);
        var menu = f.EndRun(coins: 3);
        var house = f.W.GetService<HouseAds>()!;
        // Taken after EndRun, so the load the screen starts by itself is left out. The tap follows
        // without waiting, while that load is still running.
        var loads = house.LoadLog.Count;
        f.TapOn(menu.x2coinRewardButton!);
        f.Ticks(3);
        Assert.Null(house.Showing);
        Assert.True(house.LoadLog.Count > loads);
    }

    [Fact]
    public void Play_saves_the_scores_and_runs_the_scene_again_and_the_space_key_does_the_same()
    {
        using var f = new RunFixture();
        f.SetScore(777.5f);
        var menu = f.EndRun();
        var play = f.W.Objects.First(o => o.Name == "play");
        f.TapOn(play);
        f.W.Tick();
        // Play writes rounded values: 777.5 lies halfway and goes to the even 778, for the score
        // and for the best.
        Assert.Equal(778f, f.W.Prefs.Get(SavedKeys.Score));
        Assert.Equal(778f, f.W.Prefs.Get(SavedKeys.BestScore));
        // The fixture's own first load is one of the two; the new run is the other.
        Assert.Equal(2, f.Lines.Count(l => l == "Scene loaded: gameplay"));
        // The new run must not inherit the finished one: the stop flag is cleared, health is back
        // at 1 and the old menu is no longer the one found.
        Assert.False(f.W.Run.isStopGame);
        Assert.Equal(1, f.W.Run.health);
        Assert.NotSame(menu, f.W.FindComponent<GameEndMenu>());

        f.SetScore(12);
        f.EndRun();
        f.Tap(); // Space
        f.W.Tick();
        Assert.Equal(12f, f.W.Prefs.Get(SavedKeys.Score));
        Assert.Equal(3, f.Lines.Count(l => l == "Scene loaded: gameplay"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_for_a_new_run_by_tap_or_by_the_space_key_takes_the_banner_down(bool space)
    {
        using var f = new RunFixture(configJson: AdsConfig, beforeLoad: AdsUp);
        f.EndRun();
        // The banner is held from before the new run starts, so the last check looks at this very
        // object and not at one the next scene may have made.
        var banner = f.W.Slots.GoogleAds!.bannerView!;
        Assert.True(banner.IsShown); // the screen shows it
        if (space) f.Tap();
        else f.TapOn(f.W.Objects.First(o => o.Name == "play"));
        f.W.Tick();
        Assert.Equal(2, f.Lines.Count(l => l == "Scene loaded: gameplay"));
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void The_pause_button_goes_when_the_screen_comes_and_neither_a_press_nor_P_pauses_the_finished_run()
    {
        using var f = new RunFixture();
        var pause = f.W.Objects.First(o => o.Name == RunButtons.PauseButtonName);
        var control = f.W.FindComponent<ButtonControl>()!;
        Assert.True(pause.ActiveInHierarchy);

        // With no heart left, touching an enemy ends the run. The screen follows only after a
        // delay, which the loop below waits out for at most 200 ticks.
        f.Hero.numberHeart = 0;
        f.Touch("tree", "enemy");
        f.W.Tick();
        Assert.True(pause.ActiveInHierarchy); // still a run for the second before the screen
        for (var i = 0; i < 200 && !Component.IsAlive(f.W.Slots.EndMenu); i++) f.W.Tick();
        Assert.True(Component.IsAlive(f.W.Slots.EndMenu));
        // The loop stops in the tick that made the menu, and no further tick runs before this
        // check, so a button hidden one tick late would fail.
        Assert.False(pause.ActiveInHierarchy); // gone in the tick the screen was made

        // Pausing would change the time scale, so it is compared with its value on the finished
        // run, whatever that is.
        var scale = f.W.Time.TimeScale;
        // The press goes to a screen position and not through the button object, which is inactive
        // by now.
        f.W.NextInput.PointerPress(new System.Numerics.Vector2(f.W.ScreenWidth - 44, 118));
        f.W.Tick();
        f.W.NextInput.PointerRelease(new System.Numerics.Vector2(f.W.ScreenWidth - 44, 118));
        f.W.NextInput.KeyDown(Key.P);
        f.W.Tick();
        f.W.NextInput.KeyUp(Key.P);
        f.W.Tick();
        Assert.False(control.IsPaused);
        Assert.False(control.PauseMenu!.ActiveSelf);
        Assert.Equal(scale, f.W.Time.TimeScale);
    }

    [Fact]
    public void Menu_goes_to_the_character_screen_without_saving_and_a_tap_on_nothing_does_nothing()
    {
        // the ads question answered: its card would sit over the button and take the tap
        using var f = new RunFixture(beforeLoad: w => w.Prefs.SetInt("AdsConsent", 1));
        // Gives the run a score worth saving, so the missing key at the end shows that Menu does
        // not save and not that there was nothing to save.
        f.SetScore(50);
        f.EndRun();
        f.W.NextInput.PointerPress(new System.Numerics.Vector2(5, 5));
        f.Ticks(2);
        Assert.Null(f.W.PendingSceneLoad);
        f.TapOn(f.W.Objects.First(o => o.Name == "Menu"));
        Assert.False(f.W.Prefs.Has(SavedKeys.Score));
        Assert.Contains(f.Lines, l => l.Contains("ChosePlayer"));
    }
}
