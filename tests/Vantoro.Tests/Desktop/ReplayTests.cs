using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Scenes;

namespace Vantoro.Tests.Desktop;

/// <summary>A fresh data directory per run: a replay starts from the same saved data as its recording.</summary>
public class ReplayTests
{
    // Taps the canvas button, presses the GUI button, drags across the screen, toggles the grayscale.
    private const string Script = """
        # testbed replay
        20 tap 270 905
        45 down 160 115
        46 move 170 118
        47 up 170 118
        60 key G
        75 text abc
        90 tap 270 905
        120 keydown Space
        130 keyup Space
        """;

    private static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0);

    /// <summary>A hash of every object's place, turn and size after each tick.</summary>
    public static ulong StateHash(World w)
    {
        // These are the FNV-1a 64-bit start value and prime, applied to whole 32-bit words instead
        // of single bytes. The result depends on the order of w.Objects as well as on the values.
        var h = 14695981039346656037UL;
        // Mixing the raw bits makes the comparison exact: the smallest rounding difference changes
        // the hash, and 0 and -0 count as different. The multiplication wraps on overflow.
        void Mix(float f) { h ^= BitConverter.SingleToUInt32Bits(f); h *= 1099511628211UL; }
        foreach (var o in w.Objects)
        {
            var t = o.Transform;
            var p = t.Position; var r = t.Rotation; var s = t.LocalScale;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(r.X); Mix(r.Y); Mix(r.Z); Mix(r.W); Mix(s.X); Mix(s.Y);
            Mix(o.ActiveSelf ? 1 : 0);
        }
        Mix(w.Grayscale ? 1 : 0);
        return h;
    }

    private static (List<ulong> hashes, Log log, int exit) RunHeadless(int seed, Action<HostOptions> setup, int frames = 160)
    {
        using var dir = new TempDir();
        var hashes = new List<ulong>();
        var log = new Log(null, console: false) { Capture = true };
        var o = new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = log, Settings = Settings.Default },
            Headless = true, Seed = seed, Scene = Testbed.Name, Frames = frames, ClockStart = Start, Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, tick) => { Assert.Equal(tick, w.Time.FrameCount); hashes.Add(StateHash(w)); },
        };
        setup(o);
        var exit = GameHost.Run(o);
        return (hashes, log, exit);
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_run_tick_for_tick()
    {
        var a = RunHeadless(7, o => o.Script = InputScript.Parse(Script));
        var b = RunHeadless(7, o => o.Script = InputScript.Parse(Script));
        Assert.Equal(0, a.exit);
        // One hash per tick, and ticks count from 1, so index i holds the state after tick i + 1.
        Assert.Equal(160, a.hashes.Count);
        Assert.Equal(a.hashes, b.hashes);
        // the script reached the game: both canvas clicks and the GUI press happened
        Assert.Contains("Testbed: button clicked (2)", a.log.Lines);
        Assert.Contains("Testbed: GUI button pressed (1)", a.log.Lines);

        // and the hash does see the seed (the bees fly at seeded speeds)
        var other = RunHeadless(8, o => o.Script = InputScript.Parse(Script));
        // Without this check a hash that ignored the moving objects would pass the comparisons
        // above.
        Assert.NotEqual(a.hashes, other.hashes);
        // without the script the run differs from the tick the grayscale key went down
        var silent = RunHeadless(7, _ => { });
        // The first 59 entries are ticks 1 to 59, where the scripted taps and the drag leave the
        // hashed state unchanged. Index 59 is tick 60, when G flips the grayscale flag that
        // StateHash mixes in last.
        Assert.Equal(a.hashes.Take(59), silent.hashes.Take(59));
        Assert.NotEqual(a.hashes[59], silent.hashes[59]);
    }

    [Fact]
    public void A_recording_replays_as_the_run_it_recorded()
    {
        // The recording needs a directory of its own, because RunHeadless deletes its data
        // directory before it returns.
        using var dir = new TempDir();
        var record = dir.File("run.txt");
        var original = RunHeadless(11, o => { o.Script = InputScript.Parse(Script); o.RecordFile = record; });
        var text = File.ReadAllText(record);
        Assert.Contains("# replay: --seed 11 --scene \"testbed\" --clock 2026-03-01T09:00:00 --input run.txt", text);
        // A tap is recorded as its two halves, the press on its own tick and the release on the
        // next: 20 and 21 here.
        Assert.Contains("20 down 270 905", text);
        Assert.Contains("21 up 270 905", text);
        Assert.Contains("75 text abc", text);

        // The script now comes from the recorded file, while seed, scene and clock are the same as
        // before, as the recording's header line asks.
        var replay = RunHeadless(11, o => o.InputFile = record);
        Assert.Equal(original.hashes, replay.hashes);
        Assert.Equal(original.log.Lines.Where(l => l.StartsWith("Testbed:")), replay.log.Lines.Where(l => l.StartsWith("Testbed:")));
    }

    [Fact]
    public void The_calendar_of_a_reproducible_run_moves_with_the_ticks()
    {
        DateTime? seen = null;
        // This replaces the hashing callback. At 60 ticks a second, tick 120 lies 2 seconds after
        // Start, however long the run really took.
        RunHeadless(1, o => o.AfterTick = (w, tick) => { if (tick == 120) seen = w.Clock.Now; }, frames: 120);
        Assert.Equal(Start.AddSeconds(2), seen);
    }
}
