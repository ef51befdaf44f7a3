/*
 * Holds the components and own active flag of one node in a hierarchy, while its Transform holds
 * the parent and child links that the searches and active checks follow. Trees are normally built
 * detached, with World null, so adding components or children then runs no hooks; World.Spawn
 * later registers the whole tree and runs them. Once the object is in a world, SetActive,
 * AddComponent and OnParentChanged report to that world, which decides which hooks to call.
 * Destruction is also driven by World, which sets IsDestroyed.
 */
using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a transform and components.
/// Built detached (by scene and template code), then spawned into a world.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // Process-wide on purpose: an identity only (unique across worlds), never ordered, hashed or drawn from.
    private static long _nextId;

    public SceneObject(string name = "Object", string tag = "Untagged")
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
        Id = Interlocked.Increment(ref _nextId);
    }

    public long Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; }
    /// <summary>Layer number 0..31, matched against each camera's culling mask.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public World? World { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set by World.Destroy so that a second request before the flush does not queue the object
    /// again; until the flush it still counts as live.
    /// </summary>
    internal bool DestroyQueued { get; set; }
    /// <summary>Kept across scene loads.</summary>
    public bool Survives { get; internal set; }
    internal long CreationOrder { get; set; }
    /// <summary>
    /// Both tests are needed, because World.DestroyNow sets IsDestroyed but leaves World set.
    /// </summary>
    internal bool IsLive => World != null && !IsDestroyed;

    public ListView<Component> Components => new(_components);
    internal List<Component> ComponentList => _components;

    /// <summary>True when this object is neither null nor destroyed (nor left in a disposed world).</summary>
    public static bool IsAlive(SceneObject? o) => o != null && !o.IsDestroyed && o.World is not { IsDisposed: true };

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        // Walks from this object up to the root, so one inactive ancestor is enough to give false.
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Taken before the flag flips, so that hooks run only if the effective state changes.
        // Under an inactive parent, SetActive(true) gives false before and after, and the world
        // hears nothing; activating the parent later walks down to this child.
        var before = ActiveInHierarchy;
        _activeSelf = active;
        if (World != null && !IsDestroyed && before != ActiveInHierarchy)
            World.OnHierarchyActiveChanged(this, !before);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already belongs to an object");
        component.Attach(this);
        // Must come before the world is told, so that the component's created hook can already
        // find it through GetComponent.
        _components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and lets the caller set its fields before it is started.</summary>
    public T Add<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        // Runs before AddComponent because on a live, active object the created and enabled hooks
        // may run inside that call and would otherwise see default fields.
        setup(c);
        return AddComponent(c);
    }

    /// <summary>
    /// Only unlinks; World has already run the hooks and marked the component destroyed.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The first match in order of adding wins. Destroyed components can still be in the list,
        // hence the check.
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Depth first, this object before its children. Unlike GetComponentsInChildren, this also
        // returns null when an ancestor above the starting object is inactive.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> list, bool inactive)
        {
            // Looks only at flags from the starting object downward; an inactive object hides its
            // whole subtree.
            if (!inactive && !o.ActiveSelf) return;
            foreach (var c in o._components) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and ignores active flags.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    // Builder helpers used by scene data.
    public SceneObject At(float x, float y, float z = 0) { Transform.LocalPosition = new Vector3(x, y, z); return this; }
    public SceneObject At(Vector3 p) { Transform.LocalPosition = p; return this; }
    public SceneObject Scaled(float x, float y, float z = 1) { Transform.LocalScale = new Vector3(x, y, z); return this; }
    public SceneObject Rotated(float x, float y, float z) { Transform.LocalEulerAngles = new Vector3(x, y, z); return this; }
    public SceneObject Child(SceneObject child) { child.Transform.SetParent(Transform); return this; }
    /// <summary>
    /// Sets the flag without telling the world, so no disable hooks run; meant for objects not yet
    /// spawned.
    /// </summary>
    public SceneObject Inactive() { _activeSelf = false; return this; }
    public SceneObject WithLayer(int layer) { Layer = layer; return this; }

    internal void OnParentChanged()
    {
        // A detached child attached to a live parent joins that parent's world.
        var parentWorld = Transform.Parent?.SceneObject.World;
        // Under a detached parent nothing happens, since spawning the root later registers this
        // child too.
        if (World == null && parentWorld != null) parentWorld.Spawn(this);
    }

    public override string ToString() => Name;
}
