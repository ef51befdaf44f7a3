using System.Diagnostics;

namespace Vantoro.Desktop;

/// <summary>
/// Keeps a window whose buffer swap doesn't wait for the display (no vertical sync: a virtual
/// display, or a driver that ignores the request) from drawing faster than the display shows
/// frames, so an idle menu or a run doesn't keep the processor spinning. Whether the swap waits is
/// measured, not assumed: while the frames themselves (without the pacer's wait) come at the
/// display's pace or slower, the pacer stays out of the way, since waiting on top of a swap that
/// already waits would only make frames miss the display.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How many recent frames decide whether the swap waits for the display.</summary>
    public const int Window = 30;
    /// <summary>Frames faster than this share of the display's interval mean nothing waits for it.</summary>
    public const double UnsyncedShare = 0.8;
    /// <summary>The display rate used when the display doesn't say.</summary>
    public const int DefaultRate = 60;

    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private readonly double[] _recent = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count, _next;
    private double _released = double.NaN;
    private double _deadline = double.NaN;

    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="sleep">Sleeps about that many seconds.</param>
    public FramePacer(Func<double> now, Action<double> sleep)
    {
        _now = now;
        _sleep = sleep;
    }

    /// <summary>A pacer on the real clock, sleeping the thread.</summary>
    public static FramePacer Real()
    {
        var clock = Stopwatch.StartNew();
        return new FramePacer(() => clock.Elapsed.TotalSeconds, s => Thread.Sleep(TimeSpan.FromSeconds(s)));
    }

    /// <summary>The display's refresh rate, or the default when it is unknown (0 or nonsense).</summary>
    public static int RateOrDefault(int reported) => reported is >= 20 and <= 1000 ? reported : DefaultRate;

    /// <summary>Frames per second to hold to; 0 or less turns pacing off.</summary>
    public double Rate { get; set; } = DefaultRate;

    /// <summary>True while frames come faster than the display and the pacer holds them back.</summary>
    public bool Engaged { get; private set; }

    /// <summary>Seconds spent waiting so far.</summary>
    public double Waited { get; private set; }

    /// <summary>Called once per frame, right after the picture was handed to the display.</summary>
    public void FrameShown()
    {
        var now = _now();
        if (Rate <= 0) { Engaged = false; _released = now; return; }
        var interval = 1.0 / Rate;
        if (!double.IsNaN(_released)) Note(now - _released);
        Engaged = _count >= Window / 2 && Median() < UnsyncedShare * interval;
        if (!Engaged)
        {
            _deadline = double.NaN;
            _released = now;
            return;
        }
        // Deadlines advance by whole intervals, so the rate holds on average even though each
        // sleep ends a little early or late; after a long stall the schedule starts afresh.
        _deadline = double.IsNaN(_deadline) || now - _deadline > interval ? now + interval : _deadline + interval;
        // Sleeps are coarse (about a millisecond): stop short rather than spin for the rest.
        var left = _deadline - now;
        while (left > 0.001)
        {
            _sleep(left - 0.0005);
            var after = _now();
            Waited += after - now;
            now = after;
            left = _deadline - now;
        }
        _released = now;
    }

    private void Note(double frameSeconds)
    {
        _recent[_next] = frameSeconds;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
    }

    private double Median()
    {
        Array.Copy(_recent, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        return _sorted[_count / 2];
    }
}
