using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Desktop;

/// <summary>A piece of a quad: a screen rectangle and the texture coordinates at its two corners.</summary>
public readonly record struct SubQuad(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax)
{
    public float Area => (Max.X - Min.X) * (Max.Y - Min.Y);
}

/// <summary>
/// Where a big picture that is mostly see-through has something in it: the texture cut into tiles,
/// and per row of tiles the runs of tiles that aren't empty. A full-screen quad of such a picture
/// (the run's near background layers are about 94% empty) is drawn as just those pieces: the
/// software renderer pays for every pixel a quad covers, seen or not. Each piece keeps the quad's
/// own mapping from screen to texture, so the picture is the same.
/// </summary>
public sealed class SparseTexture
{
    /// <summary>Tile side in texels.</summary>
    public const int Tile = 8;
    /// <summary>Pictures smaller than this on either side aren't worth cutting.</summary>
    public const int MinSide = 64;
    /// <summary>Pictures whose non-empty tiles cover more than this share are drawn whole.</summary>
    public const double MaxShare = 0.5;
    /// <summary>A quad that would need more pieces than this is drawn whole.</summary>
    public const int MaxPieces = 1024;

    private readonly int[] _bandStart; // index of each tile row's first run in _runs; one extra at the end
    private readonly (int S0, int S1)[] _runs;

    private SparseTexture(int width, int height, int[] bandStart, (int, int)[] runs, double share)
    {
        Width = width; Height = height; _bandStart = bandStart; _runs = runs; Share = share;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Share of the picture's area inside the kept runs.</summary>
    public double Share { get; }
    public int Bands => _bandStart.Length - 1;

    /// <summary>The runs of one tile row, in texels from the left (end exclusive).</summary>
    public ReadOnlySpan<(int S0, int S1)> Runs(int band) => _runs.AsSpan(_bandStart[band], _bandStart[band + 1] - _bandStart[band]);

    /// <summary>The cut of a picture, or null when it is small or full enough to draw whole.</summary>
    public static SparseTexture? Analyse(int width, int height, byte[] rgba)
    {
        if (width < MinSide || height < MinSide || rgba.Length != width * height * 4) return null;
        int cols = (width + Tile - 1) / Tile, bands = (height + Tile - 1) / Tile;
        var bandStart = new int[bands + 1];
        var runs = new List<(int, int)>();
        long kept = 0;
        for (var j = 0; j < bands; j++)
        {
            bandStart[j] = runs.Count;
            var open = -1;
            for (var i = 0; i <= cols; i++)
            {
                var full = i < cols && AnyInk(rgba, width, height, i, j);
                if (full && open < 0) open = i;
                if (!full && open >= 0)
                {
                    int s0 = open * Tile, s1 = Math.Min(i * Tile, width);
                    runs.Add((s0, s1));
                    kept += (long)(s1 - s0) * (Math.Min((j + 1) * Tile, height) - j * Tile);
                    open = -1;
                }
            }
        }
        bandStart[bands] = runs.Count;
        var share = kept / (double)((long)width * height);
        return share <= MaxShare ? new SparseTexture(width, height, bandStart, runs.ToArray(), share) : null;
    }

    /// <summary>
    /// Whether a tile, or the texel ring around it (smooth sampling reaches one texel over, and
    /// textures repeat), has any texel that isn't fully see-through.
    /// </summary>
    private static bool AnyInk(byte[] rgba, int w, int h, int col, int band)
    {
        for (var y = band * Tile - 1; y <= Math.Min((band + 1) * Tile, h); y++)
        {
            var row = (y % h + h) % h * w;
            for (var x = col * Tile - 1; x <= Math.Min((col + 1) * Tile, w); x++)
                if (rgba[(row + (x % w + w) % w) * 4 + 3] != 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Cuts a quad of this picture, limited to the clip rectangle, into the pieces that can show
    /// something. False when the quad can't be cut (turned, sheared, or its texture mapping isn't
    /// one axis to one axis): draw it whole then.
    /// </summary>
    public bool Split(in DrawItem it, Rect clip, List<SubQuad> into)
    {
        into.Clear();
        // P0 and P2 are opposite corners; the other two must agree with an axis-aligned mapping.
        Vector2 a = it.P0, c = it.P2, ua = it.Uv0, uc = it.Uv2;
        float dx = c.X - a.X, dy = c.Y - a.Y, du = uc.X - ua.X, dv = uc.Y - ua.Y;
        if (dx == 0 || dy == 0 || du == 0 || dv == 0) return false;
        if (!Fits(it.P1, it.Uv1) || !Fits(it.P3, it.Uv3)) return false;

        var x0 = MathF.Max(MathF.Min(a.X, c.X), clip.X);
        var x1 = MathF.Min(MathF.Max(a.X, c.X), clip.XMax);
        var y0 = MathF.Max(MathF.Min(a.Y, c.Y), clip.Y);
        var y1 = MathF.Min(MathF.Max(a.Y, c.Y), clip.YMax);
        if (x0 >= x1 || y0 >= y1) return true;

        // texel coordinates: s along the picture's width, t down its rows (v = 0 is the bottom)
        double S(double x) => (ua.X + (x - a.X) * du / dx) * Width;
        double T(double y) => (1 - (ua.Y + (y - a.Y) * dv / dy)) * Height;
        double X(double s) => a.X + (s / Width - ua.X) * dx / du;
        double Y(double t) => a.Y + (1 - t / Height - ua.Y) * dy / dv;

        double sa = S(x0), sb = S(x1), ta = T(y0), tb = T(y1);
        double sLo = Math.Min(sa, sb), sHi = Math.Max(sa, sb), tLo = Math.Min(ta, tb), tHi = Math.Max(ta, tb);
        // the screen coordinate at each end of the texel ranges (a mirrored quad runs backwards)
        float xLo = sa <= sb ? x0 : x1, xHi = sa <= sb ? x1 : x0, yLo = ta <= tb ? y0 : y1, yHi = ta <= tb ? y1 : y0;
        var bands = Bands;
        for (var p = (long)Math.Floor(tLo / Height); p <= (long)Math.Floor(tHi / Height); p++)
        {
            for (var j = 0; j < bands; j++)
            {
                double b0 = Math.Max(p * Height + j * Tile, tLo), b1 = Math.Min(p * Height + Math.Min((j + 1) * Tile, Height), tHi);
                if (b0 >= b1) continue;
                foreach (var (r0, r1) in Runs(j))
                {
                    for (var q = (long)Math.Floor((sLo - r1) / Width) + 1; q * Width + r0 < sHi; q++)
                    {
                        double s0 = Math.Max(q * Width + r0, sLo), s1 = Math.Min(q * Width + r1, sHi);
                        if (s0 >= s1) continue;
                        if (into.Count == MaxPieces) { into.Clear(); return false; }
                        // a piece's edge on the quad's own edge keeps the quad's coordinate exactly
                        float px0 = s0 == sLo ? xLo : (float)X(s0), px1 = s1 == sHi ? xHi : (float)X(s1);
                        float py0 = b0 == tLo ? yLo : (float)Y(b0), py1 = b1 == tHi ? yHi : (float)Y(b1);
                        var min = new Vector2(MathF.Min(px0, px1), MathF.Min(py0, py1));
                        var max = new Vector2(MathF.Max(px0, px1), MathF.Max(py0, py1));
                        into.Add(new SubQuad(min, max, Uv(min), Uv(max)));
                    }
                }
            }
        }
        return true;

        bool Fits(Vector2 p, Vector2 uv)
        {
            // each coordinate follows its own axis: u from x, v from y
            var u = ua.X + (p.X - a.X) * du / dx;
            var v = ua.Y + (p.Y - a.Y) * dv / dy;
            return MathF.Abs(u - uv.X) <= 1e-4f * MathF.Max(1, MathF.Abs(du)) && MathF.Abs(v - uv.Y) <= 1e-4f * MathF.Max(1, MathF.Abs(dv)) &&
                   (p.X == a.X || p.X == c.X) && (p.Y == a.Y || p.Y == c.Y);
        }

        Vector2 Uv(Vector2 p) => new(ua.X + (p.X - a.X) * du / dx, ua.Y + (p.Y - a.Y) * dv / dy);
    }
}
