/*
 * Draws the pixels of enemies, bosses, shots, pick-ups and kill effects in code and registers them
 * by name with an ArtLibrary. Register only stores lambdas; a picture method runs when the library
 * is first asked for that name, and again if its pixels were forgotten. The library then takes the
 * returned canvas's own bytes, so a method must return a canvas nothing else will use, which is
 * why each one makes a new one. Shapes are laid down from back to front and usually inked with
 * Outline near the end, so the order of calls is part of the picture. Frames depend only on their
 * index and on fixed seeds, which keeps repeated builds identical.
 */
namespace Vantoro.Game.Art;

/// <summary>
/// A boss's pictures: its <see cref="Tex.BossFrames"/> frames (64x64, drawn facing right) and the
/// <see cref="Tex.BossProjectileFrames"/> frames of its shot (16x16).
/// </summary>
internal sealed record BossLook(string Name, Func<int, Canvas> Frame, Func<int, Canvas> Shot);

/// <summary>Enemies, bosses and their shots, pick-ups and kill effects.</summary>
internal static class EnemyArt
{
    /// <summary>The bosses' pictures, by art index (a boss row names its art by this index).</summary>
    internal static readonly BossLook[] BossLooks =
    {
        new("hornet", Hornet, StingerShot),
        new("master", Master, ShurikenShot),
        new("golem", Golem, BoulderShot),
    };

    /// <summary>
    /// Fills the library with one entry per frame, variant or kind. Add throws on a name it already
    /// has, so this can run only once per library. The counts come from Tex, except the bosses,
    /// which follow the length of the given table, so a table with an added row gets its pictures
    /// here without further changes.
    /// </summary>
    internal static void Register(ArtLibrary lib, ArtTables tables)
    {
        // The copy fr is needed because a for loop has one variable shared by all its lambdas.
        // Capturing f itself would make every entry draw with the value f had when the loop ended.
        for (int f = 0; f < Tex.BeeFrames; f++) { int fr = f; lib.Add(Tex.Bee(fr), () => Bee(fr)); }
        // The sheet asks the library for the frames by name when it is built, so its strip always
        // matches the single frames.
        lib.AddSheet(Tex.BeeSheet, Enumerable.Range(0, Tex.BeeFrames).Select(Tex.Bee).ToArray());
        for (int f = 0; f < Tex.SquirrelFrames; f++) { int fr = f; lib.Add(Tex.Squirrel(fr), () => Squirrel(fr)); }
        for (int f = 0; f < Tex.NinjaFrames; f++) { int fr = f; lib.Add(Tex.Ninja(fr), () => Ninja(fr)); }
        for (int f = 0; f < Tex.ClimberFrames; f++) { int fr = f; lib.Add(Tex.Climber(fr), () => Climber(fr)); }
        lib.Add(Tex.Shuriken, () => ShurikenPic(12, Pal.Grey, 0));
        for (int v = 0; v < Tex.TreeVariants; v++) { int vv = v; lib.Add(Tex.Tree(vv), () => Tree(vv)); }
        for (int f = 0; f < Tex.CoinFrames; f++) { int fr = f; lib.Add(Tex.Coin(fr), () => Coin(fr)); }
        // The heart is 14x13 and Glow adds two pixels on each side, so the registered picture is
        // 18x17. Code that places pick-ups has to count the halo in their size.
        lib.Add(Tex.HeartPickup, () => Glow(HeartShape(14, Pal.Red, true), Pal.Pink.Light));
        lib.Add(Tex.MagnetPickup, () => Glow(Magnet(14), Pal.Blue.Light));
        lib.Add(Tex.ShieldPickup, () => Glow(Shield(14, 16), Pal.Teal.Light));
        lib.Add(Tex.ShieldBubble, Bubble);
        for (int b = 0; b < tables.Bosses.Count; b++)
        {
            // Declared inside the loop, so each lambda keeps its own boss row and needs no copy as
            // the frame index does.
            var look = tables.Bosses[b];
            for (int f = 0; f < Tex.BossFrames; f++) { int bb = b, fr = f; lib.Add(Tex.Boss(bb, fr), () => look.Frame(fr)); }
        }
        // A second pass over the same table puts the shots after all boss frames in the library's
        // Names order.
        for (int b = 0; b < tables.Bosses.Count; b++)
        {
            var look = tables.Bosses[b];
            for (int f = 0; f < Tex.BossProjectileFrames; f++) { int bb = b, fr = f; lib.Add(Tex.BossProjectile(bb, fr), () => look.Shot(fr)); }
        }
        lib.Add(Tex.BossHpFrame, HpFrame);
        lib.Add(Tex.BossHpFill, () => { var c = new Canvas(4, 4); c.Fill(Pal.White); return c; });
        for (int k = 0; k < Tex.FxKinds; k++)
        {
            int kk = k;
            for (int f = 0; f < Tex.KillFxFrames; f++) { int fr = f; lib.Add(Tex.KillFx(kk, fr), () => Fx(kk, fr)); }
            // The lambda passed to Select runs at once through ToArray, while k still has this
            // kind's value, so only kk in the deferred builder above has to be a copy.
            lib.AddSheet(Tex.KillFxSheet(kk), Enumerable.Range(0, Tex.KillFxFrames).Select(f => Tex.KillFx(kk, f)).ToArray());
        }
    }

    // ---- bee: 20x16, facing right, wings up / mid / down / mid --------------------------------
    internal static Canvas Bee(int f)
    {
        var c = new Canvas(20, 16);
        // Wing height per frame. Frames 1 and 3 share -1.5, and the one-pixel drop at the end of
        // the method is what tells them apart.
        float wy = f switch { 0 => -3.5f, 1 => -1.5f, 2 => 0.5f, _ => -1.5f };
        // far wing behind the body
        c.Ellipse(8, 4 + wy * 0.6f, 3.5f, 2.2f, Pal.Ice.Dark.WithA(200));
        // stinger
        c.Poly(new (float, float)[] { (3, 9), (0, 11), (3, 11.5f) }, Pal.Ink);
        c.Ball(8, 10, 5.5f, 4.2f, Pal.Yellow.Base, Pal.Yellow.Dark, Pal.Yellow.Light);
        // Two stripes, at columns 5-6 and 8-9. The alpha test keeps them within what is already
        // painted, and the head is drawn afterwards so that it stays unstriped.
        for (int x = 5; x <= 9; x += 3) for (int y = 5; y <= 15; y++) if (c.Get(x, y).A > 0) { c.Set(x, y, Pal.Ink); c.Set(x + 1, y, Pal.InkSoft); }
        c.Ball(15, 9, 3.4f, 3.4f, Pal.Shadow.Base, Pal.Shadow.Dark, Pal.Shadow.Light);
        c.Rect(16, 7, 2, 2, Pal.White); c.Put(17, 8, Pal.Ink);
        c.Line(15, 6, 14, 2, Pal.Ink); c.Line(16, 6, 18, 3, Pal.Ink);
        c.Outline(Pal.Ink);
        // near wing on top, translucent so the body shows through
        var wing = new Canvas(20, 16);
        // The wing has its own canvas so that it gets its own outline, also where it crosses the
        // body. Outlined on the main canvas, it would have no edge there, because Outline only
        // writes next to clear or faint pixels.
        wing.Ellipse(10, 4 + wy, 4.2f, 2.6f, Pal.Ice.Light.WithA(210));
        // The cast truncates toward zero: in frame 0, 3 - 3.5 = -0.5 becomes row 0, so the glint
        // stays on the canvas.
        wing.Put(9, (int)(3 + wy), Pal.White);
        wing.Outline(Pal.Ink.WithA(230));
        c.Blit(wing, 0, 0);
        // legs
        c.Put(7, 14, Pal.Ink); c.Put(10, 14, Pal.Ink);
        if (f < 2) return c;
        // the second half of the beat bobs a pixel lower: the bee buzzes in place
        var o = new Canvas(20, 16);
        // The lowest pixels are at row 14, the legs and the body's ink, so after the shift they
        // land on row 15, the last one, and nothing is cut off.
        o.Blit(c, 0, 1);
        return o;
    }

    // ---- squirrel: 24x20, running right, bushy tail -----------------------------------------
    internal static Canvas Squirrel(int f)
    {
        var c = new Canvas(24, 20);
        var fur = Pal.Orange; var belly = Pal.Ramp.Of("fff0d8", "f6d2a8", "d09870");
        float bob = f % 2 == 0 ? 0 : -1;
        // Tail sway. Legs and bob are equal in frames 1 and 3, so the sway of 1 against -1 is what
        // makes those two frames differ.
        float tw = f switch { 0 => 0, 1 => 1, 2 => 0, _ => -1 };
        // tail: two overlapping balls curling up behind
        c.Ball(5 + tw * 0.5f, 8 + bob, 4.5f, 6, fur.Base, fur.Dark, fur.Light);
        c.Ball(7 + tw, 3.5f + bob, 3.5f, 3.2f, fur.Light, fur.Base, Pal.Yellow.Light);
        // legs, alternating
        float la = f switch { 0 => 3, 1 => 1, 2 => -2, _ => 1 }, lb = -la;
        // The hip follows the bob but the foot stays at 18.5, so the body rises and falls while
        // the feet keep to the ground. The second leg uses lb = -la, which swings it the other
        // way.
        c.Capsule(10, 15 + bob, 9 + la, 18.5f, 1.4f, fur.Dark);
        c.Capsule(16, 15 + bob, 16 + lb, 18.5f, 1.4f, fur.Dark);
        c.Ball(13, 13 + bob, 5.5f, 4.2f, fur.Base, fur.Dark, fur.Light);
        c.Ellipse(14.5f, 14.5f + bob, 3.2f, 2.2f, belly.Base);
        c.Ball(18.5f, 9.5f + bob, 4, 3.6f, fur.Base, fur.Dark, fur.Light);
        c.Poly(new (float, float)[] { (16, 7 + bob), (17, 2.5f + bob), (19, 6.5f + bob) }, fur.Base);
        c.Put(17, 5 + (int)bob, Pal.Pink.Base);
        c.Ellipse(21, 11 + bob, 1.8f, 1.4f, belly.Light);
        c.Put(23, 10 + (int)bob, Pal.Ink);
        c.Rect(19, 8 + (int)bob, 2, 2, Pal.Ink); c.Put(19, 8 + (int)bob, Pal.White);
        // This leg comes after the body and so lies in front of it, while the two darker ones
        // drawn earlier are partly hidden behind it.
        c.Capsule(16, 15 + bob, 17 + lb * 0.5f, 18.5f, 1.3f, fur.Base);
        c.Put(16, 12 + (int)bob, belly.Dark);
        c.Outline(Pal.Ink);
        return c;
    }

    // ---- ninja enemy: 28x40 like the hero, running sideways (facing right) ------------------
    private static readonly HeroArt.Look NinjaLook = new("ninja", HeroArt.Gear.Hood, Pal.Shadow, Pal.Skin,
        Pal.Ramp.Of("b07ae8", "6a3cb4", "3a1e70"), Pal.Ramp.Of("6a4aa0", "3a2a6e", "201440"), Pal.Red, Pal.Ink, Mask: true);

    /// <summary>
    /// Poses the shared hero figure for one running frame and adds the ninja's own details, so a
    /// change to HeroArt.DrawFigure also changes this enemy.
    /// </summary>
    internal static Canvas Ninja(int f)
    {
        // Horizontal swing of the two legs, always opposite. The arms below subtract the same
        // values, so each arm moves against the leg that uses its offset.
        var (a, b) = f switch { 0 => (4f, -4f), 1 => (1f, -1f), 2 => (-4f, 4f), _ => (-1f, 1f) };
        float bob = f % 2 == 1 ? -1 : 0;
        // Head, body and arms take the bob, but the leg points stay at 32 and 38, so the feet do
        // not leave the ground when the body rises on odd frames.
        var pose = new HeroArt.Pose((15, 10 + bob), (14, 18 + bob), (13, 27 + bob),
            (15 - b, 23 + bob), (18 - b * 0.5f, 26 + bob), (15 - a, 23 + bob), (18 - a * 0.5f, 25 + bob),
            (13 + a, 32), (12 + a * 1.6f, 38), (13 + b, 32), (12 + b * 1.6f, 38), Face: 2);
        var c = new Canvas(Tex.HeroW, Tex.HeroH);
        HeroArt.DrawFigure(new Painter(c, 14, 20), NinjaLook, pose, f);
        // a shuriken ready in the front hand, and a red headband knot
        var s = ShurikenPic(7, Pal.Grey, f * 22.5f);
        // Places the 7-pixel star from the same hand point as the pose. In frame 0 that point is
        // (20, 26) and the star's corner is (19, 21), so the hand holds its lower left. If the
        // pose's hand moves, this has to move with it.
        c.Blit(s, (int)(18 - b * 0.5f) - 1, (int)(26 + bob) - 5);
        c.Outline(Pal.Ink);
        // Added after the outline so that the loose ends of the knot stay plain red instead of
        // being thickened by ink.
        c.Put(8, 9 + (int)bob, Pal.Red.Base); c.Put(7, 10 + (int)bob, Pal.Red.Base); c.Put(6, 12 + (int)bob, Pal.Red.Dark);
        return c;
    }

    // ---- climbing enemy: 20x28 spiny lizard seen from above, head up, wall on its left -------
    internal static Canvas Climber(int f)
    {
        var c = new Canvas(20, 28);
        var skin = Pal.Ramp.Of("c8f078", "7cc23a", "3e7a2a");
        float s = f switch { 0 => 2, 1 => 0.8f, 2 => -2, _ => -0.8f };
        // The tail's offset is the negative of the leg offset s, so tail and legs keep the same
        // rhythm.
        float tail = f switch { 0 => -2, 1 => -0.8f, 2 => 2, _ => 0.8f };
        // tail swinging below
        c.Capsule(10, 18, 10 + tail, 23, 2, skin.Dark);
        // The tip bends back past the middle by half the offset: with tail = -2 the tail runs
        // through x = 10, 8 and 11, an S-curve.
        c.Capsule(10 + tail, 23, 10 - tail * 0.5f, 27, 1.2f, skin.Dark);
        // four legs, diagonal pairs move together
        void Leg(float x0, float y0, float x1, float y1)
        {
            c.Capsule(x0, y0, x1, y1, 1.3f, skin.Base, skin.Dark);
            c.Ellipse(x1, y1, 1.8f, 1.6f, skin.Light);
        }
        // With s = 2 the left front foot is at 4 and the right hind foot at 17, both two pixels
        // up, while the other two are two pixels down at 8 and 21. Frame 2 reverses this.
        Leg(7, 8, 2, 6 - s); Leg(13, 8, 18, 6 + s);
        Leg(7, 17, 2, 19 + s); Leg(13, 17, 18, 19 - s);
        c.Ball(10, 13, 4.5f, 7, skin.Base, skin.Dark, skin.Light);
        c.Ball(10, 5, 3.6f, 4, skin.Base, skin.Dark, skin.Light);
        // spiny orange crest down the back
        for (int y = 7; y <= 19; y += 3) { c.Put(10, y, Pal.Orange.Base); c.Put(10, y + 1, Pal.Orange.Dark); }
        // bulging yellow eyes
        c.Ellipse(7.2f, 3.5f, 1.6f, 1.6f, Pal.Yellow.Light); c.Ellipse(12.8f, 3.5f, 1.6f, 1.6f, Pal.Yellow.Light);
        c.Put(7, 3, Pal.Ink); c.Put(12, 3, Pal.Ink);
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>
    /// Draws a four-bladed star of any size, turned by an angle in degrees. The blades alternate
    /// between two tones, so after 90 degrees the shape repeats with the tones swapped. The ninja,
    /// the master and two registered shots use it.
    /// </summary>
    internal static Canvas ShurikenPic(int size, Pal.Ramp r, float angle)
    {
        var c = new Canvas(size, size);
        // Centre, blade length and blade width. For size 12 these are 6, 5.2 and about 1.8; the
        // 0.8 taken off the length keeps the tips just inside the canvas edge.
        float m = size / 2f, R = size / 2f - 0.8f, w = size / 6.5f;
        for (int k = 0; k < 4; k++)
        {
            var g = new Painter(c, m, m, angle + k * 90);
            g.Poly(k % 2 == 0 ? r.Light : r.Base, (m - w, m - w * 0.4f), (m + w, m - w), (m + w * 0.3f, m - R));
        }
        // The hub goes on after the blades to cover the place where their inner ends meet.
        c.Ellipse(m, m, w * 1.4f, w * 1.4f, r.Dark);
        c.Put((int)m, (int)m, Pal.Ink);
        c.Outline(Pal.Ink);
        return c;
    }

    // ---- tree growing from a left wall: 64x32 ---------------------------------------------
    internal static Canvas Tree(int v)
    {
        var c = new Canvas(64, 32);
        var bark = Pal.Brown; var leaf = v == 0 ? Pal.Green : Pal.Ramp.Of("ffc0dc", "f07aac", "b0447a");
        // trunk from the wall, curving up, then a branch
        c.Capsule(0, 22, 18, 20, 4, bark.Base, bark.Dark);
        c.Capsule(16, 20, 34, 15, 3, bark.Base, bark.Dark);
        c.Capsule(30, 16, 50, 14, 2.2f, bark.Base, bark.Dark);
        c.Capsule(22, 19, 30, 26, 1.6f, bark.Base, bark.Dark);
        c.Line(2, 19, 14, 18, bark.Light); c.Line(18, 18, 30, 14, bark.Light);
        // All specks come from one number sequence, so adding or removing a draw moves the ones
        // after it. The seed differs by variant, which gives each tree its own pattern.
        var rng = new ArtRng(7 + (ulong)v);
        (float x, float y, float r)[] clumps = v == 0
            ? new[] { (28f, 10f, 6f), (40f, 9f, 7f), (52f, 12f, 6f), (34f, 20f, 4.5f), (47f, 20f, 5f), (58f, 15f, 4f), (20f, 12f, 4.5f) }
            : new[] { (30f, 11f, 5.5f), (42f, 8f, 6f), (53f, 12f, 5.5f), (36f, 20f, 4f), (48f, 19f, 4.5f), (59f, 14f, 3.5f), (22f, 13f, 4f) };
        // Later clumps cover earlier ones, so the order of the list decides which leaves are in
        // front.
        foreach (var (x, y, r) in clumps) c.Ball(x, y, r + 0.8f, r, leaf.Base, leaf.Dark, leaf.Light);
        // leaf texture specks
        for (int i = 0; i < 40; i++)
        {
            int x = rng.Range(16, 62), y = rng.Range(2, 27);
            // Only pixels in the middle leaf tone change, which keeps the lit and shaded areas
            // readable. Chance is drawn only on such a hit, so changing the clumps or the leaf
            // colour also shifts the specks that follow.
            if (c.Get(x, y) == leaf.Base) c.Put(x, y, rng.Chance(0.5f) ? leaf.Light : leaf.Dark);
        }
        // Blossoms skip clear pixels and the bark's middle tone. The other variant scatters red
        // fruit instead, each with a lighter pixel on top.
        if (v == 1) for (int i = 0; i < 10; i++) { int x = rng.Range(20, 60), y = rng.Range(4, 24); if (c.Get(x, y).A > 0 && c.Get(x, y) != bark.Base) c.Put(x, y, Pal.White); }
        else for (int i = 0; i < 5; i++) { int x = rng.Range(24, 58), y = rng.Range(6, 22); if (c.Get(x, y).A > 0) { c.Put(x, y, Pal.Red.Base); c.Put(x, y - 1, Pal.Red.Light); } }
        // Outline adds pixels only inside the canvas, so the trunk, which starts at column 0, gets
        // no ink line there and joins the wall openly.
        c.Outline(Pal.Ink);
        return c;
    }

    // ---- coin: 12x12, six spin frames -------------------------------------------------------
    internal static Canvas Coin(int f)
    {
        var c = new Canvas(12, 12);
        // Half the coin's width as it turns: 5.2, 4.5, 2.6, about 0, 2.6 and 4.5 for frames 0 to
        // 5. Frame 3 is edge-on and takes the bar below, since an ellipse that thin would cover no
        // pixel centres.
        float rx = 5.2f * MathF.Abs(MathF.Cos(f * MathF.PI / 6));
        var g = Pal.Gold;
        if (rx < 1)
        {
            c.Rect(5, 1, 2, 10, g.Dark); c.Rect(5, 2, 1, 8, g.Base);
        }
        else
        {
            c.Ellipse(6, 6, rx + 0.01f, 5.2f, g.Dark);
            // the lit face swaps sides as the coin turns past edge-on, so the six frames all differ
            float side = f > 3 ? 1 : -1;
            c.Ellipse(6 + side * (rx > 3 ? 0.6f : 0.3f), 6, Math.Max(0.8f, rx - 0.8f), 4.4f, g.Base);
            if (rx > 2.5f)
            {
                c.Ellipse(6, 6, rx - 2.2f, 2.6f, g.Dark);
                // The minimum matters in frames 2 and 4, where 2.6 - 2.8 would be negative; 0.6
                // leaves a strip one pixel wide.
                c.Ellipse(6 + side * 0.4f, 5.6f, Math.Max(0.6f, rx - 2.8f), 2.0f, g.Light);
            }
            c.Put((int)(6 + side * rx * 0.5f), 3, Pal.White);
        }
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>
    /// Two balls make the lobes and a triangle the point, all laid out on a 14-pixel grid and
    /// scaled by s. The canvas is one row shorter than it is wide.
    /// </summary>
    internal static Canvas HeartShape(int size, Pal.Ramp r, bool shine)
    {
        var c = new Canvas(size, size - 1);
        float s = size / 14f;
        c.Ball(4.2f * s, 4.5f * s, 3.6f * s, 3.6f * s, r.Base, r.Dark, r.Light);
        // Passing the base tone as the light one keeps the highlight on the left lobe only.
        c.Ball(9.8f * s, 4.5f * s, 3.6f * s, 3.6f * s, r.Base, r.Dark, r.Base);
        c.Poly(new (float, float)[] { (0.8f * s, 5.5f * s), (13.2f * s, 5.5f * s), (7 * s, 12.2f * s) }, r.Base);
        c.Poly(new (float, float)[] { (7 * s, 12.2f * s), (13.2f * s, 5.5f * s), (11.5f * s, 8.5f * s) }, r.Dark);
        if (shine) { c.Rect((int)(3 * s), (int)(3 * s), 2, 1, Pal.White); c.Put((int)(3 * s), (int)(4 * s), Pal.White); }
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>
    /// A red ring with two arms and grey tips below it, laid out on a 14-pixel grid. Positions
    /// round down and widths round up: at size 14 the arms cover columns 1-4 and 9-12, which mirror
    /// each other around the middle.
    /// </summary>
    internal static Canvas Magnet(int size)
    {
        var c = new Canvas(size, size);
        float s = size / 14f, m = size / 2f;
        c.Ring(m, 6 * s, 5.8f * s, 3.2f * s, Pal.Red.Base);
        c.Rect((int)(m - 5.8f * s), (int)(6 * s), (int)Math.Ceiling(3.2f * s), (int)(4 * s), Pal.Red.Base);
        c.Rect((int)(m + 5.8f * s - 3.2f * s), (int)(6 * s), (int)Math.Ceiling(3.2f * s), (int)(4 * s), Pal.Red.Dark);
        c.Rect((int)(m - 5.8f * s), (int)(10 * s), (int)Math.Ceiling(3.2f * s), (int)(3 * s), Pal.Grey.Light);
        c.Rect((int)(m + 5.8f * s - 3.2f * s), (int)(10 * s), (int)Math.Ceiling(3.2f * s), (int)(3 * s), Pal.Grey.Base);
        c.Put((int)(m - 4 * s), (int)(3 * s), Pal.Red.Light); c.Put((int)(m - 3 * s), (int)(2 * s), Pal.Red.Light);
        c.Outline(Pal.Ink);
        return c;
    }

    internal static Canvas Shield(int w, int h)
    {
        var c = new Canvas(w, h);
        // Separate scales for each axis, from a 14x16 design, so the shield can be stretched. The
        // blue rim, its darker right half and the teal face are stacked in that order.
        float sx = w / 14f, sy = h / 16f;
        var pts = new (float, float)[] { (1 * sx, 1.5f * sy), (7 * sx, 0.5f * sy), (13 * sx, 1.5f * sy), (12.5f * sx, 9 * sy), (7 * sx, 15.5f * sy), (1.5f * sx, 9 * sy) };
        c.Poly(pts, Pal.Blue.Base);
        c.Poly(new (float, float)[] { (7 * sx, 0.5f * sy), (13 * sx, 1.5f * sy), (12.5f * sx, 9 * sy), (7 * sx, 15.5f * sy) }, Pal.Blue.Dark);
        c.Poly(new (float, float)[] { (3 * sx, 3 * sy), (7 * sx, 2.2f * sy), (11 * sx, 3 * sy), (10.6f * sx, 8.5f * sy), (7 * sx, 13 * sy), (3.4f * sx, 8.5f * sy) }, Pal.Teal.Base);
        // The minimum of 2 keeps the bars of the cross from thinning to one pixel or vanishing on
        // small shields.
        c.Rect((int)(6 * sx), (int)(4 * sy), Math.Max(2, (int)(2 * sx)), (int)(7 * sy), Pal.White);
        c.Rect((int)(4 * sx), (int)(6 * sy), (int)(6 * sx), Math.Max(2, (int)(2 * sy)), Pal.White);
        c.Put((int)(3 * sx), (int)(3 * sy), Pal.Ice.Light);
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>Pick-ups sit in a soft halo so they read against any background.</summary>
    private static Canvas Glow(Canvas inner, Col glow)
    {
        // Two extra pixels on each side leave room for exactly two rings of halo.
        var c = new Canvas(inner.W + 4, inner.H + 4);
        c.Blit(inner, 2, 2);
        // An alphaMin of 1 counts any visible pixel as solid, so only clear ones are written. The
        // second call therefore starts from the ring made here and adds a fainter one outside it.
        c.Outline(glow.WithA(150), alphaMin: 1);
        c.Outline(glow.WithA(60), alphaMin: 1);
        return c;
    }

    private static Canvas Bubble()
    {
        var c = new Canvas(48, 48);
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                // Distance from the centre as a share of the 23-pixel radius, so 1 is the edge of
                // the sphere.
                float dx = x + 0.5f - 24, dy = y + 0.5f - 24, d = MathF.Sqrt(dx * dx + dy * dy) / 23f;
                if (d > 1) continue;
                // clear middle, denser rim: reads as a sphere without hiding the hero
                int a = d > 0.93f ? 230 : (int)(40 + 140 * MathF.Pow(d, 4));
                var col = d > 0.93f ? Pal.Ice.Light : Pal.Teal.Light.Lerp(Pal.Blue.Light, d);
                c.Set(x, y, col.WithA(a));
            }
        // highlight arc at upper left, a small glint at lower right
        for (float t = 3.4f; t < 4.6f; t += 0.02f) c.Set((int)(24 + MathF.Cos(t) * 18), (int)(24 + MathF.Sin(t) * 18), Pal.White.WithA(230));
        // A step of 0.02 radians is about a third of a pixel here, so the arc has no gaps. The
        // same pixel is hit several times, and Set keeps its alpha at 150 where Put would build it
        // up.
        for (float t = 3.6f; t < 4.3f; t += 0.02f) c.Set((int)(24 + MathF.Cos(t) * 16), (int)(24 + MathF.Sin(t) * 16), Pal.White.WithA(150));
        c.Ellipse(34, 35, 2, 1.5f, Pal.White.WithA(180));
        return c;
    }

    // ---- bosses: 64x64 ----------------------------------------------------------------------
    internal static Canvas Hornet(int f)
    {
        var c = new Canvas(64, 64);
        var body = Pal.Orange; var dark = Pal.Shadow;
        // Wing height; with the hover it is all that changes between frames. Frames 1 and 3 come
        // out the same, one for each direction of the beat.
        float wy = f switch { 0 => -6, 1 => -2, 2 => 2, _ => -2 };
        float hover = f % 2 == 0 ? 0 : 1;
        c.Ellipse(26, 16 + wy * 0.6f + hover, 12, 6, Pal.Ice.Dark.WithA(190));
        // abdomen with stripes and stinger, pointing down-left
        c.Poly(new (float, float)[] { (12, 46 + hover), (4, 60 + hover), (16, 50 + hover) }, Pal.Ink);
        c.Poly(new (float, float)[] { (12, 47 + hover), (6, 57 + hover), (15, 50 + hover) }, Pal.Grey.Light);
        c.Ball(20, 40 + hover, 12, 10, body.Base, body.Dark, body.Light);
        for (int i = 0; i < 3; i++)
        {
            // Stripes start at columns 14, 21 and 28 and are three wide. The brightness test
            // leaves pixels that are already dark alone, and the thorax is drawn afterwards over
            // any stripe it meets.
            float cx = 14 + i * 7;
            for (int y = 28; y < 52; y++) for (int x = (int)cx; x < cx + 3; x++)
                    if (c.Get(x, y + (int)hover).A > 0 && c.Get(x, y + (int)hover).Luma > 0.3f) c.Set(x, y + (int)hover, i == 1 ? dark.Base : dark.Dark);
        }
        // thorax and head
        c.Ball(36, 30 + hover, 8, 7.5f, dark.Base, dark.Dark, dark.Light);
        c.Ball(48, 24 + hover, 9, 8.5f, Pal.Yellow.Base, Pal.Yellow.Dark, Pal.Yellow.Light);
        // angry red compound eye and brow
        c.Ball(52, 21 + hover, 4, 4.5f, Pal.Red.Base, Pal.Red.Dark, Pal.Red.Light);
        c.Rect(52, 19 + (int)hover, 2, 2, Pal.White);
        c.Capsule(45, 15 + hover, 56, 18 + hover, 1.2f, Pal.Ink);
        // mandibles
        c.Poly(new (float, float)[] { (52, 30 + hover), (58, 33 + hover), (53, 33 + hover) }, dark.Dark);
        c.Poly(new (float, float)[] { (49, 31 + hover), (52, 36 + hover), (48, 34 + hover) }, dark.Dark);
        // antennae
        c.Line(46, 16 + (int)hover, 42, 6, Pal.Ink); c.Line(42, 6, 38, 4, Pal.Ink);
        // The antennae are rooted in the hovering head but their tips stay put, so they flex
        // slightly as the boss bobs.
        c.Line(50, 16 + (int)hover, 54, 5, Pal.Ink); c.Line(54, 5, 58, 4, Pal.Ink);
        // legs
        for (int i = 0; i < 3; i++) { c.Line(32 + i * 4, 36 + (int)hover, 30 + i * 5, 44 + (int)hover + i, Pal.Ink); c.Line(30 + i * 5, 44 + (int)hover + i, 33 + i * 5, 47 + (int)hover + i, Pal.Ink); }
        c.Outline(Pal.Ink);
        var wing = new Canvas(64, 64);
        // At its highest the wing's centre is 14 - 6 = 8, so it starts at row 1 and leaves row 0
        // for its outline. A larger swing would be cut off at the top.
        wing.Ellipse(30, 14 + wy + hover, 15, 7, Pal.Ice.Light.WithA(200));
        wing.Line(18, (int)(14 + wy + hover), 42, (int)(13 + wy + hover), Pal.Ice.Dark.WithA(200));
        wing.Outline(Pal.Ink.WithA(230));
        c.Blit(wing, 0, 0);
        return c;
    }

    private static readonly HeroArt.Look MasterLook = new("master", HeroArt.Gear.Topknot, Pal.Grey,
        Pal.Ramp.Of("ff9080", "c83a3a", "7a1a2a"), Pal.Ramp.Of("5a4a7e", "2e2444", "16101f"), Pal.Ramp.Of("ff7a6e", "b0303a", "601828"),
        Pal.Gold, Col.Hex("ffd040"), Beard: true, Cape: true);

    internal static Canvas Master(int f)
    {
        // the ninja master is the hero figure at twice the size: a red oni face, a cape, a huge shuriken
        float raise = f switch { 0 => 0, 1 => 3, 2 => 6, _ => 3 };
        var pose = new HeroArt.Pose((15, 9), (14, 17), (13, 26),
            (19, 13 - raise * 0.5f), (22, 9 - raise), (9, 21), (6, 24),
            (17, 31), (20, 38), (10, 31), (7, 38), Face: 2, Wind: f);
        var c = new Canvas(64, 64);
        var g = new Painter(c, 14, 20, 0, 1.55f, 18, 12);
        // The painter maps figure coordinates to the canvas. Horns and shuriken are drawn straight
        // onto the canvas, so they have to ask it where head and hand end up.
        var (hx, hy) = g.P(pose.Head.x, pose.Head.y);
        // oni horns behind the topknot
        c.Poly(new (float, float)[] { (hx - 8, hy - 5), (hx - 10, hy - 15), (hx - 4, hy - 8) }, Pal.Grey.Light);
        c.Poly(new (float, float)[] { (hx + 3, hy - 8), (hx + 9, hy - 15), (hx + 8, hy - 4) }, Pal.Grey.Light);
        HeroArt.DrawFigure(g, MasterLook, pose, f);
        var (sx, sy) = g.P(pose.NearHand.x, pose.NearHand.y);
        // Ten pixels left centres the 20-pixel star on the hand, and sixteen up puts most of it
        // above.
        c.Blit(ShurikenPic(20, Pal.Red, f * 22.5f), (int)sx - 10, (int)sy - 16);
        c.Outline(Pal.Ink);
        return c;
    }

    internal static Canvas Golem(int f)
    {
        var c = new Canvas(64, 64);
        var stone = Pal.Stone; var moss = Pal.Green.Muted(0.3f, 0.15f);
        // Only the two outer corners of each wing take the flap; the inner ones stay fixed at the
        // body like a hinge. Frames 1 and 3 share -3, and the blink in frame 3 separates them.
        float flap = f switch { 0 => 0, 1 => -3, 2 => -5, _ => -3 };
        bool blink = f == 3;
        // wings of slabs
        c.Poly(new (float, float)[] { (14, 24), (2, 34 + flap), (6, 50 + flap), (16, 46) }, stone.Dark);
        c.Poly(new (float, float)[] { (50, 24), (62, 34 + flap), (58, 50 + flap), (48, 46) }, stone.Dark);
        // body
        c.Ball(32, 40, 17, 20, stone.Base, stone.Dark, stone.Light);
        c.Ellipse(32, 45, 10, 12, stone.Light.Muted(0.2f, 0.05f));
        // feather chevrons carved on the belly
        for (int r = 0; r < 3; r++) for (int k = -1; k <= 1; k++)
            {
                int x = 32 + k * 6, y = 38 + r * 6;
                c.Line(x - 2, y, x, y + 2, stone.Dark); c.Line(x, y + 2, x + 2, y, stone.Dark);
            }
        // head with ear tufts
        c.Poly(new (float, float)[] { (14, 12), (20, 2), (24, 12) }, stone.Base);
        c.Poly(new (float, float)[] { (40, 12), (44, 2), (50, 12) }, stone.Base);
        // The head follows the ear tufts so that it covers their bases.
        c.Ball(32, 16, 17, 11, stone.Base, stone.Dark, stone.Light);
        // glowing eyes in dark sockets
        foreach (var ex in new[] { 24f, 40f })
        {
            c.Ellipse(ex, 16, 6, 6, stone.Dark);
            c.Ellipse(ex, 16, 5, 5, Pal.Ink);
            if (blink) c.Rect((int)ex - 4, 16, 8, 1, Pal.Teal.Base);
            else { c.Ellipse(ex, 16, 3.5f, 3.5f, Pal.Teal.Base); c.Ellipse(ex, 16, 2, 2, Pal.Teal.Light); c.Put((int)ex - 1, 14, Pal.White); }
        }
        c.Poly(new (float, float)[] { (29, 20), (35, 20), (32, 27) }, Pal.Gold.Dark);
        // cracks and moss
        c.Line(18, 30, 22, 36, Pal.Ink); c.Line(22, 36, 20, 42, Pal.Ink); c.Line(44, 28, 46, 34, Pal.Ink);
        // The seed does not depend on the frame, and each speck draws its position whether or not
        // it is painted, so the moss stays in place while the boss moves.
        var rng = new ArtRng(99);
        for (int i = 0; i < 30; i++) { int x = rng.Range(12, 52), y = rng.Range(6, 14); if (c.Get(x, y).A > 0) c.Put(x, y + (i % 3), moss.Base); }
        for (int i = 0; i < 12; i++) { int x = rng.Range(16, 48), y = rng.Range(52, 58); if (c.Get(x, y).A > 0) c.Put(x, y, moss.Light); }
        // talons
        foreach (var tx in new[] { 24, 38 }) { c.Rect(tx, 59, 2, 3, Pal.Gold.Dark); c.Rect(tx + 3, 59, 2, 3, Pal.Gold.Dark); }
        c.Outline(Pal.Ink);
        // A faint teal ring outside the ink, brightest in frame 1 and gone while the eyes are
        // shut. The talons end at row 61, the ink at 62 and this ring at 63, the last row, so
        // there is no room for another.
        if (!blink) { c.Outline(Pal.Teal.Light.WithA(f == 1 ? 70 : 40), alphaMin: 1); }
        return c;
    }

    /// <summary>The hornet's glowing stinger dart, pointing down.</summary>
    internal static Canvas StingerShot(int f)
    {
        var c = new Canvas(16, 16);
        // Both alphas are below 128, Outline's default limit for solid pixels, so the ink below
        // hugs the dart instead of the glow. Raising them to 128 or more would put the ink around
        // the halo.
        c.Ellipse(8, 8, 5, 7, Pal.Orange.Light.WithA(f == 0 ? 90 : 50));
        c.Poly(new (float, float)[] { (5.5f, 2), (10.5f, 2), (8, 15) }, Pal.Yellow.Base);
        c.Poly(new (float, float)[] { (8, 2), (10.5f, 2), (8, 15) }, Pal.Orange.Dark);
        c.Rect(6, 3, 4, 2, Pal.Shadow.Base);
        c.Put(7, 6, Pal.White);
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>The master's red shuriken, spun 45 degrees between frames.</summary>
    internal static Canvas ShurikenShot(int f)
    {
        var c = new Canvas(16, 16);
        // The blades are 90 degrees apart, so a turn of 45 puts them midway between their former
        // places, the largest visible change.
        c.Blit(ShurikenPic(16, Pal.Red, f * 45), 0, 0);
        return c;
    }

    /// <summary>The owl's boulder with a teal rune.</summary>
    internal static Canvas BoulderShot(int f)
    {
        var c = new Canvas(16, 16);
        c.Ball(8, 8, 6.5f, 6, Pal.Stone.Base, Pal.Stone.Dark, Pal.Stone.Light);
        // The rune flattens with the frame, from (6,6)-(10,10) in frame 0 to (6,7)-(10,9) in frame
        // 1.
        c.Line(6, 6 + f, 10, 10 - f, Pal.Teal.Light); c.Put(8, 8, Pal.White);
        c.Put(4, 11, Pal.Stone.Dark); c.Put(11, 5, Pal.Stone.Dark);
        c.Outline(Pal.Ink);
        // The boulder covers columns 2 to 13, the ink 1 and 14, and this ring 0 and 15, so the
        // canvas is used to its edges.
        c.Outline(Pal.Teal.Light.WithA(f == 0 ? 120 : 60), alphaMin: 1);
        return c;
    }

    private static Canvas HpFrame()
    {
        var c = new Canvas(12, 8);
        // Each layer covers the middle of the one before: 12x8 ink, a 10x6 grey frame and an 8x4
        // dark well, which leaves a border of two pixels all round.
        c.Rect(0, 0, 12, 8, Pal.Ink);
        c.Frame(1, 1, 10, 6, Pal.Grey.Light);
        c.Rect(2, 2, 8, 4, Pal.Shadow.Dark);
        // Rounds the corners. It has to be Set, because Put ignores fully clear colours.
        c.Set(0, 0, Col.Clear); c.Set(11, 0, Col.Clear); c.Set(0, 7, Col.Clear); c.Set(11, 7, Col.Clear);
        return c;
    }

    // ---- kill effects: 24x24, five frames ---------------------------------------------------
    private sealed record FxStyle(Col[] Colors, int Count, float Speed, int Shape /*0 dot,1 puff,2 leaf,3 star,4 drop*/, Col Flash);

    /// <summary>
    /// Picks the particle colours, count, speed, shape and flash for a kind. A kind without an arm
    /// fails when its picture is first built, not at registration, so raising Tex.FxKinds needs a
    /// new arm here.
    /// </summary>
    private static FxStyle Style(int kind) => kind switch
    {
        Tex.FxBee => new(new[] { Pal.Yellow.Base, Pal.Yellow.Light, Pal.Shadow.Base, Pal.Ice.Light }, 10, 10, 0, Pal.Yellow.Light),
        Tex.FxNinja => new(new[] { Pal.Purple.Light, Pal.Purple.Base, Pal.Grey.Light }, 7, 8, 1, Pal.Purple.Light),
        Tex.FxSquirrel => new(new[] { Pal.Orange.Base, Pal.Orange.Light, Col.Hex("f6d2a8") }, 9, 9, 1, Pal.Orange.Light),
        Tex.FxTree => new(new[] { Pal.Green.Base, Pal.Green.Light, Pal.Brown.Base, Pal.Green.Dark }, 10, 10, 2, Pal.Green.Light),
        Tex.FxClimber => new(new[] { Pal.Ramp.Of("c8f078", "7cc23a", "3e7a2a").Base, Pal.Ramp.Of("c8f078", "7cc23a", "3e7a2a").Light, Pal.Orange.Base }, 9, 10, 4, Pal.Green.Light),
        Tex.FxCoin => new(new[] { Pal.Gold.Light, Pal.Gold.Base, Pal.White }, 6, 9, 3, Pal.Gold.Light),
        Tex.FxHit => new(new[] { Pal.White, Pal.Red.Light, Pal.Yellow.Light }, 8, 10, 3, Pal.White),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, $"kill effects are 0 to {Tex.FxKinds - 1}"),
    };

    /// <summary>
    /// Draws one moment of a burst: a flash at the start, then particles flying out from the
    /// centre, shrinking and at last fading.
    /// </summary>
    internal static Canvas Fx(int kind, int f)
    {
        var c = new Canvas(24, 24);
        var st = Style(kind);
        // Progress runs from one frame's share up to exactly 1 in the last frame, so the particles
        // have already left the centre in frame 0.
        float t = (f + 1) / (float)Tex.KillFxFrames;
        // a bright ring first, expanding and fading
        if (f <= 1) c.Ring(12, 12, 3 + f * 4, f == 0 ? 3 : 1.5f, st.Flash.WithA(f == 0 ? 255 : 170));
        if (f == 0) c.Ellipse(12, 12, 2.5f, 2.5f, Pal.White);
        // Seeded by kind and not by frame, so each particle gets the same direction and speed in
        // every frame and seems to travel. A seed that used f would make them jump about.
        var rng = new ArtRng(500 + (ulong)kind);
        for (int i = 0; i < st.Count; i++)
        {
            // Each particle has its own slice of the circle and strays at most 0.6 of it, so they
            // spread evenly without overtaking. With 10 particles a slice is 36 degrees and the
            // shift stays under 21.6.
            float ang = (i + rng.F() * 0.6f) * MathF.PI * 2 / st.Count;
            // Between 0.6 and 1.1 times the style's speed, which is the distance reached in the
            // last frame: 6 to 11 pixels for a speed of 10, within the 12 from centre to edge.
            float sp = st.Speed * (0.6f + rng.F() * 0.5f);
            // Leaves and drops also sink with the square of time, up to four pixels at the end;
            // other shapes fly straight.
            float fall = st.Shape is 2 or 4 ? t * t * 4 : 0;
            float x = 12 + MathF.Cos(ang) * sp * t, y = 12 + MathF.Sin(ang) * sp * t + fall;
            var col = st.Colors[i % st.Colors.Length];
            float size = (1 - t * 0.7f);
            switch (st.Shape)
            {
                case 1: c.Ball(x, y, 2.6f * size + 0.6f, 2.6f * size + 0.6f, col, col.Dark(0.35f), col.Light(0.4f)); break;
                case 2:
                    // Multiplying by 57 turns radians into rough degrees, so each leaf points
                    // along its flight, and 40 degrees more per frame makes it tumble.
                    var g = new Painter(c, x, y, ang * 57 + f * 40);
                    g.Poly(col, (x - 2, y), (x, y - 1.2f), (x + 2, y), (x, y + 1.2f));
                    break;
                case 3:
                    int s2 = f < 3 ? 2 : 1;
                    c.Put((int)x, (int)y, Pal.White);
                    for (int k = 1; k <= s2; k++) { c.Put((int)x + k, (int)y, col); c.Put((int)x - k, (int)y, col); c.Put((int)x, (int)y + k, col); c.Put((int)x, (int)y - k, col); }
                    break;
                case 4: c.Ellipse(x, y, 1.6f * size + 0.5f, 2f * size + 0.6f, col); break;
                default: c.Rect((int)x, (int)y, f < 3 ? 2 : 1, f < 3 ? 2 : 1, col); break;
            }
        }
        // Fades the whole picture at the end: opaque pixels drop to alpha 200 in frame 3 and 120
        // after it. The multiplication comes before the integer division, which would otherwise
        // give 0 for every pixel that is not fully opaque.
        if (f >= 3) c.Recolor(p => p.WithA(p.A * (f == 3 ? 200 : 120) / 255));
        return c;
    }
}
