namespace Vantoro.Game.Art;

/// <summary>
/// Key art of the publisher's other games, for the partner network's cross-promotion ads:
/// a paper lantern among fireworks, a ninja leaping over rooftops, a pebble rolling to a flag.
/// </summary>
internal static class PromoArt
{
    public const int W = 60, H = 40;

    internal static void Register(ArtLibrary lib)
    {
        lib.Add(Tex.Promo(0), Lantern);
        lib.Add(Tex.Promo(1), Rooftops);
        lib.Add(Tex.Promo(2), Golf);
    }

    private static void Sky(Canvas c, Col top, Col bottom)
    {
        for (int y = 0; y < H; y++) c.Rect(0, y, W, 1, top.Lerp(bottom, y / (float)(H - 1)));
    }

    private static void Burst(Canvas c, int cx, int cy, int r, Pal.Ramp ramp)
    {
        for (int i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12;
            c.Put(cx + (int)MathF.Round(MathF.Cos(a) * r), cy + (int)MathF.Round(MathF.Sin(a) * r), ramp.Light);
            c.Put(cx + (int)MathF.Round(MathF.Cos(a) * (r - 2)), cy + (int)MathF.Round(MathF.Sin(a) * (r - 2)), ramp.Base);
        }
        c.Put(cx, cy, Pal.White);
    }

    private static Canvas Lantern()
    {
        var c = new Canvas(W, H);
        Sky(c, Pal.Navy.Dark, Pal.Purple.Dark);
        var rng = new ArtRng(7);
        for (int i = 0; i < 24; i++) c.Put(rng.Int(W), rng.Int(H - 8), Pal.White.WithA(120 + rng.Int(130)));
        Burst(c, 12, 10, 6, Pal.Pink);
        Burst(c, 47, 8, 5, Pal.Yellow);
        Burst(c, 50, 24, 4, Pal.Teal);
        // the lantern: a glowing paper body, a dark cap and a small flame inside
        c.Ellipse(30, 23, 10, 9, Pal.Orange.Light.WithA(60));
        c.Ball(30, 23, 6.5f, 7.5f, Pal.Orange.Base, Pal.Red.Base, Pal.Yellow.Light);
        for (int y = 17; y <= 29; y += 4) c.Rect(24, y, 13, 1, Pal.Orange.Dark);
        c.Rect(27, 14, 7, 2, Pal.InkSoft);
        c.Rect(28, 31, 5, 1, Pal.InkSoft);
        c.Rect(30, 24, 1, 2, Pal.Yellow.Light);
        // town lights far below
        for (int x = 0; x < W; x += 3) c.Rect(x, H - 3 - (x * 7 % 3), 2, 3 + (x * 7 % 3), Pal.Shadow.Base);
        for (int x = 1; x < W; x += 7) c.Put(x, H - 2, Pal.Yellow.Base);
        c.Frame(0, 0, W, H, Pal.Ink);
        return c;
    }

    private static Canvas Rooftops()
    {
        var c = new Canvas(W, H);
        Sky(c, Pal.Orange.Light, Pal.Pink.Base);
        c.Ball(44, 14, 7, 7, Pal.Yellow.Light, Pal.Yellow.Base, Pal.White);
        // pagoda rooftops in silhouette
        void Roof(int x, int w, int top)
        {
            c.Rect(x + 2, top + 3, w - 4, H - top - 3, Pal.Shadow.Base);
            c.Poly(stackalloc (float, float)[] { (x - 2, top + 4), (x + w / 2f, top - 1), (x + w + 2, top + 4) }, Pal.Shadow.Dark);
            for (int wx = x + 4; wx < x + w - 4; wx += 5) c.Rect(wx, top + 8, 2, 3, Pal.Yellow.Base);
        }
        Roof(-2, 20, 27);
        Roof(21, 16, 31);
        Roof(40, 22, 25);
        // a small ninja in mid-leap between the roofs, scarf streaming behind
        var ink = Pal.InkSoft;
        c.Capsule(22, 22, 26, 26, 0.8f, Pal.Red.Base);
        c.Capsule(20, 24, 23, 23, 0.6f, Pal.Red.Light);
        c.Capsule(25, 20, 29, 24, 2f, ink);
        c.Ball(30.5f, 18.5f, 2.6f, 2.6f, ink, Pal.Ink, Pal.Shadow.Light);
        c.Rect(29, 18, 4, 1, Pal.Skin.Base);
        c.Capsule(27, 24, 24, 28, 0.9f, ink);
        c.Capsule(28, 24, 32, 27, 0.9f, ink);
        c.Capsule(29, 21, 33, 19, 0.8f, ink);
        c.Capsule(26, 21, 23, 18, 0.8f, ink);
        // speed lines behind the leap
        for (int i = 0; i < 3; i++) c.Rect(8 + i * 2, 17 + i * 3, 8, 1, Pal.White.WithA(170));
        c.Frame(0, 0, W, H, Pal.Ink);
        return c;
    }

    private static Canvas Golf()
    {
        var c = new Canvas(W, H);
        Sky(c, Pal.Blue.Light, Pal.Ice.Light);
        c.Ellipse(14, 38, 26, 12, Pal.Green.Dark);
        c.Ellipse(44, 40, 28, 14, Pal.Green.Base);
        c.Ellipse(46, 34, 12, 3, Pal.Green.Light);
        // mossy stones
        c.Ball(12, 31, 5, 3, Pal.Stone.Base, Pal.Stone.Dark, Pal.Stone.Light);
        c.Rect(9, 28, 5, 1, Pal.Green.Light);
        c.Ball(24, 35, 4, 2.5f, Pal.Stone.Base, Pal.Stone.Dark, Pal.Stone.Light);
        // the flag in its hole
        c.Ellipse(47, 34, 3, 1, Pal.Ink);
        c.Rect(47, 16, 1, 18, Pal.White);
        c.Poly(stackalloc (float, float)[] { (48, 16), (56, 19), (48, 22) }, Pal.Red.Base);
        // the pebble on its way, with a dotted path
        for (int x = 26; x < 40; x += 3) c.Put(x, 31 - (x - 26) / 5, Pal.White);
        c.Ball(22, 30, 3, 3, Pal.Grey.Light, Pal.Grey.Base, Pal.White);
        c.Frame(0, 0, W, H, Pal.Ink);
        return c;
    }
}
