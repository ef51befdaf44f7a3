using System.Numerics;

namespace Vantoro.Engine;

public enum DrawKind : byte { Quad, Triangle, Text, FillRect, OutlineRect, ClipPush, ClipPop }

public enum TextAlign : byte { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// One thing to draw, already in game-screen pixels (origin top left, y down).
/// Quad: corners P0..P3 (top-left, top-right, bottom-right, bottom-left of the picture) with
/// texture coordinates Uv0..Uv3 (0,0 = bottom-left of the texture; repeats outside 0..1).
/// Triangle: P0..P2 with Color. Text: at P0 inside the box P0..P1 (width/height in P1) with
/// Align, FontSize in pixels and Rotation in degrees. FillRect/OutlineRect: box P0 (pos), P1 (size).
/// ClipPush: limit drawing to the box P0/P1 until the matching ClipPop.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public TextAlign Align;
    public bool Grayscale;
    public string? Texture;
    public string? Text;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public float FontSize;
    public float Rotation;
    public float Thickness;
    /// <summary>Text: screen pixels per font pixel when set above 0 (a caption fitted to its box); else the font size decides.</summary>
    public float TextScale;
}

/// <summary>A ring drawn round outlined sprites: its colour and its width in game-screen pixels.</summary>
public readonly record struct OutlineStyle(Color Color, float Width)
{
    public static readonly OutlineStyle None = new(Color.Clear, 0);
    public bool IsVisible => Color.A > 0.001f && Width > 0;
}

/// <summary>Everything to draw for one frame, in order, without allocating in steady state.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];

    public int Count { get; private set; }
    public ref DrawItem this[int i] => ref _items[i];
    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);
    /// <summary>Set while a camera with the grayscale filter is being drawn.</summary>
    public bool GrayscaleScope { get; set; }
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public Color Background { get; set; } = Color.Black;

    public void Clear() { Count = 0; GrayscaleScope = false; }

    public ref DrawItem Add(DrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[Count++];
        it = default;
        it.Kind = kind;
        it.Color = Color.White;
        it.Grayscale = GrayscaleScope;
        return ref it;
    }

    public void FillRect(Rect r, Color c)
    {
        ref var it = ref Add(DrawKind.FillRect);
        it.P0 = new Vector2(r.X, r.Y); it.P1 = new Vector2(r.Width, r.Height); it.Color = c;
    }

    public void OutlineRect(Rect r, Color c, float thickness = 2f)
    {
        ref var it = ref Add(DrawKind.OutlineRect);
        it.P0 = new Vector2(r.X, r.Y); it.P1 = new Vector2(r.Width, r.Height); it.Color = c; it.Thickness = thickness;
    }

    /// <summary>An upright picture filling the rectangle; uv is the part of the texture shown (x, y, w, h from bottom-left).</summary>
    public void Image(Rect r, string texture, Color tint, Rect? uv = null)
    {
        var u = uv ?? new Rect(0, 0, 1, 1);
        ref var it = ref Add(DrawKind.Quad);
        it.Texture = texture; it.Color = tint;
        it.P0 = new Vector2(r.X, r.Y); it.P1 = new Vector2(r.XMax, r.Y); it.P2 = new Vector2(r.XMax, r.YMax); it.P3 = new Vector2(r.X, r.YMax);
        it.Uv0 = new Vector2(u.X, u.YMax); it.Uv1 = new Vector2(u.XMax, u.YMax); it.Uv2 = new Vector2(u.XMax, u.Y); it.Uv3 = new Vector2(u.X, u.Y);
    }

    public void Text(Rect box, string text, float fontSize, Color c, TextAlign align = TextAlign.Center, float rotation = 0, float textScale = 0)
    {
        ref var it = ref Add(DrawKind.Text);
        it.P0 = new Vector2(box.X, box.Y); it.P1 = new Vector2(box.Width, box.Height);
        it.Text = text; it.FontSize = fontSize; it.Color = c; it.Align = align; it.Rotation = rotation; it.TextScale = textScale;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        ref var it = ref Add(DrawKind.Triangle);
        it.P0 = a; it.P1 = b; it.P2 = c; it.Color = color;
    }

    public void PushClip(Rect r) { ref var it = ref Add(DrawKind.ClipPush); it.P0 = new Vector2(r.X, r.Y); it.P1 = new Vector2(r.Width, r.Height); }
    public void PopClip() => Add(DrawKind.ClipPop);
}
