using System.Numerics;

namespace Vantoro.Engine;

/// <summary>How one kind of GUI control looks.</summary>
public sealed class GuiStyle
{
    public float FontSize { get; set; } = 24;
    public Color TextColor { get; set; } = Color.White;
    public Color Background { get; set; } = new(0.12f, 0.14f, 0.22f, 0.92f);
    public Color HoverBackground { get; set; } = new(0.2f, 0.24f, 0.36f, 0.95f);
    public Color ActiveBackground { get; set; } = new(0.3f, 0.36f, 0.55f, 1f);
    public Color Border { get; set; } = new(0.95f, 0.8f, 0.35f, 1f);
    public float BorderWidth { get; set; } = 2f;
    public string? Texture { get; set; }
    /// <summary>Nine-slice border of <see cref="Texture"/> in texture pixels (0 stretches the whole picture).</summary>
    public int Slice { get; set; }
    /// <summary>Screen pixels per texture pixel for the nine-slice border.</summary>
    public float SliceScale { get; set; } = 3f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool DrawBackground { get; set; } = true;
    /// <summary>
    /// Text too wide for its control is drawn smaller so it fits, down to <see cref="SmallestTextScale"/>
    /// screen pixels per font pixel (needs the skin's <see cref="GuiSkin.FontPixelWidth"/>).
    /// </summary>
    public bool FitText { get; set; }
    public float SmallestTextScale { get; set; } = 1.3f;
    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();
}

/// <summary>A set of styles for the immediate-mode GUI.</summary>
public sealed class GuiSkin
{
    public string Name { get; set; } = "default";
    public GuiStyle Box { get; set; } = new();
    public GuiStyle Label { get; set; } = new() { DrawBackground = false, Align = TextAlign.Left };
    public GuiStyle Button { get; set; } = new();
    public GuiStyle TextField { get; set; } = new() { Align = TextAlign.Left, Background = new Color(0.05f, 0.05f, 0.08f, 0.95f) };
    public GuiStyle ScrollView { get; set; } = new() { Background = new Color(0, 0, 0, 0.35f) };
    /// <summary>Colour of the scroll view's bar.</summary>
    public Color ScrollBar { get; set; } = new(1, 1, 1, 0.5f);
    /// <summary>Width of a line of text in font pixels, for fitting text to controls (the host's font); null fits nothing.</summary>
    public Func<string, float>? FontPixelWidth { get; set; }
    /// <summary>Screen pixels per font pixel at a font size, as the host draws it; null counts a tenth of the size.</summary>
    public Func<float, float>? FontScale { get; set; }
    public GuiSkin Clone() => new()
    {
        Name = Name, Box = Box.Clone(), Label = Label.Clone(), Button = Button.Clone(), TextField = TextField.Clone(), ScrollView = ScrollView.Clone(),
        ScrollBar = ScrollBar, FontPixelWidth = FontPixelWidth, FontScale = FontScale,
    };
}

/// <summary>
/// The immediate-mode GUI, run once per tick in the GUI pass. Controls draw into a list the host
/// shows over everything else and answer from this tick's input: a button is clicked when the
/// pointer goes up over it after going down over it.
/// </summary>
public sealed class Gui
{
    private readonly World _world;
    private readonly DrawList _list = new();
    private readonly DrawList _shown = new();
    private readonly Stack<(Rect clip, Vector2 offset)> _scroll = new();
    private Vector2 _offset;
    private int _controlId;
    private int _pressedId = -1;
    private int _focusedId = -1;
    private int _dragId = -1;
    private Vector2 _dragStart;
    private Vector2 _dragScrollStart;
    private bool _clickTaken;

    internal Gui(World world) { _world = world; }

    public GuiSkin Skin { get; set; } = new();
    /// <summary>Set by controls that want the keyboard (a focused text field).</summary>
    public bool HasKeyboardFocus => _focusedId >= 0;
    public DrawList Shown => _shown;

    // Its windows sit in the screen like the interface's elements, but an overlay above takes the press.
    private bool GuiPointerWentDown => _world.Input.UiPointerWentDown && !_world.Input.PressUnderOverlay;

    internal void BeginPass()
    {
        _list.Clear();
        _controlId = 0;
        _offset = Vector2.Zero;
        _scroll.Clear();
        _clickTaken = false;
        if (GuiPointerWentDown) { _pressedId = -1; }
    }

    internal void EndPass()
    {
        if (_world.Input.UiPointerWentUp) { _pressedId = -1; _dragId = -1; }
        if (GuiPointerWentDown && !_clickTaken) _focusedId = -1;
        _shown.Clear();
        var items = _list.Items;
        for (var i = 0; i < items.Length; i++) { ref var it = ref _shown.Add(items[i].Kind); it = items[i]; }
    }

    internal void CopyTo(DrawList list)
    {
        var items = _shown.Items;
        for (var i = 0; i < items.Length; i++) { ref var it = ref list.Add(items[i].Kind); it = items[i]; }
    }

    private Rect Place(Rect r) => new(r.X + _offset.X, r.Y + _offset.Y, r.Width, r.Height);

    private bool PointerIn(Rect r)
    {
        var p = _world.Input.PointerPosition;
        if (!r.Contains(p)) return false;
        foreach (var (clip, _) in _scroll) if (!clip.Contains(p)) return false;
        return true;
    }

    private void Background(Rect r, GuiStyle s, Color bg)
    {
        if (!s.DrawBackground) return;
        if (s.Texture != null && s.Slice > 0 && _world.Assets?.GetTexture(s.Texture) is { } t)
            NineSlice.Draw(_list, r, s.Texture, t.Width, t.Height, s.Slice, s.SliceScale, bg);
        else if (s.Texture != null) _list.Image(r, s.Texture, bg);
        else _list.FillRect(r, bg);
        if (s.BorderWidth > 0) _list.OutlineRect(r, s.Border, s.BorderWidth);
    }

    private const float TextPadding = 8;
    /// <summary>Room kept on each side of a fitted caption.</summary>
    private const float FitMargin = 5;

    private void Text(Rect r, string text, GuiStyle s)
    {
        // Text set against an edge keeps off it, so a box's title doesn't sit on the box's border.
        var padX = s.Align is TextAlign.Left or TextAlign.TopLeft or TextAlign.BottomLeft ? TextPadding : 0;
        var padY = s.Align is TextAlign.Top or TextAlign.TopLeft or TextAlign.TopRight
            or TextAlign.Bottom or TextAlign.BottomLeft or TextAlign.BottomRight ? TextPadding : 0;
        var inner = new Rect(r.X + padX, r.Y + padY, r.Width - 2 * padX, r.Height - 2 * padY);
        _list.Text(inner, text, s.FontSize, s.TextColor, s.Align, textScale: FittedScale(text, s, r.Width - 2 * FitMargin));
    }

    /// <summary>0 (the font size decides) when the text fits the width; else the scale at which it does.</summary>
    private float FittedScale(string text, GuiStyle s, float width)
    {
        if (!s.FitText || Skin.FontPixelWidth is not { } measure || width <= 0) return 0;
        var fontPixels = measure(text);
        var scale = Skin.FontScale?.Invoke(s.FontSize) ?? s.FontSize / 10f;
        if (fontPixels * scale <= width) return 0;
        // quarter steps keep the letters' pixels as even as a fraction allows
        var fitted = MathF.Floor(width / fontPixels * 4) / 4;
        return MathF.Max(s.SmallestTextScale, fitted);
    }

    public void Box(Rect rect, string text = "", GuiStyle? style = null)
    {
        _controlId++;
        var s = style ?? Skin.Box;
        var r = Place(rect);
        Background(r, s, s.Background);
        if (text.Length > 0) Text(r, text, s);
    }

    public void Label(Rect rect, string text, GuiStyle? style = null)
    {
        _controlId++;
        var s = style ?? Skin.Label;
        var r = Place(rect);
        if (s.DrawBackground) Background(r, s, s.Background);
        Text(r, text, s);
    }

    /// <summary>Draws a button; true in the tick it is clicked.</summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        var id = ++_controlId;
        var s = style ?? Skin.Button;
        var r = Place(rect);
        var input = _world.Input;
        var over = PointerIn(r);
        if (GuiPointerWentDown && over) { _pressedId = id; _clickTaken = true; }
        var clicked = input.UiPointerWentUp && over && _pressedId == id;
        var bg = _pressedId == id && input.UiPointerHeld ? s.ActiveBackground : over ? s.HoverBackground : s.Background;
        Background(r, s, bg);
        Text(r, text, s);
        return clicked;
    }

    /// <summary>An editable line of text of at most maxLength characters; returns the new text.</summary>
    public string TextField(Rect rect, string text, int maxLength, GuiStyle? style = null)
    {
        var id = ++_controlId;
        var s = style ?? Skin.TextField;
        var r = Place(rect);
        var input = _world.Input;
        if (GuiPointerWentDown && PointerIn(r)) { _focusedId = id; _clickTaken = true; }
        var focused = _focusedId == id;
        if (focused)
        {
            foreach (var ch in input.TypedText)
                if (!char.IsControl(ch) && text.Length < maxLength) text += ch;
            if (input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
            if (input.GetKeyDown(Key.Enter)) _focusedId = -1;
        }
        if (text.Length > maxLength) text = text[..maxLength];
        Background(r, s, focused ? s.HoverBackground : s.Background);
        var caret = focused && (_world.Time.FrameCount / 30) % 2 == 0 ? "_" : "";
        Text(r, text + caret, s);
        return text;
    }

    /// <summary>Begins a scrolled area showing part of viewRect inside rect; returns the scroll position.</summary>
    public Vector2 BeginScrollView(Rect rect, Vector2 scrollPosition, Rect viewRect, GuiStyle? style = null)
    {
        var id = ++_controlId;
        var s = style ?? Skin.ScrollView;
        var r = Place(rect);
        Background(r, s, s.Background);
        var input = _world.Input;
        var maxX = Math.Max(0, viewRect.Width - r.Width);
        var maxY = Math.Max(0, viewRect.Height - r.Height);
        if (PointerIn(r))
        {
            if (input.ScrollDelta != 0) scrollPosition.Y -= input.ScrollDelta * 40;
            if (GuiPointerWentDown) { _dragId = id; _dragStart = input.PointerPosition; _dragScrollStart = scrollPosition; }
        }
        if (_dragId == id && input.UiPointerHeld) scrollPosition = _dragScrollStart - (input.PointerPosition - _dragStart);
        scrollPosition = new Vector2(Math.Clamp(scrollPosition.X, 0, maxX), Math.Clamp(scrollPosition.Y, 0, maxY));
        if (maxY > 0)
        {
            var barH = r.Height * r.Height / viewRect.Height;
            var barY = r.Y + (r.Height - barH) * (scrollPosition.Y / maxY);
            _list.FillRect(new Rect(r.XMax - 6, barY, 4, barH), Skin.ScrollBar);
        }
        _list.PushClip(r);
        _scroll.Push((r, _offset));
        _offset = new Vector2(r.X - viewRect.X - scrollPosition.X, r.Y - viewRect.Y - scrollPosition.Y);
        return scrollPosition;
    }

    public void EndScrollView()
    {
        if (_scroll.Count == 0) return;
        var (_, off) = _scroll.Pop();
        _offset = off;
        _list.PopClip();
    }

    /// <summary>A picture in the GUI layer.</summary>
    public void DrawTexture(Rect rect, string texture, Color? tint = null) { _controlId++; _list.Image(Place(rect), texture, tint ?? Color.White); }
    public void FillRect(Rect rect, Color c) { _controlId++; _list.FillRect(Place(rect), c); }
}
