using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Keys the game knows. Escape is the back key.</summary>
public enum Key
{
    None, Space, Escape, Enter, Backspace, F11, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}

/// <summary>What the host (window, script or bot) says happened before the next tick.</summary>
public sealed class InputFrame
{
    internal readonly List<Key> Down = new();
    internal readonly List<Key> Up = new();
    internal bool PointerDown, PointerUp;
    internal Vector2? PointerPosition;
    internal float Wheel;
    internal readonly System.Text.StringBuilder Text = new();

    // What the frame holds so far, for recorders: the tick reads exactly this.
    public IReadOnlyList<Key> KeysDown => Down;
    public IReadOnlyList<Key> KeysUp => Up;
    public bool PointerPressed => PointerDown;
    public bool PointerReleased => PointerUp;
    public Vector2? Pointer => PointerPosition;
    public float ScrollAmount => Wheel;
    public string TypedText => Text.ToString();
    public bool IsEmpty => Down.Count == 0 && Up.Count == 0 && !PointerDown && !PointerUp && PointerPosition == null && Wheel == 0 && Text.Length == 0;

    public void KeyDown(Key k) => Down.Add(k);
    public void KeyUp(Key k) => Up.Add(k);
    /// <summary>A pointer press at a game-screen pixel (origin top left).</summary>
    public void PointerPress(Vector2 at) { PointerDown = true; PointerPosition = at; }
    public void PointerRelease(Vector2 at) { PointerUp = true; PointerPosition = at; }
    public void PointerMove(Vector2 at) => PointerPosition = at;
    public void Scroll(float amount) => Wheel += amount;
    public void Type(string s) => Text.Append(s);

    internal void Clear()
    {
        Down.Clear(); Up.Clear(); PointerDown = PointerUp = false; PointerPosition = null; Wheel = 0; Text.Clear();
    }
}

/// <summary>The input of the current tick, as components read it.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly HashSet<Key> _consumed = new();
    // Keys whose press was handled: their release is hidden too, so a press taken by an overlay
    // doesn't reach a "back key released" handler of the screen below a few ticks later.
    private readonly HashSet<Key> _swallowRelease = new();

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    // The pointer as it happened; who it belongs to is decided by the interface system each tick.
    private bool _wentDown, _wentUp, _pointerHeld;
    private bool _pressIsScenes = true, _releaseIsScenes = true;

    /// <summary>
    /// A press went down this tick and it is the scene's: it landed on no interface element and no
    /// overlay (a modal canvas: ad screen, panel, prompt, question) was up. 3D buttons, screen taps
    /// and the run's leap read these and need no check of their own.
    /// </summary>
    public bool PointerWentDown => _wentDown && _pressIsScenes;
    /// <summary>The scene's press was released this tick (and no overlay had come up meanwhile).</summary>
    public bool PointerWentUp => _wentUp && _releaseIsScenes;
    /// <summary>The scene's press is held.</summary>
    public bool PointerHeld => _pointerHeld && _pressIsScenes;

    /// <summary>The pointer as the interface sees it: every press and release, whoever owns it.</summary>
    public bool UiPointerWentDown => _wentDown;
    public bool UiPointerWentUp => _wentUp;
    public bool UiPointerHeld => _pointerHeld;

    public float ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    /// <summary>The last pointer press belongs to the interface (an element took it, or an overlay was up).</summary>
    public bool PointerOverUi { get; internal set; }
    /// <summary>The interface element that took the last press (null when the press hit no element).</summary>
    public UiElement? PointerPressElement { get; internal set; }

    /// <summary>The last press came while an overlay was up (the immediate-mode GUI leaves it alone).</summary>
    internal bool PressUnderOverlay { get; private set; }

    /// <summary>Called by the interface system once it knows whether this tick's press or release is the scene's.</summary>
    internal void DecidePointer(bool pressIsScenes, bool overlayUp)
    {
        if (_wentDown)
        {
            PressUnderOverlay = overlayUp;
            _pressIsScenes = pressIsScenes;
            PointerOverUi = !pressIsScenes;
        }
        // A release is the scene's only when its press was and no overlay came up since.
        if (_wentUp) _releaseIsScenes = _pressIsScenes && !overlayUp;
    }

    public bool GetKeyDown(Key k) => _down.Contains(k) && !_consumed.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k) && !_consumed.Contains(k);
    public bool GetKey(Key k) => _held.Contains(k);
    /// <summary>The back key (Escape) went down this tick.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>A key press of this tick was handled by someone (see <see cref="Consume"/>).</summary>
    public bool WasConsumed(Key k) => _consumed.Contains(k);
    /// <summary>Keys held down now.</summary>
    public IReadOnlyCollection<Key> HeldKeys => _held;

    /// <summary>Whether the last press was the scene's (see <see cref="PointerWentDown"/>).</summary>
    public bool PressIsScenes => _pressIsScenes;

    /// <summary>Puts the held keys, the pointer, its place and its owner where another world's input stood (a replayed run's start).</summary>
    public void Preset(Vector2 pointer, bool pointerHeld, bool pressIsScenes, IEnumerable<Key> held)
    {
        PointerPosition = pointer;
        _pointerHeld = pointerHeld;
        _pressIsScenes = _releaseIsScenes = pressIsScenes;
        _held.Clear();
        foreach (var k in held) _held.Add(k);
    }

    /// <summary>Marks a key press as handled so later readers this tick don't see it.</summary>
    public void Consume(Key k)
    {
        _consumed.Add(k);
        if (_held.Contains(k)) _swallowRelease.Add(k);
    }

    internal void BeginTick(InputFrame f, int screenW, int screenH)
    {
        _down.Clear(); _up.Clear(); _consumed.Clear();
        foreach (var k in f.Down) { if (!_held.Contains(k)) _down.Add(k); _held.Add(k); }
        foreach (var k in f.Up)
        {
            _up.Add(k);
            _held.Remove(k);
            if (_swallowRelease.Remove(k)) _consumed.Add(k);
        }
        if (f.PointerPosition is { } p) PointerPosition = p;
        _wentDown = f.PointerDown;
        _wentUp = f.PointerUp;
        // until the interface system says otherwise (a world without canvases: all the scene's)
        if (_wentDown) { _pressIsScenes = true; PressUnderOverlay = false; PointerOverUi = false; PointerPressElement = null; }
        if (_wentUp) _releaseIsScenes = _pressIsScenes;
        if (f.PointerDown) _pointerHeld = true;
        if (f.PointerUp) _pointerHeld = false;
        ScrollDelta = f.Wheel;
        TypedText = f.Text.Length == 0 ? "" : f.Text.ToString();
    }
}
