namespace Vantoro.Engine;

/// <summary>What plays sounds: a sound device on the desktop, a recorder headless.</summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened (the game then runs silently).</summary>
    bool IsAvailable { get; }
    /// <summary>Master volume 0..1 for every source except those that ignore it.</summary>
    float ListenerVolume { get; set; }
    /// <summary>Mutes everything (while an ad overlay is up).</summary>
    bool Paused { get; set; }
    void Play(AudioSource source, string clip, bool loop);
    void PlayOneShot(AudioSource source, string clip, float volumeScale);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Called when a source's volume or mute changes while playing.</summary>
    void Update(AudioSource source);
    void StopAll();
}

/// <summary>A sound emitter: plays its clip (looped or not) and one-shots that overlap.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _mute;
    internal int Handle = Interlocked.Increment(ref _handles);
    // Process-wide on purpose: an identity the audio backends key their voices by, never part of a run.
    private static int _handles;

    public string? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnCreated { get; set; }
    /// <summary>Played at full volume whatever the listener volume is.</summary>
    public bool IgnoreListenerVolume { get; set; }
    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); if (SceneObject?.World is { } w) w.Audio.Update(this); } }
    public bool Mute { get => _mute; set { _mute = value; if (SceneObject?.World is { } w) w.Audio.Update(this); } }
    public float Pitch { get; set; } = 1f;

    public bool IsPlaying => SceneObject?.World is { } w && w.Audio.IsPlaying(this);

    public void Play() { if (Clip != null && IsActiveAndEnabled) World.Audio.Play(this, Clip, Loop); }
    public void PlayOneShot(string clip, float volumeScale = 1f) { if (IsActiveAndEnabled) World.Audio.PlayOneShot(this, clip, volumeScale); }
    public void Stop() { if (SceneObject?.World is { } w) w.Audio.Stop(this); }
    public void Pause() => Stop();

    protected internal override void OnCreated() { if (PlayOnCreated) Play(); }
    protected internal override void OnDisabled() => Stop();
}

/// <summary>Records what was played, and keeps track of what would still be playing, so tests can see it.</summary>
public sealed class HeadlessAudio : IAudioBackend
{
    public sealed record Played(string SourceObject, string Clip, bool Loop, bool OneShot, float Volume, double At);

    private readonly Dictionary<int, (string clip, bool loop, double until)> _playing = new();
    private readonly Func<string, float>? _clipLength;
    private double _now;

    public HeadlessAudio(Func<string, float>? clipLength = null) { _clipLength = clipLength; }

    public bool IsAvailable => false;
    public float ListenerVolume { get; set; } = 1f;
    public bool Paused { get; set; }
    public List<Played> Log { get; } = new();

    /// <summary>
    /// When set, the log keeps at least this many of the newest entries and drops older ones in
    /// batches, so a long headless run doesn't grow without end; null keeps everything (tests).
    /// </summary>
    public int? MaxLogEntries { get; set; }

    private void Record(Played p)
    {
        Log.Add(p);
        if (MaxLogEntries is { } max && Log.Count >= 2 * Math.Max(1, max)) Log.RemoveRange(0, Log.Count - max);
    }

    /// <summary>Advances the recorder's clock (the world does this per tick through the host).</summary>
    public void AdvanceTo(double seconds) => _now = seconds;

    private float Effective(AudioSource s, float scale) => s.Mute ? 0 : s.Volume * scale * (s.IgnoreListenerVolume ? 1 : ListenerVolume);

    public void Play(AudioSource source, string clip, bool loop)
    {
        Record(new Played(source.SceneObject.Name, clip, loop, false, Effective(source, 1), _now));
        var len = _clipLength?.Invoke(clip) ?? 1f;
        _playing[source.Handle] = (clip, loop, loop ? double.MaxValue : _now + len);
    }

    public void PlayOneShot(AudioSource source, string clip, float volumeScale) =>
        Record(new Played(source.SceneObject.Name, clip, false, true, Effective(source, volumeScale), _now));

    public void Stop(AudioSource source) => _playing.Remove(source.Handle);

    public bool IsPlaying(AudioSource source) => _playing.TryGetValue(source.Handle, out var p) && p.until > _now;

    public void Update(AudioSource source) { }

    public void StopAll() => _playing.Clear();
}
