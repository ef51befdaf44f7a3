using System.Collections;

namespace Vantoro.Engine;

/// <summary>What a routine may yield: null waits one tick.</summary>
public abstract class Wait
{
    /// <summary>Waits seconds of game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float s) => new WaitSeconds(s, false);
    /// <summary>Waits seconds of unscaled time.</summary>
    public static Wait RealSeconds(float s) => new WaitSeconds(s, true);
    public static Wait Until(Func<bool> condition) => new WaitCondition(condition, true);
    public static Wait While(Func<bool> condition) => new WaitCondition(condition, false);

    internal abstract void Begin(GameTime t);
    internal abstract bool Done(GameTime t);

    private sealed class WaitSeconds(float seconds, bool real) : Wait
    {
        private double _until;
        internal override void Begin(GameTime t) => _until = (real ? t.UnscaledSeconds : t.GameSeconds) + seconds;
        internal override bool Done(GameTime t) => (real ? t.UnscaledSeconds : t.GameSeconds) + 1e-9 >= _until;
    }

    private sealed class WaitCondition(Func<bool> condition, bool until) : Wait
    {
        internal override void Begin(GameTime t) { }
        internal override bool Done(GameTime t) => condition() == until;
    }
}

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    internal Wait? Waiting;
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
        r.Stack.Push(body);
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
            if (r.Waiting != null) { if (!r.Waiting.Done(t)) continue; r.Waiting = null; }
            Step(r);
        }
        _routines.RemoveAll(static r => r.IsFinished);
    }

    private void Step(Routine r)
    {
        r.StartedTick = _world.Time.FrameCount;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _world.ReportException(r.Owner, "routine", ex);
                r.IsFinished = true;
                return;
            }
            if (r.IsFinished) return;
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case Wait w: w.Begin(_world.Time); r.Waiting = w; return;
                case Routine other: r.WaitingFor = other; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default: return;
            }
        }
        r.IsFinished = true;
    }
}
