/*
 * Paints the three scrolling textures of a run theme: the side wall, the opaque far backdrop and
 * the see-through near layer. Register hands the art library one painting function per layer for
 * each row of the theme table, and each function builds its picture from a ThemeLook plus the row
 * number. The look chooses the palette and the pattern branch, while the row number seeds the
 * random generator and switches on extras tied to particular rows. Far and Near finish by
 * scattering specks over their pattern, and both lean on Wave for sideways bends that meet again
 * at the top and bottom.
 */
namespace Vantoro.Game.Art;

/// <summary>
/// Walls and background layers of the run themes. Every layer is drawn on a vertically
/// wrapping canvas, and everything periodic uses whole cycles over the height, so the textures
/// tile seamlessly as they slide.
/// </summary>
internal static class ThemeArt
{
    /// <summary>
    /// Chooses the branch in Wall; a member without a branch there would leave the flat base colour
    /// with just the accents and the face strip on it.
    /// </summary>
    internal enum WallKind { Bark, Stalks, Rock, Bricks, Ice, Windows }
    /// <summary>
    /// Drives both the painting in Far and the name in ShaftName. Trees and Blossom share one
    /// painter, as do Cave and Lava. A new member with no branch in Far shows bare sky with specks,
    /// and ShaftName falls back to its upper-cased member name.
    /// </summary>
    internal enum FarKind { Trees, Bamboo, Cave, Pagoda, IcePillars, Canyon, Lava, City, Clouds, Blossom, Kelp }

    /// <summary>What a player calls a shaft with this backdrop ("the daily climb is in the CAVE").</summary>
    internal static string ShaftName(ThemeLook look) => look.Far switch
    {
        FarKind.Trees => "FOREST",
        FarKind.Bamboo => "BAMBOO",
        FarKind.Cave => "CAVE",
        FarKind.Pagoda => "PAGODA",
        FarKind.IcePillars => "ICE",
        FarKind.Canyon => "CANYON",
        FarKind.Lava => "LAVA",
        FarKind.City => "CITY",
        FarKind.Clouds => "SKY",
        FarKind.Blossom => "BLOSSOM",
        FarKind.Kelp => "SEA",
        _ => look.Far.ToString().ToUpperInvariant(),
    };
    /// <summary>
    /// Rocks and Ledges are painted by the same code and differ by palette and row number; Ropes
    /// and Cables also share code and differ in lamp and cap colours.
    /// </summary>
    internal enum NearKind { Branches, BambooLeaves, Rocks, Ropes, Icicles, Ledges, Cables, Kelp }
    /// <summary>
    /// The small marks that Sprinkle scatters over both background layers; None draws nothing but
    /// still uses up random numbers.
    /// </summary>
    internal enum Specks { None, Fireflies, Leaves, Crystals, Snow, Dust, Embers, Stars, Petals, Bubbles, Birds }

    /// <summary>
    /// Sky and SkyAlt are the two ends of the backdrop blend. Accent colours details in the far
    /// layer, and WallAccent does the same on the wall. NearRamp is also used outside the near
    /// layer: its dark tone colours the birds in Far.
    /// </summary>
    internal sealed record ThemeLook(Col Sky, Col SkyAlt, FarKind Far, Pal.Ramp FarRamp, NearKind Near, Pal.Ramp NearRamp, Pal.Ramp Accent,
        WallKind Wall, Pal.Ramp WallRamp, Pal.Ramp WallAccent, Specks Specks);

    /// <summary>
    /// Position matters: Wall and Near compare the row number with 2, 3, 4, 6, 8, 9 and 10 to add
    /// extras, and the random seeds use it too, so moving a row changes its picture. In the ice
    /// row, "is var w" matches whatever the value is, so that accent is one white repeated in all
    /// three tones.
    /// </summary>
    internal static readonly ThemeLook[] ThemeLooks =
    {
        new(Col.Hex("2c4a3e"), Col.Hex("3f6a4c"), FarKind.Trees, Pal.Green.Muted(0.45f, 0.5f), NearKind.Branches, Pal.Brown.Muted(0.3f, 0.35f), Pal.Green.Muted(0.3f, 0.3f), WallKind.Bark, Pal.Brown, Pal.Green, Specks.Fireflies),
        new(Col.Hex("3a5a3a"), Col.Hex("5a7a48"), FarKind.Bamboo, Pal.Green.Muted(0.35f, 0.35f), NearKind.BambooLeaves, Pal.Green.Muted(0.35f, 0.45f), Pal.Yellow.Muted(0.4f, 0.3f), WallKind.Stalks, Pal.Ramp.Of("c8e070", "84b048", "4a7a34"), Pal.Yellow, Specks.Leaves),
        new(Col.Hex("1e1a30"), Col.Hex("2c2444"), FarKind.Cave, Pal.Purple.Muted(0.5f, 0.55f), NearKind.Rocks, Pal.Stone.Muted(0.3f, 0.5f), Pal.Teal, WallKind.Rock, Pal.Stone, Pal.Teal, Specks.Crystals),
        new(Col.Hex("4a2630"), Col.Hex("6a3438"), FarKind.Pagoda, Pal.Red.Muted(0.45f, 0.5f), NearKind.Ropes, Pal.Brown.Muted(0.3f, 0.4f), Pal.Gold, WallKind.Bricks, Pal.Red, Pal.Gold, Specks.Dust),
        new(Col.Hex("6a9cc4"), Col.Hex("9cc8e4"), FarKind.IcePillars, Pal.Ice.Muted(0.3f, 0.25f), NearKind.Icicles, Pal.Ice.Muted(0.2f, 0.2f), Pal.White.Muted(0, 0) is var w ? new Pal.Ramp(w, w, w) : default, WallKind.Ice, Pal.Ice, Pal.Blue, Specks.Snow),
        new(Col.Hex("d08a58"), Col.Hex("e8b070"), FarKind.Canyon, Pal.Orange.Muted(0.45f, 0.35f), NearKind.Ledges, Pal.Brown.Muted(0.25f, 0.3f), Pal.Yellow, WallKind.Bricks, Pal.Ramp.Of("f0c090", "c8845a", "8a4e34"), Pal.Orange, Specks.Dust),
        new(Col.Hex("2a1618"), Col.Hex("46201c"), FarKind.Lava, Pal.Shadow.Muted(0.1f, 0.1f), NearKind.Rocks, Pal.Shadow.Muted(0.1f, 0.2f), Pal.Orange, WallKind.Rock, Pal.Ramp.Of("6a5a64", "3e3440", "221a26"), Pal.Orange, Specks.Embers),
        new(Col.Hex("161a36"), Col.Hex("24224c"), FarKind.City, Pal.Navy.Muted(0.35f, 0.35f), NearKind.Cables, Pal.Shadow.Muted(0.1f, 0.1f), Pal.Pink, WallKind.Windows, Pal.Ramp.Of("6a6c90", "464a6c", "2a2c48"), Pal.Yellow, Specks.Stars),
        new(Col.Hex("e07a5a"), Col.Hex("f4b070"), FarKind.Clouds, Pal.Pink.Muted(0.3f, 0.15f), NearKind.Ledges, Pal.Purple.Muted(0.4f, 0.45f), Pal.Yellow, WallKind.Rock, Pal.Ramp.Of("d89a78", "a06450", "603a3a"), Pal.Orange, Specks.Birds),
        new(Col.Hex("f0c8d8"), Col.Hex("fae0e8"), FarKind.Blossom, Pal.Pink.Muted(0.2f, 0.1f), NearKind.Branches, Pal.Brown.Muted(0.2f, 0.3f), Pal.Pink.Muted(0.1f, 0.05f), WallKind.Bark, Pal.Ramp.Of("9a6a5a", "6a4440", "40282c"), Pal.Pink, Specks.Petals),
        new(Col.Hex("0e2a48"), Col.Hex("164266"), FarKind.Kelp, Pal.Teal.Muted(0.4f, 0.55f), NearKind.Kelp, Pal.Teal.Muted(0.3f, 0.5f), Pal.Pink, WallKind.Rock, Pal.Ramp.Of("5a8a8a", "346066", "1a3a44"), Pal.Pink, Specks.Bubbles),
    };

    /// <summary>
    /// Names are made at once, while the painting is passed on as functions. The table's row count
    /// decides how many themes exist, so a new row gets its three names without a change here.
    /// </summary>
    internal static void Register(ArtLibrary lib, ArtTables tables)
    {
        for (int t = 0; t < tables.Themes.Count; t++)
        {
            // The lambdas need their own copy, because a for loop has one variable shared by all
            // its rounds. Capturing t would give a function run after the loop the final value, 11
            // for a table of 11 rows, as its theme number.
            int th = t;
            var look = tables.Themes[t];
            lib.Add(Tex.Wall(th), () => Wall(look, th));
            lib.Add(Tex.BackFar(th), () => Far(look, th));
            lib.Add(Tex.BackNear(th), () => Near(look, th));
        }
    }

    // a smooth periodic wobble over the height: whole cycles only, so it wraps
    private static float Wave(float y, int h, float seed, int k1 = 2, int k2 = 5) =>
        MathF.Sin((y / h * k1 + seed) * MathF.PI * 2) * 0.6f + MathF.Sin((y / h * k2 + seed * 1.7f) * MathF.PI * 2) * 0.4f;

    /// <summary>
    /// Ordered-dither thresholds, 0 to 15 once each. Far raises a pixel to the next tone when its
    /// fraction times 16 is above the threshold here: a fraction of 0.5 gives 8, which beats 0 to
    /// 7, so half of each 4x4 block is raised. The 320-row height is a multiple of 4, so the grid
    /// meets itself at the seam.
    /// </summary>
    private static readonly int[,] Bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };

    // ---- walls ------------------------------------------------------------------------------
    internal static Canvas Wall(ThemeLook s, int theme)
    {
        // Paints in a fixed order: base fill, pattern, accents for certain rows, then the face
        // strip over the right edge. Later steps cover earlier ones, so the order is part of the
        // look.
        int W = Tex.WallW, H = Tex.WallH;
        var c = new Canvas(W, H) { WrapY = true };
        // The seed depends on the theme alone. Wall, Far and Near start from 1000, 2000 and 3000,
        // which keeps their seeds apart for fewer than 1000 themes. All draws come from one
        // sequence, so adding or removing one shifts everything placed after it.
        var r = s.WallRamp; var rng = new ArtRng(1000 + (ulong)theme);
        c.Fill(r.Base);
        switch (s.Wall)
        {
            case WallKind.Bark:
                // Stops two columns short because the face strip at the end repaints the last two
                // anyway.
                for (int x = 0; x < W - 2; x++)
                    for (int y = 0; y < H; y++)
                    {
                        // The seed changes with x, so neighbouring columns wave out of step and
                        // read as upright grain. The remainder is 0 for x = 0, 5, 10, 15 and 20;
                        // there the 1.2 drop puts v between -2.2 and -0.2, which makes mostly dark
                        // cracks and cannot reach the light tone.
                        float v = Wave(y, H, x * 0.37f, 3, 8) + ((x * 7) % 5 == 0 ? -1.2f : 0);
                        c.Set(x, y, v < -0.7f ? r.Dark : v > 0.75f ? r.Light : r.Base);
                    }
                for (int i = 0; i < 5; i++)
                {
                    int kx = rng.Range(4, W - 8), ky = rng.Int(H);
                    c.Ellipse(kx, ky, 2.5f, 3.5f, r.Dark); c.Ellipse(kx, ky, 1.2f, 2, r.Base.Dark(0.5f));
                }
                // Moss is kept to the columns near the shaft, with a darker pixel down and to the
                // left of each speck. For a speck on the last row, y + 1 relies on the canvas
                // wrapping.
                for (int i = 0; i < 50; i++) { int x = rng.Range(W - 9, W - 3), y = rng.Int(H); c.Put(x, y, s.WallAccent.Base); c.Put(x - 1, y + 1, s.WallAccent.Dark); }
                break;
            case WallKind.Stalks:
                // Each stalk takes 7 columns plus one ink column as a gap, so the 24-pixel wall
                // holds exactly three.
                for (int sx = 0; sx < W; sx += 8)
                {
                    int off = rng.Int(32);
                    for (int y = 0; y < H; y++)
                        for (int x = sx; x < sx + 7 && x < W; x++)
                            c.Set(x, y, x == sx ? r.Dark : x == sx + 1 || x == sx + 2 ? r.Light : x >= sx + 5 ? r.Dark : r.Base);
                    // The height is four times 32, so starting at off gives four rings whose
                    // spacing also holds across the seam. With off = 31 the last dark line is on
                    // row 127 and its light line on row 128, which wraps to row 0.
                    for (int ny = off; ny < H + off; ny += 32) { c.Rect(sx, ny, 7, 1, r.Dark); c.Rect(sx, ny + 1, 7, 1, r.Light); }
                    c.Rect(sx + 7, 0, 1, H, Pal.Ink);
                }
                break;
            case WallKind.Rock:
                Voronoi(c, rng, 14, r, theme);
                break;
            case WallKind.Bricks:
                for (int y = 0; y < H; y++)
                    for (int x = 0; x < W; x++)
                    {
                        // Bricks are 12 by 8, with odd rows shifted by half a brick. There are 16
                        // rows, an even number, so odd row 15 meets even row 0 at the seam and the
                        // stagger continues.
                        int row = y / 8, bx = (x + (row % 2) * 6) % 12, by = y % 8;
                        var col = bx == 0 || by == 0 ? r.Dark : by == 1 || bx == 1 ? r.Light : r.Base;
                        c.Set(x, y, col);
                    }
                for (int i = 0; i < 24; i++) c.Put(rng.Int(W), rng.Int(H), r.Dark);
                // The test is on the row number, so another brick theme gets no trim. Each band
                // covers rows y + 3 to y + 6, light on top and dark below, and repeats every 32
                // rows, four times over the height.
                if (theme == 3) for (int y = 0; y < H; y += 32) { c.Rect(0, y + 3, W, 3, s.WallAccent.Base); c.Rect(0, y + 3, W, 1, s.WallAccent.Light); c.Rect(0, y + 6, W, 1, s.WallAccent.Dark); }
                break;
            case WallKind.Ice:
                for (int y = 0; y < H; y++)
                    for (int x = 0; x < W; x++)
                    {
                        // Blocks are 20 by 32, and adding 16 moves the joints to rows 16, 48, 80
                        // and 112, away from the seam. Row 127 gives by = 15 in an even course and
                        // row 0 gives by = 16 in an even course, so the block runs on unbroken.
                        int by = (y + 16) % 32, bx = (x + ((y + 16) / 32 % 2) * 10) % 20;
                        // Joints are tested first, so the diagonal glints, where bx + by is a
                        // multiple of 13, do not cross them.
                        c.Set(x, y, by == 0 || bx == 0 ? r.Dark : (bx + by) % 13 == 0 || by == 1 ? r.Light : r.Base);
                    }
                for (int i = 0; i < 8; i++) { int x = rng.Range(2, W - 4), y = rng.Int(H); c.Line(x, y, x + 3, y + 3, Pal.White); }
                break;
            case WallKind.Windows:
                for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) c.Set(x, y, x % 12 == 0 ? r.Dark : (y % 16 == 0) ? r.Light : r.Base);
                // Floors are 16 rows high, eight in all. Windows start at x = 3, 9 and 15 and are
                // 4 wide, so the last ends at column 18, clear of the shadow strip that begins at
                // W - 4 = 20.
                for (int y = 0; y < H; y += 16)
                    for (int x = 3; x < W - 4; x += 6)
                    {
                        bool lit = rng.Chance(0.45f);
                        c.Rect(x, y + 4, 4, 8, lit ? s.WallAccent.Base : r.Dark.Dark(0.4f));
                        if (lit) c.Rect(x, y + 4, 4, 2, s.WallAccent.Light);
                    }
                break;
        }
        // themed accents on the face
        switch (theme)
        {
            // These extras follow the row number, not the wall kind, and continue the same random
            // sequence as the pattern. The x range ends at W - 6 because a crystal extends 4
            // pixels to the right of its x.
            case 2: for (int i = 0; i < 5; i++) Crystal(c, rng.Range(4, W - 6), rng.Int(H), s.WallAccent); break;
            case 6:
                for (int i = 0; i < 4; i++)
                {
                    int x = rng.Range(3, W - 6), y = rng.Int(H);
                    // Each vein walks down 14 rows, stepping sideways at random from the previous
                    // row's x, which keeps it connected. A vein that starts near the bottom
                    // continues at the top through the wrap.
                    for (int k = 0; k < 14; k++) { x += rng.Range(-1, 1); c.Put(x, y + k, s.WallAccent.Base); c.Put(x + 1, y + k, s.WallAccent.Light); }
                }
                break;
            case 9: for (int i = 0; i < 14; i++) { int x = rng.Range(W - 10, W - 4), y = rng.Int(H); Flower(c, x, y, s.WallAccent); } break;
            case 10: for (int i = 0; i < 10; i++) { int x = rng.Range(W - 10, W - 4), y = rng.Int(H); c.Ellipse(x, y, 2, 2, s.WallAccent.Base); c.Put(x, y, s.WallAccent.Light); } break;
            // Snow goes in column W - 3 because the face pass below does not write that column; in
            // W - 4 it would be dimmed and in W - 2 overwritten.
            case 4: for (int y = 0; y < H; y++) if (Wave(y, H, 0.3f, 4, 9) > 0.2f) c.Set(W - 3, y, Pal.White); break;
        }
        // the face toward the shaft: shadow strip, rim light, dark outline
        for (int y = 0; y < H; y++)
        {
            // Reads what is already painted and darkens it halfway, so this has to follow the
            // accents and run once; a second pass would darken the strip again.
            c.Set(W - 4, y, c.Get(W - 4, y).Lerp(r.Dark, 0.5f));
            c.Set(W - 2, y, r.Light);
            c.Set(W - 1, y, Pal.Ink);
            c.Set(0, y, c.Get(0, y).Lerp(r.Dark, 0.5f));
        }
        return c;
    }

    /// <summary>
    /// Paints rocks as cells, each pixel belonging to its nearest random point. It needs at least
    /// one point, since pts[bi] would throw on an empty array, and at least two to get cracks,
    /// because otherwise second stays at its huge starting value.
    /// </summary>
    private static void Voronoi(Canvas c, ArtRng rng, int count, Pal.Ramp r, int seed)
    {
        // ToArray fixes the points once; left as a lazy query, they would be drawn again on every
        // pass.
        var pts = Enumerable.Range(0, count).Select(_ => (x: rng.F() * c.W, y: rng.F() * c.H)).ToArray();
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
            {
                float best = float.MaxValue, second = float.MaxValue; int bi = 0;
                for (int i = 0; i < pts.Length; i++)
                {
                    // Only the vertical distance wraps, because the wall repeats up and down but
                    // not sideways.
                    float dx = x - pts[i].x, dy = MathF.Abs(y - pts[i].y);
                    dy = MathF.Min(dy, c.H - dy); // wrap distance keeps the tiling seamless
                    float d = dx * dx + dy * dy;
                    // When a nearer point is found, the old best becomes second, so the pair holds
                    // the two smallest distances. A tie goes to second and gives an edge of 0,
                    // which is a crack.
                    if (d < best) { second = best; best = d; bi = i; } else if (d < second) second = d;
                }
                // This difference falls to 0 on the border between two cells. Distances of 5 and 6
                // give 1, below 1.2, so a crack; 5 and 8 give 3, so the inside of a rock.
                float edge = MathF.Sqrt(second) - MathF.Sqrt(best);
                // Brings the offset from the point back to within half the height, so shading
                // matches the wrapped distance. On the 128-high wall, a pixel at row 126 with its
                // point at row 4 gives 122, which becomes -6: just above the point.
                float ly = (y - pts[bi].y); if (ly > c.H / 2) ly -= c.H; if (ly < -c.H / 2) ly += c.H;
                // Positive toward the upper left, so light seems to come from there: 3 left and 3
                // up gives 6 and the light tone, 3 right and 3 down gives -6 and the dark tone.
                float lit = -(x - pts[bi].x) - ly;
                c.Set(x, y, edge < 1.2f ? r.Dark.Dark(0.2f) : lit > 4 ? r.Light : lit < -5 ? r.Dark : r.Base);
            }
    }

    /// <summary>
    /// x is the left corner and y the tip; the shape reaches 4 pixels right and 6 down. The dark
    /// half is painted over the full triangle, so the order of the two polygons matters.
    /// </summary>
    private static void Crystal(Canvas c, int x, int y, Pal.Ramp r)
    {
        c.Poly(new (float, float)[] { (x, y + 6), (x + 2, y), (x + 4, y + 6) }, r.Base);
        c.Poly(new (float, float)[] { (x + 2, y), (x + 4, y + 6), (x + 2, y + 6) }, r.Dark);
        c.Put(x + 2, y + 2, r.Light);
    }

    /// <summary>
    /// x and y are the centre of a five-pixel cross. The middle is yellow whatever ramp is passed.
    /// </summary>
    private static void Flower(Canvas c, int x, int y, Pal.Ramp r)
    {
        c.Put(x, y - 1, r.Light); c.Put(x - 1, y, r.Base); c.Put(x + 1, y, r.Base); c.Put(x, y + 1, r.Dark); c.Put(x, y, Pal.Yellow.Base);
    }

    // ---- far layer --------------------------------------------------------------------------
    internal static Canvas Far(ThemeLook s, int theme)
    {
        // Lays the sky over the full canvas first, then the scenery for the kind, then the specks.
        // The sky uses no random numbers, so changing it leaves the scenery where it is.
        int W = Tex.BackW, H = Tex.BackH;
        var c = new Canvas(W, H) { WrapY = true };
        for (int y = 0; y < H; y++)
        {
            // One full sine cycle over the height: 0.5 at row 0, 1 at row 80, 0 at row 240 and
            // back to 0.5 at the bottom, so the blend meets itself at the seam.
            float t = 0.5f + 0.5f * MathF.Sin(y / (float)H * MathF.PI * 2);
            for (int x = 0; x < W; x++)
            {
                // side vignette plus an ordered-dither blend between the two sky tones
                float side = MathF.Abs(x - W / 2f) / (W / 2f);
                float v = t * 0.8f + (1 - side) * 0.2f;
                // Splits the blend into five tones, 0 to 4. For v = 0.6, q is 2.4, so the tone is
                // 2 with 0.4 left over; 0.4 x 16 = 6.4 beats thresholds 0 to 6, and 7 of 16 pixels
                // move up to tone 3.
                float q = v * 4; int lvl = (int)q; float frac = q - lvl;
                // The strict comparison keeps the tone within 4: at v = 1 the fraction is 0, which
                // beats no threshold, so the blend below stays at 1 or less.
                if (frac * 16 > Bayer[x & 3, y & 3]) lvl++;
                c.Set(x, y, s.Sky.Lerp(s.SkyAlt, lvl / 4f));
            }
        }
        var rng = new ArtRng(2000 + (ulong)theme);
        var f = s.FarRamp;
        switch (s.Far)
        {
            case FarKind.Trees:
            case FarKind.Blossom:
                foreach (var (x0, w) in new[] { (8, 14), (40, 8), (128, 9), (160, 16), (92, 6) })
                {
                    // A whole-number seed leaves the slow part of Wave unchanged and shifts just
                    // the fast part, through seed x 1.7. The trunks therefore share a slow sway of
                    // at most 2 pixels and differ in the finer bends.
                    for (int y = 0; y < H; y++) { int wob = (int)(Wave(y, H, x0, 1, 3) * 2); c.Rect(x0 + wob, y, w, 1, f.Dark); c.Put(x0 + wob + 1, y, f.Base); }
                    for (int k = 0; k < 6; k++)
                    {
                        // Crowns start from six even heights (0, 53, 106, 160, 213, 266) and then
                        // move at random, so no long stretch of trunk is left bare.
                        int cy = k * H / 6 + rng.Range(0, 20), cx = x0 + w / 2 + rng.Range(-12, 12);
                        var leaf = s.Far == FarKind.Blossom ? s.Accent.Muted(0.25f, 0.2f) : f;
                        c.Ball(cx, cy, rng.Range(10, 16), rng.Range(7, 11), leaf.Base, leaf.Dark, leaf.Light);
                    }
                }
                break;
            case FarKind.Bamboo:
                for (int i = 0; i < 14; i++)
                {
                    int x0 = rng.Range(0, W - 6), w = rng.Range(3, 6); var tone = i % 2 == 0 ? f : f.Muted(0.2f, 0.25f);
                    int off = rng.Int(40);
                    // Joints come every 40 rows and the height is 8 x 40, so their spacing holds
                    // over the seam, whatever the offset.
                    for (int y = 0; y < H; y++) { c.Rect(x0, y, w, 1, tone.Base); c.Put(x0, y, tone.Light); if ((y + off) % 40 == 0) c.Rect(x0 - 1, y, w + 2, 1, tone.Dark); }
                    // Leaves sit on rows off, off + 80 and so on, while joints sit where y + off
                    // is a multiple of 40. With off = 10 that is leaves at 10 and 90 but joints at
                    // 30 and 70.
                    for (int y = off; y < H + off; y += 80) c.Poly(new (float, float)[] { (x0 + w, y), (x0 + w + 12, y + 4), (x0 + w, y + 3) }, tone.Dark);
                }
                break;
            case FarKind.Cave:
            case FarKind.Lava:
                foreach (var (x0, w) in new[] { (0, 34), (W - 30, 30), (70, 18) })
                    for (int y = 0; y < H; y++)
                    {
                        // The two edges bend separately, each by up to 5 pixels, so a column can
                        // lose up to 10 pixels of width. The narrowest is 18 wide and keeps at
                        // least 8; a column of 10 or less could vanish in places.
                        int e1 = (int)(Wave(y, H, x0 * 0.1f, 2, 7) * 5), e2 = (int)(Wave(y, H, x0 * 0.3f + 2, 3, 6) * 5);
                        c.Rect(x0 + e1, y, w + e2 - e1, 1, f.Base);
                        c.Put(x0 + e1, y, f.Light); c.Put(x0 + w + e2 - 1, y, f.Dark);
                    }
                if (s.Far == FarKind.Cave) for (int i = 0; i < 12; i++) Crystal(c, rng.Range(4, W - 8), rng.Int(H), s.Accent.Muted(0.3f, 0.35f));
                else
                    foreach (var lx in new[] { 50, 120 })
                        for (int y = 0; y < H; y++)
                        {
                            int wob = (int)(Wave(y, H, lx, 1, 4) * 2);
                            c.Rect(lx + wob, y, 4, 1, s.Accent.Base.Muted(0.1f, 0.15f)); c.Put(lx + wob + 1, y, s.Accent.Light.Muted(0.1f, 0.1f));
                            c.Put(lx + wob - 1, y, s.Accent.Dark.Muted(0.2f, 0.4f)); c.Put(lx + wob + 4, y, s.Accent.Dark.Muted(0.2f, 0.4f));
                        }
                break;
            case FarKind.Pagoda:
                foreach (var x0 in new[] { 22, 158 })
                    for (int tier = 0; tier < 5; tier++)
                    {
                        // Five tiers of 64 rows make exactly the 320-row height, so the top tier
                        // joins the bottom one when the layer repeats.
                        int y0 = tier * 64;
                        c.Rect(x0 - 10, y0, 20, 64, f.Base);
                        c.Rect(x0 - 6, y0 + 20, 4, 10, s.Accent.Muted(0.3f, 0.35f).Base); c.Rect(x0 + 2, y0 + 20, 4, 10, s.Accent.Muted(0.3f, 0.35f).Base);
                        c.Poly(new (float, float)[] { (x0 - 24, y0 + 52), (x0 - 12, y0 + 42), (x0 + 12, y0 + 42), (x0 + 24, y0 + 52), (x0 + 26, y0 + 50) }, f.Dark);
                        c.Rect(x0 - 24, y0 + 52, 48, 2, f.Light);
                    }
                // Lanterns stay between x = 60 and 120, in the gap between the roofs, which reach
                // 48 on the left and 132 on the right.
                for (int i = 0; i < 6; i++) { int x = rng.Range(60, 120), y = rng.Int(H); c.Ellipse(x, y, 3, 4, s.Accent.Muted(0.2f, 0.25f).Base); c.Put(x, y, s.Accent.Light.Muted(0.1f, 0.1f)); }
                break;
            case FarKind.IcePillars:
                foreach (var (x0, w) in new[] { (6, 20), (150, 24), (60, 10), (110, 12) })
                    for (int y = 0; y < H; y++)
                    {
                        int e = (int)(Wave(y, H, x0, 2, 5) * 3);
                        c.Rect(x0 + e, y, w, 1, f.Base); c.Rect(x0 + e, y, 2, 1, f.Light); c.Put(x0 + e + w - 1, y, f.Dark);
                    }
                break;
            case FarKind.Canyon:
                for (int y = 0; y < H; y++)
                {
                    // Adding 30 keeps the value positive before the cast, since the wave can make
                    // y negative near the top. It is a multiple of 3, as is the 30 gained over the
                    // height, so bands match at the seam: an offset of -6 gives 29.4 at row 0 and
                    // 59.4 at row 320, both band 2.
                    int band = (int)((y + Wave(y, H, 1, 1, 2) * 6) * 30 / H + 30) % 3;
                    var col = band == 0 ? f.Base : band == 1 ? f.Light : f.Dark;
                    // The left cliff ends between 28 and 52 and the right one starts between 128
                    // and 152, so at least 76 columns of sky stay open.
                    int l = 40 + (int)(Wave(y, H, 0.2f, 2, 5) * 12), r = 140 + (int)(Wave(y, H, 0.7f, 3, 4) * 12);
                    c.Rect(0, y, l, 1, col); c.Rect(r, y, W - r, 1, col);
                    c.Put(l, y, f.Light); c.Put(r - 1, y, f.Dark);
                }
                break;
            case FarKind.City:
                foreach (var (x0, w) in new[] { (0, 30), (34, 22), (120, 26), (150, 30), (78, 18) })
                {
                    // The tower at x = 78 is picked out by its position for the darker tone, so
                    // moving it in the list means changing this test as well.
                    c.Rect(x0, 0, w, H, x0 == 78 ? f.Dark : f.Base);
                    c.Rect(x0, 0, 1, H, f.Light);
                    for (int y = 2; y < H; y += 8)
                        for (int x = x0 + 3; x < x0 + w - 3; x += 5)
                            if (rng.Chance(0.35f)) c.Rect(x, y, 3, 4, s.Accent.Chance(rng) ? Pal.Yellow.Muted(0.2f, 0.2f).Base : s.Accent.Muted(0.2f, 0.2f).Base);
                }
                break;
            case FarKind.Clouds:
                for (int i = 0; i < 16; i++)
                {
                    int cx = rng.Int(W), cy = i * H / 16;
                    var cl = (i % 2 == 0 ? Pal.Pink : Pal.Yellow).Muted(0.3f, 0.05f);
                    // Four overlapping puffs centred 18 and 6 pixels either side of cx, every
                    // second one 2 pixels lower; the strips below then give the cloud a flat
                    // bottom.
                    for (int k = 0; k < 4; k++) c.Ellipse(cx + k * 12 - 18, cy + (k % 2) * 2, 10, 5, cl.Light);
                    for (int k = 0; k < 4; k++) c.Rect(cx + k * 12 - 26, cy + 4, 18, 2, cl.Base);
                }
                foreach (var (x0, w) in new[] { (0, 22), (W - 18, 18) })
                    for (int y = 0; y < H; y++) { int e = (int)(Wave(y, H, x0, 2, 6) * 6); c.Rect(x0, y, w + e, 1, f.Dark); }
                break;
            case FarKind.Kelp:
                for (int y = 0; y < H; y++)
                    foreach (var rx in new[] { 30, 80, 140 })
                    {
                        // Light shafts drift one pixel right every 4 rows and jump back after 80.
                        // That period fits the height four times. They tint the sky already there,
                        // so they must come before the kelp.
                        int x = rx + (int)((y * 0.25f) % 20);
                        c.Rect(x, y, 8, 1, c.Get(x, y).Lerp(Pal.Teal.Light, 0.06f));
                    }
                for (int i = 0; i < 9; i++)
                {
                    int x0 = rng.Range(0, W - 4); var tone = i % 2 == 0 ? f : f.Muted(0.2f, 0.3f);
                    for (int y = 0; y < H; y++)
                    {
                        int x = x0 + (int)(Wave(y, H, i * 0.31f, 3, 5) * 5);
                        c.Rect(x, y, 3, 1, tone.Base); c.Put(x, y, tone.Light);
                        if (y % 24 == i % 24) c.Poly(new (float, float)[] { (x + 3, y), (x + 10, y - 4), (x + 3, y + 3) }, tone.Dark);
                    }
                }
                break;
        }
        // Comes after the scenery so that the specks lie on top of it, and continues the same
        // random sequence.
        Sprinkle(c, s.Specks, rng, far: true, s);
        return c;
    }

    /// <summary>
    /// Ignores the ramp it is called on and answers true about 70% of the time; Far uses it to make
    /// most lit city windows yellow instead of the accent colour.
    /// </summary>
    private static bool Chance(this Pal.Ramp _, ArtRng r) => r.Chance(0.7f);

    /// <summary>
    /// Shared by Far and Near. The position is drawn before the kind is looked at, so the kind of
    /// speck does not change where the marks fall.
    /// </summary>
    private static void Sprinkle(Canvas c, Specks kind, ArtRng rng, bool far, ThemeLook s)
    {
        int n = far ? 40 : 16;
        for (int i = 0; i < n; i++)
        {
            int x = rng.Int(c.W), y = rng.Int(c.H);
            switch (kind)
            {
                case Specks.Fireflies: c.Put(x, y, Pal.Yellow.Light.WithA(200)); if (i % 3 == 0) c.Ring(x + 0.5f, y + 0.5f, 2, 1, Pal.Yellow.Base.WithA(60)); break;
                case Specks.Leaves: c.Put(x, y, Pal.Yellow.Base.Muted(0.3f, 0.2f)); c.Put(x + 1, y, Pal.Green.Base.Muted(0.3f, 0.2f)); break;
                case Specks.Crystals: c.Put(x, y, Pal.Teal.Light.WithA(160)); break;
                case Specks.Snow: c.Put(x, y, Pal.White.WithA(220)); if (i % 4 == 0) c.Put(x + 1, y, Pal.White.WithA(140)); break;
                case Specks.Dust: c.Put(x, y, Pal.Gold.Light.WithA(90)); break;
                case Specks.Embers: c.Put(x, y, Pal.Orange.Light.WithA(220)); if (i % 2 == 0) c.Put(x, y + 1, Pal.Red.Base.WithA(140)); break;
                // Positions outside columns 56 to 119 are dropped, not drawn again, so fewer stars
                // appear than the loop count: about 14 of the 40 in the far layer.
                case Specks.Stars: if (x > 55 && x < 120) c.Put(x, y, Pal.White.WithA(i % 3 == 0 ? 230 : 120)); break;
                case Specks.Petals: c.Put(x, y, Pal.Pink.Light); c.Put(x + 1, y, Pal.Pink.Base); break;
                case Specks.Bubbles: c.Ring(x + 0.5f, y + 0.5f, 1.5f + i % 3, 1, Pal.Ice.Light.WithA(120)); break;
                case Specks.Birds: if (i % 4 == 0) { c.Put(x, y, s.NearRamp.Dark); c.Put(x - 1, y - 1, s.NearRamp.Dark); c.Put(x + 1, y - 1, s.NearRamp.Dark); } break;
            }
        }
    }

    // ---- near layer -------------------------------------------------------------------------
    internal static Canvas Near(ThemeLook s, int theme)
    {
        // Unlike the other two layers, nothing fills this canvas, so unpainted pixels let the far
        // layer show through.
        int W = Tex.BackW, H = Tex.BackH;
        var c = new Canvas(W, H) { WrapY = true };
        var rng = new ArtRng(3000 + (ulong)theme);
        var n = s.NearRamp; var a = s.Accent.Muted(0.25f, 0.3f);
        switch (s.Near)
        {
            case NearKind.Branches:
                for (int k = 0; k < 4; k++)
                {
                    bool left = k % 2 == 0; int y0 = k * H / 4 + 20;
                    // Branches start 2 pixels outside the picture, which hides their rounded end,
                    // and rise 18 rows to a tip 48 pixels in from their side.
                    float x0 = left ? -2 : W + 2, x1 = left ? 48 : W - 48, y1 = y0 - 18;
                    c.Capsule(x0, y0, x1, y1, 3, n.Base, n.Dark);
                    c.Capsule((x0 + x1) / 2, (y0 + y1) / 2, (x0 + x1) / 2 + (left ? 14 : -14), (y0 + y1) / 2 + 10, 1.6f, n.Base, n.Dark);
                    var leaf = theme == 9 ? Pal.Pink.Muted(0.15f, 0.15f) : Pal.Green.Muted(0.35f, 0.4f);
                    for (int i = 0; i < 6; i++)
                        c.Ball(x1 + rng.Range(-18, 8) * (left ? 1 : -1), y1 + rng.Range(-8, 12), rng.Range(5, 8), rng.Range(4, 6), leaf.Base, leaf.Dark, leaf.Light);
                }
                break;
            case NearKind.BambooLeaves:
                for (int k = 0; k < 8; k++)
                {
                    bool left = k % 2 == 0; int y0 = k * H / 8 + rng.Range(0, 12);
                    int bx = left ? rng.Range(0, 10) : W - rng.Range(4, 14);
                    for (int i = 0; i < 4; i++)
                    {
                        float dir = left ? 1 : -1, len = rng.Range(14, 24);
                        var tone = i % 2 == 0 ? n : n.Muted(0.1f, 0.2f);
                        c.Poly(new (float, float)[] { (bx, y0 + i * 3), (bx + dir * len, y0 + i * 5 + 6), (bx + dir * len * 0.4f, y0 + i * 3 + 4) }, tone.Base);
                        c.Line(bx, y0 + i * 3, (int)(bx + dir * len), y0 + i * 5 + 6, tone.Dark);
                    }
                }
                break;
            case NearKind.Rocks:
            case NearKind.Ledges:
                for (int k = 0; k < 6; k++)
                {
                    bool left = k % 2 == 0; int y0 = k * H / 6 + rng.Range(0, 20);
                    int len = rng.Range(16, 30);
                    float bx = left ? 0 : W;
                    // d points into the shaft, so the same expressions, written as bx + d x
                    // distance, draw both the left and the mirrored right ledge.
                    float d = left ? 1 : -1;
                    c.Poly(new (float, float)[] { (bx, y0 - 10), (bx + d * len, y0 - 2), (bx + d * (len - 4), y0 + 4), (bx, y0 + 8) }, n.Base);
                    c.Poly(new (float, float)[] { (bx, y0 + 2), (bx + d * (len - 4), y0 + 4), (bx, y0 + 8) }, n.Dark);
                    c.Line((int)bx, y0 - 10, (int)(bx + d * len), y0 - 2, n.Light);
                    if (theme == 6) c.Line((int)bx, y0 + 8, (int)(bx + d * (len - 4)), y0 + 4, Pal.Orange.Base.WithA(200));
                    // Halfway along, the sloping top is at y0 - 6, and a crystal's base is 6 below
                    // its y, so y0 - 12 stands it on the rock. The -2 centres it, because Crystal
                    // takes its left corner.
                    if (theme == 2) Crystal(c, (int)(bx + d * (len / 2)) - 2, y0 - 12, Pal.Teal);
                    if (theme == 8) for (int i = 0; i < 3; i++) c.Ball(bx + d * (6 + i * 6), y0 - 10, 3, 2, Pal.Green.Muted(0.5f, 0.45f).Base, n.Dark, n.Light);
                }
                break;
            case NearKind.Ropes:
            case NearKind.Cables:
                foreach (var rx in new[] { 14, 166 })
                {
                    for (int y = 0; y < H; y++)
                    {
                        int x = rx + (int)(Wave(y, H, rx, 1, 2) * 2);
                        c.Rect(x, y, 2, 1, (y / 2) % 2 == 0 ? n.Base : n.Light); c.Put(x + 2, y, n.Dark);
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        // Uses the same Wave arguments as the rope above, which is what keeps each
                        // lamp hanging on it; change both together.
                        int ly = k * H / 3 + 30, lx = rx + (int)(Wave(ly, H, rx, 1, 2) * 2);
                        var lamp = s.Near == NearKind.Cables ? (k % 2 == 0 ? Pal.Pink : Pal.Teal) : Pal.Red;
                        // Drawn one pixel larger than the lamp and before it, so a dark rim
                        // remains around it.
                        c.Ellipse(lx + 1, ly, 5, 7, Pal.Ink);
                        c.Ball(lx + 1, ly, 4, 6, lamp.Base, lamp.Dark, lamp.Light);
                        c.Rect(lx - 2, ly - 7, 6, 2, s.Near == NearKind.Cables ? Pal.Grey.Dark : Pal.Gold.Dark);
                        c.Rect(lx - 2, ly + 6, 6, 2, s.Near == NearKind.Cables ? Pal.Grey.Dark : Pal.Gold.Dark);
                        c.Ellipse(lx + 1, ly, 9, 10, lamp.Light.WithA(40));
                    }
                }
                break;
            case NearKind.Icicles:
                for (int k = 0; k < 6; k++)
                {
                    bool left = k % 2 == 0; int y0 = k * H / 6 + 10;
                    float bx = left ? 0 : W, d = left ? 1 : -1;
                    // A rectangle is placed by its left edge, so the right-hand ledge starts at W
                    // - 26 instead of mirroring through d. The spikes at 3 to 23 pixels from the
                    // side all hang under its 26-pixel width.
                    c.Rect(left ? 0 : W - 26, y0, 26, 5, n.Light);
                    for (int i = 0; i < 5; i++)
                    {
                        float ix = bx + d * (3 + i * 5); int len = rng.Range(6, 16);
                        c.Poly(new (float, float)[] { (ix - 2, y0 + 5), (ix + 2, y0 + 5), (ix, y0 + 5 + len) }, n.Base);
                        c.Put((int)ix - 1, y0 + 6, Pal.White);
                    }
                }
                break;
            case NearKind.Kelp:
                foreach (var rx in new[] { 6, 22, 158, 172 })
                    for (int y = 0; y < H; y++)
                    {
                        int x = rx + (int)(Wave(y, H, rx * 0.1f, 2, 3) * 4);
                        c.Rect(x, y, 4, 1, n.Base); c.Put(x, y, n.Light); c.Put(x + 3, y, n.Dark);
                        // Leaves repeat every 20 rows, 16 times over the height, and rx % 20 gives
                        // each strand its own starting row. They grow toward the middle: to the
                        // right for strands left of x = 90, to the left otherwise.
                        if (y % 20 == rx % 20) c.Ellipse(x + (rx < 90 ? 6 : -2), y, 4, 2, n.Light);
                    }
                for (int i = 0; i < 6; i++) { int x = rng.Range(0, 1) == 0 ? rng.Range(2, 30) : rng.Range(150, 176), y = rng.Int(H); c.Ball(x, y, 3, 3, Pal.Pink.Muted(0.2f, 0.2f).Base, Pal.Pink.Dark, Pal.Pink.Light); }
                break;
        }
        // Has to come before the fade below, so that specks in columns 60 to 119 are dimmed with
        // the rest; an alpha of 120 there becomes 40.
        Sprinkle(c, s.Specks, rng, far: false, s);
        // keep the middle of the shaft clear so actors always stand out
        for (int y = 0; y < H; y++) for (int x = 60; x < 120; x++) { var p = c.Get(x, y); if (p.A > 0) c.Set(x, y, p.WithA(p.A / 3)); }
        // Runs after the fade, so the outline is drawn around the finished shapes and is not
        // itself cut to a third in the middle.
        c.Outline(Pal.Ink.WithA(140));
        return c;
    }
}
