using System.Numerics;
using System.Text;
using Raylib_cs;
using Vantoro.Engine;

namespace Vantoro.Desktop;

/// <summary>
/// Reads the keyboard, mouse and gamepads once per drawn frame and turns what happened into input
/// events, kept until the next tick takes them. The pointer works like a finger: it has a position
/// only while pressed (a press in a letterbox bar is ignored), so recorded runs replay exactly.
/// </summary>
public sealed class LiveInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    private const int MaxGamepads = 4;
    // A → Space, B → Escape, Start → P
    private static readonly (GamepadButton button, Key key)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.P),
    };

    private readonly List<InputEvent> _pending = new();
    private readonly StringBuilder _typed = new();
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

    /// <summary>Set when Alt+Enter or F11 asked for fullscreen this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public bool HasPending => _pending.Count > 0 || _typed.Length > 0;

    /// <summary>Reads this frame's input through the letterbox that maps window points to game pixels.</summary>
    public void Poll(Letterbox box)
    {
        FullscreenToggleRequested = false;
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) FullscreenToggleRequested = true;
        if (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)))
        {
            FullscreenToggleRequested = true;
            _swallowEnter = true;
        }

        foreach (var (key, rk) in Keys)
        {
            if (key == Key.Enter && _swallowEnter)
            {
                // the Enter of Alt+Enter belongs to the window, its release too
                if (Raylib.IsKeyReleased(KeyboardKey.Enter) || Raylib.IsKeyReleased(KeyboardKey.KpEnter) ||
                    !Raylib.IsKeyDown(KeyboardKey.Enter) && !Raylib.IsKeyDown(KeyboardKey.KpEnter)) _swallowEnter = false;
                continue;
            }
            var pressed = Raylib.IsKeyPressed(rk) || key == Key.Enter && Raylib.IsKeyPressed(KeyboardKey.KpEnter);
            var released = Raylib.IsKeyReleased(rk) || key == Key.Enter && Raylib.IsKeyReleased(KeyboardKey.KpEnter);
            if (pressed) _pending.Add(InputEvent.OfKey(0, InputEventKind.KeyDown, key));
            if (released) _pending.Add(InputEvent.OfKey(0, InputEventKind.KeyUp, key));
        }

        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (button, key) in PadButtons)
            {
                if (Raylib.IsGamepadButtonPressed(pad, button)) _pending.Add(InputEvent.OfKey(0, InputEventKind.KeyDown, key));
                if (Raylib.IsGamepadButtonReleased(pad, button)) _pending.Add(InputEvent.OfKey(0, InputEventKind.KeyUp, key));
            }
        }

        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) _typed.Append(char.ConvertFromUtf32(c));

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) _pending.Add(new InputEvent(0, InputEventKind.Scroll, Amount: wheel));

        var p = box.WindowToGame(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_pointerActive && box.OnScreen(p))
        {
            _pointerActive = true;
            _lastPointer = Round(p);
            _pending.Add(new InputEvent(0, InputEventKind.Down, _lastPointer));
        }
        else if (_pointerActive)
        {
            var q = Round(box.ClampToScreen(p));
            if (!Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                _pointerActive = false;
                _pending.Add(new InputEvent(0, InputEventKind.Up, q));
            }
            else if (q != _lastPointer)
            {
                _pending.Add(new InputEvent(0, InputEventKind.Move, q));
            }
            _lastPointer = q;
        }
    }

    // Whole game pixels: what the recorder writes is exactly what the game saw.
    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    /// <summary>Hands what happened since the last tick to that tick.</summary>
    public void Drain(long tick, List<InputEvent> into)
    {
        if (_typed.Length > 0)
        {
            _pending.Add(new InputEvent(0, InputEventKind.Text, Text: _typed.ToString()));
            _typed.Clear();
        }
        foreach (var e in _pending) into.Add(e with { Tick = tick });
        _pending.Clear();
    }
}
