/*
 * Moves enabled bodies one time step and tells components when two colliders start to overlap.
 * Step integrates the bodies, then FindContacts refreshes bounds, sorts and sweeps them and queues
 * new pairs in _began, and Notify passes each pair to the components on both sides. The pairs kept
 * from the previous step separate a new contact from a continuing one, so a lasting overlap is
 * reported once. Raycast works apart from this and scans the registered colliders directly.
 */
using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Bodies and trigger contacts. Broad phase: colliders kept sorted by the bottom of their bounds
/// (insertion sort from last tick's order, nearly linear for a streaming shaft), swept along y.
/// </summary>
public sealed class PhysicsSystem
{
    private readonly World _world;
    /// <summary>
    /// Each registered collider's PhysicsIndex is its position here, and a negative index means
    /// unregistered; Add and Remove must keep the two in step.
    /// </summary>
    private readonly List<Collider> _colliders = new();
    private readonly List<Body> _bodies = new();
    private Collider[] _sorted = new Collider[64];
    private int _sortedCount;
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingNext = new();
    private readonly List<(Collider a, Collider b)> _began = new();
    private int _serial;

    internal PhysicsSystem(World world) { _world = world; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public int ColliderCount => _colliders.Count;

    internal void Add(Collider c)
    {
        if (c.PhysicsIndex >= 0) return;
        // A fresh serial on every registration gives a re-added collider new pair keys, so its
        // overlaps count as new contacts.
        c.Serial = ++_serial;
        c.PhysicsIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        var i = c.PhysicsIndex;
        if (i < 0) return;
        // The last collider fills the gap, so nothing shifts but the list order changes. When c is
        // itself the last, its index is first set to i, so -1 must be written afterwards.
        var last = _colliders[^1];
        _colliders[i] = last;
        last.PhysicsIndex = i;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.PhysicsIndex = -1;
    }

    internal void AddBody(Body b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void RemoveBody(Body b) => _bodies.Remove(b);

    internal void Forget(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is Collider col) Remove(col);
            else if (c is Body b) RemoveBody(b);
        }
    }

    /// <summary>
    /// With the pairs forgotten, colliders that still overlap begin contact again on the next step.
    /// </summary>
    internal void Reset() { _touching.Clear(); }

    internal void Step(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Enabled && b.SceneObject.ActiveInHierarchy) b.Integrate(dt, Gravity);
        }
        FindContacts();
        foreach (var (a, b) in _began)
        {
            if (!Component.IsAlive(a) || !Component.IsAlive(b)) continue;
            Notify(a, b);
            Notify(b, a);
        }
        _began.Clear();
    }

    private void Notify(Collider self, Collider other)
    {
        var comps = self.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed || !c.WasCreated) continue;
            var cc = c;
            // A handler that throws is reported, and the remaining components still get their
            // call.
            try { cc.OnContactBegan(other); }
            catch (Exception ex) { _world.ReportException(cc, "contact began", ex); }
        }
    }

    private void FindContacts()
    {
        // Gather active colliders with fresh bounds.
        if (_sorted.Length < _colliders.Count) Array.Resize(ref _sorted, _colliders.Count * 2);
        // n never passes i in the first loop, so compacting in place overwrites no unread entry.
        var n = 0;
        // Keep last tick's order for colliders still present, then append new ones.
        for (var i = 0; i < _sortedCount; i++)
        {
            var c = _sorted[i];
            if (c.PhysicsIndex >= 0 && c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed) { c.ComputeBounds(); _sorted[n++] = c; c.InSorted = true; }
            else c.InSorted = false;
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.InSorted || !c.Enabled || !c.SceneObject.ActiveInHierarchy || c.IsDestroyed) continue;
            c.ComputeBounds();
            c.InSorted = true;
            _sorted[n++] = c;
        }
        for (var i = n; i < _sortedCount; i++) _sorted[i] = null!;
        _sortedCount = n;
        for (var i = 0; i < n; i++) _sorted[i].InSorted = false;

        // Insertion sort by MinY.
        for (var i = 1; i < n; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].MinY > c.MinY) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }

        _touchingNext.Clear();
        for (var i = 0; i < n; i++)
        {
            var a = _sorted[i];
            for (var j = i + 1; j < n; j++)
            {
                var b = _sorted[j];
                // Later colliders start at least as high, so none can reach a: if a ends at y 2, a
                // neighbour starting at 2.5 ends its sweep.
                if (b.MinY > a.MaxY) break;
                if (b.MinX > a.MaxX || a.MinX > b.MaxX) continue;
                if (a.SceneObject == b.SceneObject) continue;
                if (!a.Overlaps(b)) continue;
                // The smaller serial takes the high half, so a pair has one key whichever comes
                // first in the sweep: serials 3 and 7 give 12884901895 both ways.
                var key = a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;
                _touchingNext.Add(key);
                if (!_touching.Contains(key)) _began.Add(a.Serial < b.Serial ? (a, b) : (b, a));
            }
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    /// <summary>The nearest enabled collider hit by the ray within maxDistance.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        var best = float.MaxValue;
        Collider? found = null;
        foreach (var c in _colliders)
        {
            if (!c.Enabled || !c.SceneObject.ActiveInHierarchy || c.IsDestroyed) continue;
            var d = c.Raycast(ray);
            // A null distance is a miss, and on equal distances the collider earlier in the list
            // wins.
            if (d is { } dist && dist <= maxDistance && dist < best) { best = dist; found = c; }
        }
        if (found == null) return false;
        hit = new RayHit(found, best, ray.GetPoint(best));
        return true;
    }
}
