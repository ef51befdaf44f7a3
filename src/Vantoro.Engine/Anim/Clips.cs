using System.Numerics;

namespace Vantoro.Engine;

internal interface IAnimated { void Advance(float dt); }

public enum WrapMode { Once, Loop, ClampForever }

/// <summary>Keyframes of one value over time; values between keys are interpolated linearly.</summary>
public sealed class Track
{
    private readonly List<(float t, Vector3 v)> _keys = new();
    public Track Key(float time, Vector3 value) { _keys.Add((time, value)); _keys.Sort((a, b) => a.t.CompareTo(b.t)); return this; }
    public Track Key(float time, float x, float y, float z) => Key(time, new Vector3(x, y, z));
    public float Length => _keys.Count == 0 ? 0 : _keys[^1].t;
    public bool IsEmpty => _keys.Count == 0;

    public Vector3 Sample(float t)
    {
        if (_keys.Count == 0) return Vector3.Zero;
        if (t <= _keys[0].t) return _keys[0].v;
        for (var i = 1; i < _keys.Count; i++)
        {
            if (t > _keys[i].t) continue;
            var (t0, v0) = _keys[i - 1]; var (t1, v1) = _keys[i];
            var f = t1 <= t0 ? 1 : (t - t0) / (t1 - t0);
            return Vector3.Lerp(v0, v1, f);
        }
        return _keys[^1].v;
    }
}

/// <summary>A named animation of an object's local position, rotation (Euler degrees) and scale.</summary>
public sealed class Clip
{
    public Clip(string name, float length = 0) { Name = name; _length = length; }
    private float _length;
    public string Name { get; }
    public Track? Position { get; set; }
    public Track? Rotation { get; set; }
    public Track? Scale { get; set; }
    public WrapMode Wrap { get; set; } = WrapMode.Once;
    /// <summary>Playback speed multiplier (also set per play on the player).</summary>
    public float Speed { get; set; } = 1f;
    public float Length
    {
        get => _length > 0 ? _length : Math.Max(Position?.Length ?? 0, Math.Max(Rotation?.Length ?? 0, Scale?.Length ?? 0));
        set => _length = value;
    }

    /// <summary>Position keys relative to where the object is when the clip starts (for leaps from either wall).</summary>
    public bool RelativePosition { get; set; }
}

/// <summary>Plays named clips on its object; "is playing" is true while any clip runs.</summary>
public sealed class ClipPlayer : Component, IAnimated
{
    private readonly Dictionary<string, Clip> _clips = new();
    private Clip? _current;
    private float _time;
    private Vector3 _origin;

    public IEnumerable<Clip> Clips => _clips.Values;
    public Clip? this[string name] => _clips.TryGetValue(name, out var c) ? c : null;
    public string? CurrentClip => _current?.Name;
    public float CurrentTime => _time;
    public bool IsPlaying => _current != null;
    /// <summary>Clip played on creation, if any.</summary>
    public string? PlayOnStart { get; set; }

    public ClipPlayer Add(Clip c) { _clips[c.Name] = c; return this; }

    public bool IsPlayingClip(string name) => _current?.Name == name;

    /// <summary>Starts the named clip from its beginning; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var c)) { SceneObject.World?.Log.Write($"The animation state {name} could not be played because it couldn't be found!"); return false; }
        _current = c;
        _time = 0;
        _origin = Transform.LocalPosition;
        Apply();
        return true;
    }

    public void Stop() => _current = null;

    protected internal override void OnCreated() { if (PlayOnStart != null) Play(PlayOnStart); }

    void IAnimated.Advance(float dt)
    {
        if (_current == null) return;
        _time += dt * _current.Speed;
        var len = _current.Length;
        if (_time >= len)
        {
            switch (_current.Wrap)
            {
                case WrapMode.Loop: _time = len > 0 ? _time % len : 0; break;
                case WrapMode.ClampForever: _time = len; break;
                default: _time = len; Apply(); _current = null; return;
            }
        }
        Apply();
    }

    private void Apply()
    {
        var c = _current!;
        if (c.Position is { IsEmpty: false } p) Transform.LocalPosition = c.RelativePosition ? _origin + p.Sample(_time) : p.Sample(_time);
        if (c.Rotation is { IsEmpty: false } r) Transform.LocalEulerAngles = r.Sample(_time);
        if (c.Scale is { IsEmpty: false } s) Transform.LocalScale = s.Sample(_time);
    }
}

/// <summary>A small state machine of named states, each optionally playing a clip; triggers move between them.</summary>
public sealed class Animator : Component, IAnimated
{
    private readonly Dictionary<string, Clip?> _states = new();
    private readonly Dictionary<string, string> _triggers = new();
    private readonly HashSet<string> _pendingTriggers = new();
    private Clip? _clip;
    private float _time;

    public string CurrentState { get; private set; } = "";
    public string DefaultState { get; set; } = "";
    /// <summary>Time in the current state divided by its clip length (≥ 1 once it has played through).</summary>
    public float NormalizedTime => _clip == null || _clip.Length <= 0 ? 1 : _time / _clip.Length;

    public Animator State(string name, Clip? clip = null) { _states[name] = clip; if (DefaultState == "") DefaultState = name; return this; }
    /// <summary>Trigger name → the state it enters (from any state).</summary>
    public Animator Trigger(string trigger, string state) { _triggers[trigger] = state; return this; }

    public bool HasState(string name) => _states.ContainsKey(name);
    public bool IsInState(string name) => CurrentState == name;

    public void SetTrigger(string trigger)
    {
        if (_triggers.ContainsKey(trigger) || _states.ContainsKey(trigger)) _pendingTriggers.Add(trigger);
    }

    public void ResetTrigger(string trigger) => _pendingTriggers.Remove(trigger);

    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var clip)) return;
        CurrentState = state;
        _clip = clip;
        _time = 0;
        Apply();
    }

    protected internal override void OnEnabled() { if (DefaultState != "" && CurrentState == "") Play(DefaultState); }

    void IAnimated.Advance(float dt)
    {
        if (_pendingTriggers.Count > 0)
        {
            foreach (var t in _pendingTriggers) { Play(_triggers.TryGetValue(t, out var s) ? s : t); }
            _pendingTriggers.Clear();
        }
        if (_clip == null) return;
        _time += dt * _clip.Speed;
        if (_clip.Wrap == WrapMode.Loop && _clip.Length > 0) _time %= _clip.Length;
        Apply();
    }

    private void Apply()
    {
        if (_clip == null) return;
        var t = Math.Min(_time, _clip.Length);
        if (_clip.Position is { IsEmpty: false } p) Transform.LocalPosition = p.Sample(t);
        if (_clip.Rotation is { IsEmpty: false } r) Transform.LocalEulerAngles = r.Sample(t);
        if (_clip.Scale is { IsEmpty: false } s) Transform.LocalScale = s.Sample(t);
    }
}
