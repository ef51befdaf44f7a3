/*
 * Plays recorded runs back through ReplayWatch and checks its controls, its tap ripples, the
 * picture it ends on and that watching leaves the player's data alone. Every test records a fresh
 * run with ScriptedRun. All but the last then drive the watch by hand, one Tick call at a time,
 * and read its Playback and World. The last runs the real host on a display, where scripted taps
 * open the watch, skip ahead and go back. Files supplies the snapshots of the data directory that
 * are compared before and after watching.
 */
using System.Numerics;
using Raylib_cs;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.progress;
using Vantoro.Game.replay;
using Vantoro.Tests.Desktop;
using Vantoro.Game.content;

namespace Vantoro.Tests.Replay;

/// <summary>
/// xunit runs the classes of one collection one after another, so tests sharing DisplayCollection
/// never overlap.
/// </summary>
[Collection(DisplayCollection.Name)]
public class ReplayWatchTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0);
    private const string Taps = "45 tap 270 600\n90 tap 300 600\n135 key Space\n180 tap 250 600\n225 tap 270 600\n270 tap 270 600\n315 key Space\n";

    /// <summary>
    /// The type is qualified because plain Replay in here means the enclosing namespace
    /// Vantoro.Tests.Replay.
    /// </summary>
    private static Game.replay.Replay ScriptedRun(TempDir dir)
    {
        // A tap every 45 ticks up to tick 18000, with x cycling through five places from 200 to
        // 320: i = 1 gives "45 tap 230 600", i = 5 gives "225 tap 200 600". PlayScripted quits at
        // the first finished run, so taps after its end go unused.
        var script = string.Join('\n', Enumerable.Range(1, 400).Select(i => $"{i * 45} tap {200 + i % 5 * 30} 600"));
        return SecondProcessTests.PlayScripted(dir, script, 17);
    }

    [Fact]
    public void The_controls_pause_change_speed_skip_and_leave()
    {
        using var dir = new TempDir();
        var r = ScriptedRun(dir);
        using var watch = new ReplayWatch(r);
        watch.Tick();
        Assert.Equal(1, watch.Playback.Tick);

        // Speed is replay ticks per Tick call: from tick 1, four more make 5. Left then steps the
        // speed down to two, which makes 7.
        Assert.True(watch.Press(ReplayWatch.Area(ReplayWatch.Control.Speed4).Center));
        watch.Tick();
        Assert.Equal(5, watch.Playback.Tick);
        watch.Key(Key.Left);
        watch.Tick();
        Assert.Equal(7, watch.Playback.Tick);

        watch.Press(ReplayWatch.Area(ReplayWatch.Control.Pause).Center);
        for (var i = 0; i < 10; i++) watch.Tick();
        Assert.Equal(7, watch.Playback.Tick);
        // Space resumes at the speed chosen before the pause, so one call goes from 7 to 9.
        watch.Key(Key.Space);
        watch.Tick();
        Assert.Equal(9, watch.Playback.Tick);

        // a press outside the bar is no control, and the recorded run never hears it
        Assert.False(watch.Press(new Vector2(270, 400)));

        watch.Press(ReplayWatch.Area(ReplayWatch.Control.Skip).Center);
        // a long skip goes on over the host's ticks, a slice of time each
        for (var i = 0; watch.Skipping && i < 10_000; i++) watch.Tick();
        // The loop above also ends after 10,000 calls, so this tells a skip that finished from one
        // that ran out of calls.
        Assert.False(watch.Skipping);
        // A skip stops short of the end by SkipLeavesTicks, which leaves the run's last moments to
        // be watched.
        Assert.Equal(r.Ticks - ReplayWatch.SkipLeavesTicks, watch.Playback.Tick);
        // the skip still checked every checkpoint on its way
        Assert.Equal(r.Checkpoints.Count(c => c.Tick <= watch.Playback.Tick), watch.Playback.CheckpointsPassed);
        watch.Press(ReplayWatch.Area(ReplayWatch.Control.Speed1).Center);
        while (!watch.Playback.Finished) watch.Tick();
        // One call beyond the end must not move the tick past r.Ticks.
        watch.Tick();
        Assert.Equal(r.Ticks, watch.Playback.Tick);
        Assert.Null(watch.Problem);
        Assert.Equal(r.Checkpoints.Count, watch.Playback.CheckpointsPassed);

        // Reaching the end does not leave the watch by itself; Escape does.
        Assert.False(watch.Left);
        watch.Key(Key.Escape);
        Assert.True(watch.Left);
    }

    [Fact]
    public void Taps_show_as_ripples_where_they_landed_for_half_a_second()
    {
        using var dir = new TempDir();
        var r = ScriptedRun(dir);
        var tap = r.Events.First(e => e.Kind == InputLineKind.Down);
        using var watch = new ReplayWatch(r);
        // Counts the triangles drawn within 50 units of the first tap, so the rest of the scene
        // stays out of it. Scripted taps are 45 ticks apart and mostly 30 units from the one
        // before, inside that radius, so the final zero also relies on RippleTicks being shorter
        // than the gap.
        int RippleTriangles()
        {
            var list = new DrawList();
            watch.Draw(list);
            return list.Items.ToArray().Count(i => i.Kind == DrawKind.Triangle && Vector2.Distance(i.P0, new Vector2(tap.X, tap.Y)) < 50);
        }
        while (watch.Playback.Tick < tap.Tick - 1) watch.Tick();
        // Playback now stands one tick before the tap; the next Tick call plays the tap itself.
        Assert.Equal(0, RippleTriangles());
        watch.Tick();
        Assert.True(RippleTriangles() > 0);
        for (var i = 0; i < ReplayWatch.RippleTicks; i++) watch.Tick();
        Assert.Equal(0, RippleTriangles());
    }

    [Fact]
    public void Watching_a_whole_replay_leaves_every_file_of_the_data_directory_as_it_was()
    {
        using var dir = new TempDir();
        var r = ScriptedRun(dir);
        // Taken after the recording, so the files that the run itself saved belong to the expected
        // state.
        var before = Files(dir.Path);
        using (var watch = new ReplayWatch(r))
        {
            while (!watch.Playback.Finished) watch.Tick();
            Assert.Null(watch.Problem);
            // the run paid its coins and saved its keys, in the replay's own copy only
            Assert.True(watch.World.Prefs.GetInt("demTutorial") == 1);
            Assert.Null(watch.World.DataDirectory);
            Assert.Null(ReplayLibrary.Of(watch.World));
        }
        // Compared after the watch is disposed, so a write made during disposal would show up too.
        Assert.Equal(before, Files(dir.Path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_frame_of_a_watched_replay_shows_that_run_s_own_end_screen(bool slowed)
    {
        using var dir = new TempDir();
        // The saved key has to be there before the run is recorded, since the recording takes its
        // assist state from it.
        if (slowed) File.WriteAllText(dir.File("prefs.json"), """{"int": {"assistSpeed": 80}, "float": {}, "string": {}}""");
        var r = ScriptedRun(dir);
        Assert.Equal(slowed, r.Assisted);
        Assert.True(r.StatedScore > 0);
        using var watch = new ReplayWatch(r);
        watch.Press(ReplayWatch.Area(ReplayWatch.Control.Speed4).Center);
        while (!watch.Playback.Finished) watch.Tick();
        // the host keeps calling Tick on a finished replay: the picture settles once, then stands
        for (var i = 0; i < 5; i++) watch.Tick();
        Assert.Null(watch.Problem);
        Assert.Equal(r.Ticks, watch.Playback.Tick);

        // Reads the text of the first live object of that name; destroyed ones are passed over
        // because they can still be in the list.
        string Line(string name) => watch.World.Objects.First(o => o.Name == name && !o.IsDestroyed).GetComponent<TextMesh>()!.Text;
        Assert.Equal(GameEndMenu.ScoreLiteral + r.StatedScore, Line("currentScore"));
        // the replay started from saved keys with no best of this scene: its own run is the best
        Assert.Equal(GameEndMenu.BestLiteral + r.StatedScore, Line("bestScore"));
        var coins = watch.World.Prefs.Get(SavedKeys.CoinEnd);
        // With no coins earned, the total below could match without the run's pay ever being
        // added.
        Assert.True(coins > 0);
        Assert.Equal(GameEndMenu.TotalLiteral + watch.World.Prefs.Get(SavedKeys.TotalCoins), Line("totalCoins"));
        Assert.Equal(slowed, watch.World.Objects.First(o => o.Name == "assisted").ActiveSelf);
    }

    /// <summary>Every file of a folder (names and bytes), the log aside.</summary>
    internal static SortedDictionary<string, string> Files(string path) => new(
        Directory.GetFiles(path, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(path, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))),
        StringComparer.Ordinal);

    [DisplayFact]
    public void Watch_best_from_the_character_screen_plays_the_best_run_and_comes_back()
    {
        using var dir = new TempDir();
        using var shots = new TempDir();
        var r = ScriptedRun(dir);
        // The watch button plays this file, so without it the taps below would open nothing.
        Assert.True(File.Exists(Path.Combine(dir.Path, "replays", ReplayLibrary.BestFileName("gameplay"))));

        // where the starter's watch button sits on the character screen
        Vector2 button;
        using (var h = new GameHarness(prefs: null).Load("ChosePlayer"))
        {
            h.Step(2);
            var o = h.World.Objects.First(x => x.Name == "WatchBest01");
            button = o.GetComponent<UiImage>()!.ScreenRect.Center;
        }
        // The taps are timed against the screenshots and the frame limit: open at 40, picture at
        // 80, skip at 100, back at 150, picture at 190, end at 200.
        var end = ReplayWatch.Area(ReplayWatch.Control.Skip).Center;
        var back = ReplayWatch.Area(ReplayWatch.Control.Back).Center;
        var script = $"40 tap {button.X} {button.Y}\n100 tap {end.X} {end.Y}\n150 tap {back.X} {back.Y}\n";

        var log = new Log(null, console: false) { Capture = true };
        SortedDictionary<string, string>? atStart = null, atEnd = null;
        var watchedTicks = 0;
        // Declared ahead of the options because their AfterTick callback uses the host, which can
        // only be built from those options.
        GameHost? host = null;
        var errors = new StringWriter();
        var o2 = new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = log, Settings = Settings.Default },
            Scene = "ChosePlayer", Seed = 2, Frames = 200, Sound = false, ClockStart = Start,
            Script = InputScript.Parse(script), Out = TextWriter.Null, Error = errors,
            AfterTick = (w, _) =>
            {
                var watching = w.GetService<ReplayPlayback>() != null;
                if (watching) watchedTicks++;
                // Saving first puts keys held only in memory on disk, so a change to them would
                // show in the snapshot. Each snapshot is taken once: on the first watched tick,
                // and on the first tick after the watch closes.
                if (watching && atStart == null) { host!.World!.Prefs.Save(); atStart = Files(dir.Path); }
                if (!watching && atStart != null && atEnd == null) { host!.World!.Prefs.Save(); atEnd = Files(dir.Path); }
            },
        };
        o2.Screenshots.Add(new ScreenshotRequest(shots.File("watch.png"), 80));
        o2.Screenshots.Add(new ScreenshotRequest(shots.File("back.png"), 190));
        host = new GameHost(o2);
        using (host)
        {
            var code = host.Run();
            Assert.True(code == 0, $"exit {code}: {errors} {string.Join(" / ", log.Lines.Where(l => l.Contains("raylib") || l.Contains("GLFW")).TakeLast(6))}");
        }

        Assert.Contains(log.Lines, l => l.StartsWith("Replay: watching gameplay", StringComparison.Ordinal));
        Assert.Contains("Replay: back to the game", log.Lines);
        // The taps at 40 and 150 leave about 110 watched ticks; the range allows for a few ticks
        // of opening and closing.
        Assert.InRange(watchedTicks, 100, 115);
        Assert.NotNull(atEnd);
        Assert.Equal(atStart, atEnd);
        Assert.Equal("ChosePlayer", host.World!.CurrentSceneName);

        // the watch shows the run with its bar; back on the character screen the bar is gone
        var watchShot = Raylib.LoadImage(shots.File("watch.png"));
        var backShot = Raylib.LoadImage(shots.File("back.png"));
        try
        {
            // The bar lies along the bottom edge, so half its height up from there is its middle
            // row. The sample is taken 4 pixels inside the button's left edge.
            var barAt = (int)(GameHost.ScreenHeight - ReplayWatch.BarHeight / 2);
            var chosen = Raylib.GetImageColor(watchShot, (int)ReplayWatch.Area(ReplayWatch.Control.Speed1).X + 4, barAt);
            // The chosen speed's button is filled orange. At frame 80 nothing has changed the
            // speed yet, so that is x1.
            Assert.True(chosen.R > 200 && chosen.G > 140 && chosen.B < 90, $"x1 button colour {chosen.R},{chosen.G},{chosen.B}");
            var later = Raylib.GetImageColor(backShot, (int)ReplayWatch.Area(ReplayWatch.Control.Speed1).X + 4, barAt);
            Assert.False(later.R > 200 && later.G > 140 && later.B < 90);
        }
        finally { Raylib.UnloadImage(watchShot); Raylib.UnloadImage(backShot); }
    }
}
