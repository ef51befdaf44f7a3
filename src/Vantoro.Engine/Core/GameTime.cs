namespace Vantoro.Engine;

/// <summary>Time as the game sees it: fixed ticks of 1/60 s, scaled by the time scale.</summary>
public sealed class GameTime
{
    public const float TickSeconds = 1f / 60f;
    private float _timeScale = 1f;

    /// <summary>0 while paused, 1 in play, 2 during the power move; any value ≥ 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>
    /// The game speed (an assist): a factor on every tick's game time besides the time scale; 1 in a
    /// normal run, where multiplying by it changes no bit of any result.
    /// </summary>
    public float SpeedFactor { get; set; } = 1f;

    /// <summary>Scaled duration of this tick ("frame time").</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime => TickSeconds;
    /// <summary>Game seconds since start-up (scaled).</summary>
    public double GameSeconds { get; private set; }
    /// <summary>Unscaled seconds of simulated ticks since start-up.</summary>
    public double UnscaledSeconds { get; private set; }
    /// <summary>Game seconds since the current scene loaded.</summary>
    public float SinceSceneLoad => (float)(GameSeconds - SceneLoadedAt);
    /// <summary>Wall-clock seconds since the world started, supplied by the host.</summary>
    public double RealTimeSinceStartup => RealClock?.Invoke() ?? UnscaledSeconds;
    public long FrameCount { get; private set; }

    internal Func<double>? RealClock { get; set; }
    internal double SceneLoadedAt { get; set; }

    /// <summary>
    /// Puts the clock where another world's clock stood (a replayed run starts at the very game time
    /// it was recorded at, so every sum of tick lengths rounds as it did then).
    /// </summary>
    public void StartAt(double gameSeconds, double unscaledSeconds, long frameCount, float timeScale)
    {
        if (!double.IsFinite(gameSeconds) || !double.IsFinite(unscaledSeconds) || !float.IsFinite(timeScale) || frameCount < 0)
            throw new ArgumentOutOfRangeException(nameof(gameSeconds), "the clock takes finite times and a frame count of 0 or more");
        GameSeconds = gameSeconds;
        UnscaledSeconds = unscaledSeconds;
        FrameCount = frameCount;
        TimeScale = timeScale;
    }

    internal void Advance()
    {
        DeltaTime = TickSeconds * _timeScale * SpeedFactor;
        GameSeconds += DeltaTime;
        UnscaledSeconds += TickSeconds;
        FrameCount++;
    }
}

/// <summary>A recipe for a hierarchy of objects; each copy is named after it with "(Clone)".</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build) { Name = name; _build = build; CloneName = name + "(Clone)"; }

    public string Name { get; }
    /// <summary>What every copy is called (one string for all copies).</summary>
    public string CloneName { get; }

    /// <summary>Builds a detached copy (not yet in any world).</summary>
    public SceneObject Build()
    {
        var o = _build();
        o.Name = CloneName;
        return o;
    }

    public override string ToString() => Name;
}

/// <summary>A scene of the build list: its name and the code that fills it.</summary>
public sealed record SceneDefinition(string Name, Action<SceneBuilder> Build);

/// <summary>What scene code uses to put objects into the scene being loaded.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(World world) { World = world; }
    public World World { get; }
    /// <summary>Adds a detached object (and its children) to the scene.</summary>
    public SceneObject Add(SceneObject o) { World.Spawn(o); return o; }
}
