using Vantoro.Engine;

namespace Vantoro.Game.Platform;

/// <summary>Something of a stand-in that advances on the main loop, on real (unscaled) time.</summary>
public interface IPlatformPump
{
    void Pump(double realSeconds);
}

/// <summary>
/// What a stand-in does on its next main-loop turn (its pump), as the real SDKs call back later
/// rather than at once: in the order asked; what those calls ask for waits for the turn after.
/// </summary>
public sealed class MainLoopQueue
{
    private readonly List<Action> _queued = new();

    public void Add(Action a) => _queued.Add(a);

    public void Run()
    {
        if (_queued.Count == 0) return;
        var batch = _queued.ToArray();
        _queued.Clear();
        foreach (var a in batch) a();
    }
}

/// <summary>
/// The object our platform stand-ins live on: it survives scene loads, pumps them once per tick
/// (so their events always arrive on the main loop), parents their overlays, and holds the game
/// still while an overlay covers it. The real SDKs do this in their own activities; here the game
/// below an overlay is paused with the time scale and muted, then given back exactly as it was.
/// </summary>
public sealed class PlatformHost : Component
{
    public const string ObjectName = "PlatformServices";

    private readonly List<IPlatformPump> _pumps = new();
    private readonly List<IPlatformPump> _pumping = new();
    private readonly List<(Task task, Action<Task> then, TaskCompletionSource done)> _continuations = new();
    private int _holds;
    private float _savedTimeScale = 1f;
    private bool _savedAudioPaused;

    /// <summary>True while some overlay holds the game.</summary>
    public bool IsHolding => _holds > 0;

    /// <summary>The world's host, created (and kept across loads) on first use.</summary>
    public static PlatformHost For(World world)
    {
        var host = world.GetService<PlatformHost>();
        if (IsAlive(host)) return host!;
        var o = new SceneObject(ObjectName);
        host = o.AddComponent(new PlatformHost());
        world.Spawn(o);
        world.KeepAcrossLoads(o);
        world.SetService(host);
        return host;
    }

    public void Register(IPlatformPump pump)
    {
        if (!_pumps.Contains(pump)) _pumps.Add(pump);
    }

    /// <summary>Puts an overlay (a detached canvas root) under the host, so it survives scene loads.</summary>
    public SceneObject AddOverlay(SceneObject root)
    {
        root.Transform.SetParent(Transform);
        if (root.World == null) World.Spawn(root);
        return root;
    }

    /// <summary>Pauses and mutes the game for an overlay; pair with <see cref="Release"/>.</summary>
    public void Hold()
    {
        if (_holds++ > 0) return;
        _savedTimeScale = World.Time.TimeScale;
        _savedAudioPaused = World.Audio.Paused;
        World.Time.TimeScale = 0f;
        World.Audio.Paused = true;
    }

    public void Release()
    {
        if (_holds == 0 || --_holds > 0) return;
        // Someone who changed the time scale under us knows better than our saved value.
        if (World.Time.TimeScale == 0f) World.Time.TimeScale = _savedTimeScale;
        World.Audio.Paused = _savedAudioPaused;
    }

    /// <summary>
    /// Keeps keys from the game under a question that doesn't stop it (time and sound go on);
    /// pair with <see cref="ReleaseKeys"/>.
    /// </summary>
    public void HoldKeys() => _keyHolds++;

    public void ReleaseKeys()
    {
        if (_keyHolds > 0) _keyHolds--;
    }

    private int _keyHolds;

    /// <summary>Runs <paramref name="then"/> on the main loop once the task has ended; the returned task ends after it.</summary>
    public Task ContinueOnMainLoop(Task task, Action<Task> then)
    {
        var done = new TaskCompletionSource();
        _continuations.Add((task, then, done));
        return done.Task;
    }

    protected override void OnFrame()
    {
        if (_holds > 0 || _keyHolds > 0) SwallowKeys();
        var now = Time.UnscaledSeconds;
        // One faulty stand-in must not starve the others: the first fault is raised after all ran,
        // so the engine reports it like any component's.
        Exception? first = null;
        // A pump may register another while they run: walk a copy (kept, as this runs every tick).
        _pumping.Clear();
        _pumping.AddRange(_pumps);
        foreach (var p in _pumping)
        {
            try { p.Pump(now); }
            catch (Exception ex) { first ??= ex; }
        }
        _pumping.Clear();
        if (_continuations.Count > 0)
        {
            foreach (var c in _continuations.ToArray())
            {
                if (!c.task.IsCompleted) continue;
                _continuations.Remove(c);
                try { c.then(c.task); c.done.TrySetResult(); }
                catch (Exception ex) { c.done.TrySetException(ex); first ??= ex; }
            }
        }
        if (first != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
    }

    // The game under an overlay must not react to keys (the overlay took what it needed first).
    private void SwallowKeys()
    {
        foreach (var k in AllKeys) if (Input.GetKeyDown(k)) Input.Consume(k);
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    protected override void OnDestroyed()
    {
        // A world that ends with an overlay up must not keep the game frozen or muted.
        if (_holds > 0) { _holds = 1; Release(); }
    }
}

/// <summary>
/// An overlay's hold on the game (<see cref="PlatformHost.Hold"/>) or on its keys only
/// (<see cref="PlatformHost.HoldKeys"/>), given back once: at the first release, however many ways
/// the overlay then ends (its close, then its object's destruction).
/// </summary>
public sealed class OverlayHold
{
    private PlatformHost? _host;
    private readonly bool _keysOnly;

    private OverlayHold(PlatformHost host, bool keysOnly) { _host = host; _keysOnly = keysOnly; }

    public static OverlayHold Take(World world)
    {
        var host = PlatformHost.For(world);
        host.Hold();
        return new OverlayHold(host, keysOnly: false);
    }

    /// <summary>Holds only the keys, for a question that doesn't stop the game.</summary>
    public static OverlayHold TakeKeys(PlatformHost host)
    {
        host.HoldKeys();
        return new OverlayHold(host, keysOnly: true);
    }

    public void Release()
    {
        var host = _host;
        _host = null;
        if (host == null) return;
        if (_keysOnly) host.ReleaseKeys();
        else host.Release();
    }
}
