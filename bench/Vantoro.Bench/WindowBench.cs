using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Bench;

/// <summary>
/// The game's window against a bare Raylib-cs loop of ours, each in a process of its own, in
/// alternating rounds so a change in the machine's load hits both alike:
///   window frames [rounds] [seconds]   frame times drawing flat out (p50 and p99, and their ratios)
///   window cpu [rounds] [seconds]      processor time per second with both held to the display's rate
///   window start [rounds]              time to the first frame, the executable against a bare window
///   window memory [seconds]            peak resident memory of a windowed run of the executable and of the bare loop
///   window ghost [rounds] [seconds]    the run scene racing a ghost against the same run without one:
///                                      frame times drawing flat out and peak memory, alternating
///   window builds ROUNDS SECONDS NAME=COMMAND...
///                                      builds of the game side by side (for example published folders
///                                      against `dotnet vantoro.dll`): first frame in every round, then
///                                      the peak memory of a run of SECONDS each
/// Needs a display (run it under xvfb-run).
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Shared by the frame rounds and the memory run, so the game side plays from the same seed
    /// each time.
    /// </summary>
    private const int Seed = 7;
    /// <summary>
    /// Numbers cross process boundaries as text, so writing and parsing must agree whatever the
    /// machine's locale; a decimal comma in the screens figure would be misread by the child.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private sealed record Side(List<double> FrameMs, long Frames, double PlaySeconds, double CpuSeconds, double FirstFrameSeconds, long PeakResidentBytes, int Quads, double Screens, int DrawnQuads, double DrawnScreens, double OwnWorkMs = 0);

    public static int Run(string[] args)
    {
        var what = args.Length > 1 ? args[1] : "frames";
        int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], NumberStyles.None, Inv, out var v) && v > 0 ? v : fallback;
        if (GameHost.NoDisplayReason(Environment.GetEnvironmentVariable) is { } why) { Console.Error.WriteLine($"window: {why}; run it under xvfb-run"); return 2; }
        Console.WriteLine($"load average: {LoadAverage()}");
        switch (what)
        {
            case "frames": return Frames(Arg(2, 5), Arg(3, 20), cap: 0);
            case "cpu": return Frames(Arg(2, 2), Arg(3, 60), cap: null);
            case "start": return Start(Arg(2, 7));
            case "memory": return Memory(Arg(2, 60));
            case "ghost": return Ghost(Arg(2, 5), Arg(3, 20));
            case "builds": return Builds(Arg(2, 7), Arg(3, 30), args.Skip(4).ToList());
            default:
                Console.Error.WriteLine("window frames|cpu|start|memory|builds [...]");
                return 2;
        }
    }

    // ---- the rounds ----

    private static int Frames(int rounds, int seconds, int? cap)
    {
        var capText = cap?.ToString(Inv) ?? "display";
        Console.WriteLine($"{rounds} rounds of {seconds} s each side, frame cap {(cap == 0 ? "off" : "at the display's rate")}, window 540x960");
        var game = new List<Side>();
        var bare = new List<Side>();
        for (var r = 1; r <= rounds; r++)
        {
            var g = Child("game", seconds.ToString(Inv), capText);
            game.Add(g);
            // the bare loop draws what the run scene drew in the median frame
            var b = Child("bare", seconds.ToString(Inv), capText, game[0].Quads.ToString(Inv), game[0].Screens.ToString("R", Inv));
            bare.Add(b);
            Console.WriteLine($"round {r}: game {Describe(g)} | bare {Describe(b)}");
        }
        Console.WriteLine($"game draws per frame {game[0].Quads} quads over {game[0].Screens:0.00} screens as listed ({game[0].DrawnQuads} quads over {game[0].DrawnScreens:0.00} screens as drawn); the bare loop draws the listed figures");
        CompareFrames("game", game, "bare", bare);
        double gCpu = game.Sum(s => s.CpuSeconds) / game.Sum(s => s.PlaySeconds), bCpu = bare.Sum(s => s.CpuSeconds) / bare.Sum(s => s.PlaySeconds);
        double gFps = game.Sum(s => s.Frames) / game.Sum(s => s.PlaySeconds), bFps = bare.Sum(s => s.Frames) / bare.Sum(s => s.PlaySeconds);
        Console.WriteLine($"processor per second of play: game {gCpu:0.000} s, bare {bCpu:0.000} s, ratio {gCpu / bCpu:0.00}; frames/s game {gFps:0.0}, bare {bFps:0.0}");
        return 0;
    }

    private static int Start(int rounds)
    {
        var exe = GameExecutable();
        Console.WriteLine($"{rounds} rounds: '{Path.GetFileName(exe)} --frames 1' (splash) against a bare window; time from the process start to the first frame shown");
        var game = new List<double>();
        var bare = new List<double>();
        for (var r = 1; r <= rounds; r++)
        {
            using var dir = new TempFolder();
            var g = FirstFrameOf(RunGame(exe, dir.Path, "--frames", "1"));
            var b = Child("bare-start").FirstFrameSeconds;
            game.Add(g); bare.Add(b);
            Console.WriteLine($"round {r}: game {g * 1000:0} ms, bare {b * 1000:0} ms");
        }
        game.Sort(); bare.Sort();
        double gm = FrameStats.Percentile(game, 50), bm = FrameStats.Percentile(bare, 50);
        Console.WriteLine($"median: game {gm * 1000:0} ms, bare {bm * 1000:0} ms, ratio {gm / bm:0.00}");
        return 0;
    }

    private static int Memory(int seconds)
    {
        var exe = GameExecutable();
        using var dir = new TempFolder();
        SeedPrefs(dir.Path);
        // Length is given in frames at 60 a second, so 60 s becomes 3600 frames.
        var text = RunGame(exe, dir.Path, "--scene", "gameplay", "--autoplay", "--seed", Seed.ToString(Inv), "--frames", (seconds * 60).ToString(Inv));
        var gamePeak = Field(text, "peak resident memory: ", " MB");
        // A five-second game run made just to learn the quads and screens for the bare loop; its
        // own memory figure is not used.
        var drawn = Child("game", "5", "display");
        var b = Child("bare", seconds.ToString(Inv), "display", drawn.Quads.ToString(Inv), drawn.Screens.ToString("R", Inv));
        Console.WriteLine($"peak resident memory over {seconds} s: game {gamePeak:0.0} MB, bare loop {b.PeakResidentBytes / 1048576.0:0.0} MB");
        return 0;
    }

    /// <summary>
    /// The cost of racing a ghost: the run scene (autoplay, fixed seed, pacer off) in alternating
    /// rounds without a ghost and with one, the ghost a bot's run of the same shaft with another
    /// seed, at least as long as a round.
    /// </summary>
    private static int Ghost(int rounds, int seconds)
    {
        using var dir = new TempFolder();
        var ghost = Path.Combine(dir.Path, "ghost.replay");
        File.WriteAllText(ghost, GhostRun(seconds + 5).Write());
        Console.WriteLine($"{rounds} rounds of {seconds} s each side, frame cap off, window 540x960; the ghost: a bot's run of {seconds + 5} s");
        var alone = new List<Side>();
        var raced = new List<Side>();
        for (var r = 1; r <= rounds; r++)
        {
            var a = Child("game", seconds.ToString(Inv), "0");
            var g = Child("game", seconds.ToString(Inv), "0", "ghost", ghost);
            alone.Add(a); raced.Add(g);
            Console.WriteLine($"round {r}: alone {Describe(a)}, {a.PeakResidentBytes / 1048576.0:0.0} MB | ghost {Describe(g)}, {g.PeakResidentBytes / 1048576.0:0.0} MB");
        }
        CompareFrames("ghost", raced, "alone", alone, baselineFirst: true);
        double aOwn = alone.Average(s => s.OwnWorkMs), gOwn = raced.Average(s => s.OwnWorkMs);
        Console.WriteLine($"our own work per frame (ticks, draw list, render commands), mean: alone {aOwn:0.000} ms, ghost {gOwn:0.000} ms, ratio {gOwn / aOwn:0.00} (per round {string.Join(", ", raced.Zip(alone, (g, a) => (g.OwnWorkMs / a.OwnWorkMs).ToString("0.00", Inv)))})");
        // memory as a player's game has it: the executable with its own runtime settings, a run of the same length
        var exe = GameExecutable();
        double PeakOf(params string[] extra)
        {
            using var data = new TempFolder();
            SeedPrefs(data.Path);
            var text = RunGame(exe, data.Path, ["--scene", "gameplay", "--autoplay", "--seed", Seed.ToString(Inv), "--frames", (seconds * 60).ToString(Inv), .. extra]);
            return Field(text, "peak resident memory: ", " MB");
        }
        var aMem = new List<double>();
        var gMem = new List<double>();
        for (var r = 0; r < 3; r++) { aMem.Add(PeakOf()); gMem.Add(PeakOf("--ghost", ghost)); }
        aMem.Sort(); gMem.Sort();
        Console.WriteLine($"peak resident memory of the executable over {seconds} s, median of 3: alone {FrameStats.Percentile(aMem, 50):0.0} MB, ghost {FrameStats.Percentile(gMem, 50):0.0} MB, +{FrameStats.Percentile(gMem, 50) - FrameStats.Percentile(aMem, 50):0.0} MB ({string.Join(", ", aMem.Select(m => m.ToString("0.0", Inv)))} / {string.Join(", ", gMem.Select(m => m.ToString("0.0", Inv)))})");
        return 0;
    }

    /// <summary>A bot's headless run of the run scene, ended after <paramref name="seconds"/> (or at its death).</summary>
    private static Game.Replays.Replay GhostRun(int seconds)
    {
        using var dir = new TempFolder();
        SeedPrefs(dir.Path);
        Game.Replays.Replay? done = null;
        var o = new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Settings = Settings.Default, Log = new Log(null, console: false) },
            Headless = true, Scene = "gameplay", Autoplay = true, Seed = Seed + 1, Frames = seconds * 60 + 600,
            ClockStart = new DateTime(2026, 12, 23, 9, 0, 0), Out = TextWriter.Null, Error = Console.Error,
            AfterTick = (w, tick) =>
            {
                done ??= Game.Replays.RunRecorder.Of(w)?.LastFinished;
                if (done != null) w.Quit();
                // a quit asked for during a tick ends the run there, and its replay with it
                else if (tick == seconds * 60) w.TickStarting += q => q.Quit();
            },
        };
        using (var host = new GameHost(o)) host.Run();
        return done ?? throw new InvalidOperationException("the ghost's run left no replay");
    }

    /// <summary>
    /// Several builds of the game measured alike: each NAME=COMMAND is a command line that starts
    /// the game (its words split at spaces), e.g. `published=/tmp/out/vantoro` or
    /// `framework=dotnet bin/vantoro.dll`. Rounds alternate between them so the machine's load
    /// hits every build alike; the stamp each start reads is left beside each build first.
    /// </summary>
    private static int Builds(int rounds, int seconds, List<string> commandLines)
    {
        var builds = new List<(string Name, string[] Command)>();
        foreach (var line in commandLines)
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) { Console.Error.WriteLine($"window builds: '{line}' is not NAME=COMMAND"); return 2; }
            builds.Add((line[..eq], line[(eq + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        }
        if (builds.Count == 0) { Console.Error.WriteLine("window builds ROUNDS SECONDS NAME=COMMAND..."); return 2; }
        foreach (var (_, command) in builds) RunProcess(command[0], [.. command[1..], "--simulation-version"]);

        var firstFrames = builds.ToDictionary(b => b.Name, _ => new List<double>());
        for (var r = 1; r <= rounds; r++)
        {
            var line = new List<string>();
            foreach (var (name, command) in builds)
            {
                using var dir = new TempFolder();
                var ms = FirstFrameOf(RunProcess(command[0], [.. command[1..], "--data-dir", dir.Path, "--stats", "--mute", "--frames", "1"])) * 1000;
                firstFrames[name].Add(ms);
                line.Add($"{name} {ms:0} ms");
            }
            Console.WriteLine($"round {r}: first frame {string.Join(", ", line)}");
        }
        foreach (var (name, command) in builds)
        {
            using var dir = new TempFolder();
            SeedPrefs(dir.Path);
            var text = RunProcess(command[0], [.. command[1..], "--data-dir", dir.Path, "--stats", "--mute",
                "--scene", "gameplay", "--autoplay", "--seed", Seed.ToString(Inv), "--frames", (seconds * 60).ToString(Inv)]);
            var frames = firstFrames[name];
            frames.Sort();
            Console.WriteLine($"{name}: first frame median {FrameStats.Percentile(frames, 50):0} ms (min {frames[0]:0}, max {frames[^1]:0}), " +
                              $"peak resident memory over {seconds} s of play {Field(text, "peak resident memory: ", " MB"):0.0} MB");
        }
        return 0;
    }

    // ---- processes ----

    /// <summary>The child side of a round: `window-child game|bare|bare-start ...`, printing one line of figures.</summary>
    public static int RunChild(string[] args)
    {
        var kind = args[1];
        int? Cap(string s) => s == "display" ? null : int.Parse(s, Inv);
        Side side;
        switch (kind)
        {
            case "game":
            {
                using var dir = new TempFolder();
                SeedPrefs(dir.Path);
                var seconds = int.Parse(args[2], Inv);
                var o = new HostOptions
                {
                    World = new WorldOptions { DataDirectory = dir.Path, Settings = Settings.Default, Log = new Log(null, console: false) },
                    Scene = "gameplay", Autoplay = true, Seed = Seed, Frames = seconds * 60, Stats = true, Sound = false,
                    FrameCap = Cap(args[3]), WindowSize = (GameHost.ScreenWidth, GameHost.ScreenHeight), ClockStart = new DateTime(2026, 12, 23, 9, 0, 0), Out = TextWriter.Null, Error = Console.Error,
                    // `game SECONDS CAP ghost FILE`: the same run racing a ghost
                    GhostFile = args.Length > 5 && args[4] == "ghost" ? args[5] : null,
                };
                using var host = new GameHost(o);
                if (host.Run() != 0) return 1;
                var f = FrameStats.MedianFigures(host.Stats.Figures);
                double screen = GameHost.ScreenWidth * GameHost.ScreenHeight;
                side = new Side(WithoutFirstSecond(host.Stats.FrameTimes), host.Stats.FramesDrawn, host.Stats.PlaySeconds, host.Stats.CpuSeconds, host.Stats.FirstFrameSeconds,
                    ProcessFigures.PeakResidentBytes(), f.Quads, f.ListedArea / screen, f.DrawnQuads, f.DrawnArea / screen,
                    // our own part of a frame (ticks, draw list, render commands), without the hand-over to the window system
                    OwnWorkMs: new[] { FrameStats.Phase.Simulation, FrameStats.Phase.DrawList, FrameStats.Phase.Render }.Sum(p => host.Stats.PhaseTimes(p).DefaultIfEmpty(0).Average()));
                break;
            }
            case "bare":
            {
                var r = BareWindow.Run(int.Parse(args[4], Inv), double.Parse(args[5], Inv), int.Parse(args[2], Inv), Cap(args[3]));
                side = new Side(WithoutFirstSecond(r.FrameMs), r.Frames, r.PlaySeconds, r.CpuSeconds, r.FirstFrameSeconds, r.PeakResidentBytes, 0, 0, 0, 0);
                break;
            }
            case "bare-start":
                side = new Side(new List<double>(), 1, 0, 0, BareWindow.FirstFrame(), ProcessFigures.PeakResidentBytes(), 0, 0, 0, 0);
                break;
            default:
                Console.Error.WriteLine($"window-child: no such side '{kind}'");
                return 2;
        }
        Console.WriteLine("RESULT " + JsonSerializer.Serialize(side));
        return 0;
    }

    private static Side Child(params string[] args)
    {
        var text = RunProcess(Environment.ProcessPath!, ["window-child", .. args]);
        // The last match wins, and a carriage return left by the split is harmless because JSON
        // allows trailing whitespace.
        var line = text.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"window-child {string.Join(' ', args)} gave no figures:\n{text}");
        return JsonSerializer.Deserialize<Side>(line["RESULT ".Length..])!;
    }

    private static string RunGame(string exe, string dataDir, params string[] args) =>
        RunProcess(exe, ["--data-dir", dataDir, "--stats", "--mute", .. args]);

    private static string RunProcess(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang: a child blocked on a full error pipe would not
        // close its output.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} ended with {p.ExitCode}:\n{output}\n{err.Result}");
        return output;
    }

    /// <summary>The game's executable, built beside this one.</summary>
    private static string GameExecutable()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "vantoro.exe" : "vantoro");
        if (!File.Exists(exe)) throw new FileNotFoundException("the game's executable is not beside the bench", exe);
        // The game's build leaves the simulation version beside its own executable, not beside this
        // copy: leave it here too, so the runs measured start as a player's do.
        RunProcess(exe, ["--simulation-version"]);
        return exe;
    }

    private static double FirstFrameOf(string stats) => Field(stats, "first frame: ", " ms") / 1000;

    private static double Field(string text, string before, string after)
    {
        // Throws when no line starts with the label, so a changed stats format stops the run. From
        // "first frame: 412 ms" the rest is "412 ms", cut at " ms" to 412, which FirstFrameOf
        // turns into 0.412 s.
        var line = text.Split('\n').First(l => l.StartsWith(before, StringComparison.Ordinal));
        var rest = line[before.Length..];
        return double.Parse(rest[..rest.IndexOf(after, StringComparison.Ordinal)], Inv);
    }

    // ---- figures ----

    /// <summary>The ads question answered, so nothing covers the run.</summary>
    private static void SeedPrefs(string dir) =>
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"int": {"AdsConsent": 1}, "float": {}, "string": {}}""");

    /// <summary>Frames of the first second are left out: the runtime is still compiling the loop.</summary>
    private static List<double> WithoutFirstSecond(IReadOnlyList<double> ms)
    {
        var skip = 0;
        // The frame that crosses 1000 ms is dropped too: with 400, 400, 400, 16 the sum reaches
        // 1200 after three frames and 16 is kept. A run shorter than a second leaves an empty
        // list.
        for (var t = 0.0; skip < ms.Count && t < 1000; skip++) t += ms[skip];
        return ms.Skip(skip).ToList();
    }

    /// <summary>
    /// Frame times of a side against its baseline over all rounds: both sides' p50 and p99 (the
    /// baseline listed first when asked), then the side's ratio to the baseline, overall and of each
    /// round's p50.
    /// </summary>
    private static void CompareFrames(string name, List<Side> sides, string baseName, List<Side> baseline, bool baselineFirst = false)
    {
        var all = Pool(sides); var baseAll = Pool(baseline);
        double p50 = FrameStats.Percentile(all, 50), p99 = FrameStats.Percentile(all, 99);
        double b50 = FrameStats.Percentile(baseAll, 50), b99 = FrameStats.Percentile(baseAll, 99);
        var side = $"{name} p50 {p50:0.00} ms, p99 {p99:0.00} ms";
        var bas = $"{baseName} p50 {b50:0.00} ms, p99 {b99:0.00} ms";
        Console.WriteLine($"all rounds: {(baselineFirst ? bas : side)}; {(baselineFirst ? side : bas)}");
        Console.WriteLine($"ratio {name}/{baseName}: p50 {p50 / b50:0.00}, p99 {p99 / b99:0.00} (per round p50 {string.Join(", ", sides.Zip(baseline, (s, b) => (P(s, 50) / P(b, 50)).ToString("0.00", Inv)))})");
    }

    private static double P(Side s, double p)
    {
        var sorted = s.FrameMs.OrderBy(x => x).ToList();
        return FrameStats.Percentile(sorted, p);
    }

    private static List<double> Pool(IEnumerable<Side> sides)
    {
        // Frames are merged before ranking, so a round with more frames weighs more in the result.
        var all = sides.SelectMany(s => s.FrameMs).ToList();
        all.Sort();
        return all;
    }

    /// <summary>
    /// The tiny floor on play time keeps a side with zero seconds from dividing by zero.
    /// </summary>
    private static string Describe(Side s) =>
        $"p50 {P(s, 50):0.00} ms, p99 {P(s, 99):0.00} ms, {s.Frames / Math.Max(1e-9, s.PlaySeconds):0} frames/s, {s.CpuSeconds / Math.Max(1e-9, s.PlaySeconds):0.00} cpu s/s";

    private static string LoadAverage()
    {
        // Keeps the first three fields, the 1, 5 and 15 minute averages; systems without this file
        // print "unknown".
        try { return File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown"; }
        catch (IOException) { return "unknown"; }
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("vantoro-bench-").FullName;
        /// <summary>
        /// A folder that can't be removed because of an I/O error is left behind, so cleanup
        /// doesn't discard figures already measured.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }
}
