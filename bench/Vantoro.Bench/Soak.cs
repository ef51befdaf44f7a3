using System.Diagnostics;
using System.Globalization;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Config;
using Vantoro.Game.Core;
using Vantoro.Game.Run;

namespace Vantoro.Bench;

/// <summary>
/// `soak [minutes]`: the desktop host, headless, with --autoplay, for that many minutes of game time
/// (60 ticks a second; 30 by default). The run bot lets go after a minute or two of each run, so the
/// hero dies again and again and the bot presses replay on the end-of-run screen. Every game minute
/// a full collection is made and the live managed memory, the objects and the counts of pending
/// calls and routines are written as a row; the verdict at the end says whether nothing failed,
/// objects stayed bounded and memory stayed flat.
/// </summary>
public static class Soak
{
    public sealed record Row(int Minute, double GameSeconds, int Deaths, int Replays, int Objects, int MaxObjects,
        int Colliders, int Routines, int Calls, int AudioRecord, double ManagedMb, int Exceptions);

    public static int Run(string[] args)
    {
        var minutes = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 30;
        var dir = Path.Combine(Path.GetTempPath(), "vantoro-soak-" + Guid.NewGuid().ToString("N"));
        var o = Console.Out;
        try
        {
            var rows = Measure(minutes, dir, o);
            return Verdict(rows, o) ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    public static List<Row> Measure(int minutes, string dataDir, TextWriter o)
    {
        Directory.CreateDirectory(dataDir);
        using var log = new Log(Path.Combine(dataDir, Paths.LogFileName), console: false);
        var shipped = Path.Combine(AppContext.BaseDirectory, Paths.ShippedConfigFileName);
        var rows = new List<Row>();
        int deaths = 0, loads = 0, maxObjects = 0;
        var alive = false;
        var wall = Stopwatch.StartNew();
        o.WriteLine($"soak: {minutes} min of game time, headless, autoplay, seed 1");
        o.WriteLine(" min   game s  deaths  replays  objects  max  colliders  routines  calls  sounds kept  managed MB  exceptions");
        var options = new HostOptions
        {
            World = new WorldOptions { DataDirectory = dataDir, Log = log, Settings = GameConfig.Bind(SettingsSources.Load(File.Exists(shipped) ? shipped : null, null, new Dictionary<string, string?>(), log), log) },
            Seed = 1,
            Scene = "gameplay",
            Headless = true,
            Autoplay = true,
            Frames = minutes * 3600L,
            ClockStart = new DateTime(2026, 12, 23, 9, 0, 0),
            Out = TextWriter.Null,
            AfterTick = (w, tick) =>
            {
                if (tick == 1) w.SceneLoaded += name => { if (name == "gameplay") loads++; };
                var now = w.Slots.Hero is { } hero && Component.IsLiveIn(hero, w) && w.Run.health > 0;
                if (alive && !now) deaths++;
                alive = now;
                maxObjects = Math.Max(maxObjects, w.Objects.Count);
                if (tick % 3600 != 0) return;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var bytes = GC.GetTotalMemory(forceFullCollection: true);
                var row = new Row((int)(tick / 3600), w.Time.GameSeconds, deaths, loads, w.Objects.Count, maxObjects,
                    w.Physics.ColliderCount, w.Routines.Count, w.Scheduler.Count, (w.Audio as HeadlessAudio)?.Log.Count ?? 0,
                    bytes / 1048576.0, w.ExceptionCount);
                rows.Add(row);
                maxObjects = 0;
                o.WriteLine($"{row.Minute,4} {row.GameSeconds,8:0} {row.Deaths,7} {row.Replays,8} {row.Objects,8} {row.MaxObjects,4} {row.Colliders,10} {row.Routines,9} {row.Calls,6} {row.AudioRecord,12} {row.ManagedMb,11:0.00} {row.Exceptions,11}");
            },
        };
        var exit = GameHost.Run(options);
        o.WriteLine($"host exit code {exit}; {wall.Elapsed.TotalSeconds:0.0} s of wall time ({minutes * 60 / Math.Max(wall.Elapsed.TotalSeconds, 1e-3):0}x real time)");
        return rows;
    }

    /// <summary>No exception; objects in the second half no more than in the first (with some room); memory flat after the first minutes.</summary>
    public static bool Verdict(IReadOnlyList<Row> rows, TextWriter o)
    {
        if (rows.Count < 4) { o.WriteLine("verdict: too short to judge (need 4 minutes or more)"); return rows.All(r => r.Exceptions == 0); }
        var last = rows[^1];
        var half = rows.Count / 2;
        var firstMax = rows.Take(half).Max(r => r.MaxObjects);
        var secondMax = rows.Skip(half).Max(r => r.MaxObjects);
        // The first minutes fill caches (sounds made on first play, code compiled on first call).
        var settled = rows.Skip(Math.Min(3, rows.Count / 4)).ToList();
        var baseMb = settled.Take(3).Average(r => r.ManagedMb);
        var endMb = rows.TakeLast(3).Average(r => r.ManagedMb);
        var slope = Slope(settled);
        var ok = last.Exceptions == 0;
        var objectsOk = secondMax <= firstMax * 1.25 + 20;
        var memoryOk = endMb - baseMb < 2.0 && slope < 0.05;
        o.WriteLine($"deaths {last.Deaths}, replays {last.Replays}, exceptions {last.Exceptions}");
        o.WriteLine($"objects: max {firstMax} in the first half, {secondMax} in the second: {(objectsOk ? "bounded" : "GROWING")}");
        o.WriteLine($"managed memory: {baseMb:0.00} MB after minute {settled[0].Minute + 2}, {endMb:0.00} MB at the end, trend {slope * 1024:+0.0;-0.0} KB per minute: {(memoryOk ? "flat" : "GROWING")}");
        var pass = ok && objectsOk && memoryOk && last.Deaths > 0 && last.Replays > 0;
        o.WriteLine($"verdict: {(pass ? "PASS" : "FAIL")}");
        return pass;
    }

    /// <summary>Least-squares slope of managed memory against minutes (MB per minute).</summary>
    public static double Slope(IReadOnlyList<Row> rows)
    {
        if (rows.Count < 2) return 0;
        double mx = rows.Average(r => r.Minute), my = rows.Average(r => r.ManagedMb);
        double num = 0, den = 0;
        foreach (var r in rows) { num += (r.Minute - mx) * (r.ManagedMb - my); den += (r.Minute - mx) * (r.Minute - mx); }
        return den == 0 ? 0 : num / den;
    }
}
