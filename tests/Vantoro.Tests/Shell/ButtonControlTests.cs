/*
 * Drives the run's pause panel and exit confirmation in a simulated world and checks what they do
 * to the time scale they share. Most tests get a new world from Panel or PanelWithAds, act by key,
 * click or direct call, then read the panels' active state, the control's flags and
 * Time.TimeScale. Pausing, or opening the confirmation with the back key, sets the scale to 0, and
 * closing brings back the earlier value unless the pause panel still holds the run. Input queued
 * on NextInput takes effect in the following Tick, so a tick stands between input and assertion.
 * The last tests use real scenes to check focus loss and the main menu.
 */
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.scenes;
using Vantoro.Game.shell;
using Vantoro.Game.core;
using Vantoro.Game.replay;

namespace Vantoro.Tests.Shell;

/// <summary>
/// PauseGame, the P key and the back key all toggle, so the number of earlier calls in a test
/// decides whether the next one opens or closes. Adding or removing one call turns round the
/// expectations after it.
/// </summary>
public class ButtonControlTests
{
    /// <summary>A run-like scene holding the real run button panel.</summary>
    private static (World w, ButtonControl control, SceneObject pause, SceneObject exit) Panel()
    {
        var w = ShellFixture.Game();
        w.AddScene("run fixture", b => b.Add(RunButtons.Create(b.World)));
        // The scene has to be registered before it can be loaded by name, and the tick gives it a
        // first frame before a test acts on it. Each call makes a new world, so scale, log and
        // scene requests start afresh.
        w.LoadSceneNow("run fixture");
        w.Tick();
        var control = w.Component<ButtonControl>();
        return (w, control, control.PauseMenu!, control.ExitMenu!);
    }

    [Fact]
    public void The_scene_start_sets_the_time_scale_to_one()
    {
        using var w = ShellFixture.Game();
        w.AddScene("run fixture", b => b.Add(RunButtons.Create(b.World)));
        // Zero is what a paused run would leave behind. Starting from 1 would let the test pass
        // even if the scene start never touched the scale.
        w.Time.TimeScale = 0;
        w.LoadSceneNow("run fixture");
        w.Tick();
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void Two_back_key_releases_open_then_close_the_exit_confirmation_with_the_time_scale()
    {
        var (w, control, _, exit) = Panel();
        // Press and release go into separate ticks to show that the press alone opens nothing.
        // Elsewhere w.Key performs both, so one call there equals one toggle.
        w.NextInput.KeyDown(Key.Escape);
        w.Tick();
        Assert.False(exit.ActiveSelf);
        w.NextInput.KeyUp(Key.Escape);
        w.Tick();
        Assert.True(exit.ActiveSelf);
        Assert.True(control.IsExitMenuOpenedByBack);
        Assert.Equal(0f, w.Time.TimeScale);
        w.Key(Key.Escape);
        Assert.False(exit.ActiveSelf);
        Assert.False(control.IsExitMenuOpenedByBack);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    /// <summary>
    /// Needs the GoogleAds slot to be filled, so it is for worlds from PanelWithAds; a null slot or
    /// banner would throw here.
    /// </summary>
    private static bool BannerShown(World w) => w.Slots.GoogleAds!.bannerView!.IsShown;
    /// <summary>
    /// No ad finishes loading in these worlds, so each request leaves one such line, and counting
    /// the lines counts the requests. The log is never cleared within a test, so the number is a
    /// running total, and the text must match exactly.
    /// </summary>
    private static int InterstitialAsks(World w) => w.Log.Lines.Count(l => l == "Google Ads: Interstitial is not ready yet.");

    /// <summary>The panel in a world that has the ad wrapper (as after the splash); no ad ever finishes loading here.</summary>
    private static (World w, ButtonControl control) PanelWithAds()
    {
        var w = ShellFixture.Game();
        w.AddScene("run fixture", b => { Startup.AddProcessPieces(b); b.Add(RunButtons.Create(b.World)); });
        w.LoadSceneNow("run fixture");
        w.Tick();
        return (w, w.Component<ButtonControl>());
    }

    [Fact]
    public void Every_pause_asks_for_an_interstitial_and_shows_the_banner_and_every_resume_hides_it()
    {
        var (w, control) = PanelWithAds();
        Assert.False(BannerShown(w));
        control.PauseGame();
        Assert.Equal(1, InterstitialAsks(w));
        Assert.True(BannerShown(w));
        // The second call resumes. Calls one and three pause, so a total of 2 after the third
        // shows that resuming asks for no interstitial.
        control.PauseGame();
        Assert.False(BannerShown(w));
        control.PauseGame();
        Assert.Equal(2, InterstitialAsks(w));
        // CancelPause is the other way out of a pause, and it has to hide the banner just as the
        // toggle does.
        control.CancelPause();
        Assert.False(BannerShown(w));
        AppFocus.Lost(w); // the focus pause shows no ad
        Assert.Equal(2, InterstitialAsks(w));
        Assert.False(BannerShown(w));
    }

    [Fact]
    public void The_back_key_confirmation_shows_the_banner_only_when_asked_to_and_hides_it_on_closing()
    {
        var (w, control) = PanelWithAds();
        w.Key(Key.Escape);
        Assert.False(BannerShown(w)); // _checkHideAdmob is set by default
        // Closes the confirmation again, so that the next release is an opening and meets the
        // changed flag.
        w.Key(Key.Escape);
        control._checkHideAdmob = false;
        w.Key(Key.Escape);
        Assert.True(BannerShown(w));
        w.Key(Key.Escape);
        Assert.False(BannerShown(w));
        // Exit asks for an interstitial where the back key does not: the total is 1 here although
        // the back key has already opened the confirmation twice.
        control.Exit();
        Assert.Equal(1, InterstitialAsks(w));
        control.CancelExitGame();
        Assert.False(BannerShown(w));
    }

    [Fact]
    public void Pause_twice_pauses_and_resumes()
    {
        var (w, control, pause, _) = Panel();
        control.PauseGame();
        Assert.True(pause.ActiveSelf);
        Assert.True(control.IsPaused);
        Assert.Equal(0f, w.Time.TimeScale);
        // This world has no ad wrapper, so the log line is the evidence that pausing reached the
        // ad step. The focus test relies on the same line being absent.
        Assert.Contains("Show AdsMob", w.Log.Lines);
        control.PauseGame();
        Assert.False(pause.ActiveSelf);
        Assert.False(control.IsPaused);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void The_pause_button_and_the_P_key_pause_and_resume()
    {
        var (w, control, pause, _) = Panel();
        // The on-screen button, the P key and the resume button are mixed on purpose: a pause
        // begun by one must be ended by another, which works only if they share one paused state.
        w.Click(RunButtons.PauseButtonName);
        Assert.True(pause.ActiveSelf);
        w.Key(Key.P);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, w.Time.TimeScale);
        w.Key(Key.P);
        Assert.True(control.IsPaused);
        w.Click("ResumeButton");
        Assert.False(control.IsPaused);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void Pause_then_back_twice_keeps_the_pause_panel_and_the_run_frozen()
    {
        var (w, control, pause, exit) = Panel();
        control.PauseGame();
        // The scale is already 0 when the confirmation opens, so closing it must neither start the
        // run nor lose the value that the pause has to restore.
        w.Key(Key.Escape);
        Assert.True(exit.ActiveSelf);
        Assert.Equal(0f, w.Time.TimeScale);
        w.Key(Key.Escape);
        Assert.False(exit.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        // the pause panel still shows, so the run stays paused until the player resumes
        Assert.Equal(0f, w.Time.TimeScale);
        // The scale returns to 1, the value from before the pause, and not to the 0 that was in
        // force when the confirmation opened.
        control.CancelPause();
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void Exit_shows_the_confirmation_while_the_game_runs_and_a_back_release_then_freezes_it()
    {
        var (w, control, _, exit) = Panel();
        // Opened this way the confirmation does not freeze the run and leaves
        // IsExitMenuOpenedByBack false.
        control.Exit();
        Assert.True(exit.ActiveSelf);
        Assert.False(control.IsExitMenuOpenedByBack);
        Assert.Equal(1f, w.Time.TimeScale);
        // The back key goes by that flag and not by whether the panel shows. The flag is false, so
        // this release counts as an opening: the panel stays up, the flag is set and the scale
        // drops to 0. Only the release after it closes the panel.
        w.Key(Key.Escape);
        Assert.True(exit.ActiveSelf);
        Assert.True(control.IsExitMenuOpenedByBack);
        Assert.Equal(0f, w.Time.TimeScale);
        w.Key(Key.Escape);
        Assert.False(exit.ActiveSelf);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)] // the power move
    public void Cancelling_a_back_key_confirmation_lets_the_run_go_on_at_the_scale_it_had(float scale)
    {
        var (w, control, _, exit) = Panel();
        // A scale of 1 alone could not tell restoring from resetting to 1; the case with 2 can, as
        // it must go 2, 0, 2.
        w.Time.TimeScale = scale;
        w.Key(Key.Escape);
        Assert.Equal(0f, w.Time.TimeScale);
        w.Click("NoButton");
        Assert.False(exit.ActiveSelf);
        Assert.False(control.IsExitMenuOpenedByBack);
        Assert.Equal(scale, w.Time.TimeScale);
        w.Key(Key.Escape); // the flag was cleared: the next release opens the confirmation again
        Assert.True(exit.ActiveSelf);
    }

    [Fact]
    public void Cancelling_the_confirmation_of_the_exit_button_leaves_the_time_scale_alone()
    {
        var (w, control, _, exit) = Panel();
        control.Exit();
        w.Time.TimeScale = 2f; // a power move began meanwhile
        // Exit froze nothing, so there is no scale to restore. Writing back the 1 from when the
        // panel opened would cut the power move short.
        control.CancelExitGame();
        Assert.False(exit.ActiveSelf);
        Assert.Equal(2f, w.Time.TimeScale);
    }

    [Fact]
    public void Cancelling_the_confirmation_over_a_paused_run_keeps_it_paused()
    {
        var (w, control, pause, _) = Panel();
        control.PauseGame();
        w.Key(Key.Escape);
        // The cancel button's route must respect the pause panel just as a second back release
        // does.
        control.CancelExitGame();
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, w.Time.TimeScale);
    }

    [Fact]
    public void Resuming_from_a_pause_taken_during_the_power_move_returns_to_its_scale()
    {
        var (w, control, _, _) = Panel();
        w.Time.TimeScale = 2f;
        control.PauseGame();
        Assert.Equal(0f, w.Time.TimeScale);
        // The resume has to return the remembered 2; a plain reset to 1 would fail here.
        control.PauseGame();
        Assert.Equal(2f, w.Time.TimeScale);
    }

    [Fact]
    public void Yes_quits_and_the_scene_buttons_load_their_scenes()
    {
        var (w, control, _, _) = Panel();
        // The confirmation is opened first so that the button is on a showing panel when it is
        // clicked.
        w.Key(Key.Escape);
        w.Click("YesButton");
        Assert.True(w.QuitRequested);

        (w, control, _, _) = Panel();
        control.PauseGame();
        w.Click("HomeButton");
        // The request list belongs to the world, so the new Panel above makes this the only entry.
        Assert.Equal(new[] { "MainMenu" }, w.Requests());
        Assert.Equal("MainMenu", w.CurrentSceneName);
        w.Tick();
        Assert.Equal(1f, w.Time.TimeScale); // the menu's panel handler resets it

        (w, control, _, _) = Panel();
        control.PlayVantoroGame();
        Assert.Equal(new[] { "ChosePlayer" }, w.Requests());
    }

    [Fact]
    public void Retry_from_the_pause_panel_reloads_the_run_running()
    {
        var (w, control, _, _) = Panel();
        control.PauseGame();
        w.Click("RetryButton");
        Assert.Equal(new[] { "run fixture" }, w.Requests());
        w.Tick();
        // The reload builds a new component, so the old reference must not be used for the checks.
        // NotSame also proves that a reload took place, since the scene name is unchanged.
        var fresh = w.Component<ButtonControl>();
        Assert.NotSame(control, fresh);
        Assert.False(fresh.IsPaused);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void Losing_the_focus_during_a_run_pauses_it_without_an_ad_until_the_player_resumes()
    {
        var (w, control, pause, _) = Panel();
        AppFocus.Lost(w);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, w.Time.TimeScale);
        Assert.DoesNotContain("Show AdsMob", w.Log.Lines);
        AppFocus.Gained(w);
        // Regaining the focus must not resume by itself, and the ten ticks leave room for a late
        // resume to show.
        w.Ticks(10);
        Assert.True(control.IsPaused);
        Assert.Equal(0f, w.Time.TimeScale);
        AppFocus.Lost(w); // already paused: nothing changes
        // This call resumes. Had the second focus loss toggled the pause, it would pause instead;
        // had it stored the current scale, the run would come back at 0.
        control.PauseGame();
        Assert.False(control.IsPaused);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void In_a_real_run_losing_the_focus_pauses_but_not_once_the_hero_is_dead()
    {
        var w = ShellFixture.GameAt("gameplay");
        w.Ticks(30);
        var control = w.Component<ButtonControl>();
        AppFocus.Lost(w);
        Assert.True(control.IsPaused);
        Assert.True(control.PauseMenu!.ActiveSelf);
        Assert.Equal(0f, w.Time.TimeScale);
        // The run is resumed first, so that a false IsPaused after the next focus loss means the
        // loss was ignored.
        w.Key(Key.P);
        Assert.False(control.IsPaused);
        Assert.Equal(1f, w.Time.TimeScale);

        w.Run.health = 0; // the run has ended
        try
        {
            AppFocus.Lost(w);
            Assert.False(control.IsPaused);
            Assert.Equal(0, w.ExceptionCount);
        }
        finally { w.Run.health = 1; }
    }

    [Fact]
    public void Losing_the_focus_in_a_menu_changes_nothing()
    {
        var w = ShellFixture.GameAt("MainVantoro");
        w.Tick();
        AppFocus.Lost(w);
        // No run is in progress in either menu scene, so there is nothing to pause and the scale
        // has to stay at 1.
        Assert.Equal(1f, w.Time.TimeScale);
        w = ShellFixture.GameAt("MainMenu");
        w.Tick();
        AppFocus.Lost(w);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void In_the_main_menu_the_panel_handler_leaves_the_back_key_to_the_menu()
    {
        using var w = ShellFixture.GameAt("MainMenu");
        w.Tick();
        w.Key(Key.Escape);
        Assert.True(w.Component<MainMenu>().IsExitMenuShown);
        Assert.True(w.Named("ExitMenu").ActiveSelf);
        // The back key in a run would have set the scale to 0, so a scale of 1 shows that only the
        // menu's own handler answered.
        Assert.Equal(1f, w.Time.TimeScale);
        w.Key(Key.Escape);
        Assert.False(w.Named("ExitMenu").ActiveSelf);
    }
}
