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
