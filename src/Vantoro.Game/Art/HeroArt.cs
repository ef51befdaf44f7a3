/*
 * Builds the hero textures procedurally and registers a recipe for each one with the art library.
 * Register pairs each texture key with a lambda; when it runs, it picks a pose for the frame
 * number and passes it with a Look to Draw, Power, Die or Portrait. These all end in DrawFigure,
 * which paints limbs, torso and head back to front through a Painter, and the ink outline is added
 * only after the figure is complete. Silhouette is the exception: it recolours a finished run
 * frame. The only static data are the look table and two run poses, and nothing here modifies
 * them, so a frame depends on its look and frame number alone.
 */
namespace Vantoro.Game.Art;

/// <summary>
/// The hero looks of the playable characters. Every frame is drawn from a pose (joint positions) so all
/// characters share the animation and differ in colours, headgear and accessories.
/// Canonical frame: 28x40, the hero clings to a wall on its right and faces it.
/// </summary>
internal static class HeroArt
{
    /// <summary>
    /// Head branches on this value for the skull and again for the headgear; DrawFigure uses it for
    /// parts trailing behind. A new value without a branch gets the plain hair-and-face head and no
    /// headgear.
    /// </summary>
    internal enum Gear { Headband, Topknot, Hood, CatEars, Shadow, StrawHat, Helmet, Tricorn, Wizard, Ponytail, Crown }

    /// <summary>
    /// Top colours torso and arms, Accent the belt and many headgear details. For Gear.Shadow and
    /// Gear.Helmet the head ignores Hair and Skin, so there Skin only colours the hands; the helmet
    /// ignores Eye as well, since its visor uses Accent.Light.
    /// </summary>
    internal sealed record Look(string Name, Gear Gear, Pal.Ramp Hair, Pal.Ramp Skin, Pal.Ramp Top, Pal.Ramp Legs,
        Pal.Ramp Accent, Col Eye, bool Mask = false, bool Cape = false, bool Beard = false);

    internal static readonly Look[] Looks =
    {
        new("Kai", Gear.Headband, Pal.Shadow, Pal.Skin, Pal.Blue, Pal.Navy, Pal.Red, Pal.Ink),
        new("Ren", Gear.Topknot, Pal.Shadow, Pal.Skin, Pal.Red, Pal.Shadow, Pal.Gold, Pal.Ink),
        new("Fern", Gear.Hood, Pal.Brown, Pal.Skin, Pal.Green, Pal.Brown, Pal.Gold, Pal.Ink),
        new("Mika", Gear.CatEars, Pal.Ramp.Of("fff8ec", "e8e0e8", "a89cb8"), Pal.Skin, Pal.Pink, Pal.Purple, Pal.Yellow, Col.Hex("3a2a6e")),
        new("Umbra", Gear.Shadow, Pal.Shadow, Pal.Shadow, Pal.Purple, Pal.Navy, Pal.Teal, Col.Hex("7ef0d8"), Cape: true),
        new("Bo", Gear.StrawHat, Pal.Shadow, Pal.SkinTan, Pal.Orange, Pal.Brown, Pal.Yellow, Pal.Ink),
        new("Tek", Gear.Helmet, Pal.Grey, Pal.Grey, Pal.Grey, Pal.Navy, Pal.Teal, Col.Hex("7ef0d8")),
        new("Jack", Gear.Tricorn, Pal.Brown, Pal.SkinTan, Pal.Navy, Pal.Brown, Pal.Gold, Pal.Ink),
        new("Oz", Gear.Wizard, Pal.Grey, Pal.Skin, Pal.Purple, Pal.Navy, Pal.Yellow, Pal.Ink, Beard: true),
        new("Sakura", Gear.Ponytail, Pal.Ramp.Of("c79cff", "7a4ab8", "3f2470"), Pal.Skin, Pal.Ramp.Of("ff9ac0", "d84c8c", "8a2c62"), Pal.Shadow, Pal.Teal, Pal.Ink, Mask: true),
        new("Leo", Gear.Crown, Pal.Orange, Pal.Skin, Pal.Ramp.Of("ffffff", "eceae4", "a8a4b8"), Pal.Gold, Pal.Red, Pal.Ink, Cape: true),
    };

    /// <summary>Joint positions in canonical 28x40 frame space.</summary>
    internal sealed record Pose(
        (float x, float y) Head, (float x, float y) Neck, (float x, float y) Hip,
        (float x, float y) NearElbow, (float x, float y) NearHand, (float x, float y) FarElbow, (float x, float y) FarHand,
        (float x, float y) NearKnee, (float x, float y) NearFoot, (float x, float y) FarKnee, (float x, float y) FarFoot,
        int Face = 0 /*0 normal, 1 KO eyes, 2 fierce*/, float Wind = 0)
    {
        /// <summary>
        /// Exchanges the near and far limbs and keeps head, neck and hip. The right-hand sides read
        /// the unchanged source record, so no temporaries are needed.
        /// </summary>
        public Pose Swap() => this with { NearElbow = FarElbow, NearHand = FarHand, FarElbow = NearElbow, FarHand = NearHand, NearKnee = FarKnee, NearFoot = FarFoot, FarKnee = NearKnee, FarFoot = NearFoot };
    }

    /// <summary>
    /// y grows downward: here the near hand reaches up to y 8 while the far foot pushes off at y
    /// 38. RunB is the passing pose, with hands at 15 and 13 and feet at 36 and 32.
    /// </summary>
    private static readonly Pose RunA = new((13, 10), (14, 18), (13, 27),
        (20, 13), (24, 8), (18, 23), (23, 21),
        (19, 26), (24, 30), (15, 33), (21, 38));
    private static readonly Pose RunB = new((13, 11), (14, 19), (13, 28),
        (20, 18), (25, 15), (19, 17), (24, 13),
        (17, 33), (23, 36), (19, 30), (25, 32));

    /// <summary>
    /// Two stored poses give a four-step cycle, because the swapped copies supply the half in which
    /// the other arm and leg lead. Frame 2 thus has its near hand at (23, 21), RunA's far hand. Any
    /// value outside 0 to 2 gets the last pose.
    /// </summary>
    internal static Pose Run(int f) => f switch
    {
        0 => RunA,
        1 => RunB,
        2 => RunA.Swap(),
        _ => RunB.Swap() with { Head = (13, 11) },
    };

    internal static Pose Jump(int f)
    {
        // Alternates 0 and 1 so hands and legs jitter by one pixel: the near hand is at y 12 on
        // even frames and 11 on odd ones, while the far hand moves the opposite way.
        float w = f % 2 == 0 ? 0 : 1;
        return new((15, 12), (15, 19), (11, 26),
            (21, 15), (25, 12 - w), (9, 21), (5, 24 + w),
            (15, 31 + w), (12, 37), (8, 30), (4, 33 + w), Face: 2, Wind: f);
    }

    /// <summary>
    /// The limbs mirror each other around x = 14, the same column Draw uses as its pivot, so the
    /// figure stays centred when the fall frames turn it.
    /// </summary>
    private static Pose Star(int face) => new((14, 10), (14, 17), (14, 25),
        (9, 15), (5, 12), (19, 15), (23, 12),
        (11, 30), (8, 35), (17, 30), (20, 35), Face: face);

    /// <summary>
    /// All joints below the head are packed between y 20 and 31, which keeps the figure compact
    /// while Power spins it around (15, 22).
    /// </summary>
    private static Pose Ball() => new((15, 15), (14, 20), (12, 26),
        (18, 22), (20, 26), (16, 23), (18, 27),
        (17, 27), (20, 30), (15, 28), (18, 31), Face: 2);

    /// <summary>
    /// The near hand leads at y 6 and the far limbs trail; only the far foot moves between frames,
    /// by one pixel. Power places the wings from this pose's neck and the shuriken from its near
    /// hand, so moving those joints moves the effects too.
    /// </summary>
    private static Pose Dash(int f) => new((15, 10), (15, 17), (12, 25),
        (20, 11), (23, 6), (9, 19), (6, 23),
        (16, 30), (13, 36), (9, 29), (6, 33 + f % 2), Face: 2, Wind: f);

    // ---------------------------------------------------------------------------------------------

    internal static void Register(ArtLibrary lib, ArtTables tables)
    {
        // The position in this list is the character number in every texture key below, so
        // reordering it changes which hero a key shows.
        var looks = tables.Looks;
        for (int c = 0; c < looks.Count; c++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy, and the
            // one of f below, a recipe run after the loop would see the final value and index past
            // the end of looks.
            int ch = c;
            for (int f = 0; f < Tex.HeroRunFrames; f++)
            {
                int fr = f;
                lib.Add(Tex.HeroRun(ch, fr), () => Draw(looks[ch], Run(fr), fr));
                lib.Add(Tex.HeroJump(ch, fr), () => Draw(looks[ch], Jump(fr), fr));
                // Falling reuses one spread pose and turns it a quarter further each frame, so the
                // tumble comes from the angle and not from the joints.
                lib.Add(Tex.HeroFall(ch, fr), () => Draw(looks[ch], Star(1), fr, angle: fr * 90));
                lib.Add(Tex.HeroPower(ch, Tex.PowerSetBee, fr), () => Power(looks[ch], 0, fr));
                lib.Add(Tex.HeroPower(ch, Tex.PowerSetSquirrel, fr), () => Power(looks[ch], 1, fr));
                lib.Add(Tex.HeroPower(ch, Tex.PowerSetNinja, fr), () => Power(looks[ch], 2, fr));
            }
            lib.Add(Tex.HeroDie(ch), () => Die(looks[ch]));
            // Depends on the run texture of frame 0, which the loop above has already registered
            // for this character. The lookup sits inside the lambda, so it happens only when the
            // recipe runs.
            lib.Add(Tex.HeroSilhouette(ch), () => Silhouette(lib.Canvas(Tex.HeroRun(ch, 0))));
            lib.Add(Tex.HeroPortrait(ch), () => Portrait(looks[ch]));
        }
    }

    internal static Canvas Draw(Look l, Pose p, int frame, float angle = 0, float scale = 1, float tx = 0, float ty = 0, int w = Tex.HeroW, int h = Tex.HeroH, bool outline = true)
    {
        var c = new Canvas(w, h);
        var g = new Painter(c, 14, 20, angle, scale, tx, ty);
        DrawFigure(g, l, p, frame);
        // The outline goes before the smoke; the other way round, each wisp would get its own ink
        // border.
        if (outline) c.Outline(Pal.Ink);
        if (l.Gear == Gear.Shadow) ShadowWisps(c, frame);
        return c;
    }

    /// <summary>
    /// Paint order is the depth order: trailing parts, far limbs, torso, near leg, head, near arm.
    /// Moving a block changes what covers what. It adds no outline around the figure, so callers
    /// can first add more parts to the same canvas.
    /// </summary>
    internal static void DrawFigure(Painter g, Look l, Pose p, int frame)
    {
        var (hx, hy) = p.Head;
        // things that trail behind the hero: cape, headband tails, ponytail
        if (l.Cape)
        {
            // Only the two outer hem corners sway, while the neck edge stays fixed. The offset is
            // 0, 1.5, -0.1 and -1.5 for frames 0 to 3, a swing out, back and to the other side.
            float sw = MathF.Sin(frame * 1.6f) * 1.5f;
            var cape = l.Gear == Gear.Shadow ? Pal.Shadow : l.Accent;
            g.Poly(cape.Dark, (p.Neck.x - 1, p.Neck.y - 1), (p.Neck.x + 2, p.Neck.y), (p.Hip.x - 2, p.Hip.y + 8), (p.Hip.x - 8 + sw, p.Hip.y + 6), (p.Hip.x - 7 + sw, p.Hip.y));
        }
        if (l.Gear == Gear.Headband)
        {
            // Wind shifts the phase, so poses that set it flutter differently from the run: at
            // frame 1 the offset is about 1.5 when running (phase 1.7) but 0.6 when jumping (phase
            // 2.7).
            float wv = MathF.Sin(frame * 1.7f + p.Wind) * 1.5f;
            g.Limb(hx - 6, hy - 2, hx - 10, hy + 1 + wv, 0.8f, l.Accent.Base);
            g.Limb(hx - 10, hy + 1 + wv, hx - 12, hy + 5 - wv, 0.7f, l.Accent.Base);
            g.Limb(hx - 6, hy - 1, hx - 8, hy + 5 - wv, 0.7f, l.Accent.Dark);
        }
        if (l.Gear == Gear.Ponytail)
        {
            float wv = MathF.Sin(frame * 1.7f + p.Wind) * 1.5f;
            g.Limb(hx - 5, hy - 4, hx - 9, hy + 1, 1.8f, l.Hair.Base, l.Hair.Dark);
            g.Limb(hx - 9, hy + 1, hx - 10 + wv, hy + 8, 1.5f, l.Hair.Base, l.Hair.Dark);
            g.Limb(hx - 10 + wv, hy + 8, hx - 9 - wv, hy + 13, 1.1f, l.Hair.Dark);
        }

        // far limbs, a shade darker
        var far = l.Top.Dark; var farLeg = l.Legs.Dark;
        g.Limb(p.Hip.x, p.Hip.y, p.FarKnee.x, p.FarKnee.y, 1.7f, farLeg);
        g.Limb(p.FarKnee.x, p.FarKnee.y, p.FarFoot.x, p.FarFoot.y, 1.5f, farLeg);
        Foot(g, l, p.FarKnee, p.FarFoot, true);
        g.Limb(p.Neck.x, p.Neck.y + 1, p.FarElbow.x, p.FarElbow.y, 1.4f, far);
        g.Limb(p.FarElbow.x, p.FarElbow.y, p.FarHand.x, p.FarHand.y, 1.3f, far);
        g.Disc(p.FarHand.x, p.FarHand.y, 1.7f, 1.7f, l.Skin.Dark);

        // torso
        g.Limb(p.Neck.x, p.Neck.y + 1, p.Hip.x, p.Hip.y - 1, 4.2f, l.Top.Base, l.Top.Dark);
        g.Limb(p.Neck.x - 1.5f, p.Neck.y + 1, p.Hip.x - 1.5f, p.Hip.y - 2, 1.2f, l.Top.Light);
        // belt
        var bx = p.Hip.x + (p.Neck.x - p.Hip.x) * 0.25f; var by = p.Hip.y + (p.Neck.y - p.Hip.y) * 0.25f;
        // The belt centre lies a quarter of the way from hip to neck, so it follows the lean of
        // the body. For RunA, hip (13, 27) and neck (14, 18) give (13.25, 24.75).
        g.Limb(bx - 3.5f, by, bx + 3.5f, by, 0.9f, l.Accent.Base, l.Accent.Dark);
        if (l.Gear == Gear.Shadow) g.Disc(bx + 2, by, 1, 1, l.Accent.Light);

        // near leg
        g.Limb(p.Hip.x, p.Hip.y, p.NearKnee.x, p.NearKnee.y, 1.8f, l.Legs.Base, l.Legs.Dark, inked: true);
        g.Limb(p.NearKnee.x, p.NearKnee.y, p.NearFoot.x, p.NearFoot.y, 1.6f, l.Legs.Base, l.Legs.Dark, inked: true);
        Foot(g, l, p.NearKnee, p.NearFoot, false);

        Head(g, l, p, frame);

        // near arm in front of everything
        g.Limb(p.Neck.x + 0.5f, p.Neck.y + 1, p.NearElbow.x, p.NearElbow.y, 1.5f, l.Top.Base, l.Top.Dark, inked: true);
        g.Limb(p.NearElbow.x, p.NearElbow.y, p.NearHand.x, p.NearHand.y, 1.4f, l.Top.Light, l.Top.Base, inked: true);
        // The ink disc is 0.8 wider than the hand painted over it, leaving a dark rim that sets
        // the hand off from the wall side and the face.
        g.Disc(p.NearHand.x, p.NearHand.y, 2.6f, 2.6f, Pal.Ink);
        g.Ball(p.NearHand.x, p.NearHand.y, 1.8f, 1.8f, l.Skin);
    }

    private static void Foot(Painter g, Look l, (float x, float y) knee, (float x, float y) foot, bool far)
    {
        // the shoe points along the shin, turned toward +x
        float dx = foot.x - knee.x, dy = foot.y - knee.y, len = MathF.Max(0.01f, MathF.Sqrt(dx * dx + dy * dy));
        // The shin length is floored at 0.01, so a foot placed exactly on its knee gives a zero
        // direction instead of a division by zero. For RunA's near leg, (5, 4) has length 6.4, so
        // the toe ends near (26.5, 30.7).
        float ux = dx / len, uy = dy / len;
        var shoe = l.Gear == Gear.Shadow ? Pal.Shadow : Pal.Shadow;
        // Dark trousers would swallow a dark shoe, so looks whose Legs are Pal.Shadow get a brown
        // near shoe. The far test comes first, so the far shoe stays dark for every look.
        var col = far ? shoe.Dark : l.Legs == Pal.Shadow ? Pal.Brown.Dark : shoe.Base;
        g.Limb(foot.x, foot.y, foot.x + ux * 1.2f + 1.6f, foot.y + uy * 1.2f, 1.4f, col);
    }

    /// <summary>
    /// Works in three steps: skull and face by gear, then eye and lower face, then headgear on top.
    /// All offsets are relative to the head joint, and features sit to its right because the hero
    /// faces +x.
    /// </summary>
    private static void Head(Painter g, Look l, Pose p, int frame)
    {
        var (hx, hy) = p.Head;
        // back hair / head shape, then the face in front
        if (l.Gear is Gear.Hood or Gear.Shadow)
        {
            var hood = l.Gear == Gear.Shadow ? Pal.Shadow : l.Top;
            g.Poly(hood.Dark, (hx - 5, hy - 4), (hx - 10, hy + 2), (hx - 4, hy + 4));
            // The ink disc is one unit larger than the ball above it, which leaves a rim between
            // head and body. The other head shapes do the same.
            g.Disc(hx, hy, 8f, 7.6f, Pal.Ink);
            g.Ball(hx, hy, 7f, 6.6f, hood);
            g.Disc(hx + 2.2f, hy + 1f, 4.6f, 4.6f, l.Gear == Gear.Shadow ? Pal.Ink : Pal.Ink);
            // The shadow head is finished here, and the helmet likewise returns early. Neither
            // reaches the eye, cheek, mask or headgear code, so Pose.Face has no effect on them.
            if (l.Gear == Gear.Shadow)
            {
                g.Disc(hx + 2.2f, hy + 1f, 3.8f, 3.8f, Pal.InkSoft);
                g.Rect(hx + 2, hy - 0.5f, 1, 2, l.Eye); g.Rect(hx + 5, hy - 0.5f, 1, 2, l.Eye);
                return;
            }
            g.Ball(hx + 2.4f, hy + 1f, 3.9f, 3.9f, l.Skin);
        }
        else if (l.Gear == Gear.Helmet)
        {
            g.Disc(hx, hy, 7.8f, 7.4f, Pal.Ink);
            g.Ball(hx, hy, 6.8f, 6.4f, l.Top);
            g.Rect(hx + 0.5f, hy - 1.5f, 6.5f, 3.5f, Pal.Ink);
            g.Rect(hx + 1.5f, hy - 0.5f, 5f, 1.5f, l.Accent.Light);
            g.Limb(hx - 2, hy - 6, hx - 4, hy - 10, 0.6f, Pal.Grey.Dark);
            g.Disc(hx - 4, hy - 10.5f, 1.3f, 1.3f, Pal.Red.Base);
            g.Rect(hx - 5, hy + 1, 2, 2, Pal.Grey.Dark);
            return;
        }
        else
        {
            g.Disc(hx, hy, 7.6f, 7.1f, Pal.Ink);
            g.Ball(hx, hy, 6.6f, 6.1f, l.Hair);
            g.Ball(hx + 1.8f, hy + 1.2f, 4.8f, 4.6f, l.Skin);
            // fringe over the forehead
            g.Poly(l.Hair.Base, (hx - 3, hy - 6), (hx + 6, hy - 4), (hx + 5, hy - 2), (hx + 2, hy - 3), (hx + 1, hy - 1), (hx - 2, hy - 2));
            g.Dot(hx - 1, hy - 4, l.Hair.Light);
        }

        // eye, cheek
        float ex = hx + 3.6f, ey = hy;
        // Five dots, the centre and its four diagonal neighbours, form the X of a knocked-out eye.
        if (p.Face == 1)
        {
            g.Dot(ex - 1, ey - 1, Pal.Ink); g.Dot(ex + 1, ey + 1, Pal.Ink); g.Dot(ex, ey, Pal.Ink); g.Dot(ex + 1, ey - 1, Pal.Ink); g.Dot(ex - 1, ey + 1, Pal.Ink);
        }
        else
        {
            g.Rect(ex, ey - 1, 1.6f, 3, l.Eye);
            g.Dot(ex + 0.2f, ey - 0.8f, Pal.White);
            if (p.Face == 2) g.Limb(ex - 1, ey - 2.6f, ex + 2, ey - 1.6f, 0.5f, l.Hair.Dark);
        }
        // The cheek dot is left out where a mask or beard would cover that part of the face.
        if (!l.Mask && !l.Beard) g.Dot(hx + 2.5f, hy + 3, Pal.Pink.Base);
        if (l.Mask) g.Poly(l.Top.Base, (hx - 1, hy + 2), (hx + 6.5f, hy + 1.5f), (hx + 5.5f, hy + 5), (hx + 1, hy + 6));
        if (l.Beard) g.Poly(Pal.White, (hx, hy + 2), (hx + 6, hy + 2), (hx + 4, hy + 9), (hx + 1, hy + 7));

        // Runs last so that hats overlap the hair and fringe. Shadow and Helmet need no case
        // because they have already returned.
        switch (l.Gear)
        {
            case Gear.Headband:
                g.Limb(hx - 6, hy - 2.5f, hx + 5.5f, hy - 3.5f, 1.0f, l.Accent.Base, l.Accent.Dark);
                g.Disc(hx - 6, hy - 2, 1.5f, 1.5f, l.Accent.Dark);
                g.Rect(hx + 1, hy - 4.5f, 2, 1.5f, Pal.Grey.Light);
                break;
            case Gear.Topknot:
                g.Disc(hx - 2, hy - 8, 3f, 2.6f, Pal.Ink);
                g.Ball(hx - 2, hy - 8, 2.2f, 1.9f, l.Hair);
                g.Limb(hx - 3.5f, hy - 6, hx - 0.5f, hy - 6, 0.7f, l.Accent.Base);
                break;
            case Gear.Hood:
                g.Poly(l.Top.Light, (hx - 3, hy - 6), (hx + 3, hy - 6), (hx + 1, hy - 5));
                break;
            case Gear.CatEars:
                // Each value is the offset of one ear, whose tip lies half a unit further right:
                // the tips are at hx - 3.5 and hx + 2. Ink, fur and inner ear are nested
                // triangles, largest first.
                foreach (var ox in new[] { -4f, 1.5f })
                {
                    g.Poly(Pal.Ink, (hx + ox - 2.5f, hy - 4), (hx + ox + 0.5f, hy - 11), (hx + ox + 3.5f, hy - 4));
                    g.Poly(l.Hair.Base, (hx + ox - 1.5f, hy - 4.5f), (hx + ox + 0.5f, hy - 9.5f), (hx + ox + 2.5f, hy - 4.5f));
                    g.Poly(l.Top.Light, (hx + ox - 0.3f, hy - 5), (hx + ox + 0.5f, hy - 8), (hx + ox + 1.4f, hy - 5));
                }
                break;
            case Gear.StrawHat:
                g.Poly(Pal.Ink, (hx - 12, hy - 2), (hx + 12, hy - 2), (hx + 12, hy - 0.5f), (hx + 1, hy - 11), (hx - 12, hy - 0.5f));
                g.Poly(l.Accent.Base, (hx - 11, hy - 2), (hx + 11, hy - 2), (hx + 1, hy - 10));
                g.Poly(l.Accent.Light, (hx - 5, hy - 5), (hx + 1, hy - 10), (hx - 1, hy - 5));
                g.Limb(hx - 9, hy - 2.2f, hx + 10, hy - 2.2f, 0.6f, l.Accent.Dark);
                g.Limb(hx - 3, hy - 4, hx + 4, hy - 4, 0.6f, Pal.Red.Base);
                break;
            case Gear.Tricorn:
                g.Poly(Pal.Ink, (hx - 10, hy - 3), (hx + 9, hy - 4), (hx + 5, hy - 10), (hx - 6, hy - 10));
                g.Poly(Pal.Shadow.Base, (hx - 9, hy - 4), (hx + 8, hy - 5), (hx + 4, hy - 9), (hx - 5, hy - 9));
                g.Limb(hx - 8, hy - 4.5f, hx + 7, hy - 5.5f, 0.6f, l.Accent.Base);
                g.Disc(hx, hy - 7, 1.4f, 1.4f, Pal.White);
                g.Dot(hx - 0.5f, hy - 7.5f, Pal.Ink); g.Dot(hx + 0.5f, hy - 7.5f, Pal.Ink);
                break;
            case Gear.Wizard:
                g.Poly(Pal.Ink, (hx - 9, hy - 2), (hx + 8, hy - 3), (hx + 2, hy - 8), (hx - 6, hy - 19), (hx - 4, hy - 8));
                g.Poly(l.Top.Base, (hx - 8, hy - 3), (hx + 7, hy - 3.5f), (hx + 1, hy - 8), (hx - 6, hy - 17.5f), (hx - 3, hy - 8));
                g.Poly(l.Top.Dark, (hx - 8, hy - 3), (hx + 7, hy - 3.5f), (hx + 6, hy - 4.5f), (hx - 8, hy - 4.5f));
                g.Dot(hx - 1, hy - 9, l.Accent.Light); g.Dot(hx - 2, hy - 10, l.Accent.Base); g.Dot(hx, hy - 10, l.Accent.Base); g.Dot(hx - 1, hy - 11, l.Accent.Base);
                break;
            case Gear.Ponytail:
                g.Limb(hx - 5, hy - 3.5f, hx + 4, hy - 5.5f, 0.7f, l.Accent.Base);
                break;
            case Gear.Crown:
                g.Poly(Pal.Ink, (hx - 5, hy - 4), (hx + 5, hy - 5), (hx + 6, hy - 12), (hx + 3, hy - 9), (hx + 1, hy - 13), (hx - 1, hy - 9), (hx - 4, hy - 12));
                g.Poly(Pal.Gold.Base, (hx - 4, hy - 5), (hx + 4.5f, hy - 5.5f), (hx + 5, hy - 10.5f), (hx + 3, hy - 8), (hx + 1, hy - 11.5f), (hx - 1, hy - 8), (hx - 3.5f, hy - 10.5f));
                g.Limb(hx - 4, hy - 6, hx + 4.5f, hy - 6.5f, 0.5f, Pal.Gold.Dark);
                g.Dot(hx + 0.5f, hy - 8, Pal.Red.Base); g.Dot(hx - 2.5f, hy - 7, Pal.Blue.Light);
                break;
        }
    }

    /// <summary>
    /// The generator is seeded from the frame number, so a frame gets the same candidate points
    /// each time it is drawn, while neighbouring frames differ and make the smoke flicker.
    /// </summary>
    private static void ShadowWisps(Canvas c, int frame)
    {
        // the locked character dissolves into smoke at the edges
        var rng = new ArtRng(40 + (ulong)frame);
        var wisp = Pal.Shadow.Light.WithA(150);
        for (int i = 0; i < 14; i++)
        {
            int x = rng.Range(2, 25), y = rng.Range(18, 39);
            // Only an empty pixel with a filled one to its left, right or above is painted, so
            // smoke clings to the sides and hangs below but does not pile on top. An earlier wisp
            // counts as filled, so strands can grow.
            if (c.Get(x, y).A == 0 && (c.Get(x + 1, y).A > 0 || c.Get(x - 1, y).A > 0 || c.Get(x, y - 1).A > 0)) c.Put(x, y, wisp);
        }
    }

    /// <summary>
    /// Set 0 is the bee, 1 the squirrel, and any other value takes the ninja branch. Each case
    /// paints its figure and extras and chooses the aura; the outline, glow and motion marks after
    /// the switch are shared.
    /// </summary>
    private static Canvas Power(Look l, int set, int f)
    {
        var c = new Canvas(Tex.HeroW, Tex.HeroH);
        Col aura;
        switch (set)
        {
            case 0: // bee: buzzing wings on the back, golden glow
            {
                aura = Pal.Yellow.Base;
                var pose = Dash(f);
                var g = new Painter(c, 14, 20);
                // The wings move against each other: with the neck at y 17 the upper one is at 12
                // or 16 while the lower one is at 20.5 or 18.5. They are painted before the
                // figure, so they appear behind the back.
                float flap = f % 2 == 0 ? -3 : 1;
                g.Disc(pose.Neck.x - 4, pose.Neck.y - 2 + flap, 5, 2.6f, Pal.Ink);
                g.Disc(pose.Neck.x - 4, pose.Neck.y - 2 + flap, 4.2f, 2f, Pal.Ice.Light.WithA(220));
                g.Disc(pose.Neck.x - 3, pose.Neck.y + 2 - flap * 0.5f, 3.6f, 1.8f, Pal.Ink);
                g.Disc(pose.Neck.x - 3, pose.Neck.y + 2 - flap * 0.5f, 2.9f, 1.3f, Pal.Ice.Base.WithA(220));
                DrawFigure(g, l, pose, f);
                break;
            }
            case 1: // squirrel: a spinning ball with a fluffy tail of speed arcs
            {
                aura = Pal.Orange.Base;
                var g = new Painter(c, 15, 22, f * 90);
                DrawFigure(g, l, Ball(), f);
                break;
            }
            default: // ninja: dash with a big shuriken and an after-image
            {
                aura = Pal.Purple.Light;
                // The after-image needs its own canvas because the recolouring flattens everything
                // on it to one translucent purple. It is copied in, 3 left and 3 down, before the
                // real figure so that it stays behind.
                var ghost = new Canvas(Tex.HeroW, Tex.HeroH);
                DrawFigure(new Painter(ghost, 14, 20), l, Dash(f), f);
                ghost.Recolor(px => Pal.Purple.Base.WithA(110));
                c.Blit(ghost, -3, 3);
                var pose = Dash(f);
                var g = new Painter(c, 14, 20);
                DrawFigure(g, l, pose, f);
                var sp = new Painter(c, pose.NearHand.x, pose.NearHand.y - 3, f * 22.5f);
                float sx = pose.NearHand.x, sy = pose.NearHand.y - 3;
                for (int k = 0; k < 4; k++)
                {
                    // One blade is drawn four times, turned 90 degrees each time around the
                    // shuriken's centre. Four-fold symmetry means 22.5 degrees per frame brings
                    // the star back to its starting look after four frames.
                    var r = new Painter(c, sx, sy, f * 22.5f + k * 90);
                    r.Poly(Pal.Grey.Light, (sx - 1, sy - 1), (sx + 1, sy - 1), (sx, sy - 5));
                }
                sp.Disc(sx, sy, 1.2f, 1.2f, Pal.Grey.Dark);
                break;
            }
        }
        // Ink comes first, then the glow, so the dark edge lies between the figure and its aura.
        c.Outline(Pal.Ink);
        // glow: two soft rings of the kind's colour, pulsing with the frame
        int strong = f % 2 == 0 ? 200 : 130;
        c.Outline(aura.WithA(strong), alphaMin: 1);
        // This ring wraps the translucent one just added, so the order matters. Integer division
        // makes it 66 beside 200, or 43 beside 130.
        c.Outline(aura.WithA(strong / 3), alphaMin: 1);
        if (set == 1)
        {
            // Added after the outlines so the dots get no ink or glow. Steps of 2.1 radians space
            // three trails about 120 degrees apart at radius 12, and the painter's angle turns
            // them with the ball.
            var arc = new Painter(c, 15, 22, f * 90);
            for (int k = 0; k < 3; k++)
            {
                float a = k * 2.1f;
                arc.Dot(15 + MathF.Cos(a) * 12, 22 + MathF.Sin(a) * 12, Pal.Orange.Light);
                arc.Dot(15 + MathF.Cos(a + 0.15f) * 12, 22 + MathF.Sin(a + 0.15f) * 12, Pal.Orange.Base);
                arc.Dot(15 + MathF.Cos(a + 0.3f) * 12, 22 + MathF.Sin(a + 0.3f) * 12, Pal.Orange.Dark);
            }
        }
        else
        {
            // speed lines below the hero: it rushes up the shaft
            for (int k = 0; k < 4; k++)
            {
                int x = 4 + k * 6 + (f % 2) * 2, y0 = 33 + (k * 3 + f) % 5;
                c.Line(x, y0, x, Math.Min(39, y0 + 4), aura.WithA(160));
            }
        }
        return c;
    }

    private static Canvas Die(Look l)
    {
        // Raises both hands to y 6 from the star pose's 12 and puts the near arm on the right. The
        // hit stars follow Draw, so they carry no outline.
        var c = Draw(l, Star(1) with { NearHand = (23, 6), FarHand = (5, 6), NearElbow = (20, 11), FarElbow = (8, 11) }, 0);
        // stars of the hit
        foreach (var (x, y) in new[] { (3, 3), (24, 2), (2, 22) })
        {
            c.Put(x, y, Pal.Yellow.Light); c.Put(x - 1, y, Pal.Yellow.Base); c.Put(x + 1, y, Pal.Yellow.Base);
            c.Put(x, y - 1, Pal.Yellow.Base); c.Put(x, y + 1, Pal.Yellow.Base);
        }
        return c;
    }

    private static Canvas Silhouette(Canvas run)
    {
        // Works on a copy, because recolouring the canvas fetched from the library would alter the
        // run frame itself.
        var c = run.Clone();
        // Ink pixels become the lighter shade and the rest the darker, so outline and inner ink
        // details remain visible within the dark shape.
        c.Recolor(px => px == Pal.Ink ? Pal.Shadow.Light : Pal.Shadow.Dark);
        return c;
    }

    private static Canvas Portrait(Look l)
    {
        var c = new Canvas(32, 32);
        // Lowers both hands to y 26, since RunB holds them at 15 and 13, close to the face.
        var pose = RunB with { NearElbow = (19, 22), NearHand = (22, 26), FarElbow = (17, 22), FarHand = (20, 26) };
        // The pivot (13, 11) is RunB's head joint, so the enlargement is centred on the face. The
        // near foot is 25 units lower, about 36 pixels at this scale, which exceeds the 32-pixel
        // canvas and crops the picture to the upper body.
        var g = new Painter(c, 13, 11, 0, 1.45f, 3, 8);
        DrawFigure(g, l, pose, 0);
        c.Outline(Pal.Ink);
        return c;
    }
}
