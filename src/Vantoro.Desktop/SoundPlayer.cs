using System.Runtime.InteropServices;
using Raylib_cs;
using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Game.Sound;

namespace Vantoro.Desktop;

/// <summary>
/// Plays the game's sounds through raylib. Effects are loaded once per clip and played through a
/// small pool of aliases so one-shots overlap; loops and music are streams decoded from an
/// in-memory WAV. Whether a source "is playing" follows the game's ticks (clip length against
/// tick time), not the device, so a run behaves the same with sound, without it and headless.
/// </summary>
public sealed unsafe class SoundPlayer : IAudioBackend, IDisposable
{
    public const int VoicesPerClip = 8;
    public const string NoDeviceLine = "Sound: no audio device, running silently";
    public const string MutedLine = "Sound: muted, the sound device stays closed";

    private sealed class Clip
    {
        public required string Name;
        public required float Duration;
        public required bool IsMusic;
        // the samples, until a piece of music has been copied out for streaming (it is never played otherwise)
        public SoundData? Data;
        public Sound Base;
        public bool HasBase;
        public readonly List<Sound> Aliases = new();
        public IntPtr Wav;
        public int WavSize;
    }

    private sealed class Voice
    {
        public required AudioSource Source;
        public required Clip Clip;
        public bool OneShot;
        public float Scale = 1f;
        public bool IsStream;
        public Sound Sound;
        public Music Music;
        public long Serial;
    }

    private readonly IAssetSource? _assets;
    private readonly Log _log;
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = new();
    private readonly Dictionary<AudioSource, Voice> _main = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, (bool loop, double until)> _timeline = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private float _listenerVolume = 1f;
    private bool _paused;
    private long _serial;
    private bool _disposed;

    /// <param name="openDevice">False keeps the device closed (a silent run that still keeps time).</param>
    public SoundPlayer(IAssetSource? assets, Log log, bool openDevice = true)
    {
        _assets = assets;
        _log = log;
        if (openDevice)
        {
            // Without a sound device the ALSA library says so in some thirty lines: the line below says it once.
            NativeLogs.WhileOpeningSound(log, Raylib.InitAudioDevice, () => Raylib.IsAudioDeviceReady());
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        // No device is worth a line on the terminal; muting on request is not.
        if (!IsAvailable) _log.Write(openDevice ? LogLevel.Warning : LogLevel.Info, openDevice ? NoDeviceLine : MutedLine);
    }

    public bool IsAvailable { get; }

    /// <summary>The game's tick time in seconds; the host points this at the world.</summary>
    public Func<double> Clock { get; set; } = () => 0;

    public float ListenerVolume
    {
        get => _listenerVolume;
        set { _listenerVolume = Math.Clamp(value, 0f, 1f); RefreshAll(); }
    }

    public bool Paused
    {
        get => _paused;
        set { _paused = value; RefreshAll(); }
    }

    /// <summary>Voices sounding on the device right now (for checks).</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>Length of a clip in seconds (1 s for an unknown clip, as the headless recorder assumes).</summary>
    public float ClipLength(string clip) => GetClip(clip)?.Duration ?? 1f;

    private Clip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        SoundData? data = null;
        try { data = _assets?.GetSound(name); }
        catch (Exception ex) { _log.Warn($"Sound: clip '{name}' failed to build: {ex.Message}"); }
        if (data == null)
        {
            if (_missing.Add(name)) _log.Write($"Sound: missing clip '{name}'");
            _clips[name] = null;
            return null;
        }
        c = new Clip { Name = name, Duration = data.DurationSeconds, IsMusic = data.IsMusic, Data = data };
        _clips[name] = c;
        return c;
    }

    // only music gives its samples up, and once its stream has them it is never loaded again
    private static SoundData SamplesOf(Clip c) => c.Data ?? throw new InvalidOperationException($"clip {c.Name} has no samples left");

    private bool IsKnown(string name) =>
        _clips.TryGetValue(name, out var c) ? c != null : _assets != null && _assets.SoundNames.Contains(name, StringComparer.Ordinal);

    private float Effective(AudioSource s, float scale) =>
        _paused || s.Mute ? 0f : s.Volume * scale * (s.IgnoreListenerVolume ? 1f : _listenerVolume);

    public void Play(AudioSource source, string clip, bool loop)
    {
        StopMain(source);
        if (!IsAvailable && loop)
        {
            // A silent loop plays until stopped whatever its length, so its samples (for music a
            // whole piece, a megabyte and several more to make it) needn't be made at all.
            if (!IsKnown(clip)) GetClip(clip);
            _timeline[source] = (true, double.MaxValue);
            return;
        }
        var c = GetClip(clip);
        var len = c?.Duration ?? 1f;
        _timeline[source] = (loop, loop ? double.MaxValue : Clock() + len);
        if (!IsAvailable || c == null) return;
        var v = loop || c.IsMusic ? StartStream(source, c, loop) : StartSound(source, c, oneShot: false, 1f);
        if (v != null) _main[source] = v;
    }

    public void PlayOneShot(AudioSource source, string clip, float volumeScale)
    {
        var c = GetClip(clip);
        if (!IsAvailable || c == null) return;
        StartSound(source, c, oneShot: true, volumeScale);
    }

    public void Stop(AudioSource source)
    {
        _timeline.Remove(source);
        if (!IsAvailable) return;
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) Release(i);
        _main.Remove(source);
    }

    public bool IsPlaying(AudioSource source) => _timeline.TryGetValue(source, out var t) && (t.loop || t.until > Clock());

    public void Update(AudioSource source)
    {
        if (!IsAvailable) return;
        foreach (var v in _voices) if (v.Source == source) Apply(v);
    }

    public void StopAll()
    {
        _timeline.Clear();
        if (!IsAvailable) return;
        for (var i = _voices.Count - 1; i >= 0; i--) Release(i);
        _main.Clear();
    }

    /// <summary>Feeds the streams and lets finished voices go; call once per drawn frame.</summary>
    public void Pump()
    {
        if (!IsAvailable) return;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsStream)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (!Raylib.IsMusicStreamPlaying(v.Music)) Release(i);
            }
            else if (!Raylib.IsSoundPlaying(v.Sound)) Release(i);
        }
    }

    private void StopMain(AudioSource source)
    {
        if (!_main.Remove(source, out var v)) return;
        var i = _voices.IndexOf(v);
        if (i >= 0) Release(i);
    }

    private void Release(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (_main.TryGetValue(v.Source, out var m) && m == v) _main.Remove(v.Source);
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else Raylib.StopSound(v.Sound);
    }

    private void Apply(Voice v)
    {
        var vol = Effective(v.Source, v.Scale);
        var pitch = v.Source.Pitch > 0 ? v.Source.Pitch : 1f;
        if (v.IsStream) { Raylib.SetMusicVolume(v.Music, vol); Raylib.SetMusicPitch(v.Music, pitch); }
        else { Raylib.SetSoundVolume(v.Sound, vol); Raylib.SetSoundPitch(v.Sound, pitch); }
    }

    private void RefreshAll()
    {
        if (!IsAvailable) return;
        foreach (var v in _voices) Apply(v);
    }

    private Voice? StartSound(AudioSource source, Clip c, bool oneShot, float scale)
    {
        if (!c.HasBase)
        {
            var data = SamplesOf(c);
            fixed (short* p = data.Samples)
            {
                var wave = new Wave { SampleCount = (uint)data.Samples.Length, SampleRate = (uint)data.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                c.Base = Raylib.LoadSoundFromWave(wave);
            }
            c.HasBase = true;
        }
        if (c.Base.FrameCount == 0) return null;
        var sound = FreeAlias(c);
        var v = new Voice { Source = source, Clip = c, OneShot = oneShot, Scale = scale, Sound = sound, Serial = ++_serial };
        _voices.Add(v);
        Apply(v);
        Raylib.PlaySound(sound);
        return v;
    }

    /// <summary>An alias of the clip not sounding now; when all are busy the oldest voice gives way.</summary>
    private Sound FreeAlias(Clip c)
    {
        foreach (var a in c.Aliases)
        {
            var busy = false;
            foreach (var v in _voices) if (!v.IsStream && v.Clip == c && v.Sound.Stream.Buffer == a.Stream.Buffer) { busy = true; break; }
            if (!busy && !Raylib.IsSoundPlaying(a)) return a;
        }
        if (c.Aliases.Count < VoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(c.Base);
            c.Aliases.Add(alias);
            return alias;
        }
        var oldest = -1;
        for (var i = 0; i < _voices.Count; i++)
            if (!_voices[i].IsStream && _voices[i].Clip == c && (oldest < 0 || _voices[i].Serial < _voices[oldest].Serial)) oldest = i;
        if (oldest < 0) return c.Aliases[0];
        var s = _voices[oldest].Sound;
        Release(oldest);
        return s;
    }

    private Voice? StartStream(AudioSource source, Clip c, bool loop)
    {
        if (c.Wav == IntPtr.Zero)
        {
            // The stream decodes straight from this memory for as long as it plays, so it lives
            // outside the managed heap until the player is disposed.
            var bytes = WavWriter.ToBytes(SamplesOf(c));
            c.Wav = (IntPtr)NativeMemory.Alloc((nuint)bytes.Length);
            Marshal.Copy(bytes, 0, c.Wav, bytes.Length);
            c.WavSize = bytes.Length;
            if (c.IsMusic)
            {
                // the stream has its own copy now: the samples (and the library's) can go
                c.Data = null;
                _assets?.SamplesCopied(c.Name);
            }
        }
        Music music;
        fixed (byte* ext = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)c.Wav, c.WavSize);
        if (music.FrameCount == 0) return null;
        music.Looping = loop;
        var v = new Voice { Source = source, Clip = c, IsStream = true, Music = music, Serial = ++_serial };
        _voices.Add(v);
        Apply(v);
        Raylib.PlayMusicStream(music);
        return v;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        for (var i = _voices.Count - 1; i >= 0; i--) Release(i);
        foreach (var c in _clips.Values)
        {
            if (c == null) continue;
            foreach (var a in c.Aliases) Raylib.UnloadSoundAlias(a);
            if (c.HasBase) Raylib.UnloadSound(c.Base);
            if (c.Wav != IntPtr.Zero) NativeMemory.Free((void*)c.Wav);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
