using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;

namespace Vantoro.Desktop;

/// <summary>One letter to draw: its four corners on the screen and its cell in the font atlas.</summary>
public readonly record struct PlacedGlyph(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft, PixelFont.Rect Source);

/// <summary>
/// Places text in the game's bitmap font. A font size is the height of a line in screen pixels;
/// it is turned into a whole number of screen pixels per font pixel so letters stay crisp (tiny
/// sizes below one pixel per font pixel scale freely). Alignment uses the capital height, so a
/// label centred in a button looks centred; descenders hang below.
/// </summary>
public static class TextLayout
{
    /// <summary>Screen pixels per font pixel for a font size (a line of the font is 10 font pixels).</summary>
    public static float PixelScale(float fontSize) => PixelFont.PixelScale(fontSize);

    /// <summary>The scale a draw item asks for: its own when it has one (a fitted caption), else its font size's.</summary>
    public static float PixelScale(float fontSize, float exactScale) => exactScale > 0 ? exactScale : PixelScale(fontSize);

    /// <summary>Width and height (capital height for the last line) of a text block in screen pixels.</summary>
    public static Vector2 Measure(string text, float fontSize, float exactScale = 0)
    {
        var s = PixelScale(fontSize, exactScale);
        var lines = 1; var widest = 0; var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; widest = Math.Max(widest, current); current = 0; continue; }
            if (ch == '\r') continue;
            current += PixelFont.Advance(ch);
        }
        widest = Math.Max(widest, current);
        // the last letter's trailing spacing column doesn't count
        var w = widest > 0 ? widest - 1 : 0;
        var h = (lines - 1) * PixelFont.LineHeight + CapHeight;
        return new Vector2(w * s, h * s);
    }

    private const int CapHeight = 7;

    /// <summary>The point of the box the text is aligned to.</summary>
    public static Vector2 AnchorPoint(Vector2 boxPos, Vector2 boxSize, TextAlign align)
    {
        var (fx, fy) = Fractions(align);
        return new Vector2(boxPos.X + boxSize.X * fx, boxPos.Y + boxSize.Y * fy);
    }

    private static (float fx, float fy) Fractions(TextAlign a) => a switch
    {
        TextAlign.TopLeft => (0, 0),
        TextAlign.Top => (0.5f, 0),
        TextAlign.TopRight => (1, 0),
        TextAlign.Left => (0, 0.5f),
        TextAlign.Center => (0.5f, 0.5f),
        TextAlign.Right => (1, 0.5f),
        TextAlign.BottomLeft => (0, 1),
        TextAlign.Bottom => (0.5f, 1),
        _ => (1, 1),
    };

    /// <summary>
    /// Lays out the text of a draw item: inside the box at P0 with size P1 (a zero box is a point),
    /// aligned by Align, rotated by Rotation degrees (clockwise on screen) about the anchor point.
    /// Lines are aligned one by one (a centred block has every line centred).
    /// </summary>
    public static void Layout(string text, float fontSize, Vector2 boxPos, Vector2 boxSize, TextAlign align, float rotation, List<PlacedGlyph> into,
        float exactScale = 0)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var s = PixelScale(fontSize, exactScale);
        var size = Measure(text, fontSize, exactScale);
        var anchor = AnchorPoint(boxPos, boxSize, align);
        var (fx, fy) = Fractions(align);
        var top = -size.Y * fy;
        var rotated = MathF.Abs(rotation) > 0.01f;
        var (sin, cos) = MathF.SinCos(rotation * MathUtil.Deg2Rad);
        // Unrotated text snaps to whole pixels so every font pixel covers the same screen pixels.
        var origin = rotated ? anchor : new Vector2(MathF.Round(anchor.X), MathF.Round(anchor.Y));

        Vector2 Place(float x, float y) => rotated
            ? origin + new Vector2(x * cos - y * sin, x * sin + y * cos)
            : origin + new Vector2(x, y);

        var lineStart = 0;
        var lineIndex = 0;
        while (lineStart <= text.Length)
        {
            var end = text.IndexOf('\n', lineStart);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(lineStart, end - lineStart);
            var lineWidth = 0;
            foreach (var ch in line) if (ch != '\r') lineWidth += PixelFont.Advance(ch);
            var wPx = (lineWidth > 0 ? lineWidth - 1 : 0) * s;
            var x = rotated ? -wPx * fx : MathF.Round(-wPx * fx);
            var y = rotated ? top + lineIndex * PixelFont.LineHeight * s : MathF.Round(top) + lineIndex * PixelFont.LineHeight * s;
            foreach (var ch in line)
            {
                if (ch == '\r') continue;
                if (ch != ' ')
                {
                    var src = PixelFont.GlyphRect(ch);
                    float gw = src.W * s, gh = src.H * s;
                    into.Add(new PlacedGlyph(Place(x, y), Place(x + gw, y), Place(x + gw, y + gh), Place(x, y + gh), src));
                }
                x += PixelFont.Advance(ch) * s;
            }
            lineIndex++;
            lineStart = end + 1;
        }
    }
}
