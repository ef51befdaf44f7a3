using Vantoro.Engine.Assets;

namespace Vantoro.Game.Art;

/// <summary>An RGBA colour with the small amount of colour maths pixel art needs.</summary>
public readonly record struct Col(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Col Clear = new(0, 0, 0, 0);

    public static Col Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Col(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    public bool Opaque => A == 255;
    public Col WithA(int a) => new(R, G, B, (byte)Math.Clamp(a, 0, 255));

    public Col Lerp(Col o, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Col(L(R, o.R, t), L(G, o.G, t), L(B, o.B, t), L(A, o.A, t));
        static byte L(byte a, byte b, float t) => (byte)Math.Round(a + (b - a) * t);
    }

    /// <summary>Mixes toward grey and darkens: how background layers are derived from actor colours.</summary>
    public Col Muted(float desat, float dark)
    {
        float grey = (R * 0.3f + G * 0.59f + B * 0.11f);
        float F(byte c) => (c + (grey - c) * desat) * (1 - dark);
        return new Col((byte)Math.Clamp(F(R), 0, 255), (byte)Math.Clamp(F(G), 0, 255), (byte)Math.Clamp(F(B), 0, 255), A);
    }

    public Col Dark(float t) => Lerp(new Col(20, 14, 30, A), t);
    public Col Light(float t) => Lerp(new Col(255, 250, 236, A), t);
    public float Luma => (R * 0.3f + G * 0.59f + B * 0.11f) / 255f;
}

/// <summary>
/// A small software canvas for building textures: rows top-down like <see cref="TextureData"/>.
/// With <see cref="WrapY"/> every vertical coordinate wraps, so anything drawn across the top or
/// bottom edge continues on the other side and the picture tiles vertically without a seam.
/// </summary>
public sealed class Canvas
{
    // RGBA bytes, in the texture's own order, so a finished picture is handed on without a copy
    private byte[] _bytes;
    private Span<Col> Pixels => System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Col>(_bytes.AsSpan());
    private ref Col At(int i) => ref System.Runtime.CompilerServices.Unsafe.As<byte, Col>(ref _bytes[i * 4]);
    public int W { get; }
    public int H { get; }
    public bool WrapY { get; set; }
    public bool WrapX { get; set; }

    public Canvas(int w, int h) { W = w; H = h; _bytes = new byte[w * h * 4]; }

    public Col Get(int x, int y)
    {
        if (WrapX) x = ((x % W) + W) % W;
        if (WrapY) y = ((y % H) + H) % H;
        return x < 0 || y < 0 || x >= W || y >= H ? Col.Clear : At(y * W + x);
    }

    /// <summary>Writes a pixel, blending translucent colours over what is there.</summary>
    public void Put(int x, int y, Col c)
    {
        if (WrapX) x = ((x % W) + W) % W;
        if (WrapY) y = ((y % H) + H) % H;
        if (x < 0 || y < 0 || x >= W || y >= H || c.A == 0) return;
        ref var d = ref At(y * W + x);
        if (c.A == 255 || d.A == 0) { d = c; return; }
        float a = c.A / 255f, da = d.A / 255f, oa = a + da * (1 - a);
        byte M(byte s, byte t) => (byte)Math.Round((s * a + t * da * (1 - a)) / oa);
        d = new Col(M(c.R, d.R), M(c.G, d.G), M(c.B, d.B), (byte)Math.Round(oa * 255));
    }

    /// <summary>Writes a pixel as is, no blending (used to punch holes or set alpha).</summary>
    public void Set(int x, int y, Col c)
    {
        if (WrapX) x = ((x % W) + W) % W;
        if (WrapY) y = ((y % H) + H) % H;
        if (x < 0 || y < 0 || x >= W || y >= H) return;
        At(y * W + x) = c;
    }

    public void Fill(Col c) => Pixels.Fill(c);

    public void Rect(int x, int y, int w, int h, Col c)
    {
        for (int j = y; j < y + h; j++) for (int i = x; i < x + w; i++) Put(i, j, c);
    }

    public void Frame(int x, int y, int w, int h, Col c)
    {
        for (int i = x; i < x + w; i++) { Put(i, y, c); Put(i, y + h - 1, c); }
        for (int j = y + 1; j < y + h - 1; j++) { Put(x, j, c); Put(x + w - 1, j, c); }
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Col c)
    {
        for (int y = (int)Math.Floor(cy - ry); y <= (int)Math.Ceiling(cy + ry); y++)
            for (int x = (int)Math.Floor(cx - rx); x <= (int)Math.Ceiling(cx + rx); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) Put(x, y, c);
            }
    }

    /// <summary>A filled ellipse in three tones, lit from the upper left.</summary>
    public void Ball(float cx, float cy, float rx, float ry, Col baseC, Col dark, Col light, float lx = -0.6f, float ly = -0.8f)
    {
        for (int y = (int)Math.Floor(cy - ry); y <= (int)Math.Ceiling(cy + ry); y++)
            for (int x = (int)Math.Floor(cx - rx); x <= (int)Math.Ceiling(cx + rx); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                float d = dx * dx + dy * dy;
                if (d > 1f) continue;
                float l = dx * lx + dy * ly;
                Put(x, y, l < -0.45f ? dark : l > 0.55f && d > 0.15f ? light : baseC);
            }
    }

    public void Ring(float cx, float cy, float r, float thick, Col c)
    {
        for (int y = (int)Math.Floor(cy - r - 1); y <= (int)Math.Ceiling(cy + r + 1); y++)
            for (int x = (int)Math.Floor(cx - r - 1); x <= (int)Math.Ceiling(cx + r + 1); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy, d = MathF.Sqrt(dx * dx + dy * dy);
                if (d <= r && d > r - thick) Put(x, y, c);
            }
    }

    public void Line(int x0, int y0, int x1, int y1, Col c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1, dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            Put(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A round-ended thick segment (limbs, branches, ropes).</summary>
    public void Capsule(float x0, float y0, float x1, float y1, float r, Col c, Col? shade = null)
    {
        float minX = Math.Min(x0, x1) - r - 1, maxX = Math.Max(x0, x1) + r + 1;
        float minY = Math.Min(y0, y1) - r - 1, maxY = Math.Max(y0, y1) + r + 1;
        float vx = x1 - x0, vy = y1 - y0, len2 = vx * vx + vy * vy;
        for (int y = (int)Math.Floor(minY); y <= (int)Math.Ceiling(maxY); y++)
            for (int x = (int)Math.Floor(minX); x <= (int)Math.Ceiling(maxX); x++)
            {
                float px = x + 0.5f - x0, py = y + 0.5f - y0;
                float t = len2 > 0 ? Math.Clamp((px * vx + py * vy) / len2, 0, 1) : 0;
                float ex = px - vx * t, ey = py - vy * t;
                if (ex * ex + ey * ey > r * r) continue;
                // the side away from the light (down/right) takes the shade colour
                bool dark = shade.HasValue && (ex + ey) > r * 0.45f;
                Put(x, y, dark ? shade!.Value : c);
            }
    }

    public void Poly(ReadOnlySpan<(float x, float y)> pts, Col c)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = Math.Min(minY, p.y); maxY = Math.Max(maxY, p.y); }
        Span<float> xs = stackalloc float[pts.Length];
        for (int y = (int)Math.Floor(minY); y <= (int)Math.Ceiling(maxY); y++)
        {
            float sy = y + 0.5f; int n = 0;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i]; var b = pts[j];
                if ((a.y <= sy) != (b.y <= sy)) xs[n++] = a.x + (sy - a.y) / (b.y - a.y) * (b.x - a.x);
            }
            var span = xs[..n]; span.Sort();
            for (int k = 0; k + 1 < n; k += 2)
                for (int x = (int)Math.Ceiling(span[k] - 0.5f); x < (int)Math.Ceiling(span[k + 1] - 0.5f); x++) Put(x, y, c);
        }
    }

    /// <summary>Draws a character map: each char picks a colour from the legend, '.' and ' ' stay clear.</summary>
    public void Map(int x, int y, string[] rows, IReadOnlyDictionary<char, Col> legend, bool flipX = false)
    {
        for (int j = 0; j < rows.Length; j++)
            for (int i = 0; i < rows[j].Length; i++)
            {
                char ch = rows[j][i];
                if (ch == '.' || ch == ' ') continue;
                if (legend.TryGetValue(ch, out var c)) Put(flipX ? x + rows[j].Length - 1 - i : x + i, y + j, c);
            }
    }

    /// <summary>Adds a one-pixel outline around every opaque area (4-neighbourhood, plus diagonals if asked).</summary>
    public void Outline(Col c, bool diagonals = false, int alphaMin = 128)
    {
        var add = new List<int>();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (At(y * W + x).A >= alphaMin) continue;
                bool n = Solid(x - 1, y) || Solid(x + 1, y) || Solid(x, y - 1) || Solid(x, y + 1);
                if (!n && diagonals) n = Solid(x - 1, y - 1) || Solid(x + 1, y - 1) || Solid(x - 1, y + 1) || Solid(x + 1, y + 1);
                if (n) add.Add(y * W + x);
            }
        foreach (var i in add) At(i) = c;
        bool Solid(int x, int y) => Get(x, y).A >= alphaMin;
    }

    /// <summary>Copies another canvas on top (alpha blended), optionally mirrored.</summary>
    public void Blit(Canvas src, int dx, int dy, bool flipX = false, float alpha = 1f)
    {
        for (int y = 0; y < src.H; y++)
            for (int x = 0; x < src.W; x++)
            {
                var c = src.At(y * src.W + x);
                if (c.A == 0) continue;
                if (alpha < 1f) c = c.WithA((int)(c.A * alpha));
                Put(dx + (flipX ? src.W - 1 - x : x), dy + y, c);
            }
    }

    /// <summary>Nearest-neighbour scale (contact sheets, big letters).</summary>
    public Canvas Scaled(int k)
    {
        var o = new Canvas(W * k, H * k);
        Span<Col> to = o.Pixels, from = Pixels;
        for (int y = 0; y < o.H; y++) for (int x = 0; x < o.W; x++) to[y * o.W + x] = from[y / k * W + x / k];
        return o;
    }

    /// <summary>Maps every pixel through a function (tinting, silhouettes).</summary>
    public void Recolor(Func<Col, Col> f)
    {
        var px = Pixels;
        for (int i = 0; i < px.Length; i++) if (px[i].A > 0) px[i] = f(px[i]);
    }

    public Canvas Clone()
    {
        var o = new Canvas(W, H) { WrapX = WrapX, WrapY = WrapY };
        _bytes.CopyTo(o._bytes, 0);
        return o;
    }

    /// <summary>The picture as a texture (a copy: the canvas may go on being drawn on).</summary>
    public TextureData ToTexture(string name, bool pixelated = true) =>
        new(name, W, H, (byte[])_bytes.Clone()) { Pixelated = pixelated };

    /// <summary>
    /// The picture as a texture that takes the canvas's own pixels, for a canvas that is done
    /// with: drawing on it afterwards fails.
    /// </summary>
    public TextureData Finish(string name, bool pixelated = true)
    {
        var bytes = _bytes;
        _bytes = [];
        return new TextureData(name, W, H, bytes) { Pixelated = pixelated };
    }

    public static Canvas FromTexture(TextureData t)
    {
        var c = new Canvas(t.Width, t.Height);
        t.Rgba.AsSpan(0, c._bytes.Length).CopyTo(c._bytes);
        return c;
    }
}

/// <summary>The one fixed-seed generator the art uses: same seed, same picture, every build.</summary>
public sealed class ArtRng
{
    private ulong _s;
    public ArtRng(ulong seed) { _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; Next(); }
    public ulong Next() { _s ^= _s << 13; _s ^= _s >> 7; _s ^= _s << 17; return _s; }
    public int Int(int maxExclusive) => (int)(Next() % (ulong)maxExclusive);
    public int Range(int min, int maxInclusive) => min + Int(maxInclusive - min + 1);
    public float F() => (Next() >> 40) / (float)(1UL << 24);
    public bool Chance(float p) => F() < p;
}
