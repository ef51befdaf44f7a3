using System.Collections;

namespace Vantoro.Engine;

/// <summary>
/// What a routine may yield: null waits one tick. A wait holds no state of its own (the routine
/// keeps when it ends), so one wait may be yielded by any number of routines, and timed waits of
/// the same length are shared: a routine that waits every tick makes no garbage.
/// </summary>
public abstract class Wait
{
    /// <summary>Waits seconds of game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float s) => Timed(s, false);
    /// <summary>Waits seconds of unscaled time.</summary>
    public static Wait RealSeconds(float s) => Timed(s, true);
    public static Wait Until(Func<bool> condition) => new WaitCondition(condition, true);
    public static Wait While(Func<bool> condition) => new WaitCondition(condition, false);

    /// <summary>Game seconds to wait, or real seconds when <see cref="IsReal"/>; negative for a condition.</summary>
    internal virtual float Length => -1f;
    internal virtual bool IsReal => false;
    internal virtual bool Done() => true;

    // Per thread, because worlds may tick on different threads; bounded, so waits of ever new
    // lengths (random delays) just allocate as before.
    [ThreadStatic] private static Dictionary<float, WaitSeconds>? _game, _real;
    private const int MaxShared = 256;

    private static Wait Timed(float s, bool real)
    {
        var cache = real ? _real ??= new() : _game ??= new();
        if (cache.TryGetValue(s, out var w)) return w;
        w = new WaitSeconds(s, real);
        if (cache.Count < MaxShared && !float.IsNaN(s)) cache[s] = w;
        return w;
    }

    private sealed class WaitSeconds(float seconds, bool real) : Wait
    {
        internal override float Length => seconds;
        internal override bool IsReal => real;
    }

    private sealed class WaitCondition(Func<bool> condition, bool until) : Wait
    {
        internal override bool Done() => condition() == until;
    }
}

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    /// <summary>The innermost running body; the bodies that wait for it are kept only when there are any.</summary>
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal Component Owner = null!;
    internal Wait? Waiting;
    /// <summary>When a timed wait ends (game or real seconds, after <see cref="Waiting"/>'s kind).</summary>
    internal double WaitUntil;
    internal Routine? WaitingFor;
    internal long StartedTick;
    public bool IsFinished { get; internal set; }
}

public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _snapshot = new();

    internal RoutineRunner(World world) { _world = world; }

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner, StartedTick = _world.Time.FrameCount };
        r.Top = body;
        _routines.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r) { r.IsFinished = true; _routines.Remove(r); }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsFinished = true;
        _routines.RemoveAll(static r => r.IsFinished);
    }

    internal void DropFor(SceneObject o)
    {
        foreach (var r in _routines) if (r.Owner.SceneObject == o) r.IsFinished = true;
        _routines.RemoveAll(static r => r.IsFinished);
    }

    internal void DropFor(Component c) => StopAll(c);

    internal void RunDue()
    {
        if (_routines.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        var t = _world.Time;
        foreach (var r in _snapshot)
        {
            if (r.IsFinished) continue;
            // A routine that already stepped this tick waits for the next one.
            if (r.StartedTick == t.FrameCount) continue;
            if (r.WaitingFor != null) { if (!r.WaitingFor.IsFinished) continue; r.WaitingFor = null; }
            if (r.Waiting != null) { if (!IsOver(r, t)) continue; r.Waiting = null; }
            Step(r);
        }
        _routines.RemoveAll(static r => r.IsFinished);
    }

    private static void Begin(Routine r, Wait w, GameTime t)
    {
        r.Waiting = w;
        var len = w.Length;
        if (len >= 0 || float.IsNaN(len)) r.WaitUntil = (w.IsReal ? t.UnscaledSeconds : t.GameSeconds) + len;
    }

    private static bool IsOver(Routine r, GameTime t)
    {
        var w = r.Waiting!;
        if (w.Length < 0) return w.Done();
        return (w.IsReal ? t.UnscaledSeconds : t.GameSeconds) + 1e-9 >= r.WaitUntil;
    }

    private void Step(Routine r)
    {
        r.StartedTick = _world.Time.FrameCount;
        while (r.Top != null)
        {
            var top = r.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _world.ReportException(r.Owner, "routine", ex);
                r.IsFinished = true;
                return;
            }
            if (r.IsFinished) return;
            if (!moved) { r.Top = r.Outer is { Count: > 0 } outer ? outer.Pop() : null; continue; }
            switch (top.Current)
            {
                case null: return;
                case Wait w: Begin(r, w, _world.Time); return;
                case Routine other: r.WaitingFor = other; return;
                case IEnumerator nested: (r.Outer ??= new()).Push(top); r.Top = nested; continue;
                default: return;
            }
        }
        r.IsFinished = true;
    }
}
