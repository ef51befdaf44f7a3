/*
 * Races a live run against a ghost, a recorded replay played beside it, and checks that the ghost
 * leaves the run unchanged, is drawn where it should be and comes from the right source: a file,
 * the board or the player's own best. GhostFile plays a scripted run and saves its replay; Race
 * and Daily run GameHost headless in a new data folder and note what GhostRace reports after the
 * ticks. The callbacks fill captured locals, which are therefore read after Run returns. The
 * window test compares two screenshots, with and without the ghost, and borrows the script, clock
 * and preferences of the first class.
 */
using System.Net;
using Raylib_cs;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Engine.Net;
using Vantoro.Game.Config;
using Vantoro.Game.Progress;
using Vantoro.Game.Replays;
using Vantoro.Tests.Desktop;
using Vantoro.Tests.Online;

namespace Vantoro.Tests.Replay;

public class GhostRaceTests
{
    /// <summary>
    /// One fixed start clock for the runs, since the start clock is part of a replay and two runs
    /// can be compared as text only if it agrees.
    /// </summary>
    internal static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0);
    internal const string ConsentGiven = """{"int": {"AdsConsent": 1}, "float": {}, "string": {}}""";

    /// <summary>A leap every 0.8 s at a steady spot: a run that lasts a while.</summary>
    internal static string Taps(int every = 48, int count = 300, int x = 220) =>
        string.Join('\n', Enumerable.Range(1, count).Select(i => $"{i * every} tap {x + i % 5 * 20} 600"));

    /// <summary>A ghost to race: a scripted run of the gameplay shaft played to its end, written to a file.</summary>
    internal static (string File, Game.Replays.Replay Replay) GhostFile(TempDir dir, int seed = 47, string? script = null)
    {
        // The ghost is played in a folder of its own, which goes away on return; just the replay
        // file is left, in the caller's folder, and it lasts as long as that folder does.
        using var play = new TempDir();
        // The default script taps every 53 ticks and not 48, so the ghost is a different climb
        // from a run scripted with Taps().
        var r = SecondProcessTests.PlayScripted(play, script ?? Taps(53, 300, 240), seed);
        var file = dir.File($"ghost-{seed}.replay");
        File.WriteAllText(file, r.Write());
        return (file, r);
    }

    /// <summary>Plays the gameplay shaft headlessly with a script until its run ends; the run's replay and what the ghost did.</summary>
    private static (Game.Replays.Replay Run, List<(long Tick, int GhostTick, int? End, string? Note)> Seen) Race(
        string? ghostFile, string? script, int seed, Action<World, long>? each = null, string? prefs = null, Settings? settings = null, string scene = "gameplay")
    {
        // A new folder for each race, so that no best run saved earlier can turn up as a ghost.
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), prefs ?? ConsentGiven);
        Game.Replays.Replay? done = null;
        var seen = new List<(long, int, int?, string?)>();
        var exit = GameHost.Run(new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = new Log(null, console: false), Settings = settings ?? Settings.Default },
            // no script: the bot plays, and outlasts most runs
            Headless = true, Seed = seed, Scene = scene, Frames = 30000, ClockStart = Start, Script = script == null ? null : InputScript.Parse(script), Autoplay = script == null,
            GhostFile = ghostFile, Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, tick) =>
            {
                // The ghost's state is noted before the caller's callback and before the quit, so
                // the tick on which the run ends is in the list as well.
                var g = GhostRace.Of(w)!;
                seen.Add((tick, g.GhostTick, g.EndedAt, g.Note));
                each?.Invoke(w, tick);
                done ??= RunRecorder.Of(w)?.LastFinished;
                if (done != null) w.Quit();
            },
        });
        Assert.Equal(0, exit);
        // Frames is just an upper limit: a run still going after 30000 frames has no finished
        // replay, and the test fails here.
        Assert.NotNull(done);
        return (done!, seen);
    }

    [Fact]
    public void A_run_with_a_ghost_leaves_the_same_replay_and_checkpoints_byte_for_byte()
    {
        using var dir = new TempDir();
        var (file, ghost) = GhostFile(dir);
        var script = Taps();
        // Both races share script, seed and start clock, which leaves the ghost as the one
        // difference between them.
        var (alone, noGhost) = Race(null, script, 31);
        var (raced, withGhost) = Race(file, script, 31);

        Assert.All(noGhost, s => Assert.Equal(0, s.GhostTick));
        // the ghost really ran beside it, tick for tick, to its own end
        Assert.Contains(withGhost, s => s.GhostTick > 600);
        // The ghost stops at its own end or at the run's, whichever comes first: a ghost of 900
        // ticks beside a run of 1500 reaches 900, and beside a run of 700 it reaches 700.
        Assert.Equal(Math.Min(ghost.Ticks, alone.Ticks), withGhost.Max(s => s.GhostTick));
        Assert.True(alone.Checkpoints.Count > 3, "the run is long enough to have checkpoints");
        // Comparing the written text covers the header, events and checkpoints together. A ghost
        // that drew from the run's random numbers or moved its objects would change a checkpoint.
        Assert.Equal(alone.Write(), raced.Write());
    }

    [Fact]
    public void The_ghost_is_drawn_at_its_height_then_beyond_the_edge_and_leaves_a_line_where_it_ended()
    {
        using var dir = new TempDir();
        // a ghost that dies early (it hardly leaps) against a run that goes on
        var (file, ghost) = GhostFile(dir, 12, Taps(400, 3, 240));
        var list = new DrawList();
        var frames = new List<(long Tick, Rect? Drawn, bool Marker, bool Line, double Diff)>();
        // With no script the bot plays the run, so that it climbs on long after the ghost has
        // died.
        var (run, seen) = Race(file, null, 31, (w, tick) =>
        {
            // A look at every third tick is enough, and spares building a frame for the others.
            if (tick % 3 != 0) return;
            // A headless run opens no window, so the frame is built here by hand; LastDrawn is
            // read after it to describe this very frame.
            FrameBuilder.Build(w, list);
            var g = GhostRace.Of(w)!;
            var line = false;
            // The line is recognised among the drawn items by its look: a filled rectangle with
            // P1.Y of 3 and a strong red. A change to how the line is drawn must be made here as
            // well.
            foreach (var it in list.Items) line |= it.Kind == DrawKind.FillRect && it.P1.Y == 3 && it.Color.R > 0.9f;
            // The last value is the ghost's height minus the run's: above zero the ghost is ahead,
            // below zero it is behind.
            frames.Add((tick, g.LastDrawn, g.LastDrawnAsMarker, line, g.GhostHeight - g.LiveHeight));
        });
        // The checks on late frames start 300 ticks after the ghost's end, so a lead of 600 leaves
        // them about a hundred samples.
        Assert.True(run.Ticks > ghost.Ticks + 600, "the run outlives its ghost");

        // in the shaft it is drawn as a hero; beyond the view (ahead after a power move of its own,
        // behind once it died) as an arrow at the edge it is beyond
        var died = seen.First(s => s.End != null).End!.Value;
        Assert.Contains(frames, f => f.Tick < died && f.Drawn is { Width: > 20, Height: > 20 } && !f.Marker);
        // Until the ghost dies, an arrow must sit near the edge it points beyond: Y under 40 when
        // the ghost is ahead, over 900 when it is behind. Drawn as a hero, it must overlap the
        // view, which is 960 high.
        Assert.All(frames.Where(f => f.Tick < died), f => Assert.True(
            f.Marker ? (f.Diff > 0 ? f.Drawn!.Value.Y < 40 : f.Drawn!.Value.Y > 900) : f.Drawn is { } d && d.YMax > 0 && d.Y < 960,
            $"tick {f.Tick}: {f.Drawn} {f.Marker} {f.Diff}"));
        // where it ends shows as a line on the wall, which the run climbs past; the ghost falls
        // behind, an arrow at the bottom edge
        var end = seen.First(s => s.End != null).End!.Value;
        Assert.InRange(end, 1, ghost.Ticks);
        // The line may show from 60 ticks before the end, as the place can come into view early,
        // until 300 ticks after it.
        Assert.Contains(frames, f => f.Tick > end - 60 && f.Tick < end + 300 && f.Line);
        var later = frames.Where(f => f.Tick > ghost.Ticks + 300).ToList();
        // Assert.All passes on an empty list, so the list is checked first.
        Assert.NotEmpty(later);
        Assert.All(later, f => Assert.True(f.Marker && f.Drawn!.Value.Y > 900 && f.Diff < 0 && !f.Line, $"tick {f.Tick}: {f.Drawn} {f.Diff}"));
    }

    [Fact]
    public void A_ghost_of_another_simulation_version_is_not_raced_and_a_note_says_why()
    {
        using var dir = new TempDir();
        var (file, _) = GhostFile(dir);
        // Only the simulation line is swapped; the file stays a well-formed replay and is turned
        // down for its version alone.
        var text = File.ReadAllText(file).Split('\n').Select(l => l.StartsWith("simulation ", StringComparison.Ordinal) ? "simulation 1-0000000000000000" : l);
        File.WriteAllText(file, string.Join('\n', text));
        var (_, seen) = Race(file, Taps(), 31);
        Assert.All(seen, s => Assert.Equal(0, s.GhostTick));
        // The list has one entry per tick, so index 5 is the sixth tick, early enough for the note
        // to be up.
        Assert.Equal("No ghost: it ran on another version", seen[5].Note);
        // a note, not a banner: it goes after a few seconds
        Assert.Null(seen[GhostRace.NoteTicks + 30].Note);
    }

    [Fact]
    public void The_scenes_own_best_is_raced_unless_the_setting_turns_ghosts_off()
    {
        using var dir = new TempDir();
        var (_, best) = GhostFile(dir);
        using var data = new TempDir();
        Directory.CreateDirectory(data.File("replays"));
        // The game finds a scene's best by its file name in the replays folder, so putting the
        // ghost there under that name makes it the player's own best.
        File.WriteAllText(Path.Combine(data.File("replays"), ReplayLibrary.BestFileName("gameplay")), best.Write());

        foreach (var (on, raced) in new[] { (1, true), (0, false) })
        {
            // Written anew for each pass, with ghostsOn as the one value that differs; the best
            // replay stays in place, so the setting alone decides.
            File.WriteAllText(data.File("prefs.json"), "{\"int\": {\"AdsConsent\": 1, \"ghostsOn\": " + on + "}, \"float\": {}, \"string\": {}}");
            string? source = null;
            var exit = GameHost.Run(new HostOptions
            {
                World = new WorldOptions { DataDirectory = data.Path, Log = new Log(null, console: false), Settings = Settings.Default },
                Headless = true, Seed = 3, Scene = "gameplay", Frames = 120, ClockStart = Start, Out = TextWriter.Null, Error = TextWriter.Null,
                AfterTick = (w, _) => source ??= GhostRace.Of(w)!.Source,
            });
            Assert.Equal(0, exit);
            Assert.Equal(raced ? "own best" : null, source);
        }
    }

    [Fact]
    public async Task The_daily_climb_races_the_days_best_verified_run_from_a_real_board()
    {
        // The board's time is set to the same moment as the game's ClockStart below, so both mean
        // the same day. A page cache of zero keeps an answer from before the submission from being
        // served.
        await using var board = await BoardTestServer.StartAsync(pageCache: TimeSpan.Zero, time: new ManualTime(Forgery.DailyBoardNow));
        var submitted = await board.SubmitAsync("Zoë", Forgery.Daily);
        Assert.Equal(HttpStatusCode.OK, submitted.Status);
        var expected = Game.Replays.Replay.Parse(Forgery.Daily);

        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), ConsentGiven);
        string? source = null;
        Game.Replays.Replay? racing = null;
        long tickRaced = 0;
        var exit = GameHost.Run(new HostOptions
        {
            World = new WorldOptions
            {
                DataDirectory = dir.Path, Log = new Log(null, console: false),
                Settings = Settings.Default.With(new WebBoardOptions { Url = board.BaseUrl }),
            },
            Headless = true, Seed = 3, Scene = DailyClimb.Scene, Frames = 1200, ClockStart = Forgery.DailyBoardNow.UtcDateTime,
            Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, tick) =>
            {
                var g = GhostRace.Of(w)!;
                // Headless ticks run much faster than real time, while the board answers over a
                // real connection. The 2 ms sleep gives it over two seconds across the 1200
                // frames.
                if (g.Source == null) { Thread.Sleep(2); return; }   // the board's answer is on its way
                // Just the first tick with a ghost is examined; later ones must not overwrite
                // tickRaced.
                if (source != null) return;
                (source, racing, tickRaced) = (g.Source, g.Racing, tick);
                // it came late and caught up: the ghost stands at the run's moment
                Assert.Equal(tick, g.GhostTick);
            },
        });
        Assert.Equal(0, exit);
        Assert.Equal("board", source);
        // The ghost that came from the board is the submitted run, unchanged when both are written
        // out.
        Assert.Equal(expected.Write(), racing!.Write());
        // The lower limit of 2 states that the ghost can't be there on the first tick, as its
        // replay still has to be fetched.
        Assert.InRange(tickRaced, 2, 1000);
    }
}


/// <summary>
/// Covers which ghost a daily climb takes: the board's run if it can be played here, otherwise the
/// player's own best of the same day, otherwise none.
/// </summary>
public class DailyGhostTests
{
    private const string Url = "http://board.test";

    /// <summary>A daily climb of the forgeries' day started with the board answering as <paramref name="answer"/> does; the race's source and note.</summary>
    private static (string? Source, string? Note, string[] Asked) Daily(Action<FakeWebClient> answer, string? ownBest)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), GhostRaceTests.ConsentGiven);
        // With ownBest null no file is written, and the climb starts without an own best to fall
        // back on.
        if (ownBest != null)
        {
            Directory.CreateDirectory(dir.File("replays"));
            File.WriteAllText(Path.Combine(dir.File("replays"), ReplayLibrary.BestFileName(DailyClimb.Scene)), ownBest);
        }
        var web = new FakeWebClient();
        // The answers are set up before the host starts, because the race may ask the board as
        // soon as the scene runs.
        answer(web);
        string? source = null, note = null;
        var exit = GameHost.Run(new HostOptions
        {
            World = new WorldOptions
            {
                DataDirectory = dir.Path, Log = new Log(null, console: false), Web = web,
                Settings = Settings.Default.With(new WebBoardOptions { Url = Url }),
            },
            Headless = true, Seed = 3, Scene = DailyClimb.Scene, Frames = 60, ClockStart = Forgery.DailyBoardNow.UtcDateTime,
            Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, _) => { var g = GhostRace.Of(w)!; source ??= g.Source; note ??= g.Note; },
        });
        Assert.Equal(0, exit);
        // The requested addresses are returned too, so a test can check what was asked and how
        // often.
        return (source, note, web.Requested.ToArray());
    }

    private static string Day => Forgery.Date(0);

    [Fact]
    public void Without_a_verified_run_on_the_board_the_daily_races_the_players_own_best_of_the_day()
    {
        var (source, _, asked) = Daily(web => web.Respond(Url + "/daily/", "no verified run that day yet", 404), Forgery.Daily);
        Assert.Equal("own best of the day", source);
        // Exactly one request, for this day's address: a 404 is taken as the answer and not tried
        // again within the 60 frames.
        Assert.Equal([GhostRace.BoardAddress(Url, Day)], asked);

        // an own best of another day climbed another shaft: no ghost at all
        var otherDay = Forgery.Resign(Forgery.Daily, r => Forgery.MoveTo(r, Forgery.Date(-1)));
        // The run is moved to the day before and signed again, so the date is what rules it out
        // and not a broken signature.
        Assert.Null(Daily(web => web.Respond(Url + "/daily/", "no verified run that day yet", 404), otherDay).Source);
    }

    [Fact]
    public void A_boards_ghost_that_cant_be_played_here_falls_back_to_the_own_best_or_says_why()
    {
        var other = string.Join('\n', Forgery.Daily.Split('\n').Select(l => l.StartsWith("simulation ", StringComparison.Ordinal) ? "simulation 1-0000000000000000" : l));
        var (source, note, _) = Daily(web => web.Respond(Url + "/daily/", other), ownBest: null);
        Assert.Null(source);
        // With no own best to fall back on, the reason is shown to the player.
        Assert.Equal("No ghost: it ran on another version", note);

        Assert.Equal("own best of the day", Daily(web => web.Respond(Url + "/daily/", other), Forgery.Daily).Source);
        // Text that can't be read as a replay is handled like one of another version: the climb
        // goes on with the own best.
        Assert.Equal("own best of the day", Daily(web => web.Respond(Url + "/daily/", "not a replay at all"), Forgery.Daily).Source);
        // The counterpart to the cases above: the same address with an intact replay does give the
        // board's ghost.
        Assert.Equal("board", Daily(web => web.Respond(Url + "/daily/", Forgery.Daily), ownBest: null).Source);
    }
}

/// <summary>The ghost in a real window: its own collection, as every test that opens one in this process.</summary>
[Collection(DisplayCollection.Name)]
public class GhostWindowTests
{
    [DisplayFact]
    public void A_windowed_run_with_a_ghost_shows_it_where_the_race_says_it_is()
    {
        using var dir = new TempDir();
        var (file, _) = GhostRaceTests.GhostFile(dir);
        // Four seconds in, at 60 ticks a second; the run and the ghost must both still be going by
        // then.
        const int shotTick = 240;
        var script = GhostRaceTests.Taps();

        (string Shot, Rect? Drawn) Play(string? ghost)
        {
            using var data = new TempDir();
            File.WriteAllText(data.File("prefs.json"), GhostRaceTests.ConsentGiven);
            // The pictures go into the outer folder, because the data folder is deleted when Play
            // returns and they are loaded after that.
            var shot = dir.File(ghost == null ? "alone.png" : "ghost.png");
            Rect? drawn = null;
            var o = new HostOptions
            {
                World = new WorldOptions { DataDirectory = data.Path, Log = new Log(null, console: false), Settings = Settings.Default },
                Seed = 31, Scene = "gameplay", Frames = shotTick + 5, ClockStart = GhostRaceTests.Start, Sound = false, Script = InputScript.Parse(script),
                GhostFile = ghost, Out = TextWriter.Null, Error = TextWriter.Null, WindowSize = (540, 960),
                AfterTick = (w, tick) => { if (tick == shotTick) drawn = GhostRace.Of(w)!.LastDrawn; },
            };
            o.Screenshots.Add(new ScreenshotRequest(shot, shotTick));
            Assert.Equal(0, GameHost.Run(o));
            return (shot, drawn);
        }

        var (alone, _) = Play(null);
        var (raced, drawn) = Play(file);
        // A size over 20 by 20 rules out a missing ghost and a tiny box before the pixels are
        // compared.
        Assert.True(drawn is { Width: > 20, Height: > 20 }, $"the ghost was drawn at {drawn}");
        var box = drawn!.Value;

        var a = Raylib.LoadImage(alone);
        var b = Raylib.LoadImage(raced);
        try
        {
            int inside = 0, outside = 0;
            // Every second pixel both ways, 480 by 270 points, is enough to find the ghost. The
            // window is 540 by 960, so the box and the picture are compared without scaling.
            for (var y = 0; y < 960; y += 2)
                for (var x = 0; x < 540; x += 2)
                {
                    var ca = Raylib.GetImageColor(a, x, y);
                    var cb = Raylib.GetImageColor(b, x, y);
                    // Small differences in shade are let through: channel differences of 10, 8 and
                    // 5 add up to 23 and are ignored, while 8, 8 and 8 make 24 and count.
                    if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) < 24) continue;
                    // the frame drawn may be a tick or two on: allow the ghost a little room
                    if (x >= box.X - 24 && x <= box.XMax + 24 && y >= box.Y - 24 && y <= box.YMax + 24) inside++;
                    else outside++;
                }
            Assert.True(inside > 40, $"only {inside} pixels of the picture changed where the ghost is ({box})");
            // The division is in whole numbers: with 41 changed points at the ghost the limit is
            // 10, so at most 9 may differ elsewhere.
            Assert.True(outside < inside / 4, $"{outside} pixels changed elsewhere against {inside} at the ghost");
        }
        finally
        {
            // The images are native memory that the garbage collector doesn't free, so they are
            // released even when an assertion above fails.
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
