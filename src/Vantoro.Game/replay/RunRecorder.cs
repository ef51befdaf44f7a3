using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.art;
using Vantoro.Game.progress;
using Vantoro.Game.run;

namespace Vantoro.Game.replay;

/// <summary>
/// Records every run of a world as a replay: at the run scene's load it notes where the world
/// stands (generator, clock, game time, saved keys, shared run values), then the input of each
/// tick and a checkpoint every <see cref="CheckpointTicks"/> ticks. When the run ends (the
/// end-of-run step, one second after death) the replay is finished and kept by the
/// <see cref="ReplayLibrary"/>: as the last run, and as the scene's best when it beat the best.
/// A world that plays a replay records nothing.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Five seconds between checkpoints.</summary>
    public const int CheckpointTicks = 300;

    private readonly World _world;
    private Replay? _replay;
    private int _tick;
    private float _bestBefore;
    private readonly List<ReplayEventKind> _focus = new();

    private RunRecorder(World world) { _world = world; }

    [WorldSetup(100)]
    private static void Setup(World w)
    {
        var r = new RunRecorder(w);
        w.SetService(r);
        w.SceneLoading += r.OnSceneLoading;
        w.TickStarting += r.OnTickStarting;
        w.TickEnded += r.OnTickEnded;
    }

    public static RunRecorder? Of(World w) => w.GetService<RunRecorder>();

    /// <summary>The replay being recorded, or null between runs.</summary>
    public Replay? Current => _replay;
    /// <summary>The last finished replay of this world (also when it couldn't be saved).</summary>
    public Replay? LastFinished { get; private set; }
    public event Action<Replay>? Finished;

    public static bool IsRunScene(string scene) => Tex.ThemeOf(scene) >= 0 || scene == DailyScene;
    /// <summary>The daily climb's run scene.</summary>
    public const string DailyScene = "daily";

    /// <summary>The window lost or got back the focus: a run pauses on it, so the replay must know.</summary>
    public void NoteFocus(bool gained)
    {
        if (_replay != null) _focus.Add(gained ? ReplayEventKind.FocusGained : ReplayEventKind.FocusLost);
    }

    private void OnSceneLoading(string scene)
    {
        _replay = null;
        _focus.Clear();
        if (!IsRunScene(scene) || _world.GetService<ReplayPlayback>() != null) return;
        _replay = Begin(_world, scene);
        _tick = 0;
        _bestBefore = _world.Prefs.Get(SavedKeys.SceneBest(scene));
    }

    /// <summary>A replay header describing the world as it stands at a run scene's load.</summary>
    public static Replay Begin(World w, string scene)
    {
        var r = new Replay
        {
            SimulationVersion = SimulationVersion.Current,
            Seed = w.Random.Seed,
            SeedDraws = w.Random.Draws,
            Scene = scene,
            Character = ShopCharacters.All.FirstOrDefault(c => c.RunScene == scene)?.Code ?? "",
            StartClock = w.Clock.Now,
            StartGameSeconds = w.Time.GameSeconds,
            StartUnscaledSeconds = w.Time.UnscaledSeconds,
            StartFrame = w.Time.FrameCount,
            StartTimeScale = w.Time.TimeScale,
            StartShared = RunShared.Capture(),
            FirstScene = !scenes.Startup.Started(w),
        };
        foreach (var key in w.Prefs.Keys)
        {
            switch (w.Prefs.KindOf(key))
            {
                case PreferenceKind.Int: r.Keys.Add(new ReplayKey(key, PreferenceKind.Int, Int: w.Prefs.GetInt(key))); break;
                case PreferenceKind.Float: r.Keys.Add(new ReplayKey(key, PreferenceKind.Float, Float: w.Prefs.GetFloat(key))); break;
                case PreferenceKind.Text: r.Keys.Add(new ReplayKey(key, PreferenceKind.Text, Text: w.Prefs.GetString(key))); break;
            }
        }
        r.Keys.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return r;
    }

    private void OnTickStarting(World w)
    {
        if (_replay == null) return;
        _tick++;
        foreach (var f in _focus) _replay.Events.Add(new ReplayEvent(_tick, f));
        _focus.Clear();
        Capture(w.NextInput, _tick, _replay.Events);
    }

    /// <summary>The events that rebuild exactly this input frame.</summary>
    public static void Capture(InputFrame f, int tick, List<ReplayEvent> into)
    {
        if (f.IsEmpty) return;
        var at = f.Pointer;
        if (f.PointerPressed) into.Add(new ReplayEvent(tick, ReplayEventKind.Down, at?.X ?? -1, at?.Y ?? -1));
        if (f.PointerReleased) into.Add(new ReplayEvent(tick, ReplayEventKind.Up, at?.X ?? -1, at?.Y ?? -1));
        if (!f.PointerPressed && !f.PointerReleased && at is { } p) into.Add(new ReplayEvent(tick, ReplayEventKind.Move, p.X, p.Y));
        foreach (var k in f.KeysDown) into.Add(new ReplayEvent(tick, ReplayEventKind.KeyDown, Key: k));
        foreach (var k in f.KeysUp) into.Add(new ReplayEvent(tick, ReplayEventKind.KeyUp, Key: k));
        if (f.TypedText is { Length: > 0 } text) into.Add(new ReplayEvent(tick, ReplayEventKind.Text, Text: text));
        if (f.ScrollAmount != 0) into.Add(new ReplayEvent(tick, ReplayEventKind.Scroll, Amount: f.ScrollAmount));
    }

    private void OnTickEnded(World w)
    {
        if (_replay == null || _tick == 0) return;
        var ended = Component.IsLiveIn(player.instance, w) && player.instance!.isDied;
        if (ended || _tick % CheckpointTicks == 0) _replay.Checkpoints.Add(new ReplayCheckpoint(_tick, RunState.Hash(w)));
        if (!ended) return;

        var r = _replay;
        _replay = null;
        r.Ticks = _tick;
        r.StatedScore = ReplayPlayback.ScoreOf(scoreDisplayer.score);
        LastFinished = r;
        ReplayLibrary.Of(w)?.Keep(r, newBest: scoreDisplayer.score > _bestBefore);
        Finished?.Invoke(r);
    }
}
