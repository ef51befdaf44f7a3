/*
 * Checks how TextLayout turns a string, a font size and a box into placed glyphs, using plain
 * numbers and no window. Lay runs the layout and Bounds finds the rectangle around the result,
 * which the tests compare with the box and with PixelFont's own measures. Positions are screen
 * pixels with y pointing down. Size 10 draws one screen pixel per font pixel, so tests at that
 * size can use the font's numbers directly.
 */
using System.Numerics;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Game.Art;

namespace Vantoro.Tests.Desktop;

public class TextLayoutTests
{
    /// <summary>
    /// The expected scale is the size divided by 10, rounded to a whole number: 24 gives 2.4 and so
    /// 2, 27 gives 2.7 and so 3.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(14, 1)]
    [InlineData(16, 2)]
    [InlineData(24, 2)]
    [InlineData(27, 3)]
    [InlineData(40, 4)]
    [InlineData(96, 10)]
    public void Font_sizes_become_whole_screen_pixels_per_font_pixel(float size, float scale) =>
        Assert.Equal(scale, TextLayout.PixelScale(size));

    /// <summary>
    /// Below one pixel per font pixel the scale is no longer rounded, since 0.5 or less could
    /// otherwise end as 0.
    /// </summary>
    [Fact]
    public void Tiny_text_still_scales_down_instead_of_vanishing()
    {
        Assert.Equal(0.5f, TextLayout.PixelScale(5), 3);
        Assert.True(TextLayout.PixelScale(0.01f) > 0);
    }

    private static List<PlacedGlyph> Lay(string text, float size, Rect box, TextAlign align, float rot = 0)
    {
        var list = new List<PlacedGlyph>();
        TextLayout.Layout(text, size, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height), align, rot, list);
        return list;
    }

    /// <summary>
    /// Takes all four corners of each glyph, so it also works for turned text. An empty list would
    /// return the start values, with min above max, so callers need at least one glyph.
    /// </summary>
    private static (Vector2 min, Vector2 max) Bounds(List<PlacedGlyph> g)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in g)
            foreach (var c in new[] { p.TopLeft, p.TopRight, p.BottomRight, p.BottomLeft }) { min = Vector2.Min(min, c); max = Vector2.Max(max, c); }
        return (min, max);
    }

    [Theory]
    [InlineData(TextAlign.TopLeft)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.BottomRight)]
    [InlineData(TextAlign.Top)]
    [InlineData(TextAlign.Left)]
    public void Aligned_text_sits_at_its_side_of_the_box(TextAlign align)
    {
        var box = new Rect(100, 200, 300, 80);
        var g = Lay("HELLO", 20, box, align);
        Assert.Equal(5, g.Count);
        var (min, max) = Bounds(g);
        var size = TextLayout.Measure("HELLO", 20);
        Assert.Equal(size.X, max.X - min.X, 3);
        // Measured down from the top instead of taken from max.Y, because a glyph's rectangle need
        // not end where the measured height does.
        var capBottom = min.Y + size.Y;
        // The box spans 100 to 400 across and 200 to 280 down, so its centre is (250, 240). The
        // tolerance of 0.5 leaves room for the snap to whole pixels.
        switch (align)
        {
            case TextAlign.TopLeft: Assert.Equal(new Vector2(100, 200), min); break;
            case TextAlign.Top: Assert.Equal(250, (min.X + max.X) / 2, 0.5); Assert.Equal(200, min.Y); break;
            case TextAlign.Left: Assert.Equal(100, min.X); Assert.Equal(240, (min.Y + capBottom) / 2, 0.5); break;
            case TextAlign.Center:
                Assert.Equal(250, (min.X + max.X) / 2, 0.5);
                Assert.Equal(240, (min.Y + capBottom) / 2, 0.5);
                break;
            case TextAlign.BottomRight: Assert.Equal(400, max.X, 0.5); Assert.Equal(280, capBottom, 0.5); break;
        }
        // crisp: unrotated letters start on whole pixels
        foreach (var p in g) { Assert.Equal(MathF.Round(p.TopLeft.X), p.TopLeft.X); Assert.Equal(MathF.Round(p.TopLeft.Y), p.TopLeft.Y); }
    }

    [Fact]
    public void Letters_use_the_font_advance_and_spaces_draw_nothing()
    {
        // An empty box at the origin with TopLeft puts the first letter at x = 0, so later
        // positions are plain sums of advances.
        var g = Lay("A iB", 10, new Rect(0, 0, 0, 0), TextAlign.TopLeft);
        // The space adds no glyph but still moves the next letter on, so g[1] is the "i".
        Assert.Equal(3, g.Count);
        Assert.Equal(PixelFont.GlyphRect('A'), g[0].Source);
        Assert.Equal(PixelFont.Advance('A') + PixelFont.Advance(' '), g[1].TopLeft.X);
        Assert.Equal(PixelFont.Advance('A') + PixelFont.Advance(' ') + PixelFont.Advance('i'), g[2].TopLeft.X);
        Assert.Equal(PixelFont.GlyphH, g[0].BottomLeft.Y - g[0].TopLeft.Y);
    }

    [Fact]
    public void Each_line_of_centred_text_is_centred_on_its_own()
    {
        var g = Lay("WIDE LINE\nAB", 10, new Rect(0, 0, 200, 100), TextAlign.Center);
        // Picks the second line by height: its glyphs start lower than the first glyph.
        var second = g.Where(p => p.TopLeft.Y > g[0].TopLeft.Y).ToList();
        Assert.Equal(2, second.Count);
        Assert.Equal(PixelFont.LineHeight, second[0].TopLeft.Y - g[0].TopLeft.Y);
        var mid = (second[0].TopLeft.X + second[^1].TopRight.X) / 2;
        // The middle of the 200 wide box is 100, give or take half a pixel for snapping. If the
        // short line merely started where the long one does, its middle would lie well to the
        // left.
        Assert.InRange(mid, 99.5f, 100.5f);
    }

    [Fact]
    public void Rotated_text_turns_clockwise_on_screen_about_its_anchor()
    {
        // With no width or height, the box is just the anchor point (300, 300).
        var straight = Lay("AB", 20, new Rect(300, 300, 0, 0), TextAlign.Center);
        var turned = Lay("AB", 20, new Rect(300, 300, 0, 0), TextAlign.Center, 90);
        // a quarter turn clockwise (y down) takes the line's direction from +x to +y
        var dirStraight = straight[1].TopLeft - straight[0].TopLeft;
        var dirTurned = turned[1].TopLeft - turned[0].TopLeft;
        Assert.True(dirStraight.X > 0 && MathF.Abs(dirStraight.Y) < 1e-3f);
        Assert.True(dirTurned.Y > 0 && MathF.Abs(dirTurned.X) < 1e-3f);
        // the anchor stays put: the block's centre doesn't move (within the whole-pixel snap)
        var (a0, a1) = Bounds(straight); var (b0, b1) = Bounds(turned);
        // Halfway between the top and the top plus the measured height, as in the alignment test.
        var capMid = (a0.Y + a0.Y + TextLayout.Measure("AB", 20).Y) / 2;
        Assert.Equal(300, (a0.X + a1.X) / 2, 1);
        Assert.Equal(300, capMid, 1);
        // After the quarter turn the line runs down the screen, so its length, and the middle to
        // compare, lie along y.
        Assert.Equal(300, (b0.Y + b1.Y) / 2, 1.5);
    }
}
