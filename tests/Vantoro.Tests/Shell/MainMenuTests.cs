/*
 * Tests the main menu: which scenes a tapped object's name requests, how the back key works the
 * exit confirmation, and what the reachability probe logs. MenuWithBox builds a tiny scene for the
 * name and probe rules, while ShellFixture.GameAt loads real scenes to check positions and
 * covering panels. Scene requests and log lines build up in each world, so most tests start a new
 * world and compare the whole list. The last two classes use GameHarness with prepared preferences
 * to check the order in which panels close and questions appear.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Engine.Net;
using Vantoro.Game.Art;
using Vantoro.Game.Content;
using Vantoro.Game.Scenes;
using Vantoro.Game.Shell;

namespace Vantoro.Tests.Shell;

public class MainMenuTests
{
    /// <summary>A menu with one touchable box of the given name in front of a perspective camera.</summary>
    private static (World w, MainMenu menu, SceneObject exitMenu) MenuWithBox(string boxName, INetworkProbe? network = null, string config = "{}")
    {
        // With the default arguments there is no probe address in the settings, so the tap tests
        // send no ping.
        var w = ShellFixture.Game(new WorldOptions { Seed = 1, Network = network, Settings = Vantoro.Game.Config.GameConfig.FromJson(config) });
        w.AddScene("fixture", b =>
        {
            // The camera stands ten units in front of the box, so a tap at the middle of the
            // screen hits it.
            var camera = new SceneObject("Main Camera").At(0, 0, -10);
            var cam = camera.AddComponent(new Camera { Orthographic = false, FieldOfView = 60 });
            b.Add(camera);
            var box = new SceneObject(boxName);
            box.AddComponent(new BoxCollider { Size = new Vector2(2, 1), Depth = 0.5f });
            b.Add(box);
            var exit = new SceneObject("ExitMenu").Inactive();
            b.Add(exit);
            var face = new Material();
            // The two texture names are plain words, so a test can tell from MainTexture which
            // picture the button shows.
            var menu = new MainMenu { cam = cam, ExitMenu = exit, playMaterial = face, playTex = "normal", loading = "loading" };
            b.Add(new SceneObject("MenuController").Also(o => o.AddComponent(menu)));
        });
        w.LoadSceneNow("fixture");
        // This first frame already runs the probe, so its ping or log line exists when the method
        // returns. Network answers must therefore be set up before the call.
        w.Tick();
        return (w, w.Component<MainMenu>(), w.Named("ExitMenu"));
    }

    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The name tests add up, and their own order decides the requests, not the order of words in
    /// the name. "play2 play1 leaderboard" contains play, leaderboard, play1 and play2, which gives
    /// ChosePlayer, highScores, gameplay, gameplay 2. Case counts: "Play" matches nothing.
    /// </summary>
    [Theory]
    [InlineData("playButton", new[] { "ChosePlayer" })]
    [InlineData("play1QuickRun", new[] { "ChosePlayer", "gameplay" })]
    [InlineData("play2", new[] { "ChosePlayer", "gameplay 2" })]
    [InlineData("leaderboardButton", new[] { "highScores" })]
    [InlineData("leaderboard play1", new[] { "ChosePlayer", "highScores", "gameplay" })]
    [InlineData("play2 play1 leaderboard", new[] { "ChosePlayer", "highScores", "gameplay", "gameplay 2" })]
    [InlineData("Play", new string[0])]
    [InlineData("signpost", new string[0])]
    public void A_release_makes_the_requests_of_every_matching_name_test_in_order(string name, string[] expected)
    {
        var (w, menu, _) = MenuWithBox(name);
        w.Tap(Centre);
        Assert.Equal(expected, w.Requests());
        // The line is logged for any object hit, even one like "signpost" that matches no test.
        Assert.Contains("hitedname is " + name, w.Log.Lines);
        Assert.Equal(name.Contains("play") ? "loading" : "normal", menu.playMaterial!.MainTexture);
        Assert.False(w.QuitRequested);
    }

    [Fact]
    public void The_menu_reacts_to_the_release_not_to_the_press()
    {
        var (w, _, _) = MenuWithBox("playButton");
        // Split over two ticks, because a single Tap could not show which half caused the request.
        w.NextInput.PointerPress(Centre);
        w.Tick();
        Assert.Empty(w.Requests());
        w.NextInput.PointerRelease(Centre);
        w.Tick();
        Assert.Equal(new[] { "ChosePlayer" }, w.Requests());
    }

    [Fact]
    public void A_release_over_empty_space_does_nothing_not_even_the_log_line()
    {
        var (w, _, _) = MenuWithBox("playButton");
        // A point near the corner, clear of the box. The missing log line separates a miss from a
        // hit on an object whose name matches nothing.
        w.Tap(new Vector2(20, 20));
        Assert.Empty(w.Requests());
        Assert.DoesNotContain(w.Log.Lines, l => l.StartsWith("hitedname is"));
    }

    [Fact]
    public void Exit_quits_at_once_without_the_confirmation()
    {
        var (w, _, exitMenu) = MenuWithBox("exitButton");
        w.Tap(Centre);
        // A tapped exit object goes straight to quitting, while the back key goes through the
        // confirmation.
        Assert.True(w.QuitRequested);
        Assert.False(exitMenu.ActiveSelf);
    }

    [Fact]
    public void More_opens_nothing_when_no_publisher_page_is_configured_and_play_wins_over_more()
    {
        var (w, _, _) = MenuWithBox("moreGamesButton");
        w.Tap(Centre);
        Assert.Empty(w.Shell().Opened);
        // Opened would also be empty if the tap had been ignored; the log line proves that the
        // branch was reached.
        Assert.Contains("No address configured to open", w.Log.Lines);

        var (w2, _, _) = MenuWithBox("playmore");
        w2.Tap(Centre);
        // Unlike play and leaderboard, these two do not add up: "playmore" contains both words,
        // but only the play request is made.
        Assert.Equal(new[] { "ChosePlayer" }, w2.Requests());
        Assert.DoesNotContain("No address configured to open", w2.Log.Lines);
    }

    [Fact]
    public void Back_key_releases_toggle_the_exit_confirmation_one_change_each()
    {
        var (w, menu, exitMenu) = MenuWithBox("playButton");
        w.NextInput.KeyDown(Key.Escape);
        w.Tick();
        Assert.False(exitMenu.ActiveSelf); // the press alone does nothing
        w.NextInput.KeyUp(Key.Escape);
        w.Tick();
        Assert.True(exitMenu.ActiveSelf);
        Assert.True(menu.IsExitMenuShown);
        w.Key(Key.Escape);
        Assert.False(exitMenu.ActiveSelf);
        Assert.False(menu.IsExitMenuShown);
        w.Key(Key.Escape);
        Assert.True(exitMenu.ActiveSelf);
        menu.CancelExitGame();
        Assert.False(exitMenu.ActiveSelf);
        w.Key(Key.Escape);
        Assert.True(exitMenu.ActiveSelf); // cancelling cleared the flag, so the next release opens again
        Assert.False(w.QuitRequested);
    }

    [Fact]
    public void Leaving_the_high_scores_with_the_back_key_lands_on_the_menu_without_the_confirmation()
    {
        var w = ShellFixture.GameAt("highScores");
        w.Ticks(2);
        w.NextInput.KeyDown(Key.Escape); // the board leaves while the key is held
        w.Tick();
        Assert.Equal("MainMenu", w.CurrentSceneName);
        // The press was spent on leaving the board, but its release arrives in the menu, which
        // reacts to releases. The menu has to ignore a release whose press it did not see, or one
        // key stroke would both leave the board and open the confirmation.
        w.NextInput.KeyUp(Key.Escape);
        w.Tick();
        var menu = w.Component<MainMenu>();
        Assert.False(menu.IsExitMenuShown);
        Assert.False(menu.ExitMenu!.ActiveSelf);
        w.Key(Key.Escape); // a back press made in the menu still opens it
        Assert.True(menu.ExitMenu.ActiveSelf);
        Assert.True(w.ExceptionCount == 0, string.Join("\n", w.Log.Lines));
    }

    [Fact]
    public void The_play_button_shows_its_normal_picture_from_the_first_frame()
    {
        var (_, menu, _) = MenuWithBox("playButton");
        Assert.Equal("normal", menu.playMaterial!.MainTexture);
    }

    [Fact]
    public void In_the_real_menu_each_button_is_reached_through_its_3D_object()
    {
        var w = ShellFixture.GameAt("MainMenu");
        w.Ticks(2);
        Assert.True(w.ExceptionCount == 0, string.Join("\n", w.Log.Lines));
        var cam = w.Component<MainMenu>().cam!;
        // Captures the variables w and cam, not their values. Each new world below must assign
        // both before the next call, or the position would be worked out with the old world's
        // camera.
        Vector2 ScreenOf(string name) { var s = cam.WorldToScreen(w.Named(name).Transform.Position); return new Vector2(s.X, s.Y); }

        w.Tap(ScreenOf(MainMenuScene.LeaderboardButton));
        Assert.Equal(new[] { "highScores" }, w.Requests());
        Assert.Equal("highScores", w.CurrentSceneName);

        // The tap above left the menu and filled the request list, so the next button needs a new
        // world.
        w = ShellFixture.GameAt("MainMenu");
        w.Ticks(2);
        var menu = w.Component<MainMenu>();
        cam = menu.cam!;
        w.Tap(ScreenOf(MainMenuScene.QuickRunButton));
        Assert.Equal(new[] { "ChosePlayer", "gameplay" }, w.Requests());
        Assert.Equal(Tex.MenuFacePlayLoading, menu.playMaterial!.MainTexture);

        w = ShellFixture.GameAt("MainMenu");
        w.Ticks(2);
        cam = w.Component<MainMenu>().cam!;
        w.Tap(ScreenOf(MainMenuScene.PlayButton));
        Assert.Equal("ChosePlayer", w.CurrentSceneName);
    }

    [Fact]
    public void A_press_that_lands_on_an_interface_element_does_not_reach_the_3D_buttons()
    {
        var w = ShellFixture.GameAt("MainMenu");
        w.Ticks(2);
        var cam = w.Component<MainMenu>().cam!;
        var s = cam.WorldToScreen(w.Named(MainMenuScene.PlayButton).Transform.Position);
        // the settings panel's veil covers the whole screen
        w.Named("SettingsPanel").SetActive(true);
        // The previous test loads ChosePlayer with a tap at this same place, so an empty list here
        // means that the veil took it.
        w.Tap(new Vector2(s.X, s.Y));
        Assert.Empty(w.Requests());
        Assert.Equal("MainMenu", w.CurrentSceneName);
    }

    // ---- the reachability probe ----

    private const string PingConfig = """{ "ping": { "address": "probe.example" } }""";

    [Fact]
    public void Without_a_local_network_the_probe_reports_no_internet_in_the_first_frame_and_sends_no_ping()
    {
        var net = new FakeNetworkProbe { IsLocalNetworkUp = false };
        var (w, menu, _) = MenuWithBox("x", net, PingConfig);
        Assert.Contains("No Internet :(", w.Log.Lines);
        // An address is configured, so the empty list shows that the local network is checked
        // before anything is sent.
        Assert.Empty(net.Pinged);
        Assert.Null(menu.ping);
    }

    [Fact]
    public void An_answered_ping_reports_the_internet_once()
    {
        var net = new FakeNetworkProbe { IsLocalNetworkUp = true };
        net.Answer("probe.example", 30);
        var (w, menu, _) = MenuWithBox("x", net, PingConfig);
        Assert.Equal(new[] { "probe.example" }, net.Pinged);
        w.Ticks(3);
        // Single also fails on a repeat, so the three extra ticks check that the result is
        // reported once. The null ping below shows that the finished request was let go.
        Assert.Single(w.Log.Lines, l => l == "Internet is available! ;)");
        Assert.DoesNotContain("No Internet :(", w.Log.Lines);
        Assert.Null(menu.ping);
    }

    [Fact]
    public void A_ping_that_fails_reports_no_internet_rather_than_success()
    {
        var net = new FakeNetworkProbe { IsLocalNetworkUp = true }; // no answer configured: the ping fails
        var (w, _, _) = MenuWithBox("x", net, PingConfig);
        w.Ticks(3);
        Assert.Single(w.Log.Lines, l => l == "No Internet :(");
        Assert.DoesNotContain("Internet is available! ;)", w.Log.Lines);
    }

    /// <summary>
    /// A network that is up but never replies: the request it returns is never completed and Pump
    /// does nothing. Only the menu's own time limit can end the wait, and the counter shows whether
    /// it tries again.
    /// </summary>
    private sealed class SilentNetwork : INetworkProbe
    {
        public int Pings;
        public bool IsLocalNetworkUp => true;
        public PingRequest Ping(string address, int timeoutMs) { Pings++; return new PingRequest(); }
        public void Pump() { }
    }

    [Fact]
    public void A_ping_with_no_reply_times_out_after_two_seconds()
    {
        var net = new SilentNetwork();
        var (w, menu, _) = MenuWithBox("x", net, PingConfig);
        Assert.Equal(1, net.Pings);
        // With the tick inside MenuWithBox this makes 111 ticks, and 111 / 60 is 1.85 s, just
        // short of the limit. The 12 ticks below bring it to 123, or 2.05 s, just past it.
        w.Ticks(110); // 1.85 s since the probe began
        Assert.DoesNotContain("No Internet :(", w.Log.Lines);
        Assert.NotNull(menu.ping);
        w.Ticks(12);
        Assert.Single(w.Log.Lines, l => l == "No Internet :(");
        Assert.Null(menu.ping);
        // More than three further seconds, in which neither a second report nor a new ping may
        // come.
        w.Ticks(200);
        Assert.Single(w.Log.Lines, l => l == "No Internet :(");
        Assert.Equal(1, net.Pings);
    }

    [Fact]
    public void Without_a_configured_address_nothing_is_pinged()
    {
        var net = new SilentNetwork();
        var (w, _, _) = MenuWithBox("x", net);
        Assert.Equal(0, net.Pings);
        // The network counts as up here, yet with nothing to ping the result is still reported as
        // no internet.
        Assert.Contains("No Internet :(", w.Log.Lines);
    }
}

internal static class SceneObjectTestExtensions
{
    /// <summary>
    /// Returns the same object after running the action on it, so a component can be attached
    /// inside the argument of b.Add.
    /// </summary>
    public static SceneObject Also(this SceneObject o, Action<SceneObject> f) { f(o); return o; }
}

public class BackKeyOnPanelsTests
{
    /// <summary>
    /// Triggers the button's handler directly, without a screen tap, so whatever covers the button
    /// does not matter. An AnimatedButton is preferred when present; an object with neither kind
    /// throws. The 30 steps let the panel finish opening.
    /// </summary>
    private static void Click(GameHarness h, string name)
    {
        var o = h.Get(name);
        if (o.GetComponent<AnimatedButton>() is { } animated) animated.onClick.Invoke();
        else o.GetComponent<UiButton>()!.Click();
        h.Step(30);
    }

    /// <summary>
    /// Compares only the start of the name, so an object with a suffix is found too. Destroyed and
    /// inactive objects both count as closed, which covers panels that are removed as well as those
    /// that are hidden.
    /// </summary>
    private static bool Open(GameHarness h, string name) => h.World.Objects.Any(o => o.Name.StartsWith(name, StringComparison.Ordinal) && !o.IsDestroyed && o.ActiveInHierarchy);

    [Fact]
    public void Escape_closes_the_top_panel_one_at_a_time_and_only_then_asks_to_quit()
    {
        // the ads question answered already, so no card of its own stands over the menu
        var prefs = new Vantoro.Engine.Data.PreferenceStore(null, new Log(null, console: false));
        // Must be stored before the harness is built, because the menu raises the question in its
        // first steps.
        prefs.SetInt("AdsConsent", 1);
        using var h = new GameHarness(prefs: prefs, scene: "MainMenu");
        h.Step(5);
        var menu = h.Component<MainMenu>()!;

        Click(h, "SettingsButton");
        // Opened from within the settings, so two panels are stacked and each back key has to
        // remove just the upper one.
        Click(h, "AssistButton");
        Assert.True(Open(h, "AssistPage"));
        h.Press(Key.Escape);
        Assert.False(Open(h, "AssistPage"));
        Assert.True(Open(h, "SettingsPanel"));
        Assert.False(menu.IsExitMenuShown);
        h.Press(Key.Escape);
        Assert.False(Open(h, "SettingsPanel"));
        Assert.False(menu.IsExitMenuShown);

        // the gift and the wheel come as popups of their own, each closed by the back key
        foreach (var (button, popup) in new[] { ("DailyGiftButton", Popups.DailyGift), ("LuckyWheelButton", Popups.LuckyWheel) })
        {
            Click(h, button);
            Assert.True(Open(h, popup), popup);
            h.Press(Key.Escape);
            h.Step(40); // the closing animation
            Assert.False(Open(h, popup), popup);
            Assert.False(menu.IsExitMenuShown);
        }

        // with nothing open the back key asks whether to quit
        h.Press(Key.Escape);
        Assert.True(menu.IsExitMenuShown);
    }
}

public class OneModalAtATimeTests
{
    [Fact]
    public void The_rate_question_waits_for_the_ads_question_and_notes_wait_for_the_rate_question()
    {
        // the second start of the menu, with the ads question still unanswered
        var prefs = new Vantoro.Engine.Data.PreferenceStore(null, new Log(null, console: false));
        // Set before the harness starts, so that the rate question is due in the same menu start
        // as the ads question and the two compete.
        prefs.SetInt("_DemRate", 1);
        using var h = new GameHarness(prefs: prefs, scene: "MainMenu");
        h.Step(3);
        var rate = h.Component<RateApp>()!;
        Assert.NotNull(Vantoro.Game.Ads.ConsentPanel.OpenIn(h.World));
        Assert.True(rate.IsWaiting);
        Assert.False(rate._BGPanelRate!.ActiveSelf);
        // the question counts as asked already: a restart now would not ask twice
        Assert.Equal(1, h.Prefs.Get(SavedKeys.IsRate));

        // Answers through the stored state, not by a tap on the card. Any answer ends the wait, so
        // a refusal is enough to let the rate question appear.
        Vantoro.Game.Ads.AdConsent.Set(h.World, false);
        h.Step(2);
        Assert.False(rate.IsWaiting);
        Assert.True(rate._BGPanelRate.ActiveSelf && rate._LikeRate!.ActiveSelf);

        // a note that comes now waits for the answer
        var note = Vantoro.Game.Platform.Toast.Show(h.World, "Welcome back", "Player", Vantoro.Game.Art.Tex.IconTrophy);
        h.Step(2);
        // The note has been created but is held back while the rate question is up. Answering that
        // question below releases it, which completes the order: ads, rate, note.
        Assert.False(note.IsVisible);
        rate.DontLikeBtn();
        h.Step(2);
        Assert.True(note.IsVisible);
    }
}
