using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game;

namespace Vantoro.Tests;

/// <summary>
/// Drives the real game headlessly, tick by tick: load a scene, step, tap, press keys, and read back
/// objects, log lines, stored keys and the sounds that played.
/// </summary>
public sealed class GameHarness : WorldFixture
{
    public GameHarness(int seed = 1, IClock? clock = null, Vantoro.Engine.Data.PreferenceStore? prefs = null, string? scene = null)
        : this(new HeadlessAudio(), clock ?? new ManualClock { Now = new DateTime(2026, 12, 23, 9, 0, 0) }, new Log(null, console: false) { Capture = true }, seed, prefs, scene) { }

    private GameHarness(HeadlessAudio audio, IClock clock, Log log, int seed, Vantoro.Engine.Data.PreferenceStore? prefs, string? scene)
        : base(() => GameApp.CreateWorld(new WorldOptions { Seed = seed, Audio = audio, Clock = clock, Log = log, Prefs = prefs }))
    {
        Audio = audio;
        Clock = clock;
        Log = log;
        if (scene != null) Load(scene);
    }

    public World World => W;
    public HeadlessAudio Audio { get; }
    public IClock Clock { get; }
    public Log Log { get; }
    public Vantoro.Engine.Data.PreferenceStore Prefs => World.Prefs;

    public GameHarness Load(string scene) { World.LoadSceneNow(scene); return this; }

    public GameHarness Step(int ticks = 1) { for (var i = 0; i < ticks; i++) World.Tick(); return this; }

    /// <summary>Steps until the condition holds; false when it didn't within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxTicks) => World.TickUntil(condition, maxTicks);

    /// <summary>A tap at a game-screen pixel: down this tick, up the next.</summary>
    public GameHarness Tap(float x, float y)
    {
        World.Tap(new Vector2(x, y));
        return this;
    }

    /// <summary>A tap on the screen position of a world point seen by the given camera.</summary>
    public GameHarness TapWorld(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreen(world);
        return Tap(s.X, s.Y);
    }

    public GameHarness Press(Key key)
    {
        World.NextInput.KeyDown(key);
        World.Tick();
        World.NextInput.KeyUp(key);
        World.Tick();
        return this;
    }

    public GameHarness Type(string text) { World.NextInput.Type(text); World.Tick(); return this; }

    public SceneObject? Find(string name) => World.Find(name);
    public SceneObject Get(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object named '{name}' in scene {World.CurrentSceneName}");
    public T? Component<T>() where T : class => World.FindComponent<T>(includeInactive: true);
    public bool Logged(string text) => Log.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    public IEnumerable<string> Played => Audio.Log.Select(p => p.Clip);

}
