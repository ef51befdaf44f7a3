using System.Numerics;
using Vantoro.Engine.Data;
using Vantoro.Engine.Net;

namespace Vantoro.Engine;

/// <summary>Everything a world needs from its host; tests use the defaults.</summary>
public sealed record WorldOptions
{
    public int Seed { get; init; } = 1;
    public Log? Log { get; init; }
    public PreferenceStore? Prefs { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IWebClient? Web { get; init; }
    public INetworkProbe? Network { get; init; }
    public IPlatformShell? Shell { get; init; }
    public IClock? Clock { get; init; }
    /// <summary>The options the program was started with; every section at its defaults when null.</summary>
    public Settings? Settings { get; init; }
    public Assets.IAssetSource? Assets { get; init; }
    public string? DataDirectory { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>
/// The running game: scenes, objects, time, input and services, advanced in fixed ticks.
///
/// Order of one tick (tests rely on it):
///  1. input snapshot (pointer and keys: went down, went up, held; text typed); web and ping
///     replies that arrived are delivered; UI buttons receive clicks
///  2. before-first-frame calls for components that became active
///  3. every-frame calls, in creation order
///  4. delayed calls, repeating calls, then routines that fell due (by game time);
///     clip players and animators advance
///  5. bodies integrate; trigger contacts that began this tick are reported to both sides
///  6. after-every-frame calls; then the immediate-mode GUI pass
///  7. left-view events (an object visible to some camera last tick and to none now)
///  8. destroy queue flushed; pending scene load carried out
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<(SceneObject obj, double due)> _delayedDestroy = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneDefinition> _scenes = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<SceneObject> _frameSnapshot = new();
    private long _creationCounter;
    private string? _pendingScene;
    private int _buildDepth;
    private readonly List<SceneObject> _buildSpawned = new();

    private object?[] _state = new object?[4];

    /// <summary>
    /// The world's own object of kind <typeparamref name="T"/> (made on first use): the game keeps
    /// its run's shared values and its one-instance slots here, so two worlds never share them.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        var i = StateKind<T>.Index;
        if (i >= _state.Length) Array.Resize(ref _state, Math.Max(i + 1, _state.Length * 2));
        return (T)(_state[i] ??= new T());
    }

    /// <summary>Forgets the world's object of kind <typeparamref name="T"/>; the next use makes a fresh one.</summary>
    public void ResetState<T>() where T : class, new()
    {
        var i = StateKind<T>.Index;
        if (i < _state.Length) _state[i] = null;
    }

    // Process-wide on purpose: it numbers the kinds of state (a type registry), it holds no world's values.
    private static int _stateKinds;

    private static class StateKind<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _stateKinds) - 1;
    }

    /// <summary>True once the world was disposed: its objects are gone and it must not tick again.</summary>
    public bool IsDisposed { get; private set; }

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log(null, console: false) { Capture = true };
        Prefs = options.Prefs ?? new PreferenceStore(null, Log);
        Audio = options.Audio ?? new HeadlessAudio();
        Web = options.Web ?? new NoWebClient();
        Network = options.Network ?? new NoNetwork();
        Shell = options.Shell ?? new RecordingShell();
        Clock = options.Clock ?? new SystemClock();
        Settings = options.Settings ?? Settings.Default;
        Assets = options.Assets;
        DataDirectory = options.DataDirectory;
        Random = new GameRandom(options.Seed);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Time = new GameTime();
        Input = new InputState();
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsSystem(this);
        Gui = new Gui(this);
    }

    public GameTime Time { get; }
    public InputState Input { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public IAudioBackend Audio { get; }
    public IWebClient Web { get; }
    public INetworkProbe Network { get; }
    public IPlatformShell Shell { get; }
    public IClock Clock { get; }
    public Settings Settings { get; }
    public Assets.IAssetSource? Assets { get; }
    public string? DataDirectory { get; }
    public GameRandom Random { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public PhysicsSystem Physics { get; }
    public Gui Gui { get; }
    /// <summary>Size of the game screen in pixels (portrait 540×960 unless a host says otherwise).</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    /// <summary>The full-screen grayscale filter.</summary>
    public bool Grayscale { get; set; }
    /// <summary>How sprites whose material is <see cref="Material.Outlined"/> are ringed (none by default).</summary>
    public OutlineStyle SpriteOutline { get; set; } = OutlineStyle.None;
    /// <summary>Set by game code to ask the host to end the process.</summary>
    public bool QuitRequested { get; private set; }
    public string CurrentSceneName { get; private set; } = "";
    public int CurrentSceneIndex { get; private set; } = -1;
    public IReadOnlyList<SceneDefinition> BuildList => _scenes;
    /// <summary>Exceptions raised by component code, caught and logged so one fault never stops the game.</summary>
    public int ExceptionCount { get; private set; }
    public Exception? LastException { get; private set; }
    /// <summary>Live objects in creation order (including inactive ones).</summary>
    public ListView<SceneObject> Objects => new(_objects);

    public void Quit() { QuitRequested = true; Log.Write("Application quit requested"); }

    /// <summary>
    /// Drawing a host adds to each camera's picture, after the camera's sprites and before its
    /// canvases; it reads the world and never changes it (a ghost of another world, say).
    /// </summary>
    public List<IDrawOverlay> Overlays { get; } = new();

    // ---- services ----
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Makes <paramref name="service"/> a follower of this world: its service of type
    /// <typeparamref name="T"/>, told of each scene as it starts loading and, when given, of each
    /// tick's start and end. Followers hear the world in the order they were added.
    /// </summary>
    public void Follow<T>(T service, Action<string> sceneLoading, Action<World>? tickStarting = null, Action<World>? tickEnded = null) where T : class
    {
        SetService(service);
        SceneLoading += sceneLoading;
        if (tickStarting != null) TickStarting += tickStarting;
        if (tickEnded != null) TickEnded += tickEnded;
    }

    // ---- scenes ----
    public void AddScene(string name, Action<SceneBuilder> build) => _scenes.Add(new SceneDefinition(name, build));

    /// <summary>Loads a scene by name at the end of the tick. An unknown name logs one line and changes nothing.</summary>
    public void LoadScene(string name)
    {
        if (_scenes.FindIndex(s => s.Name == name) < 0)
        {
            Log.Write($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return;
        }
        _pendingScene = name;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
        {
            Log.Write($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list");
            return;
        }
        _pendingScene = _scenes[buildIndex].Name;
    }

    public string? PendingSceneLoad => _pendingScene;

    /// <summary>Loads a scene now (used by hosts at start-up and by tests).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        if (_pendingScene != null) CarryOutSceneLoad();
    }

    private void CarryOutSceneLoad()
    {
        var name = _pendingScene!;
        _pendingScene = null;
        var def = _scenes.First(s => s.Name == name);
        foreach (var o in _objects.ToArray())
            if (o.Transform.Parent == null && !o.Survives && !o.IsDestroyed) DestroyNow(o);
        _delayedDestroy.RemoveAll(d => d.obj.IsDestroyed);
        Physics.Reset();
        CurrentSceneName = def.Name;
        CurrentSceneIndex = _scenes.IndexOf(def);
        Time.SceneLoadedAt = Time.GameSeconds;
        SceneLoading?.Invoke(def.Name);
        Log.Write($"Scene loaded: {def.Name}");
        BeginBuild();
        try { def.Build(new SceneBuilder(this)); }
        catch (Exception ex) { ReportException(null, $"building scene {def.Name}", ex); }
        finally { EndBuild(); }
        SceneLoaded?.Invoke(def.Name);
    }

    public event Action<string>? SceneLoaded;
    /// <summary>Raised when a scene is about to be built (the old one is gone, nothing new exists yet).</summary>
    public event Action<string>? SceneLoading;
    /// <summary>Raised at the start of every tick, after the clock moved, before the input snapshot (recorders read <see cref="NextInput"/> here).</summary>
    public event Action<World>? TickStarting;
    /// <summary>Raised when a tick has run to its end (checkpoints hash the world here).</summary>
    public event Action<World>? TickEnded;

    // ---- objects ----
    private void BeginBuild() => _buildDepth++;

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        var n = _buildSpawned.Count;
        var batch = Snapshot.Take(_buildSpawned);
        _buildSpawned.Clear();
        try
        {
            for (var i = 0; i < n; i++) { var o = batch[i]; if (o.IsLive && o.ActiveInHierarchy) CreateComponents(o); }
            for (var i = 0; i < n; i++) { var o = batch[i]; if (o.IsLive && o.ActiveInHierarchy) EnableComponents(o); }
        }
        finally { Snapshot.Give(batch, n); }
    }

    /// <summary>Puts a detached object and its children into this world; active ones are created at once.</summary>
    public SceneObject Spawn(SceneObject root)
    {
        if (root.World == this) return root;
        if (root.World != null) throw new InvalidOperationException($"'{root.Name}' already lives in a world");
        BeginBuild();
        Register(root);
        EndBuild();
        return root;
    }

    private void Register(SceneObject o)
    {
        o.World = this;
        o.CreationOrder = _creationCounter++;
        _objects.Add(o);
        _buildSpawned.Add(o);
        foreach (var child in o.Transform.Children) Register(child.SceneObject);
    }

    // Hooks may add or remove components while these run, so they walk a copy of the list.
    private void CreateComponents(SceneObject o) => ApplyToComponents(o, WalkStep.Create);
    private void EnableComponents(SceneObject o) => ApplyToComponents(o, WalkStep.Enable);

    private void ApplyToComponents(SceneObject o, WalkStep step)
    {
        var list = o.ComponentList;
        var n = list.Count;
        var cs = Snapshot.Take(list);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = cs[i];
                switch (step)
                {
                    case WalkStep.Create:
                        if (c.WasCreated || c.IsDestroyed) continue;
                        c.WasCreated = true;
                        CallHook(c, Hook.Created);
                        break;
                    case WalkStep.Enable:
                        if (c.Enabled && !c.IsDestroyed && o.ActiveInHierarchy) NotifyEnabled(c);
                        break;
                    case WalkStep.Destroy:
                        if (c.IsDestroyed) continue;
                        NotifyDisabled(c);
                        if (c.WasCreated) CallHook(c, Hook.Destroyed);
                        c.IsDestroyed = true;
                        break;
                    default:
                        NotifyDisabled(c);
                        break;
                }
            }
        }
        finally { Snapshot.Give(cs, n); }
    }

    private void NotifyEnabled(Component c)
    {
        if (c.IsEnabledNotified) return;
        c.IsEnabledNotified = true;
        CallHook(c, Hook.Enabled);
        QueueStart(c);
    }

    private void NotifyDisabled(Component c)
    {
        if (!c.IsEnabledNotified) return;
        c.IsEnabledNotified = false;
        CallHook(c, Hook.Disabled);
    }

    private void QueueStart(Component c)
    {
        if (c.WasStarted || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.SceneObject.IsLive || _buildDepth > 0 && _buildSpawned.Contains(c.SceneObject)) return;
        if (!c.SceneObject.ActiveInHierarchy) return;
        c.WasCreated = true;
        CallHook(c, Hook.Created);
        if (c.Enabled && !c.IsDestroyed) NotifyEnabled(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.SceneObject.IsLive || !c.SceneObject.ActiveInHierarchy || !c.WasCreated) return;
        if (c.Enabled) NotifyEnabled(c);
        else NotifyDisabled(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject o, bool nowActive)
    {
        if (_buildDepth > 0 && _buildSpawned.Contains(o)) return;
        if (nowActive)
        {
            Walk(o, WalkStep.Create);
            Walk(o, WalkStep.Enable);
        }
        else Walk(o, WalkStep.Disable);
    }

    // Destroy is only a step of one object's components (DestroyNow walks the children itself, first).
    private enum WalkStep { Create, Enable, Disable, Destroy }

    /// <summary>The object, then its children (a copy of the list: hooks may reparent).</summary>
    private void Walk(SceneObject o, WalkStep step)
    {
        switch (step)
        {
            case WalkStep.Create: if (o.ActiveInHierarchy) CreateComponents(o); break;
            case WalkStep.Enable: if (o.ActiveInHierarchy) EnableComponents(o); break;
            default: DisableComponents(o); break;
        }
        var kids = o.Transform.ChildList;
        var n = kids.Count;
        if (n == 0) return;
        var copy = Snapshot.Take(kids);
        try { for (var i = 0; i < n; i++) Walk(copy[i].SceneObject, step); }
        finally { Snapshot.Give(copy, n); }
    }

    private void DisableComponents(SceneObject x)
    {
        ApplyToComponents(x, WalkStep.Disable);
        Routines.DropFor(x);
    }

    public SceneObject Instantiate(Template template) => Spawn(template.Build());

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = template.Build();
        if (parent != null) o.Transform.SetParent(parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o.World == null ? Spawn(o) : o;
    }

    /// <summary>Keeps a root object (and its children) when another scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o;
        while (root.Transform.Parent != null) root = root.Transform.Parent.SceneObject;
        root.Survives = true;
    }

    /// <summary>The first active object with that exact name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects) if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first active object with that exact tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) => _objects.Where(o => !o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy).ToList();

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components) if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>Destroys at the end of this tick, or after delay seconds of game time.</summary>
    public void Destroy(SceneObject? o, float delay = 0f)
    {
        if (o == null || o.IsDestroyed) return;
        if (o.World == null) { o.IsDestroyed = true; return; }
        if (delay > 0f) { _delayedDestroy.Add((o, Time.GameSeconds + delay)); return; }
        if (o.DestroyQueued) return;
        o.DestroyQueued = true;
        _destroyQueue.Add(o);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys now: hooks run, pending calls and routines are dropped.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var kids = o.Transform.ChildList;
        var nk = kids.Count;
        if (nk > 0)
        {
            var copy = Snapshot.Take(kids);
            try { for (var i = 0; i < nk; i++) DestroyNow(copy[i].SceneObject); }
            finally { Snapshot.Give(copy, nk); }
        }
        ApplyToComponents(o, WalkStep.Destroy);
        o.IsDestroyed = true;
        Scheduler.DropFor(o);
        Routines.DropFor(o);
        Physics.Forget(o);
        o.Transform.SetParent(null);
        _objects.Remove(o);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        NotifyDisabled(c);
        if (c.WasCreated) CallHook(c, Hook.Destroyed);
        c.IsDestroyed = true;
        Scheduler.DropFor(c);
        Routines.DropFor(c);
        c.SceneObject.RemoveComponent(c);
    }

    // ---- the tick ----
    /// <summary>Host-supplied input for the next tick.</summary>
    public InputFrame NextInput { get; } = new();

    /// <summary>Advances the world by one fixed tick. See the class comment for the order.</summary>
    public void Tick()
    {
        Time.Advance();
        if (Audio is HeadlessAudio recorder) recorder.AdvanceTo(Time.UnscaledSeconds);

        TickStarting?.Invoke(this);

        // 1. input, replies, UI clicks
        Input.BeginTick(NextInput, ScreenWidth, ScreenHeight);
        NextInput.Clear();
        Web.Pump();
        Network.Pump();
        UiSystem.Dispatch(this);

        // 2. before-first-frame
        if (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.WasStarted || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // started when it becomes active
                c.WasStarted = true;
                CallHook(c, Hook.BeforeFirstFrame);
            }
        }

        // 3. every frame
        _frameSnapshot.Clear();
        _frameSnapshot.AddRange(_objects);
        RunStartedHooks(Hook.Frame);

        // 4. calls, routines, clips
        Scheduler.RunDue();
        Routines.RunDue();
        foreach (var o in _frameSnapshot)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IAnimated a && comps[i].Enabled && !comps[i].IsDestroyed) a.Advance(Time.DeltaTime);
        }

        // 5. bodies and contacts
        Physics.Step(Time.DeltaTime);

        // 6. after every frame, GUI
        RunStartedHooks(Hook.AfterFrame);
        Gui.BeginPass();
        RunStartedHooks(Hook.Gui);
        Gui.EndPass();

        // 7. left view
        Visibility.Update(this);

        // 8. destroy queue, scene load
        FlushDestroys();
        if (_pendingScene != null) CarryOutSceneLoad();
        TickEnded?.Invoke(this);
    }

    /// <summary>Calls a per-tick hook on every started, enabled component of the tick's objects, in creation order.</summary>
    private void RunStartedHooks(Hook hook)
    {
        foreach (var o in _frameSnapshot)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.WasStarted || !c.Enabled || c.IsDestroyed) continue;
                var wanted = hook switch { Hook.Frame => c.HasFrameHook, Hook.AfterFrame => c.HasAfterFrameHook, _ => c.HasGuiHook };
                if (wanted) CallHook(c, hook);
            }
        }
    }

    private void FlushDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _delayedDestroy[i];
                if (obj.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
                if (due <= Time.GameSeconds + 1e-9) { _delayedDestroy.RemoveAt(i); Destroy(obj); }
            }
        }
        if (_componentDestroyQueue.Count > 0)
        {
            var nc = _componentDestroyQueue.Count;
            var cs = Snapshot.Take(_componentDestroyQueue);
            _componentDestroyQueue.Clear();
            try { for (var i = 0; i < nc; i++) DestroyComponentNow(cs[i]); }
            finally { Snapshot.Give(cs, nc); }
        }
        if (_destroyQueue.Count == 0) return;
        var n = _destroyQueue.Count;
        var batch = Snapshot.Take(_destroyQueue);
        _destroyQueue.Clear();
        try { for (var i = 0; i < n; i++) DestroyNow(batch[i]); }
        finally { Snapshot.Give(batch, n); }
    }

    // ---- safety ----
    internal void SafeCall(Component? c, string what, Action a)
    {
        try { a(); }
        catch (Exception ex) { ReportException(c, what, ex); }
    }

    /// <summary>A lifecycle hook, called directly: a delegate per call would be garbage on every spawn.</summary>
    internal enum Hook : byte { Created, Enabled, Disabled, BeforeFirstFrame, Destroyed, LeftView, Frame, AfterFrame, Gui }

    internal void CallHook(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.BeforeFirstFrame: c.OnBeforeFirstFrame(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
                case Hook.LeftView: c.OnLeftView(); break;
                case Hook.Frame: c.OnFrame(); break;
                case Hook.AfterFrame: c.OnAfterFrame(); break;
                case Hook.Gui: c.OnGui(Gui); break;
            }
        }
        catch (Exception ex) { ReportException(c, HookName(hook), ex); }
    }

    private static string HookName(Hook hook) => hook switch
    {
        Hook.Created => "created",
        Hook.Enabled => "enabled",
        Hook.Disabled => "disabled",
        Hook.BeforeFirstFrame => "before first frame",
        Hook.Destroyed => "destroyed",
        Hook.Frame => "frame",
        Hook.AfterFrame => "after frame",
        Hook.Gui => "gui",
        _ => "left view",
    };

    internal void ReportException(Component? c, string what, Exception ex)
    {
        ExceptionCount++;
        LastException = ex;
        var where = c == null ? what : $"{c.LogName}.{what} on '{c.SceneObject.Name}'";
        Log.Error($"Exception in {where}: {ex.GetType().Name}: {ex.Message}");
        ExceptionRaised?.Invoke(ex);
    }

    public event Action<Exception>? ExceptionRaised;

    public void Dispose()
    {
        IsDisposed = true;
        foreach (var o in _objects.ToArray()) if (o.Transform.Parent == null) DestroyNow(o);
        Audio.StopAll();
    }
}
