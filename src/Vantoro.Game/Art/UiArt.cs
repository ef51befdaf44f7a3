/*
 * Draws the interface pictures pixel by pixel in code and registers each under a Tex name in an
 * ArtLibrary. Register is the entry point: it pairs names with functions that return a finished
 * Canvas, most of them calling the private drawing methods below. Some pictures are built from
 * others, such as the splash, menu backdrop, banner and poster, and these fetch their parts by
 * name through the library. Shapes are layered from back to front, usually an ink silhouette, then
 * a dark shade, then the base colour and a highlight, so the order of drawing calls decides what
 * stays visible. Palette ramps supply the shades, which lets one method draw a shape in several
 * colours.
 */
using Vantoro.Game.Content;
namespace Vantoro.Game.Art;

/// <summary>Interface pictures: HUD icons, panels and buttons, shop, gift, wheel, logo, house ads.</summary>
internal static class UiArt
{
    /// <summary>
    /// Names that a drawing function asks for through lib.Canvas, including hero, background and
    /// wall pictures not added here, must be known to the library by the time that function runs.
    /// </summary>
    internal static void Register(ArtLibrary lib)
    {
        lib.Add(Tex.WhitePixel, () => { var c = new Canvas(4, 4); c.Fill(new Col(255, 255, 255)); return c; });
        lib.Add(Tex.HeartFull, () => EnemyArt.HeartShape(12, Pal.Red, true));
        lib.Add(Tex.HeartEmpty, () => EnemyArt.HeartShape(12, Pal.Shadow, false));
        lib.Add(Tex.CoinIcon, () => EnemyArt.Coin(0));
        lib.Add(Tex.MagnetIcon, () => EnemyArt.Magnet(12));
        for (int k = 0; k < 3; k++)
        {
            // The drawing function captures a variable, not its value, and a for loop shares one
            // counter across its passes. Without this copy, a function run after the loop would
            // see k as 3. The other for loops here copy their counters for the same reason.
            int kk = k;
            lib.Add(Tex.PowerIcon(kk), () => PowerIcon(kk, 0));
            // Each frame is registered as a picture of its own, and the list then ties the names
            // into one sheet. The list order is the frame order, so names must be added in step
            // with f.
            var frames = new List<string>();
            for (int f = 0; f < Tex.PowerIconSheetFrames; f++)
            {
                int fr = f; string n = $"ui/power/{kk}/{fr}";
                lib.Add(n, () => PowerIcon(kk, fr)); frames.Add(n);
            }
            lib.AddSheet(Tex.PowerIconSheet(kk), frames);
        }
        lib.Add(Tex.PowerIconBack, () =>
        {
            var c = new Canvas(28, 28);
            c.Ellipse(14, 14, 13.5f, 13.5f, Pal.Ink);
            c.Ellipse(14, 14, 12.5f, 12.5f, new Col(200, 200, 210));
            c.Ellipse(14, 13, 11.5f, 11.5f, new Col(255, 255, 255));
            c.Ellipse(10, 8, 3, 2, new Col(255, 255, 255, 255));
            return c;
        });
        lib.Add(Tex.PowerIconGlow, () =>
        {
            var c = new Canvas(36, 36);
            // The rings step inwards while their opacity grows: radius 17.5 at alpha 30 for i = 0,
            // down to radius 13.5 at alpha 130 for i = 4. The glow therefore fades towards its
            // outer edge.
            for (int i = 0; i < 5; i++) c.Ring(18, 18, 17.5f - i, 1, new Col(255, 255, 255, (byte)(30 + i * 25)));
            return c;
        });
        lib.Add(Tex.BossWarning, Warning);
        lib.Add(Tex.WarningStripe, () =>
        {
            var c = new Canvas(16, 8) { WrapY = true, WrapX = true };
            // The diagonal bands repeat every 8 pixels: x + y of 0 to 3 is yellow, 4 to 7 is ink.
            // Both sides of the 16 by 8 canvas are multiples of 8, so copies join without a seam;
            // another size would need to keep that.
            for (int y = 0; y < 8; y++) for (int x = 0; x < 16; x++) c.Set(x, y, ((x + y) / 4) % 2 == 0 ? Pal.Yellow.Base : Pal.Ink);
            return c;
        });
        for (int f = 0; f < Tex.TutorialHandFrames; f++) { int fr = f; lib.Add(Tex.TutorialHand(fr), () => Hand(fr)); }
        lib.Add(Tex.TutorialArrowRight, () => Arrow(false));
        lib.Add(Tex.TutorialArrowLeft, () => Arrow(true));
        lib.Add(Tex.TutorialRing, () => { var c = new Canvas(24, 24); c.Ring(12, 12, 11.5f, 2, Pal.White); c.Ring(12, 12, 9.5f, 1, Pal.White.WithA(110)); return c; });
        lib.Add(Tex.TutorialVeil, () => { var c = new Canvas(4, 4); c.Fill(Pal.Ink.WithA(150)); return c; });

        lib.Add(Tex.Panel, () => Panel(24, 24, Pal.Ramp.Of("fff8ec", "f2e6cf", "c8b08c"), Pal.Brown.Dark));
        lib.Add(Tex.PanelDark, () => Panel(24, 24, Pal.Ramp.Of("4a4a7a", "2e2c54", "1c1a38"), Pal.Ink));
        lib.Add(Tex.PanelHeader, () => Ribbon(24, 12, Pal.Red));
        // Each colour gets four pictures: the wide and the round button, each released and
        // pressed.
        for (int col = 0; col < Tex.ButtonColors; col++)
        {
            int cc = col;
            lib.Add(Tex.Button(cc), () => Button(32, 16, ButtonRamp(cc), false));
            lib.Add(Tex.Button(cc, true), () => Button(32, 16, ButtonRamp(cc), true));
            lib.Add(Tex.RoundButton(cc), () => RoundButton(ButtonRamp(cc), false));
            lib.Add(Tex.RoundButton(cc, true), () => RoundButton(ButtonRamp(cc), true));
        }

        lib.Add(Tex.Logo, Logo);
        lib.Add(Tex.MenuBackdrop, () => Backdrop(lib));
        lib.Add(Tex.Splash, () =>
        {
            var c = new Canvas(180, 320);
            // The gradient is laid one row at a time, with y / 320f running from 0 to just under 1
            // down the canvas.
            for (int y = 0; y < 320; y++) c.Rect(0, y, 180, 1, Col.Hex("1c1a38").Lerp(Col.Hex("3a2a6e"), y / 320f));
            var logo = lib.Canvas(Tex.Logo);
            c.Blit(logo, (180 - logo.W) / 2, 110);
            var hero = lib.Canvas(Tex.HeroPortrait(0));
            // The portrait is doubled in size and drawn after the logo, so it would cover the logo
            // wherever the two overlap.
            c.Blit(hero.Scaled(2), 58, 180);
            return c;
        });

        lib.Add(Tex.ShopCard, () => Panel(48, 64, Pal.Ramp.Of("fff8ec", "f2e6cf", "c8b08c"), Pal.Brown.Dark));
        lib.Add(Tex.ShopCardSelected, () => Panel(48, 64, Pal.Ramp.Of("fff8c8", "ffe89a", "d8a840"), Pal.Gold.Dark, gold: true));
        lib.Add(Tex.Lock, Lock);
        lib.Add(Tex.OwnedTick, Tick);
        lib.Add(Tex.ComingSoon, () =>
        {
            var c = Ribbon(48, 14, Pal.Purple);
            // The label is centred from its measured width, so changing the word keeps it in the
            // middle as long as it fits the 48 pixel ribbon.
            PixelFont.Draw(c, "SOON", (48 - PixelFont.Width("SOON", 1)) / 2, 3, 1, Pal.White);
            return c;
        });

        lib.Add(Tex.GiftClosed, () => Gift(false));
        lib.Add(Tex.GiftOpen, () => Gift(true));
        lib.Add(Tex.GiftLocked, () =>
        {
            var c = new Canvas(24, 24);
            c.Rect(0, 0, 24, 24, Pal.Ink.WithA(150));
            // The lock is 12 by 14, so an offset of 6, 5 centres it on the 24 by 24 veil.
            c.Blit(Lock(), 6, 5);
            return c;
        });
        for (int s = 0; s < 3; s++) { int ss = s; lib.Add(Tex.DayTab(ss), () => DayTab(ss)); }

        lib.Add(Tex.WheelDisc, () => Wheel());
        lib.Add(Tex.WheelPointer, Pointer);
        lib.Add(Tex.WheelHub, () =>
        {
            var c = new Canvas(16, 16);
            c.Ball(8, 8, 7, 7, Pal.Gold.Base, Pal.Gold.Dark, Pal.Gold.Light);
            c.Ball(8, 8, 3.5f, 3.5f, Pal.Red.Base, Pal.Red.Dark, Pal.Red.Light);
            c.Outline(Pal.Ink);
            return c;
        });
        lib.Add(Tex.Badge, () =>
        {
            var c = new Canvas(9, 9);
            c.Ball(4.5f, 4.5f, 4.3f, 4.3f, Pal.Red.Base, Pal.Red.Dark, Pal.Red.Light);
            // The exclamation mark is a bar on rows 2 to 4 and a dot on row 6; the empty row 5
            // keeps them apart.
            c.Rect(4, 2, 1, 3, Pal.White); c.Put(4, 6, Pal.White);
            c.Outline(Pal.Ink);
            return c;
        });

        // Adding an entry to Icons is enough to register it, since this loop walks the whole
        // table.
        foreach (var (name, map) in Icons) { var m = map; lib.Add(name, () => Icon(m)); }
        // Medal has ribbon colours for indices 0 to 5 only, so Tex.Achievements must not exceed 6
        // unless that array grows too.
        for (int i = 0; i < Tex.Achievements; i++) { int ii = i; lib.Add(Tex.Achievement(ii), () => Medal(ii)); }

        lib.Add(Tex.AdBanner, () => Banner(lib));
        lib.Add(Tex.AdInterstitial, () => Poster(lib));
        lib.Add(Tex.AdRewardedTv, Tv);
    }

    /// <summary>
    /// Any value other than green or blue falls through to orange, so a new button colour needs its
    /// own case here.
    /// </summary>
    private static Pal.Ramp ButtonRamp(int c) => c switch { Tex.ButtonGreen => Pal.Green, Tex.ButtonBlue => Pal.Blue, _ => Pal.Orange };

    private static Canvas PowerIcon(int kind, int f)
    {
        var c = new Canvas(24, 24);
        switch (kind)
        {
            case 0: { var b = EnemyArt.Bee(f); c.Blit(b, 2, 4); break; }
            // The shuriken is turned by 22.5 degrees per frame, so frame 2 is drawn at 45 degrees.
            // The bee and the squirrel get the frame number itself and choose their own pose.
            case 1: { var s = EnemyArt.ShurikenPic(18, Pal.Grey, f * 22.5f); c.Blit(s, 3, 3); break; }
            default: { var s = EnemyArt.Squirrel(f); c.Blit(s, 0, 2); break; }
        }
        return c;
    }

    private static Canvas Warning()
    {
        var c = new Canvas(180, 40);
        c.Rect(0, 4, 180, 32, Pal.Red.Dark);
        c.Rect(0, 8, 180, 24, Pal.Red.Base);
        c.Rect(0, 8, 180, 2, Pal.Red.Light);
        for (int x = 0; x < 180; x++)
            for (int y = 0; y < 4; y++)
            {
                // One colour is used for both the top and the bottom band, so the stripes line up
                // and slant the same way. The bottom band starts at row 36 to end on the last row
                // of the 40.
                var col = ((x + y) / 4) % 2 == 0 ? Pal.Yellow.Base : Pal.Ink;
                c.Set(x, y, col); c.Set(x, 36 + y, col);
            }
        const string text = "WARNING";
        int w = PixelFont.Width(text, 3), x0 = (180 - w) / 2;
        // The letters get a canvas of their own so that the outline follows only the text and not
        // the red band behind it.
        var letters = new Canvas(180, 40);
        PixelFont.Draw(letters, text, x0, 10, 3, Pal.White, Pal.Yellow.Light);
        letters.Outline(Pal.Ink);
        // The half-transparent copy, shifted by 1 and 2 pixels, is the drop shadow. It has to go
        // down before the full copy, or it would dull the letters.
        c.Blit(letters, 1, 2, alpha: 0.5f);
        c.Blit(letters, 0, 0);
        // exclamation triangles at both ends
        foreach (var tx in new[] { 8, 158 })
        {
            // Each triangle is 14 pixels wide, so starting at 8 and 158 leaves the same 8 pixel
            // margin at both ends of the 180 pixel canvas.
            c.Poly(new (float, float)[] { (tx, 30), (tx + 7, 11), (tx + 14, 30) }, Pal.Ink);
            c.Poly(new (float, float)[] { (tx + 2, 29), (tx + 7, 14), (tx + 12, 29) }, Pal.Yellow.Base);
            c.Rect(tx + 6, 18, 2, 6, Pal.Ink); c.Rect(tx + 6, 26, 2, 2, Pal.Ink);
        }
        return c;
    }

    /// <summary>
    /// One character is one pixel, coloured through the legend in Hand. The map has 17 rows, and
    /// Hand draws it as low as row 9, so it ends at row 26 of a 28 row canvas; a taller map needs a
    /// taller canvas.
    /// </summary>
    private static readonly string[] HandMap =
    {
        "....##..........",
        "...#ww#.........",
        "...#ww#.........",
        "...#ww#.........",
        "...#ww####......",
        "...#ww#ww###....",
        ".###ww#ww#ww##..",
        "#ww#ww#ww#ww#w#.",
        "#ww#wwwwwwwwwww#",
        "#wwwwwwwwwwwwww#",
        ".#wwwwwwwwwwwws#",
        ".#wwwwwwwwwwwws#",
        "..#wwwwwwwwwwss#",
        "..#wwwwwwwwwss#.",
        "...#wwwwwwwss#..",
        "....#sssssss#...",
        "....#########...",
    };

    private static Canvas Hand(int f)
    {
        var c = new Canvas(24, 28);
        var legend = new Dictionary<char, Col> { ['#'] = Pal.Ink, ['w'] = Pal.White, ['s'] = Pal.Grey.Light };
        // Only frame 1 has the tap rings, placed around the fingertip. They are drawn first so the
        // hand lies over them.
        if (f == 1) { c.Ring(7.5f, 4, 5, 1, Pal.White); c.Ring(7.5f, 4, 3, 1, Pal.White.WithA(150)); }
        // The hand sits at row 6 in frame 0 and 3 pixels lower in the others, which gives the
        // pressing movement when frames alternate.
        c.Map(3, f == 0 ? 6 : 9, HandMap, legend);
        return c;
    }

    private static Canvas Arrow(bool left)
    {
        var c = new Canvas(16, 12);
        c.Poly(new (float, float)[] { (1, 4), (8, 4), (8, 0.5f), (15, 6), (8, 11.5f), (8, 8), (1, 8) }, Pal.Ink);
        c.Poly(new (float, float)[] { (2, 5), (9, 5), (9, 2.5f), (13.5f, 6), (9, 9.5f), (9, 7), (2, 7) }, Pal.White);
        if (!left) return c;
        // The left arrow is the right one mirrored onto a fresh canvas of the same size, so the
        // outline points are kept in one place.
        var m = new Canvas(16, 12); m.Blit(c, 0, 0, flipX: true); return m;
    }

    /// <summary>
    /// Nested rounded rectangles each shrink by a pixel per side and lose one from the corner
    /// radius, which keeps the frame even around the corners. When gold is true the frame uses the
    /// gold base colour and border is ignored.
    /// </summary>
    internal static Canvas Panel(int w, int h, Pal.Ramp r, Col border, bool gold = false)
    {
        var c = new Canvas(w, h);
        RoundRect(c, 0, 0, w, h, 5, Pal.Ink);
        RoundRect(c, 1, 1, w - 2, h - 2, 4, gold ? Pal.Gold.Base : border);
        RoundRect(c, 2, 2, w - 4, h - 4, 3, r.Dark);
        // The face is 2 pixels shorter than the dark layer beneath it, so a dark strip of 2 rows
        // remains along the bottom as a shaded edge.
        RoundRect(c, 2, 2, w - 4, h - 6, 3, r.Base);
        c.Rect(4, 3, w - 8, 1, r.Light);
        return c;
    }

    internal static Canvas Ribbon(int w, int h, Pal.Ramp r)
    {
        var c = new Canvas(w, h);
        RoundRect(c, 0, 0, w, h, 3, Pal.Ink);
        RoundRect(c, 1, 1, w - 2, h - 2, 2, r.Dark);
        // As in Panel, the shorter face leaves a 2 pixel dark strip at the bottom; the ribbon has
        // no separate border colour.
        RoundRect(c, 1, 1, w - 2, h - 4, 2, r.Base);
        c.Rect(3, 2, w - 6, 1, r.Light);
        return c;
    }

    /// <summary>
    /// Visits each pixel of the rectangle and skips those outside the corner arcs. Edges are hard,
    /// with no blended pixels.
    /// </summary>
    internal static void RoundRect(Canvas c, int x, int y, int w, int h, int rad, Col col)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                // The distance runs from 1 just inside the corner zone to rad at the outermost
                // column, the same on both sides, and is 0 between them. Rows work alike, so the
                // test below can only fail where both are non-zero.
                int dx = i < rad ? rad - i : i >= w - rad ? i - (w - rad - 1) : 0;
                int dy = j < rad ? rad - j : j >= h - rad ? j - (h - rad - 1) : 0;
                // The extra 1 softens the cut. With rad 3 the limit is 10: the corner pixel gives
                // 9 + 9 = 18 and its neighbour 4 + 9 = 13, both skipped, while the next gives 1 +
                // 9 = 10 and stays. Each corner loses three pixels.
                if (dx * dx + dy * dy <= rad * rad + 1) c.Set(x + i, y + j, col);
            }
    }

    /// <summary>
    /// Poster draws this at text scale 2 on a plate of 44 * 3 = 132 pixels, so a longer text needs
    /// a wider plate.
    /// </summary>
    public const string PlayNow = "PLAY NOW";
    /// <summary>The house poster's plate, in art pixels before its 3x scale.</summary>
    public const int PlayNowPlateWidth = 44;

    internal static Canvas Button(int w, int h, Pal.Ramp r, bool pressed)
    {
        var c = new Canvas(w, h);
        // Pressing moves the face without resizing it. At height 16 the released face covers rows
        // 1 to 11 above a 3 row lip; pressed, it covers rows 3 to 13 above a 1 row lip. Top and
        // lip must change together by 2 to keep the 11 rows.
        int lip = pressed ? 1 : 3, top = pressed ? 2 : 0;
        RoundRect(c, 0, top, w, h - top, 4, Pal.Ink);
        RoundRect(c, 1, top + 1, w - 2, h - top - 2, 3, r.Dark);
        RoundRect(c, 1, top + 1, w - 2, h - top - 2 - lip, 3, pressed ? r.Base.Dark(0.12f) : r.Base);
        c.Rect(4, top + 2, w - 8, 1, r.Light);
        c.Rect(3, top + 3, 1, 2, r.Light);
        return c;
    }

    private static Canvas RoundButton(Pal.Ramp r, bool pressed)
    {
        var c = new Canvas(20, 20);
        // The bottom edge stays at 20 in both states while the top drops by 2. Each ellipse takes
        // half of that in its centre and half in its radius; the face also gives up half the lip
        // both ways, leaving the dark crescent below it.
        int top = pressed ? 2 : 0, lip = pressed ? 1 : 2;
        c.Ellipse(10, 10 + top / 2f, 10, 10 - top / 2f, Pal.Ink);
        c.Ellipse(10, 10 + top / 2f, 9, 9 - top / 2f, r.Dark);
        c.Ellipse(10, 10 + top / 2f - lip / 2f, 9, 9 - top / 2f - lip / 2f, pressed ? r.Base.Dark(0.12f) : r.Base);
        c.Ellipse(7, 5 + top, 3, 1.5f, r.Light);
        return c;
    }

    private static Canvas Logo()
    {
        var c = new Canvas(160, 56);
        const string t = "VANTORO";
        var letters = new Canvas(160, 56);
        PixelFont.Draw(letters, t, 34, 12, 3, Pal.Yellow.Light, Pal.Orange.Base);
        // a highlight line across the top of each letter
        letters.Recolor(p => p);
        letters.Outline(Pal.Ink);
        // The second pass outlines the result of the first, making the edge thicker than
        // elsewhere.
        letters.Outline(Pal.Ink);
        c.Blit(letters, 2, 3, alpha: 0.45f);
        c.Blit(letters, 0, 0);
        // swoosh under the title
        for (int x = 34; x < 156; x++) { int y = 42 + (int)(MathF.Sin(x * 0.05f) * 2); c.Set(x, y, Pal.Red.Base); c.Set(x, y + 1, Pal.Red.Dark); c.Set(x, y - 1, Pal.Ink); c.Set(x, y + 2, Pal.Ink); }
        var hero = HeroArt.Draw(HeroArt.Looks[0], HeroArt.Jump(1), 1);
        // The hero goes on last so that he stands in front of the title and the swoosh where they
        // meet.
        c.Blit(hero, 2, 6);
        return c;
    }

    private static Canvas Backdrop(ArtLibrary lib)
    {
        var c = lib.Canvas(Tex.BackFar(0));
        c.Blit(lib.Canvas(Tex.BackNear(0)), 0, 0);
        c.Ellipse(130, 60, 22, 22, Pal.Yellow.Light.WithA(60));
        c.Ball(130, 60, 16, 16, Pal.White, Pal.Yellow.Light, Pal.White);
        var wall = lib.Canvas(Tex.Wall(0));
        // Wall tiles are stacked down both sides, each pushed 6 pixels off the canvas, with the
        // right column mirrored so the two face each other. The last tile may run past the bottom
        // edge.
        for (int y = 0; y < 320; y += Tex.WallH) { c.Blit(wall, -6, y); c.Blit(wall, 180 - Tex.WallW + 6, y, flipX: true); }
        // The bottom 70 rows darken steadily, from alpha 0 at row 250 to 207 at row 319. A steeper
        // factor or an earlier start could exceed 255.
        for (int y = 250; y < 320; y++) c.Rect(0, y, 180, 1, Pal.Ink.WithA((y - 250) * 3));
        return c;
    }

    internal static Canvas Lock()
    {
        var c = new Canvas(12, 14);
        c.Ring(6, 6, 4.5f, 2, Pal.Grey.Base);
        // The body covers the lower half of the ring, leaving only its upper arc showing as the
        // shackle, so the ring must be drawn first.
        c.Rect(1, 6, 10, 7, Pal.Gold.Base);
        c.Rect(1, 6, 10, 1, Pal.Gold.Light);
        c.Rect(1, 11, 10, 2, Pal.Gold.Dark);
        c.Rect(5, 8, 2, 3, Pal.Ink);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Tick()
    {
        var c = new Canvas(12, 12);
        c.Ball(6, 6, 5.5f, 5.5f, Pal.Green.Base, Pal.Green.Dark, Pal.Green.Light);
        // The two strokes share the point 5, 8.5, which closes the bend of the tick.
        c.Capsule(3, 6, 5, 8.5f, 0.9f, Pal.White); c.Capsule(5, 8.5f, 9, 3.5f, 0.9f, Pal.White);
        c.Outline(Pal.Ink);
        return c;
    }

    internal static Canvas Gift(bool open)
    {
        var c = new Canvas(24, 24);
        var box = Pal.Red; var rib = Pal.Gold;
        // The box and its upright ribbon are the same in both states; only what sits above row 11
        // differs.
        c.Rect(3, 11, 18, 12, box.Base); c.Rect(3, 19, 18, 4, box.Dark); c.Rect(3, 11, 2, 12, box.Light);
        c.Rect(10, 11, 4, 12, rib.Base); c.Rect(10, 11, 1, 12, rib.Light);
        if (open)
        {
            // lid tipped back, coins bursting out
            c.Poly(new (float, float)[] { (2, 6), (19, 1), (20, 5), (3, 10) }, box.Base);
            c.Poly(new (float, float)[] { (9, 4), (13, 3), (14, 7), (10, 8) }, rib.Base);
            // The coins stand at x 5, 10 and 15. The middle one is 3 pixels higher and uses
            // another coin frame, so the three don't look like copies.
            for (int i = 0; i < 3; i++) c.Blit(EnemyArt.Coin(i == 1 ? 0 : 1), 5 + i * 5, 4 - (i == 1 ? 3 : 0));
            c.Rect(4, 11, 16, 1, Pal.Ink);
        }
        else
        {
            c.Rect(2, 7, 20, 5, box.Base); c.Rect(2, 7, 20, 1, box.Light); c.Rect(2, 11, 20, 1, box.Dark);
            c.Rect(10, 7, 4, 5, rib.Base);
            c.Ellipse(8, 4.5f, 3, 2.5f, rib.Base); c.Ellipse(16, 4.5f, 3, 2.5f, rib.Base);
            c.Ellipse(8, 4.5f, 1.2f, 1, rib.Dark); c.Ellipse(16, 4.5f, 1.2f, 1, rib.Dark);
            c.Rect(11, 5, 2, 2, rib.Dark);
        }
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas DayTab(int state)
    {
        // Any state other than locked or ready gives the green ribbon, but the tick below is drawn
        // only for the claimed state.
        var r = state switch { Tex.DayTabLocked => Pal.Grey, Tex.DayTabReady => Pal.Orange, _ => Pal.Green };
        var c = Ribbon(32, 12, r);
        if (state == Tex.DayTabClaimed) { c.Capsule(24, 6, 25.5f, 8, 0.6f, Pal.White); c.Capsule(25.5f, 8, 28.5f, 3.5f, 0.6f, Pal.White); }
        if (state == Tex.DayTabReady) { c.Put(26, 3, Pal.Yellow.Light); c.Put(27, 4, Pal.White); c.Put(26, 5, Pal.Yellow.Light); c.Put(25, 4, Pal.Yellow.Light); }
        return c;
    }

    /// <summary>
    /// Colours each pixel from its distance and angle to the centre. The disc has 12 sectors of 30
    /// degrees, and with six colours sector n matches sector n + 6 opposite. Code that maps a prize
    /// to an angle must agree with this layout.
    /// </summary>
    internal static Canvas Wheel(int size = 96)
    {
        var c = new Canvas(size, size);
        var cols = new[] { Pal.Red, Pal.Yellow, Pal.Blue, Pal.Green, Pal.Purple, Pal.Orange };
        // At size 96, R is 47 and inner is 41, so the rim is 6 pixels wide and scales with the
        // size.
        float half = size / 2f, R = half - 1, inner = R - 6 * size / 96f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The added 0.5 measures from the middle of the pixel, which keeps the disc
                // symmetric about the centre.
                float dx = x + 0.5f - half, dy = y + 0.5f - half, d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > R) continue;
                if (d > inner) { c.Set(x, y, d > R - 1 ? Pal.Ink : d < inner + 1 ? Pal.Gold.Dark : Pal.Gold.Base); continue; }
                // angle measured clockwise from straight up; sector 0 is centred on it
                float ang = MathF.Atan2(dx, -dy) * 180 / MathF.PI; if (ang < 0) ang += 360;
                // Adding half a sector puts sector 0 from 345 to 15 degrees. An angle of 350 gives
                // a = 5 and sector 0; an angle of 90 gives a = 105, sector 3, 15 degrees into it.
                float a = (ang + 15) % 360; int sec = (int)(a / 30); float inSec = a - sec * 30;
                var r = cols[sec % cols.Length];
                // The divider's angle shrinks with distance so its width stays level: 1.2 degrees
                // at distance 40 and 2.4 at 20 are both about 0.84 pixels. The floor of 4 caps it
                // at 12 degrees and prevents division by zero at the centre. The remaining tests
                // shade the outer edge dark and the middle light.
                Col col = inSec < 1.2f * 40 / Math.Max(d, 4) ? Pal.White : d > inner - 3 ? r.Dark : d < 14 * size / 96f ? r.Light : r.Base;
                c.Set(x, y, col);
            }
        for (int s = 0; s < 12; s++)
        {
            // Studs sit at 15, 45, 75 degrees and so on, which are the sector borders, and at R -
            // 3, the middle of the rim at size 96.
            float a = (s * 30 + 15) * MathF.PI / 180;
            float sx = half + MathF.Sin(a) * (R - 3), sy = half - MathF.Cos(a) * (R - 3);
            c.Ellipse(sx, sy, 1.6f, 1.6f, Pal.White);
            c.Put((int)sx, (int)sy, Pal.Gold.Light);
        }
        return c;
    }

    private static Canvas Pointer()
    {
        var c = new Canvas(12, 16);
        c.Poly(new (float, float)[] { (1, 1), (11, 1), (6, 15) }, Pal.Red.Base);
        // The darker triangle covers the right half of the first one, which gives the pointer a
        // lit and a shaded side.
        c.Poly(new (float, float)[] { (6, 1), (11, 1), (6, 15) }, Pal.Red.Dark);
        c.Ellipse(6, 4, 2, 2, Pal.Gold.Light);
        c.Outline(Pal.Ink);
        return c;
    }

    // ---- icons: 14x14, white glyphs with an ink outline; 'r' red, 'y' gold, 'g' grey ---------
    private static readonly (string name, string[] map)[] Icons =
    {
        (Tex.IconMusicOn, new[] { "......####..", "....######..", "....##..##..", "....#...##..", "....#...#...", "....#...#...", "..###.###...", ".####.###...", ".###..##....", }),
        (Tex.IconMusicOff, new[] { "r.....####..", ".r..######..", "..r.##..##..", "...r#...##..", "....r...#...", "....#r..#...", "..###.r##...", ".####.#r#...", ".###..##.r..", "..........r.", }),
        (Tex.IconSoundOn, new[] { "....#.......", "...##...#...", "..###..#..#.", "####.#..#.#.", "####.#..#.#.", "####.#..#.#.", "..###..#..#.", "...##...#...", "....#.......", }),
        (Tex.IconSoundOff, new[] { "....#.......", "...##.......", "..###.r...r.", "####...r.r..", "####....r...", "####...r.r..", "..###.r...r.", "...##.......", "....#.......", }),
        (Tex.IconFullscreen, new[] { "####....####", "#..........#", "#..........#", "#..........#", "............", "............", "#..........#", "#..........#", "#..........#", "####....####", }),
        (Tex.IconGear, new[] { "....##....", ".##.##.##.", ".########.", "..##..##..", "###....###", "###....###", "..##..##..", ".########.", ".##.##.##.", "....##....", }),
        (Tex.IconPause, new[] { "###..###", "###..###", "###..###", "###..###", "###..###", "###..###", "###..###", "###..###", }),
        (Tex.IconPlay, new[] { "##......", "####....", "######..", "########", "########", "######..", "####....", "##......", }),
        (Tex.IconBack, new[] { "...#......", "..##......", ".#########", "##########", ".#########", "..##......", "...#......", }),
        (Tex.IconClose, new[] { "##......##", "###....###", ".###..###.", "..######..", "...####...", "...####...", "..######..", ".###..###.", "###....###", "##......##", }),
        (Tex.IconHome, new[] { ".....##.....", "....####....", "...######...", "..########..", ".##########.", "############", "..########..", "..###..###..", "..###..###..", "..###..###..", }),
        (Tex.IconReplay, new[] { "...####.#.", "..##..####", ".##....###", ".#....####", "##........", "##......##", ".#......#.", ".##....##.", "..##..##..", "...####...", }),
        (Tex.IconShop, new[] { "#.........", "##........", ".#########", ".#########", ".########.", ".#######..", ".#........", ".########.", "..#....#..", }),
        (Tex.IconVideo, new[] { "########....", "########..##", "########.###", "###r####.###", "########.###", "########..##", "########....", }),
        (Tex.IconGift, new[] { "..##..##..", "...#..#...", "##########", "##########", "....##....", ".###rr###.", ".###rr###.", ".###rr###.", ".###rr###.", }),
        (Tex.IconWheel, new[] { "...####...", ".##.##.##.", ".###.#.##.", "#..####..#", "####yy####", "####yy####", "#..####..#", ".##.#.###.", ".##.##.##.", "...####...", }),
        (Tex.IconStar, new[] { ".....##.....", ".....##.....", "....####....", "############", ".##########.", "...######...", "...######...", "..###..###..", "..##....##..", }),
        (Tex.IconTrophy, new[] { "yyyyyyyyyy", "#yyyyyyyy#", "#yyyyyyyy#", ".#yyyyyy#.", "..yyyyyy..", "...yyyy...", "....yy....", "....yy....", "..yyyyyy..", "..######..", }),
        (Tex.IconLeaderboard, new[] { "....##....", "....yy....", "....yy....", "....yy....", "##..yy....", "gg..yy..##", "gg..yy..rr", "gg..yy..rr", "gg..yy..rr", }),
        (Tex.IconAchievements, new[] { "r..rr..r", "rr.rr.rr", ".rr..rr.", "..yyyy..", ".yyyyyy.", "yyy##yyy", "yyy##yyy", ".yyyyyy.", "..yyyy..", }),
        (Tex.IconMoreGames, new[] { "####.####", "####.####", "####.####", "####.####", ".........", "####.####", "####.####", "####.####", "####.####", }),
    };

    private static Canvas Icon(string[] map)
    {
        int w = map.Max(r => r.Length), h = map.Length;
        var c = new Canvas(14, 14);
        var legend = new Dictionary<char, Col> { ['#'] = Pal.White, ['r'] = Pal.Red.Base, ['y'] = Pal.Gold.Base, ['g'] = Pal.Grey.Light };
        // The glyph is centred by its widest row. A 12 wide map starts at column 1, leaving one
        // free pixel on each side for the outline; a larger glyph would have its outline cut off.
        c.Map((14 - w) / 2, (14 - h) / 2, map, legend);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Medal(int i)
    {
        var c = new Canvas(24, 24);
        // There is no fallback colour: an index outside 0 to 5 throws here, although the emblem
        // switch below would accept it.
        var ribbon = new[] { Pal.Blue, Pal.Purple, Pal.Red, Pal.Green, Pal.Orange, Pal.Teal }[i];
        c.Poly(new (float, float)[] { (6, 0), (11, 0), (13, 10), (8, 10) }, ribbon.Base);
        c.Poly(new (float, float)[] { (13, 0), (18, 0), (16, 10), (11, 10) }, ribbon.Dark);
        c.Ball(12, 15, 8, 8, Pal.Gold.Base, Pal.Gold.Dark, Pal.Gold.Light);
        c.Ring(12, 15, 6.5f, 1, Pal.Gold.Dark);
        var e = new Canvas(24, 24);
        var emblem = i switch
        {
            0 => new[] { "..#..", ".###.", "#####", "..#..", "..#..", "..#.." },       // first climb: arrow up
            1 => new[] { ".###.", "#####", "#.#.#", "#####", ".#.#." },                 // first fall: skull
            2 => new[] { "..#..", "..#..", "#####", ".###.", ".#.#." },                 // score: star
            3 => new[] { ".###.", "#.#.#", "#.#..", ".###.", "..#.#", "#.#.#", ".###." }, // coins
            4 => new[] { "#.#.#", "#####", "#####", ".###." },                          // boss: crown
            _ => new[] { "#.#.#", "#.#.#", ".....", "#####", "#####" },                 // all characters
        };
        // The emblem is centred on 12, 15, the middle of the disc. A 5 by 6 emblem starts at 10,
        // 12. Its width comes from the first row, so rows should be equally long.
        e.Map(12 - emblem[0].Length / 2, 15 - emblem.Length / 2, emblem, new Dictionary<char, Col> { ['#'] = Pal.Gold.Dark.Dark(0.3f) });
        c.Blit(e, 0, 0);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Banner(ArtLibrary lib)
    {
        var c = new Canvas(180, 27);
        for (int y = 0; y < 27; y++) c.Rect(0, y, 180, 1, Pal.Navy.Base.Lerp(Pal.Purple.Base, y / 27f));
        c.Frame(0, 0, 180, 27, Pal.Ink); c.Rect(1, 1, 178, 1, Pal.Navy.Light);
        // Heroes 0, 3 and 10 are shown in run frames 0, 1 and 2, so they are out of step. The row
        // offset of -7 cuts off the top of each picture to fit the low banner.
        for (int i = 0; i < 3; i++) c.Blit(lib.Canvas(Tex.HeroRun(new[] { 0, 3, 10 }[i], i)), 2 + i * 14, -7);
        // The title is outlined on its own canvas, since an outline made on the filled banner
        // could not follow the letters.
        var t = new Canvas(180, 27);
        PixelFont.Draw(t, "VANTORO", 50, 4, 2, Pal.Yellow.Light, Pal.Orange.Base);
        t.Outline(Pal.Ink);
        c.Blit(t, 0, 0);
        PixelFont.Draw(c, "Climb higher!", 52, 19, 1, Pal.White);
        var btn = lib.Canvas(Tex.Button(Tex.ButtonGreen));
        c.Blit(btn, 140, 5);
        PixelFont.Draw(c, "PLAY", 145, 8, 1, Pal.White);
        return c;
    }

    /// <summary>Every hero but the starting one is bought in the shop.</summary>
    internal static readonly string PosterUnlockLine = ShopCharacters.ForSale.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " heroes to unlock";

    private static Canvas Poster(ArtLibrary lib)
    {
        var c = lib.Canvas(Tex.BackFar(9));
        // The ink veil goes over the background before anything else is drawn, so the logo, heroes
        // and text keep their full brightness.
        for (int y = 0; y < 320; y++) c.Rect(0, y, 180, 1, Pal.Ink.WithA(90));
        var logo = lib.Canvas(Tex.Logo);
        c.Blit(logo, (180 - logo.W) / 2, 24);
        // the cast lined up on two shelves
        // two shelves of at most six, the first the fuller
        var cast = Math.Min(lib.Tables.Looks.Count, 12);
        // Rounding up gives the odd hero to the first shelf: 7 heroes split into 4 and 3, and 12
        // into 6 and 6.
        int first = (cast + 1) / 2;
        for (int i = 0; i < cast; i++)
        {
            int row = i < first ? 0 : 1, col = row == 0 ? i : i - first, n = row == 0 ? first : cast - first;
            var pic = lib.Canvas(Tex.HeroPortrait(i));
            // Each hero has a 28 pixel column and each shelf is centred by its own count. Six
            // columns take 168 of the 180 pixels, so the row starts at 6, less the 2 pixel shift.
            c.Blit(pic, (180 - n * 28) / 2 + col * 28 - 2, 110 + row * 48);
        }
        // a plate wide enough for its words, with room on both sides
        var panel = Button(PlayNowPlateWidth, 16, ButtonRamp(Tex.ButtonOrange), false).Scaled(3);
        c.Blit(panel, (180 - panel.W) / 2, 240);
        PixelFont.Draw(c, PlayNow, (180 - PixelFont.Width(PlayNow, 2)) / 2, 250, 2, Pal.White);
        PixelFont.Draw(c, PosterUnlockLine, (180 - PixelFont.Width(PosterUnlockLine, 1)) / 2, 214, 1, Pal.Yellow.Light);
        return c;
    }

    private static Canvas Tv()
    {
        var c = new Canvas(120, 96);
        c.Line(44, 2, 58, 14, Pal.Grey.Dark); c.Line(76, 2, 62, 14, Pal.Grey.Dark);
        c.Ellipse(44, 2, 2, 2, Pal.Red.Base); c.Ellipse(76, 2, 2, 2, Pal.Red.Base);
        RoundRect(c, 0, 14, 120, 78, 8, Pal.Ink);
        RoundRect(c, 1, 15, 118, 76, 7, Pal.Brown.Base);
        RoundRect(c, 1, 15, 118, 72, 7, Pal.Brown.Light);
        RoundRect(c, 6, 20, 92, 62, 6, Pal.Ink);
        // screen area left clear for the video picture
        RoundRect(c, 8, 22, 88, 58, 5, Col.Clear);
        c.Ball(108, 34, 5, 5, Pal.Gold.Base, Pal.Gold.Dark, Pal.Gold.Light);
        c.Ball(108, 50, 5, 5, Pal.Gold.Base, Pal.Gold.Dark, Pal.Gold.Light);
        for (int y = 62; y < 78; y += 3) c.Rect(103, y, 10, 1, Pal.Brown.Dark);
        c.Rect(14, 92, 10, 4, Pal.Ink); c.Rect(96, 92, 10, 4, Pal.Ink);
        return c;
    }
}
