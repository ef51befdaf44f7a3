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
///   window builds ROUNDS SECONDS NAME=COMMAND...
///                                      builds of the game side by side (for example published folders
///                                      against `dotnet vantoro.dll`): first frame in every round, then
///                                      the peak memory of a run of SECONDS each
/// Needs a display (run it under xvfb-run).
/// </summary>
public static class WindowBench
{
    private const int Seed = 7;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private sealed record Side(List<double> FrameMs, long Frames, double PlaySeconds, double CpuSeconds, double FirstFrameSeconds, long PeakResidentBytes, int Quads, double Screens, int DrawnQuads, double DrawnScreens);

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
        var gAll = Pool(game); var bAll = Pool(bare);
        double gp50 = FrameStats.Percentile(gAll, 50), gp99 = FrameStats.Percentile(gAll, 99);
        double bp50 = FrameStats.Percentile(bAll, 50), bp99 = FrameStats.Percentile(bAll, 99);
        Console.WriteLine($"all rounds: game p50 {gp50:0.00} ms, p99 {gp99:0.00} ms; bare p50 {bp50:0.00} ms, p99 {bp99:0.00} ms");
        Console.WriteLine($"ratio game/bare: p50 {gp50 / bp50:0.00}, p99 {gp99 / bp99:0.00} (per round p50 {string.Join(", ", game.Zip(bare, (g, b) => (P(g, 50) / P(b, 50)).ToString("0.00", Inv)))})");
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
        var text = RunGame(exe, dir.Path, "--scene", "gameplay", "--autoplay", "--seed", Seed.ToString(Inv), "--frames", (seconds * 60).ToString(Inv));
        var gamePeak = Field(text, "peak resident memory: ", " MB");
        var drawn = Child("game", "5", "display");
        var b = Child("bare", seconds.ToString(Inv), "display", drawn.Quads.ToString(Inv), drawn.Screens.ToString("R", Inv));
        Console.WriteLine($"peak resident memory over {seconds} s: game {gamePeak:0.0} MB, bare loop {b.PeakResidentBytes / 1048576.0:0.0} MB");
        return 0;
    }

    /// <summary>
    /// Several builds of the game measured alike: each NAME=COMMAND is a command line that starts
    /// the game (its words split at spaces), e.g. `published=/tmp/out/vantoro` or
    /// `framework=dotnet bin/vantoro.dll`. Rounds alternate between them so the machine's load
    /// hits every build alike; the stamp each start reads is left beside each build first.
    /// </summary>
    private static int Builds(int rounds, int seconds, List<string> specs)
    {
        var builds = new List<(string Name, string[] Command)>();
        foreach (var spec in specs)
        {
            var eq = spec.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) { Console.Error.WriteLine($"window builds: '{spec}' is not NAME=COMMAND"); return 2; }
            builds.Add((spec[..eq], spec[(eq + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)));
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
                };
                using var host = new GameHost(o);
                if (host.Run() != 0) return 1;
                var f = FrameStats.MedianFigures(host.Stats.Figures);
                double screen = GameHost.ScreenWidth * GameHost.ScreenHeight;
                side = new Side(WithoutFirstSecond(host.Stats.FrameTimes), host.Stats.FramesDrawn, host.Stats.PlaySeconds, host.Stats.CpuSeconds, host.Stats.FirstFrameSeconds,
                    ProcessFigures.PeakResidentBytes(), f.Quads, f.ListedArea / screen, f.DrawnQuads, f.DrawnArea / screen);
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
        for (var t = 0.0; skip < ms.Count && t < 1000; skip++) t += ms[skip];
        return ms.Skip(skip).ToList();
    }

    private static double P(Side s, double p)
    {
        var sorted = s.FrameMs.OrderBy(x => x).ToList();
        return FrameStats.Percentile(sorted, p);
    }

    private static List<double> Pool(IEnumerable<Side> sides)
    {
        var all = sides.SelectMany(s => s.FrameMs).ToList();
        all.Sort();
        return all;
    }

    private static string Describe(Side s) =>
        $"p50 {P(s, 50):0.00} ms, p99 {P(s, 99):0.00} ms, {s.Frames / Math.Max(1e-9, s.PlaySeconds):0} frames/s, {s.CpuSeconds / Math.Max(1e-9, s.PlaySeconds):0.00} cpu s/s";

    private static string LoadAverage()
    {
        try { return File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown"; }
        catch (IOException) { return "unknown"; }
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("vantoro-bench-").FullName;
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }
}
