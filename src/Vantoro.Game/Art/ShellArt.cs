namespace Vantoro.Game.Art;

public static partial class Tex
{
    // ---- the menus' own pictures ------------------------------------------------------------
    public const int MenuFaceGreen = 0, MenuFaceBlue = 1, MenuFaceOrange = 2, MenuFacePurple = 3, MenuFaceRed = 4;
    public const int MenuFaceColors = 5;
    /// <summary>Front plate of a three-dimensional menu button (72x20), labelled by a text in front of it.</summary>
    public static string MenuFace(int color) => $"ui/menu/face/{F(color, MenuFaceColors)}";
    /// <summary>The big play button's plate (84x28) and the picture it shows while the next screen loads.</summary>
    public const string MenuFacePlay = "ui/menu/face/play";
    public const string MenuFacePlayLoading = "ui/menu/face/playLoading";
    /// <summary>Pictures of the three cross-promoted games (48x48), by row of the cross-promotion table.</summary>
    public const int CrossPromoGames = 3;
    public static string CrossPromo(int row) => $"ui/crossPromo/{F(row, CrossPromoGames)}";
    /// <summary>This game's own tile in the game chooser (48x48).</summary>
    public const string GameTile = "ui/crossPromo/vantoro";
    /// <summary>A big gold star for the rate prompt (16x16), and its empty outline.</summary>
    public const string RateStar = "ui/rate/star";
    public const string RateStarEmpty = "ui/rate/starEmpty";
    /// <summary>A heart-and-thumb picture asking whether the player likes the game (32x28).</summary>
    public const string RateLike = "ui/rate/like";
    /// <summary>Big pause glyph for the pause panel's title (20x20).</summary>
    public const string PauseGlyph = "ui/pause/glyph";
    /// <summary>A door with an arrow for the exit confirmation (24x24).</summary>
    public const string ExitDoor = "ui/exit/door";
    /// <summary>Grid of four small tiles: the game chooser's button icon (14x14).</summary>
    public const string IconGames = "ui/icon/games";
}

/// <summary>The menus' pictures: button plates for the 3D menu, the cross-promotion and chooser tiles, the panels' glyphs.</summary>
internal static class ShellArt
{
    internal static void Register(ArtLibrary lib)
    {
        lib.Add(Tex.MenuFacePlay, () => Plate(84, 28, Pal.Green, pressed: false, sparkle: true));
        lib.Add(Tex.MenuFacePlayLoading, () => Loading(84, 28));
        for (int i = 0; i < Tex.MenuFaceColors; i++)
        {
            int k = i;
            lib.Add(Tex.MenuFace(k), () => Plate(72, 20, FaceRamp(k), pressed: false, sparkle: false));
        }
        // In the order of the shipped cross-promotion rows: a lantern, a ninja, a golf green.
        lib.Add(Tex.CrossPromo(0), SkyLantern);
        lib.Add(Tex.CrossPromo(1), NinjaDash);
        lib.Add(Tex.CrossPromo(2), PebbleGolf);
        lib.Add(Tex.GameTile, () => VantoroTile(lib));
        lib.Add(Tex.RateStar, () => Star(Pal.Gold, filled: true));
        lib.Add(Tex.RateStarEmpty, () => Star(Pal.Shadow, filled: false));
        lib.Add(Tex.RateLike, Like);
        lib.Add(Tex.PauseGlyph, () =>
        {
            var c = new Canvas(20, 20);
            c.Ball(10, 10, 9.5f, 9.5f, Pal.Blue.Base, Pal.Blue.Dark, Pal.Blue.Light);
            c.Rect(6, 5, 3, 10, Pal.White); c.Rect(11, 5, 3, 10, Pal.White);
            c.Outline(Pal.Ink);
            return c;
        });
        lib.Add(Tex.ExitDoor, Door);
        lib.Add(Tex.IconGames, () =>
        {
            var c = new Canvas(14, 14);
            var cols = new[] { Pal.Red.Base, Pal.Yellow.Base, Pal.Teal.Base, Pal.Purple.Light };
            for (int i = 0; i < 4; i++) UiArt.RoundRect(c, 2 + (i % 2) * 6, 2 + (i / 2) * 6, 5, 5, 1, cols[i]);
            c.Outline(Pal.Ink);
            return c;
        });
    }

    private static Pal.Ramp FaceRamp(int k) => k switch
    {
        Tex.MenuFaceGreen => Pal.Green,
        Tex.MenuFaceBlue => Pal.Blue,
        Tex.MenuFaceOrange => Pal.Orange,
        Tex.MenuFacePurple => Pal.Purple,
        _ => Pal.Red,
    };

    /// <summary>A bevelled plate: ink rim, dark lip below, light bevel on top, a gloss band.</summary>
    internal static Canvas Plate(int w, int h, Pal.Ramp r, bool pressed, bool sparkle)
    {
        var c = new Canvas(w, h);
        int lip = pressed ? 1 : 3;
        UiArt.RoundRect(c, 0, 0, w, h, 5, Pal.Ink);
        UiArt.RoundRect(c, 1, 1, w - 2, h - 2, 4, r.Dark);
        UiArt.RoundRect(c, 1, 1, w - 2, h - 2 - lip, 4, pressed ? r.Base.Dark(0.15f) : r.Base);
        // gloss on the upper half
        UiArt.RoundRect(c, 3, 2, w - 6, (h - lip) / 2 - 1, 3, (pressed ? r.Base : r.Light).Lerp(r.Base, 0.55f));
        c.Rect(5, 2, w - 10, 1, r.Light);
        c.Rect(3, 3, 1, 3, r.Light);
        // stitched inner line, like the run's panels
        for (int x = 6; x < w - 6; x += 3) c.Put(x, h - lip - 3, r.Dark.WithA(140));
        if (sparkle)
        {
            void Spark(int x, int y) { c.Put(x, y, Pal.White); c.Put(x - 1, y, r.Light); c.Put(x + 1, y, r.Light); c.Put(x, y - 1, r.Light); c.Put(x, y + 1, r.Light); }
            Spark(w - 9, 5); Spark(8, h - 9);
        }
        return c;
    }

    private static Canvas Loading(int w, int h)
    {
        var c = Plate(w, h, Pal.Grey, pressed: true, sparkle: false);
        // a striped bar filling up
        int bx = 10, by = h / 2 - 3, bw = w - 20, bh = 6;
        UiArt.RoundRect(c, bx - 1, by - 1, bw + 2, bh + 2, 2, Pal.Ink);
        c.Rect(bx, by, bw, bh, Pal.Shadow.Base);
        for (int x = 0; x < bw * 2 / 3; x++)
            for (int y = 0; y < bh; y++)
                c.Set(bx + x, by + y, ((x + y) / 3) % 2 == 0 ? Pal.Green.Light : Pal.Green.Base);
        c.Rect(bx, by, bw * 2 / 3, 1, Pal.White.WithA(160));
        return c;
    }

    private static Canvas Tile(Pal.Ramp sky)
    {
        var c = new Canvas(48, 48);
        UiArt.RoundRect(c, 0, 0, 48, 48, 8, Pal.Ink);
        var inside = new Canvas(48, 48);
        UiArt.RoundRect(inside, 1, 1, 46, 46, 7, Pal.White);
        for (int y = 0; y < 48; y++)
        {
            var col = sky.Light.Lerp(sky.Dark, y / 47f);
            for (int x = 0; x < 48; x++) if (inside.Get(x, y).A > 0) c.Set(x, y, col);
        }
        return c;
    }

    private static void Gloss(Canvas c)
    {
        for (int x = 6; x < 42; x++) c.Put(x, 3, Pal.White.WithA(120));
        c.Rect(4, 5, 1, 6, Pal.White.WithA(90));
    }

    private static Canvas SkyLantern()
    {
        var c = Tile(Pal.Navy);
        var rng = new ArtRng(41);
        for (int i = 0; i < 14; i++) c.Put(3 + rng.Int(42), 3 + rng.Int(30), Pal.White.WithA(120 + rng.Int(120)));
        // two firework bursts
        void Burst(float cx, float cy, float r, Pal.Ramp col)
        {
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.PI / 6;
                for (float t = r * 0.35f; t < r; t += 1.2f)
                    c.Put((int)(cx + MathF.Cos(a) * t), (int)(cy + MathF.Sin(a) * t), t > r * 0.75f ? col.Light : col.Base);
            }
            c.Put((int)cx, (int)cy, Pal.White);
        }
        Burst(13, 13, 9, Pal.Pink);
        Burst(36, 10, 7, Pal.Teal);
        // the lantern, glowing
        c.Ellipse(24, 30, 13, 13, Pal.Orange.Light.WithA(50));
        c.Ellipse(24, 30, 10, 10, Pal.Orange.Light.WithA(60));
        UiArt.RoundRect(c, 17, 22, 14, 17, 4, Pal.Ink);
        UiArt.RoundRect(c, 18, 23, 12, 15, 3, Pal.Orange.Base);
        UiArt.RoundRect(c, 20, 24, 6, 12, 2, Pal.Yellow.Light);
        for (int y = 26; y < 37; y += 3) c.Rect(18, y, 12, 1, Pal.Orange.Dark);
        c.Rect(20, 21, 8, 2, Pal.Ink); c.Rect(20, 38, 8, 2, Pal.Ink);
        c.Rect(23, 40, 2, 4, Pal.Yellow.Base);
        Gloss(c);
        return c;
    }

    private static Canvas NinjaDash()
    {
        var c = Tile(Pal.Pink);
        c.Ellipse(36, 14, 7, 7, Pal.Yellow.Light);
        // rooftops
        var roof = Pal.Shadow;
        c.Poly(new (float, float)[] { (1, 40), (12, 33), (23, 40) }, roof.Base);
        c.Rect(3, 40, 18, 7, roof.Dark);
        c.Poly(new (float, float)[] { (26, 37), (36, 30), (47, 37) }, roof.Base);
        c.Rect(28, 37, 19, 10, roof.Dark);
        for (int x = 5; x < 20; x += 4) c.Rect(x, 42, 2, 2, Pal.Yellow.Base);
        for (int x = 31; x < 46; x += 5) c.Rect(x, 40, 2, 3, Pal.Yellow.Base);
        // the ninja in mid-leap with speed lines
        var n = new Canvas(48, 48);
        var body = Pal.Purple;
        n.Capsule(18, 27, 24, 21, 3.2f, body.Base, body.Dark);        // torso, leaning into the leap
        n.Capsule(18, 27, 12, 31, 1.8f, body.Dark);                  // back leg
        n.Capsule(19, 27, 24, 32, 1.8f, body.Base);                  // front leg, tucked
        n.Capsule(23, 22, 29, 19, 1.5f, body.Base);                  // arm reaching forward
        n.Ball(26, 17, 4.2f, 4, body.Base, body.Dark, body.Light);   // head
        n.Rect(24, 16, 5, 2, Pal.Skin.Base);                         // eye slit
        n.Put(27, 16, Pal.Ink);
        n.Capsule(22, 16, 14, 13, 1.1f, Pal.Red.Base);                // scarf streaming behind
        n.Capsule(14, 13, 9, 15, 0.9f, Pal.Red.Dark);
        n.Outline(Pal.Ink);
        c.Blit(n, 0, 0);
        for (int i = 0; i < 3; i++) c.Rect(3 + i * 2, 20 + i * 4, 7 - i * 2, 1, Pal.White.WithA(200));
        Gloss(c);
        return c;
    }

    private static Canvas PebbleGolf()
    {
        var c = Tile(Pal.Teal);
        // the green with mossy stones
        c.Ellipse(24, 38, 26, 11, Pal.Green.Base);
        c.Ellipse(24, 36, 22, 8, Pal.Green.Light.Lerp(Pal.Green.Base, 0.5f));
        c.Ball(8, 40, 5, 3, Pal.Stone.Base, Pal.Stone.Dark, Pal.Stone.Light);
        c.Ball(41, 42, 4, 3, Pal.Stone.Base, Pal.Stone.Dark, Pal.Stone.Light);
        c.Put(7, 38, Pal.Green.Light); c.Put(9, 38, Pal.Green.Light); c.Put(40, 40, Pal.Green.Light);
        // the hole and its flag
        c.Ellipse(31, 36, 3, 1.2f, Pal.Ink);
        c.Rect(31, 14, 1, 22, Pal.White);
        c.Poly(new (float, float)[] { (32, 14), (41, 17), (32, 20) }, Pal.Red.Base);
        c.Poly(new (float, float)[] { (32, 14), (41, 17), (32, 16) }, Pal.Red.Light);
        // the pebble rolling toward it
        c.Ball(16, 34, 3.2f, 2.8f, Pal.Grey.Light, Pal.Grey.Base, Pal.White);
        c.Put(12, 35, Pal.White.WithA(160)); c.Put(10, 35, Pal.White.WithA(100));
        Gloss(c);
        return c;
    }

    private static Canvas VantoroTile(ArtLibrary lib)
    {
        var c = Tile(Pal.Green);
        var portrait = lib.Canvas(Tex.HeroPortrait(0));
        c.Blit(portrait, (48 - portrait.W) / 2, 48 - portrait.H - 3);
        Gloss(c);
        return c;
    }

    private static Canvas Star(Pal.Ramp r, bool filled)
    {
        var c = new Canvas(16, 16);
        var pts = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, rad = i % 2 == 0 ? 7.5f : 3.3f;
            pts[i] = (8 + MathF.Cos(a) * rad, 8.5f + MathF.Sin(a) * rad);
        }
        c.Poly(pts, filled ? r.Base : r.Dark);
        if (filled)
        {
            var hi = new (float, float)[pts.Length];
            for (int i = 0; i < pts.Length; i++) hi[i] = (8 + (pts[i].Item1 - 8) * 0.55f - 0.8f, 8.5f + (pts[i].Item2 - 8.5f) * 0.55f - 1f);
            c.Poly(hi, r.Light);
        }
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Like()
    {
        var c = new Canvas(32, 28);
        var heart = EnemyArt.HeartShape(24, Pal.Red, true);
        c.Blit(heart, (32 - heart.W) / 2, (28 - heart.H) / 2);
        c.Put(9, 8, Pal.White); c.Put(10, 7, Pal.White);
        return c;
    }

    private static Canvas Door()
    {
        var c = new Canvas(24, 24);
        UiArt.RoundRect(c, 4, 2, 13, 20, 2, Pal.Ink);
        c.Rect(5, 3, 11, 18, Pal.Brown.Base);
        c.Rect(5, 3, 11, 2, Pal.Brown.Light);
        c.Rect(7, 6, 7, 6, Pal.Brown.Dark);
        c.Rect(7, 14, 7, 5, Pal.Brown.Dark);
        c.Put(14, 13, Pal.Gold.Light);
        // arrow leaving through the door
        c.Poly(new (float, float)[] { (12, 11), (18, 11), (18, 8), (23, 13), (18, 18), (18, 15), (12, 15) }, Pal.Ink);
        c.Poly(new (float, float)[] { (13, 12), (19, 12), (19, 10), (21.5f, 13), (19, 16), (19, 14), (13, 14) }, Pal.Yellow.Base);
        return c;
    }
}
