/*
 * Follows the player's way through the splash, main menu, game chooser and lobby in full game
 * worlds made by ShellFixture. Input goes in as taps, keys or named buttons, and the outcome is
 * read from the current scene, the log of scene requests and the links the recording shell was
 * asked to open. The request log holds only moves the game asked for: scenes a test loads directly
 * with LoadSceneNow do not appear in it. Other tests cover the splash picture's fade and the
 * objects that must outlive a scene change.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Config;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Shell;
using Vantoro.Game.Sound;

namespace Vantoro.Tests.Shell;

public class SplashAndNavigationTests
{
    [Fact]
    public void The_splash_moves_on_to_build_position_one_after_two_seconds()
    {
        using var w = ShellFixture.GameAt("logo");
        // Two seconds are 120 ticks at 60 a second: after 119 the splash must still be there, and
        // after 121 it must be gone.
        w.Ticks(119);
        Assert.Equal("logo", w.CurrentSceneName);
        w.Ticks(2);
        Assert.Equal("MainMenu", w.CurrentSceneName);
        Assert.Equal(new[] { "MainMenu" }, w.Requests());
        w.Ticks(200); // the delayed call went with the splash
        Assert.Equal(new[] { "MainMenu" }, w.Requests());
    }

    [Fact]
    public void A_tap_on_the_splash_moves_on_at_once_on_the_press()
    {
        using var w = ShellFixture.GameAt("logo");
        w.Ticks(10);
        w.Key(Key.Space); // keys are not taps
        w.Key(Key.Enter);
        Assert.Equal("logo", w.CurrentSceneName);
        // Only a press is queued, with no release, so a splash that waited for the finger to lift
        // would still be showing after the single tick.
        w.NextInput.PointerPress(new Vector2(100, 100));
        w.Tick();
        Assert.Equal("MainMenu", w.CurrentSceneName);
        // Runs well past the two-second delay, to show that leaving early also cancels the timed
        // move and no second request follows.
        w.Ticks(200);
        Assert.Equal(new[] { "MainMenu" }, w.Requests());
    }

    [Fact]
    public void The_splash_picture_fills_the_screen_and_its_opacity_doubles_every_frame()
    {
        var w = ShellFixture.GameAt("logo");
        var picture = w.Component<Logo>().picture!;
        var seen = new List<float>();
        // Opacity is read after each tick: 0.002, 0.004 and so on up to 0.512 on the ninth. The
        // tenth doubling would give 1.024, which reads as 1.
        for (var i = 0; i < 12; i++) { w.Tick(); seen.Add(picture.Color.A); }
        Assert.Equal(new Rect(0, 0, w.ScreenWidth, w.ScreenHeight), picture.ScreenRect);
        Assert.Equal(0.002f, seen[0], 5);
        // Stops at the ninth reading, the last one below full opacity; beyond it the cap breaks
        // the doubling.
        for (var i = 1; i < 9; i++) Assert.Equal(seen[i - 1] * 2, seen[i], 5);
        Assert.Equal(1f, seen[^1]); // above 1 shows fully opaque
    }

    [Fact]
    public void A_splash_that_starts_at_zero_stays_invisible()
    {
        var w = ShellFixture.GameAt("logo");
        var splash = w.Component<Logo>();
        // Doubling zero gives zero, so the picture never appears however long the splash runs.
        splash.speed = 0;
        w.Ticks(30);
        Assert.Equal(0f, splash.picture!.Color.A);
    }

    [Fact]
    public void The_first_scene_creates_the_process_pieces_once_and_they_survive()
    {
        using var w = ShellFixture.GameAt("logo");
        // The fixture writes neither of these keys, so the ones come from the game's own start.
        Assert.Equal(1, w.Prefs.Get(SavedKeys.MusicOn));
        Assert.Equal(1, w.Prefs.Get(SavedKeys.SoundOn));
        var player = w.Slots.AudioManager;
        Assert.NotNull(player);
        // Slightly more than the two seconds of the splash, so the move to the menu happens on its
        // own.
        w.Ticks(125);
        Assert.Equal("MainMenu", w.CurrentSceneName);
        Assert.Same(player, w.Slots.AudioManager);
        Assert.False(player!.IsDestroyed);
        Assert.Single(w.Objects, o => o.Name == "AudioManager");
        Assert.Single(w.Objects, o => o.Name == "GoogleAdsController");
        w.LoadSceneNow("MainVantoro");
        // The main menu can also set up these pieces when it is the first scene, so coming back to
        // it must not make a second set.
        w.LoadSceneNow("MainMenu");
        Assert.Single(w.Objects, o => o.Name == "AudioManager");
        Assert.Single(w.Objects, o => o.Name == "GoogleAdsController");
    }

    [Fact]
    public void A_game_started_straight_in_a_menu_still_gets_its_process_pieces()
    {
        using var w = ShellFixture.GameAt("MainMenu");
        Assert.NotNull(w.Slots.AudioManager);
        Assert.Equal(1, w.Prefs.Get(SavedKeys.SoundOn));
    }

    [Fact]
    public void dontdestroy_keeps_its_object_across_loads()
    {
        using var w = ShellFixture.Game();
        // "Other" is the control: it lacks the component and has to vanish in the same load that
        // "Keeper" survives.
        w.AddScene("f", b => { b.Add(new SceneObject("Keeper").Also(o => o.AddComponent(new DontDestroy()))); b.Add(new SceneObject("Other")); });
        w.LoadSceneNow("f");
        w.Tick();
        w.LoadSceneNow("MainVantoro");
        Assert.Contains(w.Objects, o => o.Name == "Keeper");
        Assert.DoesNotContain(w.Objects, o => o.Name == "Other");
    }

    [Fact]
    public void The_game_chooser_leads_to_the_main_menu_the_lobby_and_the_other_games()
    {
        // Only one entry is configured, so the first tile has a link and the second has none.
        const string config = """{ "crossPromotion": [ { "title": "Sky Pilot", "tagline": "t", "store": "https://store.example/sky" } ] }""";
        using var w = ShellFixture.GameAt("ChoseGame", new WorldOptions { Settings = GameConfig.FromJson(config) });
        w.Tick();
        w.Click("GameTile0");
        Assert.Equal(new[] { "https://store.example/sky" }, w.Shell().Opened);
        w.Click("GameTile1"); // no row configured: nothing opens
        Assert.Single(w.Shell().Opened);
        w.Click("VantoroTile");
        Assert.Equal("MainMenu", w.CurrentSceneName);

        w.LoadSceneNow("ChoseGame");
        w.Tick();
        w.Key(Key.Escape); // the back key closes the chooser like its close button
        Assert.Equal("MainVantoro", w.CurrentSceneName);
        // Loading the chooser directly, twice, left no entry; only the tile and the back key filed
        // requests.
        Assert.Equal(new[] { "MainMenu", "MainVantoro" }, w.Requests());
    }

    /// <summary>The way back from each screen the main menu leads to, pressed as a player would.</summary>
    [Theory]
    [InlineData("ChosePlayer", "BackButton", "MainMenu")]
    [InlineData("MainVantoro", "HomeButton", "MainMenu")]
    public void Screens_lead_back(string scene, string button, string back)
    {
        using var w = ShellFixture.GameAt(scene);
        w.Tick();
        w.Click(button);
        Assert.Equal(back, w.CurrentSceneName);
    }

    /// <summary>
    /// The games button is an animated one that fires some ticks after the tap, so it needs Press,
    /// which waits; the other two are plain interface buttons for Click.
    /// </summary>
    [Fact]
    public void The_main_menu_reaches_the_game_chooser_and_the_chooser_the_lobby()
    {
        using var w = ShellFixture.GameAt("MainMenu");
        w.Tick();
        w.Press("GamesButton");
        Assert.Equal("ChoseGame", w.CurrentSceneName);
        w.Tick();
        w.Click("CloseButton");
        Assert.Equal("MainVantoro", w.CurrentSceneName);
        w.Tick();
        w.Click("PlayButton");
        Assert.Equal("ChosePlayer", w.CurrentSceneName);
    }
}
