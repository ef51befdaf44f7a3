using System.Diagnostics;
using System.Globalization;
using Vantoro.Engine;

namespace Vantoro.Bench;

/// <summary>
/// `gameplay [seconds]`: ticks the real run scene in steady play and times every tick on its own,
/// which gives the median and the tail that a benchmark's iteration means hide. Allocation is
/// counted with the thread's allocated-bytes counter around each part of the step.
/// </summary>
public static class GameplayTicks
{
    private const int JitRounds = 5;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 300;
        var ticks = seconds * 60;
        using var run = new GameplayRun(seed: 1, letGoAfterTicks: int.MaxValue);
        run.Steps(GameplayTickBench.WarmUpTicks);
        var list = new DrawList();
        // Ticks come much faster than in the game here, and the runtime only moves hot code to its
        // optimised form after a quiet moment: give it some, as real time between frames would.
        for (var round = 0; round < JitRounds; round++)
        {
            for (var i = 0; i < 600; i++) { run.Step(); FrameBuilder.Build(run.World, list); }
            Thread.Sleep(250);
        }

        var tickMs = new double[ticks];
        var drawMs = new double[ticks];
        long botBytes = 0, worldBytes = 0, drawBytes = 0;
        var quietTicks = 0;
        var deadTicks = 0;
        var gc0 = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (var i = 0; i < ticks; i++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            run.Bot?.BeforeTick(run.World);
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            run.World.Tick();
            sw.Stop();
            var a2 = GC.GetAllocatedBytesForCurrentThread();
            tickMs[i] = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            FrameBuilder.Build(run.World, list);
            sw.Stop();
            var a3 = GC.GetAllocatedBytesForCurrentThread();
            drawMs[i] = sw.Elapsed.TotalMilliseconds;
            botBytes += a1 - a0; worldBytes += a2 - a1; drawBytes += a3 - a2;
            if (a2 == a0) quietTicks++;
            if (!run.HeroAlive) deadTicks++;
        }
        var collections = GC.CollectionCount(0) - gc0;
        Array.Sort(tickMs);
        Array.Sort(drawMs);
        var o = Console.Out;
        o.WriteLine($"gameplay, steady play: {ticks} ticks ({seconds} s of play) after {GameplayTickBench.WarmUpTicks / 60 + JitRounds * 10} s of warm-up; hero dead in {deadTicks} of them; exceptions {run.World.ExceptionCount}");
        o.WriteLine($"  objects {run.World.Objects.Count}, draw items {list.Count}");
        o.WriteLine($"  tick (bot + world): median {Pct(tickMs, 50):0.000} ms, p90 {Pct(tickMs, 90):0.000}, p99 {Pct(tickMs, 99):0.000}, max {tickMs[^1]:0.000}");
        o.WriteLine($"  draw list:          median {Pct(drawMs, 50):0.000} ms, p90 {Pct(drawMs, 90):0.000}, p99 {Pct(drawMs, 99):0.000}, max {drawMs[^1]:0.000}");
        o.WriteLine($"  allocated per tick: bot {botBytes / (double)ticks:0.0} B, world {worldBytes / (double)ticks:0.0} B, draw list {drawBytes / (double)ticks:0.0} B");
        o.WriteLine($"  ticks that allocated nothing (bot + world): {quietTicks} of {ticks} ({100.0 * quietTicks / ticks:0.0}%); gen0 collections {collections}");
        return 0;
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
}
