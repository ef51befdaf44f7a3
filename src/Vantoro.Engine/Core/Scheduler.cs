using System.Reflection;

namespace Vantoro.Engine;

/// <summary>Delayed and repeating calls by method name, due by game time.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Method = "";
        public Action? Call;
        public double Due;
        /// <summary>
        /// Above zero is the repeat interval in seconds, zero repeats every tick, and below zero
        /// means a single call.
        /// </summary>
        public float Rate;
        public long Seq;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    // Entries are reused: games schedule calls at every kill and pick-up. One cancelled while the
    // due list is being run may still be in that list, so it is handed back only after the run.
    private readonly Stack<Entry> _free = new();
    private readonly List<Entry> _freeAfterRun = new();
    private bool _running;
    // Process-wide on purpose: what a method name means on a type never changes (an immutable
    // cache); lock-free to read, since worlds on many threads schedule calls all the time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private long _seq;

    internal Scheduler(World world) { _world = world; }

    /// <summary>
    /// During a run this can still include single calls that have already been made.
    /// </summary>
    public int Count => _entries.Count;

    internal void Schedule(Component owner, string method, float delay, float rate)
    {
        var mi = Resolve(owner.GetType(), method);
        if (mi is null)
        {
            _world.Log.Write($"Trying to Invoke method: {owner.LogName}.{method} couldn't be called.");
            return;
        }
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Method = method;
        e.Call = owner.CallFor(method, mi);
        e.Due = _world.Time.GameSeconds + Math.Max(0f, delay);
        e.Rate = rate;
        e.Seq = _seq++;
        e.Cancelled = false;
        _entries.Add(e);
    }

    /// <summary>Drops the cancelled entries, keeping the order of the rest.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // Survivors slide down over the gaps: with A, cancelled B, C, entry C moves to index 1
            // and the last slot is trimmed.
            if (!e.Cancelled) { _entries[kept++] = e; continue; }
            if (_running) _freeAfterRun.Add(e); else Recycle(e);
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    private void Recycle(Entry e)
    {
        // Clears the references so that a pooled entry does not keep a destroyed component in
        // memory.
        e.Owner = null!;
        e.Call = null;
        e.Method = "";
        _free.Push(e);
    }

    private static MethodInfo? Resolve(Type t, string name) => Methods.GetOrAdd((t, name), static key =>
    {
        MethodInfo? m = null;
        for (var type = key.Item1; type != null && m == null; type = type.BaseType)
            m = type.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        return m != null && m.ReturnType != typeof(void) ? null : m;
    });

    /// <summary>
    /// A null method cancels all of the owner's calls.
    /// </summary>
    internal void Cancel(Component owner, string? method)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
        Compact();
    }

    internal bool IsScheduled(Component owner, string method)
    {
        foreach (var e in _entries) if (!e.Cancelled && e.Owner == owner && e.Method == method) return true;
        return false;
    }

    internal void DropFor(SceneObject o)
    {
        var any = false;
        foreach (var e in _entries) if (e.Owner.SceneObject == o) { e.Cancelled = true; any = true; }
        if (any) Compact();
    }

    internal void DropFor(Component c)
    {
        var any = false;
        foreach (var e in _entries) if (e.Owner == c) { e.Cancelled = true; any = true; }
        if (any) Compact();
    }

    /// <summary>Runs every call that fell due, in due order; a repeating call runs at most once per tick.</summary>
    internal void RunDue()
    {
        // The small margin lets a call due at 1.0 run when rounding has left the clock a hair
        // below it.
        var now = _world.Time.GameSeconds + 1e-9;
        _due.Clear();
        foreach (var e in _entries) if (!e.Cancelled && e.Due <= now) _due.Add(e);
        if (_due.Count == 0) return;
        // List.Sort is not stable, so Seq keeps calls with equal due times in the order they were
        // scheduled.
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        _running = true;
        try
        {
            foreach (var e in _due)
            {
                // An earlier call in this same run may have cancelled this entry or destroyed its
                // owner.
                if (e.Cancelled || e.Owner.IsDestroyed) continue;
                // Settled before the call, so the method can cancel its own repeat, and a single
                // call no longer counts as scheduled while it runs. Adding to Due rather than to
                // now avoids drift: due 1.0 at rate 0.5, run at 1.02, is next due at 1.5.
                if (e.Rate > 0f) e.Due += e.Rate;
                else if (e.Rate == 0f) e.Due = now;
                else e.Cancelled = true;
                _world.SafeCall(e.Owner, e.Method, e.Call!);
            }
        }
        finally
        {
            _due.Clear();
            // Runs while _running is still set, so finished single calls pass through
            // _freeAfterRun and are recycled with the rest below.
            Compact();
            _running = false;
            foreach (var e in _freeAfterRun) Recycle(e);
            _freeAfterRun.Clear();
        }
    }
}
