/*
 * Checks the game's generated pictures by asking the shared art library for them by name and
 * inspecting the RGBA bytes it returns. The tests take names from Tex and table sizes from
 * ArtTables, so new looks, themes and bosses join the loops that run to those counts.
 * AnimationSets feeds the two frame tests, Tiling and Sizes feed theories, and RowDistance and Ink
 * turn pixels into a number or a string that can be compared. PNG encoding and the pixel font have
 * tests of their own. ContactSheets runs from the test that visits all names, and writes PNG files
 * only when an environment variable names a folder.
 */
using System.IO.Compression;
using Vantoro.Engine.Assets;
using Vantoro.Game.Art;
using Vantoro.Game.Content;

namespace Vantoro.Tests.Art;

public class ArtTests
{
    /// <summary>
    /// xUnit makes a new ArtTests object for each test, so a static field is what lets them work on
    /// the same library.
    /// </summary>
    private static readonly ArtLibrary Lib = ArtLibrary.Shared;

    [Fact]
    public void A_canvas_hands_its_pixels_on_in_texture_order_and_a_finished_one_takes_no_more_paint()
    {
        var c = new Canvas(3, 2);
        c.Set(0, 0, new Col(1, 2, 3, 4));
        // A colour given without alpha is expected to come out opaque. Pixel (2, 1) of a canvas 3
        // wide starts at byte (1 * 3 + 2) * 4 = 20, which is where 250, 251, 252, 255 stand in the
        // array below.
        c.Put(2, 1, new Col(250, 251, 252));
        var copy = c.ToTexture("copy");
        Assert.Equal(new byte[] { 1, 2, 3, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 250, 251, 252, 255 }, copy.Rgba);
        Assert.Equal(new Col(1, 2, 3, 4), Canvas.FromTexture(copy).Get(0, 0));

        // the copy is the canvas's no longer; the finished texture is
        c.Set(1, 0, new Col(9, 9, 9));
        // Byte 4 is the red of pixel (1, 0). It must still be 0 here and 9 in the finished
        // texture, which proves that ToTexture took a snapshot before the second Set.
        Assert.Equal(0, copy.Rgba[4]);
        var done = c.Finish("done", pixelated: false);
        Assert.Equal((3, 2, 9, false), (done.Width, done.Height, done.Rgba[4], done.Pixelated));
        // ThrowsAny accepts any exception type, so the test pins down that painting after Finish
        // fails, not how.
        Assert.ThrowsAny<Exception>(() => c.Set(0, 0, Col.Clear));
    }

    [Fact]
    public void Every_name_builds_a_visible_picture_of_its_own_name()
    {
        var names = Lib.Names.ToList();
        // A repeated name would make two pictures compete for one key, so the list must hold no
        // duplicates before the loop relies on it.
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var n in names)
        {
            var t = Lib.Get(n);
            Assert.NotNull(t);
            Assert.Equal(n, t!.Name);
            Assert.Equal(t.Width * t.Height * 4, t.Rgba.Length);
            bool anyVisible = false;
            // Starts at 3 and steps by 4 to read only alpha bytes, and stops at the first one
            // above zero.
            for (int i = 3; i < t.Rgba.Length && !anyVisible; i += 4) anyVisible = t.Rgba[i] > 0;
            Assert.True(anyVisible, $"{n} is fully transparent");
        }
        // An unknown name must give null and not throw; the frame-size test depends on this to
        // report a missing frame by name.
        Assert.Null(Lib.Get("no/such/texture"));
        ContactSheets.WriteIfAsked(Lib);
    }

    /// <summary>
    /// Expected width and height for a sample of names. Where a row uses a Tex constant it ties the
    /// picture to that constant; where it uses plain numbers, as with the 80 by 16 bee sheet,
    /// changing the art means changing the row too.
    /// </summary>
    public static TheoryData<string, int, int> Sizes => new()
    {
        { Tex.HeroRun(0, 0), Tex.HeroW, Tex.HeroH },
        { Tex.HeroPower(10, 2, 3), Tex.HeroW, Tex.HeroH },
        { Tex.HeroDie(4), Tex.HeroW, Tex.HeroH },
        { Tex.HeroSilhouette(7), Tex.HeroW, Tex.HeroH },
        { Tex.HeroPortrait(3), 32, 32 },
        { Tex.Wall(0), Tex.WallW, Tex.WallH },
        { Tex.Wall(10), Tex.WallW, Tex.WallH },
        { Tex.BackFar(5), Tex.BackW, Tex.BackH },
        { Tex.BackNear(9), Tex.BackW, Tex.BackH },
        { Tex.BeeSheet, 4 * 20, 16 },
        { Tex.AdBanner, 180, 27 },
        { Tex.AdInterstitial, 180, 320 },
        { Tex.Panel, 24, 24 },
        { Tex.Button(Tex.ButtonOrange, true), 32, 16 },
        { Tex.WheelDisc, 96, 96 },
        { Tex.FontAtlas, PixelFont.AtlasWidth, PixelFont.AtlasHeight },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Pictures_have_the_sizes_scene_builders_rely_on(string name, int w, int h)
    {
        var t = Lib.Get(name)!;
        Assert.Equal((w, h), (t.Width, t.Height));
    }

    /// <summary>
    /// Yields groups of names whose pictures must share one size. The set label is used in failure
    /// messages, and Animation_frames_differ_from_each_other also selects sets by it, so renaming
    /// "bee" or "hero 0" here would silently drop that set from the test.
    /// </summary>
    private static IEnumerable<(string set, string[] frames)> AnimationSets()
    {
        for (int c = 0; c < ArtTables.Game.Looks.Count; c++)
        {
            // one frame counter indexes every hero array, so all of them share one length and size
            var all = new List<string>();
            // Run, jump, fall and the power sets are all walked with HeroRunFrames, so a look
            // contributes HeroRunFrames * (3 + PowerSets) names, plus the die and silhouette
            // pictures added after the loop.
            for (int f = 0; f < Tex.HeroRunFrames; f++)
            {
                all.Add(Tex.HeroRun(c, f)); all.Add(Tex.HeroJump(c, f)); all.Add(Tex.HeroFall(c, f));
                for (int s = 0; s < Tex.PowerSets; s++) all.Add(Tex.HeroPower(c, s, f));
            }
            all.Add(Tex.HeroDie(c)); all.Add(Tex.HeroSilhouette(c));
            yield return ($"hero {c}", all.ToArray());
        }
        yield return ("bee", Enumerable.Range(0, Tex.BeeFrames).Select(Tex.Bee).ToArray());
        yield return ("squirrel", Enumerable.Range(0, Tex.SquirrelFrames).Select(Tex.Squirrel).ToArray());
        yield return ("ninja", Enumerable.Range(0, Tex.NinjaFrames).Select(Tex.Ninja).ToArray());
        yield return ("climber", Enumerable.Range(0, Tex.ClimberFrames).Select(Tex.Climber).ToArray());
        yield return ("coin", Enumerable.Range(0, Tex.CoinFrames).Select(Tex.Coin).ToArray());
        yield return ("trees", Enumerable.Range(0, Tex.TreeVariants).Select(v => Tex.Tree(v)).ToArray());
        for (int b = 0; b < ArtTables.Game.Bosses.Count; b++)
        {
            yield return ($"boss {b}", Enumerable.Range(0, Tex.BossFrames).Select(f => Tex.Boss(b, f)).ToArray());
            yield return ($"shot {b}", Enumerable.Range(0, Tex.BossProjectileFrames).Select(f => Tex.BossProjectile(b, f)).ToArray());
        }
        for (int k = 0; k < Tex.FxKinds; k++)
            yield return ($"fx {k}", Enumerable.Range(0, Tex.KillFxFrames).Select(f => Tex.KillFx(k, f)).ToArray());
        yield return ("hand", Enumerable.Range(0, Tex.TutorialHandFrames).Select(Tex.TutorialHand).ToArray());
        yield return ("power icons", Enumerable.Range(0, 3).Select(Tex.PowerIcon).ToArray());
        yield return ("hearts", new[] { Tex.HeartFull, Tex.HeartEmpty });
        yield return ("day tabs", Enumerable.Range(0, 3).Select(Tex.DayTab).ToArray());
        yield return ("gifts", new[] { Tex.GiftClosed, Tex.GiftOpen, Tex.GiftLocked });
        // Button(0) is added to each colour's set as a common yardstick: if each colour matches
        // it, all colours match each other. For colour 0 the name appears twice, which does not
        // matter when only sizes are compared.
        for (int col = 0; col < Tex.ButtonColors; col++)
            yield return ($"button {col}", new[] { Tex.Button(col), Tex.Button(col, true), Tex.Button(0) });
        yield return ("round buttons", Enumerable.Range(0, Tex.ButtonColors).SelectMany(col => new[] { Tex.RoundButton(col), Tex.RoundButton(col, true) }).ToArray());
        yield return ("walls", Enumerable.Range(0, ArtTables.Game.Themes.Count).Select(Tex.Wall).ToArray());
        // Far and near layers of all themes go into a single set, so one theme with a different
        // backdrop size fails the check.
        yield return ("backs", Enumerable.Range(0, ArtTables.Game.Themes.Count).SelectMany(t => new[] { Tex.BackFar(t), Tex.BackNear(t) }).ToArray());
        yield return ("achievements", Enumerable.Range(0, Tex.Achievements).Select(Tex.Achievement).ToArray());
    }

    [Fact]
    public void Animation_sets_have_frames_of_one_size()
    {
        foreach (var (set, frames) in AnimationSets())
        {
            // A missing frame is reported with its set and name here, instead of surfacing as a
            // null reference in the next step. An empty set fails as well, since it gives zero
            // sizes and not one.
            var sizes = frames.Select(f => Lib.Get(f) ?? throw new Xunit.Sdk.XunitException($"{set}: {f} missing"))
                .Select(t => (t.Width, t.Height)).Distinct().ToList();
            Assert.True(sizes.Count == 1, $"{set}: frames differ in size: {string.Join(", ", sizes)}");
        }
    }

    [Fact]
    public void Animation_frames_differ_from_each_other()
    {
        // an animation whose frames are identical would look frozen
        foreach (var (set, frames) in AnimationSets().Where(s => s.set is "bee" or "squirrel" or "ninja" or "climber" or "coin" or "hero 0"))
        {
            // Distinct would compare byte arrays by reference and call them all different; Base64
            // strings compare by content.
            var distinct = frames.Select(f => Convert.ToBase64String(Lib.Get(f)!.Rgba)).Distinct().Count();
            Assert.True(frames.Length == distinct, $"{set}: only {distinct} of {frames.Length} frames differ");
        }
    }

    [Fact]
    public void Sheets_hold_their_frames_side_by_side()
    {
        var sheet = Lib.Get(Tex.BeeSheet)!;
        for (int f = 0; f < Tex.BeeFrames; f++)
        {
            var frame = Lib.Get(Tex.Bee(f))!;
            // Compares row by row because a frame's rows are not adjacent in the sheet. With
            // frames 20 wide in a sheet 80 wide, row 1 of frame 2 starts at byte (1 * 80 + 2 * 20)
            // * 4 = 480.
            for (int y = 0; y < frame.Height; y++)
                Assert.True(frame.Rgba.AsSpan(y * frame.Width * 4, frame.Width * 4)
                    .SequenceEqual(sheet.Rgba.AsSpan((y * sheet.Width + f * frame.Width) * 4, frame.Width * 4)), $"bee frame {f} row {y}");
        }
    }

    public static TheoryData<string> Tiling
    {
        get
        {
            var d = new TheoryData<string>();
            // The names depend on how many themes the table has, so the data is built in a loop
            // and a new theme is covered without an edit here.
            for (int t = 0; t < ArtTables.Game.Themes.Count; t++) { d.Add(Tex.Wall(t)); d.Add(Tex.BackFar(t)); d.Add(Tex.BackNear(t)); }
            d.Add(Tex.WarningStripe);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Tiling))]
    public void Sliding_textures_tile_vertically_without_a_seam(string name)
    {
        var t = Lib.Get(name)!;
        // the wrap seam (last row then first row) must be no harsher than the picture's own rows
        double seam = RowDistance(t, t.Height - 1, 0);
        // Distances between neighbouring rows, sorted so that a percentile can be read by index. A
        // picture 100 rows high gives 99 distances and reads index 89. The picture needs at least
        // two rows, or the list is empty and the index fails.
        var inner = Enumerable.Range(0, t.Height - 1).Select(y => RowDistance(t, y, y + 1)).OrderBy(d => d).ToList();
        double p90 = inner[(int)(inner.Count * 0.9)];
        // The seam may be half as harsh again as the 90th percentile. The floor of 6 keeps nearly
        // flat pictures from failing over tiny differences: a p90 of 2 allows 6, a p90 of 10
        // allows 15.
        Assert.True(seam <= Math.Max(p90 * 1.5, 6), $"{name}: seam {seam:F1} vs 90th percentile of inner rows {p90:F1}");
    }

    /// <summary>
    /// Average difference per pixel between rows a and b. Colours are weighted by their alpha
    /// first, so the hidden colour of a transparent pixel adds nothing, and the alpha difference is
    /// added on its own. Opaque white against full transparency gives 3 * 255 + 255 = 1020.
    /// </summary>
    private static double RowDistance(TextureData t, int a, int b)
    {
        double sum = 0;
        for (int x = 0; x < t.Width; x++)
        {
            int i = (a * t.Width + x) * 4, j = (b * t.Width + x) * 4;
            double aa = t.Rgba[i + 3] / 255.0, ab = t.Rgba[j + 3] / 255.0;
            for (int k = 0; k < 3; k++) sum += Math.Abs(t.Rgba[i + k] * aa - t.Rgba[j + k] * ab);
            sum += Math.Abs(t.Rgba[i + 3] - t.Rgba[j + 3]);
        }
        return sum / t.Width;
    }

    [Fact]
    public void Building_is_deterministic()
    {
        // A separate library instance draws the same names, and Assert.Equal compares the arrays
        // by content. The sample mixes backdrops, walls, a hero, an effect, the wheel and the
        // font.
        var other = new ArtLibrary();
        foreach (var n in new[] { Tex.BackFar(0), Tex.Wall(7), Tex.HeroRun(4, 1), Tex.KillFx(Tex.FxTree, 2), Tex.WheelDisc, Tex.FontAtlas })
            Assert.Equal(Lib.Get(n)!.Rgba, other.Get(n)!.Rgba);
    }

    [Fact]
    public void Tex_rejects_indices_outside_the_sets()
    {
        // looks, themes and bosses are rows of tables that can grow: a row the library doesn't draw has no picture
        Assert.False(Lib.Contains(Tex.HeroRun(ArtTables.Game.Looks.Count, 0)));
        Assert.False(Lib.Contains(Tex.Wall(ArtTables.Game.Themes.Count)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tex.HeroRun(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tex.HeroRun(0, Tex.HeroRunFrames));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tex.HeroPower(0, 3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tex.Wall(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tex.Coin(Tex.CoinFrames));
    }

    [Fact]
    public void Every_run_scene_has_a_theme_with_its_layers()
    {
        var runs = ShopCharacters.Table.RunScenesByTheme.ToArray();
        Assert.Equal(ArtTables.Game.Themes.Count, runs.Length);
        for (int i = 0; i < ArtTables.Game.Themes.Count; i++)
        {
            // Position in RunScenesByTheme and the result of ThemeOf must agree in both
            // directions, since the same number picks the wall and backdrop names.
            Assert.Equal(i, ShopCharacters.Table.ThemeOf(runs[i]));
            Assert.True(Lib.Contains(Tex.Wall(i)) && Lib.Contains(Tex.BackFar(i)) && Lib.Contains(Tex.BackNear(i)));
        }
        // A scene that is not a run has no theme and gives -1, which must not be passed on to
        // Tex.Wall, as that throws for it.
        Assert.Equal(-1, ShopCharacters.Table.ThemeOf("Menu"));
        // far layers are opaque (they fill the view); near layers let the far layer show through
        for (int i = 0; i < ArtTables.Game.Themes.Count; i++)
        {
            var far = Lib.Get(Tex.BackFar(i))!.Rgba; var near = Lib.Get(Tex.BackNear(i))!.Rgba;
            Assert.All(Enumerable.Range(0, far.Length / 4), p => Assert.Equal(255, far[p * 4 + 3]));
            // One fully transparent pixel is enough to pass, while the far layer is checked pixel
            // by pixel.
            Assert.Contains(Enumerable.Range(0, near.Length / 4), p => near[p * 4 + 3] == 0);
        }
    }

    [Fact]
    public void Png_writer_produces_a_valid_file_that_inflates_to_the_pixels()
    {
        var t = Lib.Get(Tex.Coin(0))!;
        var png = PngWriter.Encode(t);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8; var idat = new MemoryStream(); var types = new List<string>();
        // Walks the chunks: 4 bytes of big-endian length, 4 of type, the data, then 4 of CRC,
        // hence the step of 12 + len. The 13-byte IHDR at position 8 has its CRC at 29 and the
        // next chunk at 33.
        while (pos < png.Length)
        {
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            types.Add(type);
            uint crc = (uint)((png[pos + 8 + len] << 24) | (png[pos + 9 + len] << 16) | (png[pos + 10 + len] << 8) | png[pos + 11 + len]);
            // The CRC covers type and data but not the length, so it starts at pos + 4. Crc32
            // returns the value without CRC-32's final inversion, which callers apply with the
            // XOR.
            Assert.Equal(crc, PngWriter.Crc32(png.AsSpan(pos + 4, 4 + len)) ^ 0xFFFFFFFFu);
            if (type == "IHDR")
            {
                Assert.Equal(t.Width, (png[pos + 8] << 24) | (png[pos + 9] << 16) | (png[pos + 10] << 8) | png[pos + 11]);
                Assert.Equal(t.Height, (png[pos + 12] << 24) | (png[pos + 13] << 16) | (png[pos + 14] << 8) | png[pos + 15]);
            }
            if (type == "IDAT") idat.Write(png, pos + 8, len);
            pos += 12 + len;
        }
        // Comparing the whole list fixes the order and also rules out extra chunks or a second
        // IDAT.
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, types);
        // Writing left the stream at its end; without the rewind the decompressor would find
        // nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream(); z.CopyTo(raw);
        var rows = raw.ToArray();
        // A PNG row is one filter byte followed by its pixels, so each takes Width * 4 + 1 bytes.
        // The filter byte must be 0, meaning unfiltered, for the direct comparison with the
        // texture's bytes to hold.
        Assert.Equal(t.Height * (t.Width * 4 + 1), rows.Length);
        for (int y = 0; y < t.Height; y++)
        {
            Assert.Equal(0, rows[y * (t.Width * 4 + 1)]);
            Assert.True(rows.AsSpan(y * (t.Width * 4 + 1) + 1, t.Width * 4).SequenceEqual(t.Rgba.AsSpan(y * t.Width * 4, t.Width * 4)));
        }
        // the standard check value of CRC-32
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8) ^ 0xFFFFFFFFu);
        // A 2 by 2 picture needs 2 * 2 * 4 = 16 bytes, so 15 must be refused.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(2, 2, new byte[15]));
    }

    [Fact]
    public void Font_covers_printable_ascii_with_distinct_glyphs_inside_the_atlas()
    {
        var atlas = Lib.Get(Tex.FontAtlas)!;
        var seen = new Dictionary<string, char>();
        for (char ch = (char)32; ch <= (char)126; ch++)
        {
            var r = PixelFont.GlyphRect(ch);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= atlas.Width && r.Y + r.H <= atlas.Height, $"glyph '{ch}' outside atlas");
            Assert.True(PixelFont.Advance(ch) > 0);
            var bits = new System.Text.StringBuilder();
            int ink = 0;
            for (int y = r.Y; y < r.Y + r.H; y++)
                for (int x = r.X; x < r.X + r.W; x++)
                {
                    bool on = atlas.Rgba[(y * atlas.Width + x) * 4 + 3] > 0;
                    bits.Append(on ? '#' : '.'); if (on) ink++;
                }
            // A space must have a positive advance but no ink, and it skips the checks for empty
            // and identical glyphs.
            if (ch == ' ') { Assert.Equal(0, ink); continue; }
            Assert.True(ink > 0, $"glyph '{ch}' is empty");
            Assert.False(seen.TryGetValue(bits.ToString(), out var twin), $"glyphs '{ch}' and '{twin}' look the same");
            seen[bits.ToString()] = ch;
        }
        // Width is the plain sum of advances, with no extra gap between letters or at the end.
        Assert.Equal(PixelFont.Advance('A') * 3, PixelFont.MeasureWidth("AAA"));
    }

    /// <summary>The letters of a script range (only the assigned ones: Greek has a gap at U+03A2).</summary>
    private static IEnumerable<char> Letters(int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(i => (char)i).Where(c => char.IsLetter(c));

    /// <summary>
    /// Both ends of a range are included. Letters drops what is not a letter, such as the
    /// multiplication sign U+00D7 in Latin-1, so such characters need no glyph here.
    /// </summary>
    public static TheoryData<string, int, int> Scripts() => new()
    {
        { "Latin-1", 0x00C0, 0x00FF },
        { "Latin Extended-A", 0x0100, 0x017F },
        { "Greek", 0x0386, 0x03CE },
        { "Cyrillic", 0x0400, 0x045F },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_letter_of_the_scripts_names_are_written_in_has_a_glyph_of_its_own_kind(string script, int from, int to)
    {
        var atlas = Lib.Get(Tex.FontAtlas)!;
        var placeholder = Ink(atlas, PixelFont.GlyphRect(PixelFont.Placeholder));
        foreach (var ch in Letters(from, to))
        {
            Assert.True(PixelFont.HasGlyph(ch), $"{script}: no glyph for '{ch}' (U+{(int)ch:X4})");
            var r = PixelFont.GlyphRect(ch);
            Assert.True(r.X + r.W <= atlas.Width && r.Y + r.H <= atlas.Height, $"'{ch}' outside the atlas");
            var ink = Ink(atlas, r);
            Assert.Contains('#', ink);
            // HasGlyph alone could claim a letter that is still drawn as the box, so the pixels
            // are compared with the placeholder's too.
            Assert.NotEqual(placeholder, ink);
        }
    }

    [Fact]
    public void Accented_letters_are_their_base_with_a_mark_and_anything_else_is_a_visible_box()
    {
        var atlas = Lib.Get(Tex.FontAtlas)!;
        // a mark over a lower-case letter leaves the letter as it is, and the letters differ from each other
        var e = Ink(atlas, PixelFont.GlyphRect('e'));
        var accented = "éèêëēĕėęě".Select(c => Ink(atlas, PixelFont.GlyphRect(c))).ToList();
        Assert.Equal(accented.Count, accented.Distinct().Count());
        foreach (var a in accented)
            Assert.Equal(e.Split('/')[2..7], a.Split('/')[2..7]);
        // look-alike letters of other scripts are drawn with the Latin letter
        Assert.Equal(PixelFont.GlyphRect('A'), PixelFont.GlyphRect('\u0410'));   // Cyrillic A
        Assert.Equal(PixelFont.GlyphRect('o'), PixelFont.GlyphRect('\u03bf'));   // Greek omicron
        // no glyph: a box, not a question mark, as wide as a letter; a pair for one character draws one box
        Assert.Equal(PixelFont.GlyphRect(PixelFont.Placeholder), PixelFont.GlyphRect('\u6f22'));
        Assert.NotEqual(PixelFont.GlyphRect('?'), PixelFont.GlyphRect('\u6f22'));
        Assert.Equal(PixelFont.Advance('A'), PixelFont.MeasureWidth("\U0001F600"));
        Assert.False(PixelFont.HasGlyph('\u6f22'));
        // a name typed with a combining mark keeps its letters' widths
        Assert.Equal(PixelFont.MeasureWidth("Zoe"), PixelFont.MeasureWidth("Zoe\u0308"));
    }

    /// <summary>
    /// Draws a glyph as text, '#' where alpha is above zero and '.' elsewhere, with '/' between
    /// rows so that callers can split it and compare single rows. A 2 by 2 glyph with only its top
    /// left pixel set gives "#./..".
    /// </summary>
    private static string Ink(TextureData atlas, PixelFont.Rect r)
    {
        var rows = new List<string>();
        for (int y = r.Y; y < r.Y + r.H; y++)
        {
            var row = new System.Text.StringBuilder();
            for (int x = r.X; x < r.X + r.W; x++) row.Append(atlas.Rgba[(y * atlas.Width + x) * 4 + 3] > 0 ? '#' : '.');
            rows.Add(row.ToString());
        }
        return string.Join('/', rows);
    }
}

/// <summary>Writes 3x contact sheets of all textures when VANTORO_ART_SHEET_DIR names a folder.</summary>
internal static class ContactSheets
{
    /// <summary>
    /// Does nothing when the variable is unset or empty, so normal test runs leave no files.
    /// Otherwise each group of names gets one sheet: places are worked out first, because the
    /// canvas needs its final size before anything is painted.
    /// </summary>
    public static void WriteIfAsked(ArtLibrary lib)
    {
        var dir = Environment.GetEnvironmentVariable("VANTORO_ART_SHEET_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        foreach (var group in lib.Names.GroupBy(Group))
        {
            var pics = group.Select(n => lib.Get(n)!).ToList();
            const int pad = 4, maxW = 720;
            int x = pad, y = pad, rowH = 0, sheetW = 0;
            var places = new List<(TextureData t, int x, int y)>();
            foreach (var t in pics)
            {
                // Starts a new row when the picture and its margin would pass maxW. The x > pad
                // test keeps a picture wider than the sheet from leaving an empty row above it.
                // Pictures 180 wide sit at 4, 188 and 372; the fourth would reach 740 and wraps.
                if (x + t.Width + pad > maxW && x > pad) { x = pad; y += rowH + pad; rowH = 0; }
                places.Add((t, x, y));
                // x already includes the gap after the picture, so the largest x is the sheet
                // width with its right margin. It can exceed maxW when one picture is wider than
                // that.
                x += t.Width + pad; rowH = Math.Max(rowH, t.Height); sheetW = Math.Max(sheetW, x);
            }
            int sheetH = y + rowH + pad;
            var sheet = new Canvas(sheetW, sheetH);
            // A checkerboard of 4-pixel squares goes down before the pictures; after the 3x
            // scaling the squares are 12 pixels wide.
            for (int j = 0; j < sheetH; j++) for (int i = 0; i < sheetW; i++)
                    sheet.Set(i, j, ((i / 4 + j / 4) % 2 == 0) ? new Col(120, 128, 140) : new Col(100, 108, 120));
            foreach (var (t, px, py) in places) sheet.Blit(Canvas.FromTexture(t), px, py);
            var tex = sheet.Scaled(3).ToTexture(group.Key);
            PngWriter.Write(Path.Combine(dir, group.Key.Replace('/', '_') + ".png"), tex);
        }
    }

    /// <summary>
    /// Picks the sheet, and so the file name, for a picture. Names under "hero" and "theme" must
    /// have a second part, which gives each its own sheet. "ui/logo" goes to "ui_big_logo", while
    /// other ui names fall through to a common "ui" sheet.
    /// </summary>
    private static string Group(string name)
    {
        var parts = name.Split('/');
        return parts[0] switch
        {
            "hero" => "hero_" + parts[1],
            "theme" => "theme_" + parts[1],
            "ui" when parts.Length > 1 && parts[1] is "ad" or "menuBackdrop" or "splash" or "logo" => "ui_big_" + parts[1],
            _ => parts[0],
        };
    }
}
