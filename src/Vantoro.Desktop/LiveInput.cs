using System.Numerics;
using System.Text;
using Raylib_cs;
using Vantoro.Engine;

namespace Vantoro.Desktop;

/// <summary>
/// Turns what the keyboard, mouse and gamepads did into input events, kept until the ticks take
/// them. Every press the window system delivers becomes one down and one up, in order, however
/// short it was and however many came between two frames: mouse buttons and keys are heard event
/// by event (<see cref="WindowEventHooks"/>); where that can't be set up, keys come from the
/// library's queue of presses and the mouse is polled once per frame. The pointer works like a
/// finger: it has a position only while pressed (a press in a letterbox bar is ignored, its release
/// too), so recorded runs replay exactly.
/// </summary>
public sealed class LiveInput : IDisposable
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    private static readonly Dictionary<int, Key> KeyOfCode = BuildKeyCodes();
    private const int MaxGamepads = 4;
    private const int LeftButton = 0;
    // A → Space, B → Escape, Start → P
    private static readonly (GamepadButton button, Key key)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.P),
    };

    private readonly List<InputLine> _pending = new();
    private readonly StringBuilder _typed = new();
    private readonly List<WindowButtonEvent> _heard = new();
    private readonly GamepadEvents _pads = new();
    private readonly List<(int code, bool pressed)> _padChanges = new();
    private readonly HashSet<Key> _keysHeld = new();
    private readonly Dictionary<Key, int> _queuedPresses = new();
    private readonly HashSet<Key> _tickSources = new();
    private readonly bool _hooked;
    private bool _pointerActive;
    private Vector2 _lastPointer;
    private bool _swallowEnter;

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.F11, KeyboardKey.F11), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        return list.ToArray();
    }

    private static Dictionary<int, Key> BuildKeyCodes()
    {
        // The library's key codes are the window system's own.
        var map = Keys.ToDictionary(k => (int)k.raylib, k => k.key);
        map[(int)KeyboardKey.KpEnter] = Key.Enter;
        return map;
    }

    /// <summary>Starts listening to the open window; says in the log how input is read.</summary>
    public LiveInput(Engine.Log? log = null)
    {
        _hooked = WindowEventHooks.TryInstall(out var why);
        log?.Write(_hooked
            ? "Input: every mouse button and key event is heard as the window system delivers it"
            : $"Input: polling once per frame ({why}); a press and release between two frames may be missed");
    }

    /// <summary>True when every press is heard; false when the window is polled once per frame.</summary>
    public bool HearsEveryPress => _hooked;

    /// <summary>Set when Alt+Enter or F11 asked for fullscreen this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public bool HasPending => _pending.Count > 0 || _typed.Length > 0;

    /// <summary>Reads this frame's input through the letterbox that maps window points to game pixels.</summary>
    public void Poll(Letterbox box)
    {
        FullscreenToggleRequested = false;
        if (_hooked) HeardButtons(box);
        else PolledButtons(box);

        GamepadButtons();

        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) _typed.Append(char.ConvertFromUtf32(c));

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) _pending.Add(new InputLine(0, InputLineKind.Scroll, Amount: wheel));

        // A drag: where the held pointer is now.
        if (_pointerActive)
        {
            var q = Round(box.ClampToScreen(box.WindowToGame(Raylib.GetMousePosition())));
            if (q != _lastPointer) _pending.Add(new InputLine(0, InputLineKind.Move, q.X, q.Y));
            _lastPointer = q;
        }
    }

    /// <summary>
    /// Gamepads: event by event from the input devices where they can be read, else the window
    /// library's button states of this frame.
    /// </summary>
    private void GamepadButtons()
    {
        _padChanges.Clear();
        _pads.TakeInto(_padChanges);
        if (_pads.HasDevices)
        {
            foreach (var (code, pressed) in _padChanges)
                if (PadKeyOfCode(code) is { } key) KeyEvent(key, pressed);
            return;
        }
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (button, key) in PadButtons)
            {
                if (Raylib.IsGamepadButtonPressed(pad, button)) _pending.Add(InputLine.OfKey(0, InputLineKind.KeyDown, key));
                if (Raylib.IsGamepadButtonReleased(pad, button)) _pending.Add(InputLine.OfKey(0, InputLineKind.KeyUp, key));
            }
        }
    }

    /// <summary>The key a gamepad button stands for, by its input-device code (A south, B east, Start).</summary>
    internal static Key? PadKeyOfCode(int code) => code switch
    {
        GamepadEvents.BtnSouth => Key.Space,
        GamepadEvents.BtnEast => Key.Escape,
        GamepadEvents.BtnStart => Key.P,
        _ => null,
    };

    /// <summary>The presses and releases heard since the last frame, in the order they came.</summary>
    private void HeardButtons(Letterbox box)
    {
        _heard.Clear();
        WindowEventHooks.TakeInto(_heard);
        foreach (var e in _heard)
        {
            if (e.Source == WindowButtonSource.Mouse)
            {
                if (e.Code != LeftButton) continue;
                if (e.Pressed) PointerPressed(box, e.WindowPosition);
                else PointerReleased(box, e.WindowPosition);
                continue;
            }
            if (e.Code == (int)KeyboardKey.F11 && e.Pressed) FullscreenToggleRequested = true;
            if (!KeyOfCode.TryGetValue(e.Code, out var key)) continue;
            if (key == Key.Enter)
            {
                if (e.Pressed && e.Alt)
                {
                    // the Enter of Alt+Enter belongs to the window, its release too
                    FullscreenToggleRequested = true;
                    _swallowEnter = true;
                    continue;
                }
                if (_swallowEnter)
                {
                    if (!e.Pressed) _swallowEnter = false;
                    continue;
                }
            }
            KeyEvent(key, e.Pressed);
        }
    }

    private void KeyEvent(Key key, bool pressed)
    {
        if (pressed)
        {
            // a second press with no release between (Enter and keypad Enter both held)
            if (!_keysHeld.Add(key)) _pending.Add(InputLine.OfKey(0, InputLineKind.KeyUp, key));
            _pending.Add(InputLine.OfKey(0, InputLineKind.KeyDown, key));
        }
        else if (_keysHeld.Remove(key)) _pending.Add(InputLine.OfKey(0, InputLineKind.KeyUp, key));
    }

    private void PointerPressed(Letterbox box, Vector2 window)
    {
        var p = box.WindowToGame(window);
        if (_pointerActive || !box.OnScreen(p)) return;
        _pointerActive = true;
        _lastPointer = Round(p);
        _pending.Add(new InputLine(0, InputLineKind.Down, _lastPointer.X, _lastPointer.Y));
    }

    private void PointerReleased(Letterbox box, Vector2 window)
    {
        if (!_pointerActive) return;
        _pointerActive = false;
        _lastPointer = Round(box.ClampToScreen(box.WindowToGame(window)));
        _pending.Add(new InputLine(0, InputLineKind.Up, _lastPointer.X, _lastPointer.Y));
    }

    /// <summary>
    /// Without the listeners: keys from the library's queue of presses (which keeps quick ones)
    /// and the key states; the mouse button from its state at this frame.
    /// </summary>
    private void PolledButtons(Letterbox box)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        _queuedPresses.Clear();
        for (var k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
        {
            if (k == (int)KeyboardKey.F11) FullscreenToggleRequested = true;
            if (KeyOfCode.TryGetValue(k, out var key)) _queuedPresses[key] = _queuedPresses.GetValueOrDefault(key) + 1;
        }

        foreach (var (key, rk) in Keys)
        {
            var down = Raylib.IsKeyDown(rk) || key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter);
            var presses = _queuedPresses.GetValueOrDefault(key);
            if (key == Key.Enter && (_swallowEnter || presses > 0 && alt))
            {
                // the Enter of Alt+Enter belongs to the window, its release too
                if (presses > 0 && alt) FullscreenToggleRequested = true;
                _swallowEnter = down;
                continue;
            }
            var wasDown = _keysHeld.Contains(key);
            // a press the full queue had no room for
            if (presses == 0 && down && !wasDown) presses = 1;
            for (var i = 0; i < presses; i++)
            {
                if (wasDown) KeyEvent(key, false);
                KeyEvent(key, true);
                wasDown = true;
            }
            if (wasDown && !down) KeyEvent(key, false);
        }

        var p = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) PointerPressed(box, p);
        else if (_pointerActive && !Raylib.IsMouseButtonDown(MouseButton.Left)) PointerReleased(box, p);
    }

    /// <summary>An event as if the window had just delivered it (tests of the hand-over to ticks).</summary>
    internal void Arrived(in InputLine e) => _pending.Add(e);

    // Whole game pixels: what the recorder writes is exactly what the game saw.
    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    /// <summary>
    /// Hands what happened since the last tick to that tick, but at most one change per button:
    /// a click that came and went between two frames is down at this tick and up at the next, as
    /// a scripted tap is, and the second of two clicks in one frame waits its turn. The order is kept.
    /// </summary>
    public void Drain(long tick, List<InputLine> into)
    {
        if (_typed.Length > 0)
        {
            _pending.Add(new InputLine(0, InputLineKind.Text, Text: _typed.ToString()));
            _typed.Clear();
        }
        _tickSources.Clear();
        var taken = 0;
        foreach (var e in _pending)
        {
            // Key.None stands for the pointer
            var source = e.Kind switch
            {
                InputLineKind.Down or InputLineKind.Up => Key.None,
                InputLineKind.KeyDown or InputLineKind.KeyUp => e.Key,
                _ => (Key?)null,
            };
            if (source is { } s && !_tickSources.Add(s)) break;
            into.Add(e with { Tick = tick });
            taken++;
        }
        _pending.RemoveRange(0, taken);
    }

    public void Dispose()
    {
        WindowEventHooks.Uninstall();
        _pads.Dispose();
    }
}
