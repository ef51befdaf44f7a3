using System.Numerics;
using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Engine.Data;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Run;

namespace Vantoro.Game.Replays;

/// <summary>A calendar that starts where the recorded run's did and moves with the replay's ticks.</summary>
public sealed class ReplayClock(DateTime start, Func<long> runTicks) : IClock
{
    public DateTime Now => start.AddTicks(runTicks() * TimeSpan.TicksPerSecond / 60);
}

/// <summary>What a playback may use of its host: sound and pictures (watching) or nothing (checking).</summary>
public sealed class ReplayPlaybackOptions
{
    public IAudioBackend? Audio { get; init; }
    public IAssetSource? Assets { get; init; }
    public Log? Log { get; init; }
}

/// <summary>
/// Plays a replay in a world of its own, tick by tick, and checks each checkpoint. The world gets a
/// copy of the replay's saved keys in memory, no data directory, no web, no ads and no way to
/// open addresses: whatever the run does there stays there.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private readonly Dictionary<int, List<InputLine>> _events = new();
    private readonly Dictionary<int, ulong> _checks = new();
    private int _checked;

    private ReplayPlayback(Replay replay, World world)
    {
        Replay = replay;
        World = world;
        foreach (var e in replay.Events)
        {
            if (!_events.TryGetValue((int)e.Tick, out var list)) _events[(int)e.Tick] = list = new List<InputLine>();
            list.Add(e);
        }
        foreach (var c in replay.Checkpoints) _checks[c.Tick] = c.Hash;
    }

    public Replay Replay { get; }
    public World World { get; }
    /// <summary>Run ticks played so far.</summary>
    public int Tick { get; private set; }
    public bool Finished => Tick >= Replay.Ticks;
    /// <summary>Tick of the first checkpoint that didn't match, 0 while all did.</summary>
    public int FirstBadCheckpointTick { get; private set; }
    public int CheckpointsPassed => _checked;
    public int CheckpointCount => _checks.Count;
    /// <summary>The run score as this playback computed it.</summary>
    public long Score => ScoreOf(World.Run.score);
    public IReadOnlyDictionary<int, List<InputLine>> EventsByTick => _events;

    /// <summary>A run's score as a whole number, rounded as the saved score is (halves to even).</summary>
    public static long ScoreOf(float score) => (long)MathF.Round(score);

    /// <summary>Why this replay can't be played here, or null when it can.</summary>
    public static string? CannotPlay(Replay r)
    {
        if (r.SimulationVersion != SimulationVersion.Current)
            return $"the replay was recorded by another version of the game (simulation {r.SimulationVersion}; this game is {SimulationVersion.Current})";
        if (!GameContent.Game.IsRunScene(r.Scene))
            return $"the replay's scene '{r.Scene}' is not a run scene of this game";
        if ((r.Scene == GameContent.DailyScene) != (r.DailyDate != null))
            return "the replay's daily date and its scene don't agree";
        return null;
    }

    /// <summary>Builds the replay's world and loads its run scene. Call <see cref="CannotPlay"/> first.</summary>
    public static ReplayPlayback Start(GameWorlds worlds, Replay r, ReplayPlaybackOptions? options = null)
    {
        options ??= new ReplayPlaybackOptions();
        var log = options.Log ?? new Log(null, console: false);
        var prefs = new PreferenceStore(null, log);
        foreach (var k in r.Keys)
        {
            switch (k.Kind)
            {
                case PreferenceKind.Int: prefs.SetInt(k.Name, k.Int); break;
                case PreferenceKind.Float: prefs.SetFloat(k.Name, k.Float); break;
                default: prefs.SetString(k.Name, k.Text); break;
            }
        }
        ReplayPlayback? playback = null;
        var world = worlds.Create(new WorldOptions
        {
            Seed = r.Seed,
            Log = log,
            Prefs = prefs,
            Audio = options.Audio ?? new HeadlessAudio { MaxLogEntries = 64 },
            Clock = new ReplayClock(r.StartClock, () => playback?.Tick ?? 0),
            // No ads (no identifiers) and no games-service sign-in, so no notice of it over the run.
            Settings = Settings.Default.With(new Config.GamesServiceOptions { SignInFails = true }),
            Assets = options.Assets,
            DataDirectory = null,
        });
        playback = new ReplayPlayback(r, world);
        world.SetService(playback);
        world.Random.Restore(r.Seed, r.SeedDraws);
        world.Time.StartAt(r.StartGameSeconds, r.StartUnscaledSeconds, r.StartFrame, r.StartTimeScale);
        r.StartShared.CopyTo(world.Run);
        world.Input.Preset(r.StartPointer, r.StartPointerHeld, r.StartPressIsScenes, r.StartKeysHeld);
        if (!r.FirstScene) world.State<StartupMarks>().KeysReady = true;
        if (r.DailyDate != null) Progress.DailyClimb.For(world).FixedDate = r.DailyDate;
        AssistOptions.For(world).Fixed = r.Assist;
        world.LoadSceneNow(r.Scene);
        return playback;
    }

    /// <summary>The events of run tick <paramref name="tick"/>, or none.</summary>
    public IReadOnlyList<InputLine> EventsAt(int tick) => _events.TryGetValue(tick, out var l) ? l : [];

    /// <summary>Plays one run tick. False once the replay is finished.</summary>
    public bool Step()
    {
        if (Finished) return false;
        var tick = Tick + 1;
        if (_events.TryGetValue(tick, out var list))
            foreach (var e in list) Apply(e, World);
        Tick = tick;
        World.Tick();
        if (_checks.TryGetValue(tick, out var want))
        {
            if (RunState.Hash(World) == want) _checked++;
            else if (FirstBadCheckpointTick == 0) FirstBadCheckpointTick = tick;
        }
        return true;
    }

    public static void Apply(in InputLine e, World w)
    {
        var f = w.NextInput;
        switch (e.Kind)
        {
            case InputLineKind.Down: f.PointerPress(new Vector2(e.X, e.Y)); break;
            case InputLineKind.Up: f.PointerRelease(new Vector2(e.X, e.Y)); break;
            case InputLineKind.Move: f.PointerMove(new Vector2(e.X, e.Y)); break;
            case InputLineKind.KeyDown: f.KeyDown(e.Key); break;
            case InputLineKind.KeyUp: f.KeyUp(e.Key); break;
            case InputLineKind.Text: f.Type(e.Text ?? ""); break;
            case InputLineKind.Scroll: f.Scroll(e.Amount); break;
            case InputLineKind.FocusLost: AppFocus.Lost(w); break;
            case InputLineKind.FocusGained: AppFocus.Gained(w); break;
        }
    }

    public void Dispose() => World.Dispose();
}
