using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Game;
using Vantoro.Game.Replays;

namespace Vantoro.Desktop;

/// <summary>
/// A replay watched in the window: over the game ("WATCH BEST", a card's play button), which
/// stands still meanwhile with its sound muted, or alone (<c>--replay</c>), where leaving it ends
/// the program. The replay plays in a world of its own, which shares nothing with the game's; the
/// player's input works its controls.
/// </summary>
public sealed class WindowReplayWatch : IDisposable
{
    private readonly IAssetSource? _assets;
    private ReplayWatch? _watch;
    private World? _return;
    private SoundPlayer? _sound;
    private bool _soundWasPaused;
    // A press or key still down from the watch's controls: its release must not reach the game.
    private bool _pointerHeld;
    private readonly HashSet<Key> _keysHeld = new();

    public WindowReplayWatch(IAssetSource? assets) { _assets = assets; }

    /// <summary>The replay being watched, or null.</summary>
    public ReplayWatch? Current => _watch;
    /// <summary>The window shows this replay alone: leaving it ends the program.</summary>
    public bool Alone { get; private set; }
    /// <summary>The player left the replay (BACK, Escape, or it ended and was left).</summary>
    public bool Left => _watch is { Left: true };
    private bool Held => _pointerHeld || _keysHeld.Count > 0;

    private ReplayPlaybackOptions Options(IAudioBackend? audio, Log? log) => new()
    {
        Assets = _assets,
        Log = log,
        Audio = audio ?? new HeadlessAudio(name => _assets?.GetSound(name)?.DurationSeconds ?? 1f) { MaxLogEntries = GameHost.HeadlessAudioLogEntries },
    };

    /// <summary>Plays a replay alone in the window, its sound on the device; returns the world it plays in.</summary>
    public World StartAlone(Replay replay, SoundPlayer sound, Log log)
    {
        _watch = new ReplayWatch(replay, Options(sound, log));
        Alone = true;
        return _watch.World;
    }

    /// <summary>Plays a replay over the game, silently; a replay this build can't play is only logged.</summary>
    public void StartOver(World game, Replay replay, SoundPlayer? sound)
    {
        if (ReplayPlayback.CannotPlay(replay) is { } why) { game.Log.Write($"Replay can't be watched: {why}"); return; }
        _return = game;
        _sound = sound;
        if (sound != null) { _soundWasPaused = sound.Paused; sound.Paused = true; }
        _pointerHeld = game.Input.PointerHeld;
        _keysHeld.Clear();
        _watch = new ReplayWatch(replay, Options(null, null));
        game.Log.Write($"Replay: watching {replay.Scene} ({replay.Ticks} ticks, score {replay.StatedScore})");
    }

    /// <summary>
    /// After a host tick of the game: starts the replay the game asked for, or, once the player
    /// left the one watched over it and let go of its controls, goes back to the game.
    /// </summary>
    public void AfterGameTick(World game, SoundPlayer? sound, Log? log)
    {
        if (_watch == null) { if (WatchRequest.For(game).Take() is { } wanted) StartOver(game, wanted, sound); }
        else if (Left && !Held && !Alone) End(log);
    }

    /// <summary>Back to the game from a replay watched over it.</summary>
    public void End(Log? log)
    {
        var w = _watch;
        if (w == null) return;
        if (w.Problem != null) log?.Write($"Replay: {w.Problem}");
        w.Dispose();
        _watch = null;
        if (_sound != null) _sound.Paused = _soundWasPaused;
        _sound = null;
        _return?.Log.Write("Replay: back to the game");
        _return = null;
    }

    /// <summary>One host tick while watching: the input of the tick works the controls, the replay plays on.</summary>
    public void Step(List<InputLine> fed)
    {
        var w = _watch!;
        foreach (var e in fed)
        {
            switch (e.Kind)
            {
                case InputLineKind.Down: _pointerHeld = true; w.Press(e.Position); break;
                case InputLineKind.Up: _pointerHeld = false; break;
                case InputLineKind.KeyDown: _keysHeld.Add(e.Key); w.Key(e.Key); break;
                case InputLineKind.KeyUp: _keysHeld.Remove(e.Key); break;
            }
        }
        w.Tick();
    }

    /// <summary>The watched world's picture with the watch's controls and tap ripples over it.</summary>
    public void Draw(DrawList into)
    {
        var w = _watch!;
        FrameBuilder.Build(w.World, into);
        w.Draw(into);
    }

    /// <summary>Takes the replay watched alone out, for its summary; the caller disposes it.</summary>
    public ReplayWatch? TakeAlone()
    {
        var w = _watch;
        _watch = null;
        return w;
    }

    public void Dispose()
    {
        _watch?.Dispose();
        _watch = null;
    }
}
