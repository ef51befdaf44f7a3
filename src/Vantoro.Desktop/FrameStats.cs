using System.Diagnostics;

namespace Vantoro.Desktop;

/// <summary>
/// The figures <c>--stats</c> prints at exit: frame and tick times, where a frame's time goes, frames
/// per second, processor time per second of play, the first frame's time, memory and collections.
/// </summary>
public sealed class FrameStats
{
    /// <summary>The parts of a drawn frame's work, in the order they happen.</summary>
    public enum Phase { Simulation, DrawList, Render, Present }

    private readonly List<double> _frameMs = new();
    private readonly List<double> _workMs = new();
    // Where a frame's time goes: our simulation, our draw list, the renderer's commands, and the
    // hand-over of the picture to the window system (which also waits for the GL driver to finish).
    private readonly List<double>[] _phaseMs = { new(), new(), new(), new() };
    private readonly List<FrameFigures> _figures = new();
    private long _phaseStart;

    /// <summary>False: nothing is measured (the lists stay empty, nothing is printed).</summary>
    public bool On { get; init; }

    /// <summary>Frame times of the window in ms (headless: tick times; the first frame has none).</summary>
    public IReadOnlyList<double> FrameTimes => _frameMs;
    /// <summary>What each drawn frame drew.</summary>
    public IReadOnlyList<FrameFigures> Figures => _figures;
    public long FramesDrawn { get; private set; }
    /// <summary>Wall seconds from the first frame to the end of the window loop.</summary>
    public double PlaySeconds { get; set; }
    /// <summary>Processor seconds the whole process used over <see cref="PlaySeconds"/>.</summary>
    public double CpuSeconds { get; set; }
    /// <summary>Seconds from the start of the process to the first frame shown.</summary>
    public double FirstFrameSeconds { get; set; }
    /// <summary>The frame pacer held the window to the display's rate, and how long it waited.</summary>
    public bool PacerEngaged { get; set; }
    public double PacerWaited { get; set; }

    public void Frame(double ms) { if (On) _frameMs.Add(ms); }
    public void Work(double ms) { if (On) _workMs.Add(ms); }

    /// <summary>Starts timing the frame's first phase.</summary>
    public void BeginPhases() { if (On) _phaseStart = Stopwatch.GetTimestamp(); }

    /// <summary>Ends a phase (the next starts now).</summary>
    public void Lap(Phase phase)
    {
        if (!On) return;
        var now = Stopwatch.GetTimestamp();
        _phaseMs[(int)phase].Add(Stopwatch.GetElapsedTime(_phaseStart, now).TotalMilliseconds);
        _phaseStart = now;
    }

    /// <summary>The times of one phase of each drawn frame, in ms.</summary>
    public IReadOnlyList<double> PhaseTimes(Phase phase) => _phaseMs[(int)phase];

    public void Drew(in FrameFigures figures) { if (On) _figures.Add(figures); }
    public void Shown() => FramesDrawn++;

    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        var rank = (int)Math.Ceiling(p / 100 * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }

    /// <summary>The frame whose listed area is the median (its other figures come with it).</summary>
    public static FrameFigures MedianFigures(IReadOnlyList<FrameFigures> frames)
    {
        if (frames.Count == 0) return default;
        var sorted = frames.OrderBy(f => f.ListedArea).ToList();
        return sorted[sorted.Count / 2];
    }

    public void Print(TextWriter w, bool headless, long ticks, double elapsedSeconds, int screenWidth, int screenHeight)
    {
        void Line(string label, List<double> ms)
        {
            if (ms.Count == 0) return;
            ms.Sort();
            w.WriteLine($"{label}: p50 {Percentile(ms, 50):0.00} ms, p95 {Percentile(ms, 95):0.00} ms, p99 {Percentile(ms, 99):0.00} ms ({ms.Count} samples)");
        }
        w.WriteLine("--- stats ---");
        Line(headless ? "tick time" : "frame time", _frameMs);
        if (!headless)
        {
            Line("work per frame", _workMs);
            Line("  simulation (ticks, bot)", _phaseMs[(int)Phase.Simulation]);
            Line("  draw list", _phaseMs[(int)Phase.DrawList]);
            Line("  render commands", _phaseMs[(int)Phase.Render]);
            Line("  present (swap, GL finish)", _phaseMs[(int)Phase.Present]);
            w.WriteLine($"frames: {FramesDrawn} in {PlaySeconds:0.00} s of play, {(PlaySeconds > 0 ? FramesDrawn / PlaySeconds : 0):0.0} frames/s" +
                        (PacerEngaged ? $" (held to the display's rate: no vertical sync; {PacerWaited:0.0} s waited)" : ""));
            w.WriteLine($"processor: {(PlaySeconds > 0 ? CpuSeconds / PlaySeconds : 0):0.000} s per second of play ({CpuSeconds:0.00} s in all threads)");
            if (_figures.Count > 0)
            {
                var f = MedianFigures(_figures);
                double screen = screenWidth * screenHeight;
                w.WriteLine($"drawn per frame (median): {f.Quads} quads over {f.ListedArea / screen:0.00} screens as listed; {f.DrawnQuads} quads over {f.DrawnArea / screen:0.00} screens as drawn");
            }
            w.WriteLine($"first frame: {FirstFrameSeconds * 1000:0} ms after the process started");
        }
        w.WriteLine($"ticks: {ticks} in {elapsedSeconds:0.00} s, {(elapsedSeconds > 0 ? ticks / elapsedSeconds : 0):0.0} ticks/s");
        w.WriteLine($"GC collections: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
        var gc = GC.GetGCMemoryInfo();
        w.WriteLine($"peak resident memory: {ProcessFigures.PeakResidentBytes() / (1024.0 * 1024.0):0.0} MB (managed heap {gc.HeapSizeBytes / (1024.0 * 1024.0):0.0} MB, {gc.TotalCommittedBytes / (1024.0 * 1024.0):0.0} MB committed)");
    }
}
