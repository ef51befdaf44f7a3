/*
 * Checks how SparseTexture cuts a mostly empty picture into pieces so that its empty parts need
 * not be drawn. Analyse returns null when cutting isn't used; otherwise Split turns one quad into
 * SubQuads clipped to the screen. The main test works out for each screen pixel what the whole
 * quad would sample there and compares that with the pieces covering it. Picture, Inked and Quad
 * supply the image, the lookup and the quad, and must agree on which way v runs.
 */
using System.Numerics;
using Vantoro.Desktop;
using Vantoro.Engine;

namespace Vantoro.Tests.Desktop;

public class SparseTextureTests
{
    private const int W = 96, H = 128;

    /// <summary>A mostly empty picture: ink down the left edge, a speck in the middle, a blob at the bottom right.</summary>
    private static byte[] Picture()
    {
        // Four bytes per pixel with alpha last, rows from the top down. A new array is all zero,
        // so whatever Ink doesn't touch is transparent.
        var px = new byte[W * H * 4];
        void Ink(int x, int y) { var i = (y * W + x) * 4; px[i] = 200; px[i + 1] = 100; px[i + 2] = 50; px[i + 3] = 255; }
        for (var y = 0; y < H; y++) for (var x = 0; x < 6; x++) Ink(x, y);
        Ink(47, 60);
        // The ink comes to 768 + 1 + 210 = 979 of 12288 pixels, about 8 percent.
        for (var y = 110; y < 125; y++) for (var x = 80; x < 94; x++) Ink(x, y);
        return px;
    }

    private static bool Inked(byte[] px, double s, double t)
    {
        // Floor is needed because a cast would round -0.5 up to 0. The double remainder then wraps
        // negatives: -1 becomes (-1 + 96) % 96 = 95.
        int x = (int)Math.Floor(s), y = (int)Math.Floor(t);
        x = (x % W + W) % W; y = (y % H + H) % H;
        return px[(y * W + x) * 4 + 3] != 0;
    }

    /// <summary>A screen-aligned quad with a texture slid by (du, dv), repeated (su, sv) times, mirrored in x when asked.</summary>
    private static DrawItem Quad(Rect r, float du, float dv, float su = 1, float sv = 1, bool mirror = false)
    {
        var it = new DrawItem { Kind = DrawKind.Quad, Texture = "t", Color = Color.White };
        // The corners go top left, top right, bottom right, bottom left, with y growing downwards.
        it.P0 = new Vector2(r.X, r.Y); it.P1 = new Vector2(r.XMax, r.Y); it.P2 = new Vector2(r.XMax, r.YMax); it.P3 = new Vector2(r.X, r.YMax);
        float u0 = du, u1 = du + su, v0 = dv, v1 = dv + sv;
        if (mirror) (u0, u1) = (u1, u0);
        // v runs against y: the top corners get the larger value v1 and the bottom ones v0.
        it.Uv0 = new Vector2(u0, v1); it.Uv1 = new Vector2(u1, v1); it.Uv2 = new Vector2(u1, v0); it.Uv3 = new Vector2(u0, v0);
        return it;
    }

    [Fact]
    public void Small_or_well_filled_pictures_are_drawn_whole()
    {
        Assert.NotNull(SparseTexture.Analyse(W, H, Picture()));
        Assert.Null(SparseTexture.Analyse(32, 32, new byte[32 * 32 * 4]));
        var full = new byte[W * H * 4];
        // A step of 8 bytes sets the alpha of every second pixel. Half the picture is then filled
        // and no sizeable area is empty.
        for (var i = 3; i < full.Length; i += 8) full[i] = 255;
        Assert.Null(SparseTexture.Analyse(W, H, full));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, false)]
    [InlineData(0.1f, 0.37f, 1f, 1f, false)]     // slid along both axes
    [InlineData(0f, 0.61f, 1f, 3f, true)]        // mirrored, repeated three times down
    [InlineData(-0.25f, -1.3f, 2f, 1f, false)]   // slid below zero, repeated across
    public void Every_pixel_that_shows_ink_is_drawn_once_and_most_empty_ones_are_skipped(float du, float dv, float su, float sv, bool mirror)
    {
        var px = Picture();
        var sparse = SparseTexture.Analyse(W, H, px)!;
        var screen = new Rect(0, 0, 180, 320);
        // the quad hangs over the screen's top edge: pieces stay inside the clip
        var quadRect = new Rect(-7.3f, -20.6f, 200, 341.2f);
        var it = Quad(quadRect, du, dv, su, sv, mirror);
        var pieces = new List<SubQuad>();
        Assert.True(sparse.Split(in it, screen, pieces));
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.True(p.Min.X >= screen.X && p.Min.Y >= screen.Y && p.Max.X <= screen.XMax && p.Max.Y <= screen.YMax));

        var drawn = 0f;
        foreach (var p in pieces) drawn += p.Area;
        // The limit is half of 180 × 320, or 28800 pixels. Without it, a single piece as big as
        // the screen would pass the other checks.
        Assert.True(drawn < 0.5f * screen.Width * screen.Height, $"drew {drawn} of {screen.Width * screen.Height} pixels");

        for (var y = 0; y < (int)screen.Height; y++)
        for (var x = 0; x < (int)screen.Width; x++)
        {
            float cx = x + 0.5f, cy = y + 0.5f;
            // what the whole quad samples at this pixel centre
            var fx = (cx - quadRect.X) / quadRect.Width; var fy = (cy - quadRect.Y) / quadRect.Height;
            // With du = 0 and su = 1, a point a quarter of the way across samples u = 0.25, or
            // 0.75 when mirrored.
            var u = mirror ? du + su * (1 - fx) : du + su * fx;
            var v = dv + sv * (1 - fy);
            var covering = 0;
            var sameUv = true;
            foreach (var p in pieces)
            {
                // The near edges count as inside and the far ones as outside, so a centre on the
                // border of two touching pieces belongs to one of them only.
                if (cx < p.Min.X || cx >= p.Max.X || cy < p.Min.Y || cy >= p.Max.Y) continue;
                covering++;
                // the piece maps the pixel to the same place in the picture
                var pu = p.UvMin.X + (p.UvMax.X - p.UvMin.X) * (cx - p.Min.X) / (p.Max.X - p.Min.X);
                var pv = p.UvMin.Y + (p.UvMax.Y - p.UvMin.Y) * (cy - p.Min.Y) / (p.Max.Y - p.Min.Y);
                // The tolerance of 1e-4 is about a hundredth of a texture pixel at this size.
                sameUv &= MathF.Abs(pu - u) < 1e-4f && MathF.Abs(pv - v) < 1e-4f;
            }
            // A pixel covered twice would be blended twice, which shows wherever the picture is
            // translucent.
            Assert.True(covering <= 1, $"pixel ({x},{y}) drawn {covering} times");
            Assert.True(sameUv, $"pixel ({x},{y}) maps elsewhere in a piece");
            // 1 - v turns v back into a row counted from the top. Covered empty pixels are allowed
            // here, since pieces may hold some; the area limit above keeps them few.
            if (Inked(px, u * W, (1 - v) * H)) Assert.True(covering == 1, $"pixel ({x},{y}) shows ink but no piece covers it");
        }
    }

    [Fact]
    public void A_turned_quad_or_one_whose_mapping_mixes_the_axes_is_not_cut()
    {
        var sparse = SparseTexture.Analyse(W, H, Picture())!;
        var pieces = new List<SubQuad>();
        var screen = new Rect(0, 0, 540, 960);
        var turned = Quad(new Rect(10, 10, 100, 100), 0, 0);
        // Moving one corner down by 5 makes the top edge slope, so the quad is no longer aligned
        // with the screen.
        turned.P1 += new Vector2(0, 5);
        Assert.False(sparse.Split(in turned, screen, pieces));
        var swapped = Quad(new Rect(10, 10, 100, 100), 0, 0);
        (swapped.Uv1, swapped.Uv3) = (swapped.Uv3, swapped.Uv1); // u runs down, v across
        Assert.False(sparse.Split(in swapped, screen, pieces));
        var outside = Quad(new Rect(600, 10, 100, 100), 0, 0);
        // The quad starts at x = 600, beyond the screen's 540. True with no pieces means there is
        // nothing to draw, while false means the quad can't be cut.
        Assert.True(sparse.Split(in outside, screen, pieces));
        Assert.Empty(pieces);
    }
}
