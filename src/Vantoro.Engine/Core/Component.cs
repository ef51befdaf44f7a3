using System.Collections;
using System.Numerics;
using Vantoro.Engine.Data;

namespace Vantoro.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Override the hooks you need; hooks of
/// components on inactive objects (or disabled components) don't run.
/// <para>
/// When the hooks run. An object that enters the world active (a scene load, a spawn, a first
/// activation) calls <see cref="OnCreated"/> on its components, the object's own before its
/// children's, and once a whole batch (a scene, a spawned tree) has been created,
/// <see cref="OnEnabled"/> on the enabled ones in the same order. A component added to a live,
/// active object gets both at once. <see cref="OnCreated"/> runs once in a component's life;
/// <see cref="OnEnabled"/> and <see cref="OnDisabled"/> each time the component or its object
/// switches on or off.
/// </para>
/// <para>
/// Then, tick by tick (see <see cref="World"/> for the whole tick): input is read and buttons get
/// their clicks; <see cref="OnBeforeFirstFrame"/> runs once, in the first tick in which the
/// component is enabled and active; <see cref="OnFrame"/> runs on every enabled component in
/// creation order; delayed calls, repeating calls and routines that fell due run; bodies move and
/// <see cref="OnContactBegan"/> reports new contacts to both sides; <see cref="OnAfterFrame"/>
/// and then <see cref="OnGui"/> run; <see cref="OnLeftView"/> tells a component its object just
/// went out of every camera's view; last, destroyed objects leave (<see cref="OnDisabled"/>, then
/// <see cref="OnDestroyed"/>, children first) and a pending scene load is carried out.
/// </para>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World ?? throw new InvalidOperationException($"{LogName} on '{SceneObject.Name}' is not in a world");
    public bool IsDestroyed { get; internal set; }

    /// <summary>The name log lines give this component's type (see <see cref="LogNameAttribute"/>).</summary>
    public string LogName => LogNameAttribute.Of(GetType());
    internal bool WasCreated { get; set; }
    internal bool WasStarted { get; set; }
    internal bool StartQueued { get; set; }
    internal bool IsEnabledNotified { get; set; }

    /// <summary>True when this component is neither null nor destroyed (nor left in a disposed world).</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && SceneObject.IsAlive(c.SceneObject);

    /// <summary>Alive and living in this world: a component of another world counts as gone.</summary>
    public static bool IsLiveIn([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Component? c, World world) => IsAlive(c) && c!.SceneObject.World == world;

    /// <summary>
    /// Takes one of the world's "the one instance" slots for this component unless a live component
    /// of this world holds it already. True when this component now holds it.
    /// </summary>
    protected bool Claim<T>(ref T? slot) where T : Component
    {
        if (IsLiveIn(slot, World)) return ReferenceEquals(slot, this);
        slot = this as T ?? throw new InvalidOperationException($"{LogName} can't hold a {LogNameAttribute.Of(typeof(T))} slot");
        return true;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.World?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, in a world.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.IsLive && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject o) { SceneObject = o; _hooks = HookTable.For(GetType()); }

    private HookTable _hooks = null!;
    internal bool HasFrameHook => _hooks.Frame;
    internal bool HasAfterFrameHook => _hooks.AfterFrame;
    internal bool HasGuiHook => _hooks.Gui;

    /// <summary>Which hooks a component type overrides, so the tick skips the rest.</summary>
    private sealed class HookTable
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookTable> Cache = new();
        public bool Frame, AfterFrame, Gui;

        public static HookTable For(Type t) => Cache.GetOrAdd(t, static type => new HookTable
        {
            Frame = Overrides(type, nameof(OnFrame)),
            AfterFrame = Overrides(type, nameof(OnAfterFrame)),
            Gui = Overrides(type, nameof(OnGui)),
        });

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }

    // Shortcuts into the world.
    public GameTime Time => World.Time;
    public InputState Input => World.Input;
    public Log Log => World.Log;
    public PreferenceStore Prefs => World.Prefs;
    public GameRandom Random => World.Random;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // Lifecycle hooks.
    /// <summary>The object was spawned active, or activated for the first time.</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Every time the component becomes enabled on an active object (after OnCreated).</summary>
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Once, at the start of the first tick in which the component is enabled and active.</summary>
    protected internal virtual void OnBeforeFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    /// <summary>A trigger contact with another collider began this tick.</summary>
    protected internal virtual void OnContactBegan(Collider other) { }
    /// <summary>A renderer of this object was visible to some camera and now is visible to none.</summary>
    protected internal virtual void OnLeftView() { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>The immediate-mode GUI pass, once per tick.</summary>
    protected internal virtual void OnGui(Gui gui) { }

    // Scheduling by method name, as the game's components do.
    /// <summary>Calls the parameterless method of that exact name after delay seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.Schedule(this, methodName, delay, -1f);
    /// <summary>Calls the method after delay, then every rate seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Scheduler.Schedule(this, methodName, delay, rate);
    public void CancelInvoke(string methodName) => World.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => World.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Scheduler.IsScheduled(this, methodName);

    /// <summary>Starts a timed routine; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }
    public void StopAllRoutines() => World.Routines.StopAll(this);

    // Delegates for scheduled calls, made once per method: a component scheduling the same call
    // again and again (a kill, a pick-up) then costs no new delegate.
    private (string method, Action call)[]? _calls;

    internal Action CallFor(string method, System.Reflection.MethodInfo mi)
    {
        var calls = _calls;
        if (calls != null)
            foreach (var (m, c) in calls) if (m == method) return c;
        var made = (Action)mi.CreateDelegate(typeof(Action), this);
        var n = calls?.Length ?? 0;
        Array.Resize(ref _calls, n + 1);
        _calls[n] = (method, made);
        return made;
    }

    // Object helpers.
    public SceneObject Instantiate(Template template) => World.Instantiate(template);
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) => World.Instantiate(template, position, rotation);
    public void Destroy(SceneObject o, float delay = 0f) => World.Destroy(o, delay);
    public void Destroy(Component c) => World.Destroy(c);
}
