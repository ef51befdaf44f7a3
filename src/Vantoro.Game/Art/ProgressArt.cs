/*
 * Draws the pictures of the shop, gift, wheel, settings and notification screens from shapes and
 * colour ramps. Register ties each Tex key to a function that paints a fresh canvas, and Card,
 * Framed and Inset are the shared builders behind several keys. Drawing is in painter's order, so
 * later shapes cover earlier ones and reordering calls changes the picture. Mystery and LargeIcon
 * fetch the first hero's portrait from the same library, so that key must be available when their
 * functions run.
 */
namespace Vantoro.Game.Art;

/// <summary>
/// Pictures of the character shop, the daily gift, the lucky wheel, the settings panel and the
/// notification toast. Panels are drawn at the exact size they are shown (at 3 screen pixels per art
/// pixel), so their borders stay as crisp as the rest of the interface.
/// </summary>
internal static class ProgressArt
{
    /// <summary>
    /// Each ramp lists its three tones from lightest to darkest.
    /// </summary>
    private static readonly Pal.Ramp Cream = Pal.Ramp.Of("fff8ec", "f2e6cf", "c8b08c");
    private static readonly Pal.Ramp Night = Pal.Ramp.Of("4a4a7a", "2e2c54", "1c1a38");
    private static readonly Pal.Ramp Goldish = Pal.Ramp.Of("fff8c8", "ffe89a", "d8a840");

    internal static void Register(ArtLibrary lib)
    {
        lib.Add(Tex.ShopSlot, () => Card(Cream, Pal.Brown.Dark, false));
        lib.Add(Tex.ShopSlotOwned, () => Card(Goldish, Pal.Gold.Dark, true));
        lib.Add(Tex.ShopSlotSoon, () => Card(Night, Pal.Ink, false));
        lib.Add(Tex.ShopHeader, Header);
        lib.Add(Tex.WalletPlate, () =>
        {
            var c = new Canvas(56, 16);
            UiArt.RoundRect(c, 0, 0, 56, 16, 7, Pal.Ink);
            UiArt.RoundRect(c, 1, 1, 54, 14, 6, Night.Dark);
            // Two rows shorter than the dark plate beneath it, so rows 13 and 14 stay dark as a
            // lower lip.
            UiArt.RoundRect(c, 1, 1, 54, 12, 6, Night.Base);
            c.Rect(8, 2, 40, 1, Night.Light);
            return c;
        });
        lib.Add(Tex.MysteryHero, () => Mystery(lib));

        lib.Add(Tex.GiftPanel, () => Framed(160, 220, Cream, Pal.Brown.Dark, Pal.Gold.Base));
        lib.Add(Tex.GiftDaySlot, () => Inset(70, 84, Pal.Ramp.Of("f7ecd6", "eadbbd", "c9b28a"), Pal.Brown.Base));
        lib.Add(Tex.WheelPanel, () => Framed(164, 290, Night, Pal.Ink, Pal.Gold.Base));
        lib.Add(Tex.PrizePanel, () => Framed(172, 110, Goldish, Pal.Gold.Dark, Pal.Orange.Base));
        lib.Add(Tex.SettingsPanel, () => Framed(156, 176, Cream, Pal.Brown.Dark, Pal.Gold.Base));
        lib.Add(Tex.InsetRow, () => Inset(140, 26, Pal.Ramp.Of("3a3866", "2a284c", "1c1a38"), Pal.Ink));
        lib.Add(Tex.InfoBox, () => Inset(64, 30, Pal.Ramp.Of("3a3866", "2a284c", "1c1a38"), Pal.Ink));
        lib.Add(Tex.TitleRibbon, TitleRibbon);
        lib.Add(Tex.WheelDiscLarge, () => UiArt.Wheel(128));
        lib.Add(Tex.PrizeRays, Rays);
        var ramps = new[] { Pal.Green, Pal.Blue, Pal.Orange, Pal.Grey };
        // The ramp is copied into r because the lambda may run after the loop: i is shared by all
        // the closures and would by then be 4, past the end of ramps. The key is computed at once,
        // so it can use i directly.
        for (int i = 0; i < ramps.Length; i++) { var r = ramps[i]; lib.Add(Tex.WideButton(i), () => UiArt.Button(52, 18, r, false)); }
        lib.Add(Tex.ToastPanel, () => Framed(168, 44, Night, Pal.Ink, Pal.Gold.Base));
        lib.Add(Tex.NotificationIcon("icon_large"), () => LargeIcon(lib));
        lib.Add(Tex.NotificationIcon("icon_small"), SmallIcon);
        lib.Add(Tex.NotificationIcon("icon_gift"), () =>
        {
            var c = new Canvas(28, 28);
            c.Ellipse(14, 14, 13.5f, 13.5f, Pal.Ink);
            c.Ellipse(14, 14, 12.5f, 12.5f, Pal.Gold.Base);
            // Smaller than the gold disc and centred one pixel higher, which leaves a thicker
            // crescent of the base tone at the bottom as shading.
            c.Ellipse(14, 13, 11, 11, Pal.Gold.Light);
            c.Blit(UiArt.Gift(false), 2, 1);
            return c;
        });
    }

    /// <summary>A shop card: rounded frame, a lighter picture well at the top.</summary>
    private static Canvas Card(Pal.Ramp r, Col border, bool gold)
    {
        var c = UiArt.Panel(44, 58, r, border, gold);
        UiArt.RoundRect(c, 5, 9, 34, 30, 3, r.Dark);
        UiArt.RoundRect(c, 6, 10, 32, 28, 3, r.Light);
        // The light well covers rows 10 to 37, so this band recolours its last two rows as a
        // floor.
        c.Rect(6, 36, 32, 2, r.Base);
        return c;
    }

    private static Canvas Header()
    {
        var c = new Canvas(180, 44);
        // The gradient runs over the full height, but the rim below overwrites rows 40 to 43, so
        // it shows only down to row 39.
        for (int y = 0; y < 44; y++) c.Rect(0, y, 180, 1, Night.Base.Lerp(Night.Dark, y / 44f));
        c.Rect(0, 40, 180, 1, Pal.Gold.Light);
        c.Rect(0, 41, 180, 2, Pal.Gold.Base);
        c.Rect(0, 43, 180, 1, Pal.Ink);
        // a row of small studs along the rim
        for (int x = 6; x < 180; x += 12) c.Put(x, 41, Pal.Gold.Dark);
        return c;
    }

    /// <summary>A panel with a second, coloured inner rim.</summary>
    private static Canvas Framed(int w, int h, Pal.Ramp r, Col border, Col rim)
    {
        var c = UiArt.Panel(w, h, r, border);
        UiArt.RoundRect(c, 4, 5, w - 8, 1, 0, rim.WithA(140));
        c.Frame(5, 6, w - 10, h - 13, rim.WithA(110));
        // corner rivets
        foreach (var (x, y) in new[] { (7, 8), (w - 8, 8), (7, h - 10), (w - 8, h - 10) })
        {
            // Three pixels per rivet: a lit one, with darker ones to its right and below. On the
            // 160-wide gift panel the right pair starts at x 152 and reaches 153, just inside the
            // rim's column 154.
            c.Put(x, y, rim); c.Put(x + 1, y, rim.Dark(0.3f)); c.Put(x, y + 1, rim.Dark(0.3f));
        }
        return c;
    }

    /// <summary>A sunken box: dark rim on top and left, light on the bottom.</summary>
    private static Canvas Inset(int w, int h, Pal.Ramp r, Col border)
    {
        var c = new Canvas(w, h);
        UiArt.RoundRect(c, 0, 0, w, h, 4, border);
        UiArt.RoundRect(c, 1, 1, w - 2, h - 2, 3, r.Light);
        // Each smaller box covers the previous one. At height 26, Light spans rows 1 to 24, Dark 1
        // to 23 and Base 2 to 22, so along the straight edges Light survives only on row 24.
        UiArt.RoundRect(c, 1, 1, w - 2, h - 3, 3, r.Dark);
        UiArt.RoundRect(c, 2, 2, w - 4, h - 5, 3, r.Base);
        return c;
    }

    private static Canvas TitleRibbon()
    {
        const int w = 110, h = 18;
        var c = new Canvas(w, h);
        // tails behind the band
        c.Poly(new (float, float)[] { (0, 5), (12, 5), (12, 17), (0, 17), (5, 11) }, Pal.Red.Dark);
        c.Poly(new (float, float)[] { (w, 5), (w - 12, 5), (w - 12, 17), (w, 17), (w - 5, 11) }, Pal.Red.Dark);
        // The 94-wide band starts at x 8 and overlaps each tail by four pixels, leaving no gap.
        // Outline comes afterwards so that it works on the joined shape.
        c.Blit(UiArt.Ribbon(w - 16, 15, Pal.Red), 8, 0);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Rays()
    {
        var c = new Canvas(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = x + 0.5f - 32, dy = y + 0.5f - 32, d = MathF.Sqrt(dx * dx + dy * dy);
                // Besides rounding the picture, this keeps 1 - d / 31 from going negative before
                // the cast to byte below.
                if (d > 31) continue;
                float a = MathF.Atan2(dy, dx) * 6 / MathF.PI; // twelve rays
                // Each whole step of a is 30 degrees, and the half kept below gives 15 degrees of
                // ray, then 15 of gap. Floor matters for negative angles: a = -0.25 gives f =
                // 0.75, a gap, where truncation would give -0.25 and draw it.
                float f = a - MathF.Floor(a);
                if (f > 0.5f) continue;
                // Alpha fades linearly with distance, from nearly 200 at the centre through 100 at
                // d = 15.5 to 0 at the edge.
                c.Set(x, y, new Col(255, 255, 255, (byte)(200 * (1 - d / 31))));
            }
        return c;
    }

    private static Canvas Mystery(ArtLibrary lib)
    {
        // Cloned so that the recolouring and the question mark leave the library's portrait canvas
        // unchanged.
        var c = lib.Canvas(Tex.HeroPortrait(0)).Clone();
        // Transparent pixels stay as they are, ink becomes the lighter shadow tone so the outlines
        // still show against the dark fill, and the rest turns dark but keeps its own alpha.
        c.Recolor(px => px.A == 0 ? px : px == Pal.Ink ? Pal.Shadow.Light : Pal.Shadow.Dark.WithA(px.A));
        PixelFont.Draw(c, "?", 13, 9, 2, Pal.Gold.Light, Pal.Gold.Dark);
        return c;
    }

    /// <summary>The app's large icon: the first hero's portrait on a round gold badge.</summary>
    private static Canvas LargeIcon(ArtLibrary lib)
    {
        var c = new Canvas(36, 36);
        c.Ellipse(18, 18, 17.5f, 17.5f, Pal.Ink);
        c.Ellipse(18, 18, 16.5f, 16.5f, Pal.Gold.Base);
        c.Ellipse(18, 17.5f, 15, 15, Pal.Blue.Base);
        c.Ellipse(18, 14, 12, 10, Pal.Blue.Light.WithA(120));
        c.Blit(lib.Canvas(Tex.HeroPortrait(0)), 2, 3);
        // keep the portrait inside the round badge
        for (int y = 0; y < 36; y++)
            for (int x = 0; x < 36; x++)
            {
                // Measured from pixel centres: (5, 5) has a squared distance of 312.5, above
                // 306.25, and is cleared, while (6, 5) has 288.5 and stays.
                float dx = x + 0.5f - 18, dy = y + 0.5f - 18;
                if (dx * dx + dy * dy > 17.5f * 17.5f) c.Set(x, y, Col.Clear);
            }
        // Drawn after the clipping because the portrait may have covered the ink rim.
        c.Ring(18, 18, 17.5f, 1.2f, Pal.Ink);
        return c;
    }

    /// <summary>The small status-bar icon: a plain white climber's head.</summary>
    private static Canvas SmallIcon()
    {
        var c = new Canvas(16, 16);
        c.Ellipse(8, 7, 5.5f, 5.5f, Pal.White);
        c.Rect(2, 5, 12, 2, Pal.Red.Base);
        c.Rect(5, 7, 2, 1, Pal.Ink); c.Rect(9, 7, 2, 1, Pal.Ink);
        c.Rect(4, 12, 8, 3, Pal.White);
        // Comes last so that the head and the block under it, which meet at row 12, are outlined
        // as one shape.
        c.Outline(Pal.Ink);
        return c;
    }
}
