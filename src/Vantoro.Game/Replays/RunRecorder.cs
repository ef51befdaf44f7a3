using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Progress;
using Vantoro.Game.Run;

namespace Vantoro.Game.Replays;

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
    private (Replay replay, int tick, float best)? _leaving;
    private readonly List<InputLineKind> _focus = new();

    private RunRecorder(World world) { _world = world; }

    internal static void Setup(World w)
    {
        var r = new RunRecorder(w);
        w.Follow(r, r.OnSceneLoading, r.OnTickStarting, r.OnTickEnded);
    }

    public static RunRecorder? Of(World w) => w.GetService<RunRecorder>();

    /// <summary>The replay being recorded, or null between runs.</summary>
    public Replay? Current => _replay;
    /// <summary>The last finished replay of this world (also when it couldn't be saved).</summary>
    public Replay? LastFinished { get; private set; }
    public event Action<Replay>? Finished;

    /// <summary>The window lost or got back the focus: a run pauses on it, so the replay must know.</summary>
    public void NoteFocus(bool gained)
    {
        if (_replay != null) _focus.Add(gained ? InputLineKind.FocusGained : InputLineKind.FocusLost);
    }

    private void OnSceneLoading(string scene)
    {
        // A run left for another scene (the exit panel, the pause panel's replay) ends here too:
        // it is finished at the end of this tick, once the next scene stands, as its replay will.
        if (_replay != null && _tick > 0) _leaving = (_replay, _tick, _bestBefore);
        _replay = null;
        _focus.Clear();
        // Every run starts at time scale 1, whatever the scene it came from left (a pause panel's
        // replay leaves 0): a run's first tick is then the same for everyone, and a replay that
        // states another scale can't stretch it.
        if (GameContent.Of(_world).IsRunScene(scene)) _world.Time.TimeScale = 1;
        if (!GameContent.Of(_world).IsRunScene(scene) || _world.GetService<ReplayPlayback>() != null) return;
        // A session of many days could draw more samples than a replay may ask to restore: the
        // generator starts afresh from a seed it draws itself, so the session stays reproducible.
        if (_world.Random.Draws > Replay.MaxSeedDraws) _world.Random.Reseed(_world.Random.Range(int.MinValue, int.MaxValue));
        _replay = Begin(_world, scene);
        _tick = 0;
        _pressTakenByOverlay = false;
        _keysTakenByOverlay.Clear();
        _bestBefore = _replay.DailyDate is { } date ? DailyClimb.Best(_world.Prefs, date) : _world.Prefs.Get(SavedKeys.SceneBest(scene));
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
            Character = GameContent.Of(w).Characters.ByRunScene(scene)?.Code ?? "",
            StartClock = w.Clock.Now,
            StartGameSeconds = w.Time.GameSeconds,
            StartUnscaledSeconds = w.Time.UnscaledSeconds,
            StartFrame = w.Time.FrameCount,
            StartTimeScale = w.Time.TimeScale,
            StartShared = w.Run.Copy(),
            FirstScene = !w.State<StartupMarks>().Started,
            DailyDate = scene == GameContent.DailyScene ? w.GetService<DailyClimb>()?.Current : null,
            Assist = AssistOptions.Of(w),
            StartPointer = w.Input.PointerPosition,
            StartPointerHeld = w.Input.UiPointerHeld,
            StartPressIsScenes = w.Input.PressIsScenes,
        };
        r.StartKeysHeld.AddRange(w.Input.HeldKeys.OrderBy(k => k));
        if (r.DailyDate != null) r.Character = DailyClimb.Pick(w, r.DailyDate).character.Code;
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
        foreach (var f in _focus) _replay.Events.Add(new InputLine(_tick, f));
        _focus.Clear();
        Capture(w.NextInput, _tick, _replay.Events);
    }

    /// <summary>The events that rebuild exactly this input frame.</summary>
    public static void Capture(InputFrame f, int tick, List<InputLine> into)
    {
        if (f.IsEmpty) return;
        var at = f.Pointer;
        if (f.PointerPressed) into.Add(new InputLine(tick, InputLineKind.Down, at?.X ?? -1, at?.Y ?? -1));
        if (f.PointerReleased) into.Add(new InputLine(tick, InputLineKind.Up, at?.X ?? -1, at?.Y ?? -1));
        if (!f.PointerPressed && !f.PointerReleased && at is { } p) into.Add(new InputLine(tick, InputLineKind.Move, p.X, p.Y));
        foreach (var k in f.KeysDown) into.Add(new InputLine(tick, InputLineKind.KeyDown, Key: k));
        foreach (var k in f.KeysUp) into.Add(new InputLine(tick, InputLineKind.KeyUp, Key: k));
        if (f.TypedText is { Length: > 0 } text) into.Add(new InputLine(tick, InputLineKind.Text, Text: text));
        if (f.ScrollAmount != 0) into.Add(new InputLine(tick, InputLineKind.Scroll, Amount: f.ScrollAmount));
    }

    private void OnTickEnded(World w)
    {
        if (_leaving is var (left, leftAt, _))
        {
            _leaving = null;
            left.Checkpoints.Add(new ReplayCheckpoint(leftAt, RunState.Hash(w)));
            // The score of a run left before its end is not a best (the end-of-run screen never saw it).
            Finish(w, left, leftAt, newBest: false);
        }
        if (_replay == null || _tick == 0) return;
        DropWhatOverlaysTook(w, _replay.Events);
        if (w.QuitRequested)
        {
            // The game is closing in the middle of the run (the exit panel's yes): the run ends here.
            var quit = _replay;
            _replay = null;
            quit.Checkpoints.Add(new ReplayCheckpoint(_tick, RunState.Hash(w)));
            Finish(w, quit, _tick, newBest: false);
            return;
        }
        var ended = Component.IsLiveIn(w.Slots.Hero, w) && w.Slots.Hero!.isDied;
        if (ended || _tick % CheckpointTicks == 0) _replay.Checkpoints.Add(new ReplayCheckpoint(_tick, RunState.Hash(w)));
        if (!ended) return;

        var r = _replay;
        _replay = null;
        DailyClimb.RunEnded(w, r.DailyDate);
        Finish(w, r, _tick, newBest: w.Run.score > _bestBefore);
    }

    private bool _pressTakenByOverlay;

    /// <summary>
    /// A press or a key that the game's own overlays took this tick (an ad, a service's screen, a
    /// notice: objects kept across scenes, which a replay doesn't have) never reached the run, so
    /// the replay mustn't give it to the run either: the press becomes a move, the key is dropped.
    /// </summary>
    private void DropWhatOverlaysTook(World w, List<InputLine> events)
    {
        var input = w.Input;
        var first = events.Count;
        while (first > 0 && events[first - 1].Tick == _tick) first--;
        if (first == events.Count) return;
        var overlayUp = ModalOverlayShown(w);
        for (var i = first; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputLineKind.Down when overlayUp || input.PointerPressElement is { } el && RootOf(el.SceneObject).Survives:
                    _pressTakenByOverlay = true;
                    events[i] = e with { Kind = InputLineKind.Move };
                    break;
                case InputLineKind.Up when _pressTakenByOverlay:
                    _pressTakenByOverlay = false;
                    events[i] = e with { Kind = InputLineKind.Move };
                    break;
                case InputLineKind.KeyDown when overlayUp && input.WasConsumed(e.Key):
                    _keysTakenByOverlay.Add(e.Key);
                    events.RemoveAt(i--);
                    break;
                case InputLineKind.KeyUp when _keysTakenByOverlay.Remove(e.Key):
                    events.RemoveAt(i--);
                    break;
            }
        }
        // a press and its release in one tick: one move is enough
        if (first < events.Count - 1 && events[^1].Kind == InputLineKind.Move && events[^2].Kind == InputLineKind.Move && events[^2].Tick == _tick) events.RemoveAt(events.Count - 2);
    }

    private readonly HashSet<Key> _keysTakenByOverlay = new();

    private static bool ModalOverlayShown(World w)
    {
        foreach (var o in w.Objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<Engine.Canvas>() is { Modal: true, Enabled: true } && RootOf(o).Survives) return true;
        return false;
    }

    private static SceneObject RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject;
    }

    private void Finish(World w, Replay r, int ticks, bool newBest)
    {
        r.Ticks = ticks;
        r.StatedScore = ReplayPlayback.ScoreOf(w.Run.score);
        LastFinished = r;
        ReplayLibrary.Of(w)?.Keep(r, newBest);
        Finished?.Invoke(r);
    }
}
