/*
 * Turns the game's bitmap glyphs into a complete TrueType file in memory, built on the first read
 * of Bytes and kept from then on. Build traces each character through Outline, fills the tables,
 * adds those from Cmap and Names, and hands them to Assemble, which lays them out and writes the
 * checksums. Glyph numbers tie the parts together: glyph 0 is the blank one and Mapped[i] is glyph
 * i + 1, so Build and Cmap must walk Mapped in the same order. Numbers go through Writer, which
 * stores them big-endian as the format requires.
 */
using System.Buffers.Binary;
using System.Text;
using Vantoro.Game.Art;

namespace Vantoro.Board.Page;

/// <summary>
/// The game's bitmap font as a TrueType file, so the public page reads in the same letters as
/// the game. Every font pixel becomes a square of outline; runs of pixels in a row are merged.
/// Characters the game has no glyph for (other scripts) are left to the browser's own fonts.
/// It carries every glyph the game has: Latin-1, Latin Extended-A, Greek and Cyrillic too.
/// </summary>
public static class PixelFontFile
{
    public const string Name = "vantoro-pixel.ttf";
    public const string Family = "Vantoro Pixel";

    /// <summary>Font units per font pixel; ten pixels make one em, so a 20 px font draws each pixel 2x2.</summary>
    const int P = 100;
    const int UnitsPerEm = PixelFont.LineHeight * P;
    /// <summary>
    /// Together these add up to UnitsPerEm. Descent is kept positive here and negated where a table
    /// wants a signed depth.
    /// </summary>
    const int Ascent = (PixelFont.Baseline + 1) * P, Descent = (PixelFont.LineHeight - PixelFont.Baseline - 1) * P;

    /// <summary>The mark of a verified entry, drawn as the game draws it.</summary>
    public const char VerifiedMark = PixelFont.VerifiedMark;

    /// <summary>
    /// Building is put off because Mapped is initialized further down the class; a direct call to
    /// Build here would find it still null.
    /// </summary>
    static readonly Lazy<byte[]> Built = new(Build);

    /// <summary>
    /// Callers share this one array, so they must not write to it.
    /// </summary>
    public static byte[] Bytes => Built.Value;

    /// <summary>
    /// Advance is in font pixels, while the bounds are already in font units; Build multiplies only
    /// the advance by P.
    /// </summary>
    readonly record struct Glyph(byte[] Outline, int Advance, short XMin, short YMin, short XMax, short YMax, int Points, int Contours);

    static byte[] Build()
    {
        // The blank glyph must come first: TrueType shows glyph 0 for a missing character, and
        // Cmap numbers the real ones from 1.
        var glyphs = new List<Glyph> { Outline(new bool[PixelFont.GlyphW, PixelFont.GlyphH], 6) };   // .notdef draws nothing
        // every character the game draws, in code order, so runs of characters are runs of glyphs
        foreach (var ch in Mapped)
            glyphs.Add(Outline(PixelFont.DrawnGlyph(ch), PixelFont.Advance(ch)));

        var glyf = new MemoryStream();
        // Glyph i spans entry i to entry i + 1, so a blank glyph shows as two equal offsets.
        var loca = new Writer();
        foreach (var g in glyphs)
        {
            loca.U32((uint)glyf.Length);
            glyf.Write(g.Outline);
        }
        // One entry more than there are glyphs, or the last glyph would have no end.
        loca.U32((uint)glyf.Length);

        var hmtx = new Writer();
        foreach (var g in glyphs)
        {
            hmtx.U16((ushort)(g.Advance * P));
            hmtx.I16(g.XMin);
        }

        // The font-wide box is set from fixed sizes, not measured from the outlines, so a change
        // to the glyph cell has to be carried over here.
        short xMin = 0, yMin = (short)-Descent, xMax = (short)(6 * P), yMax = (short)Ascent;
        var head = new Writer();
        // The third value, at byte 8 of the table, stays zero until Assemble writes the whole-file
        // adjustment there.
        head.U32(0x00010000); head.U32(0x00010000); head.U32(0); head.U32(0x5F0F3CF5);
        head.U16(0x000B); head.U16(UnitsPerEm);
        head.I64(0); head.I64(0);
        head.I16(xMin); head.I16(yMin); head.I16(xMax); head.I16(yMax);
        // The 1 declares 32-bit loca offsets and must agree with the U32 writes above.
        head.U16(0); head.U16(8); head.I16(2); head.I16(1); head.I16(0);

        var hhea = new Writer();
        hhea.U32(0x00010000); hhea.I16((short)Ascent); hhea.I16((short)-Descent); hhea.I16(0);
        hhea.U16(6 * P); hhea.I16(0); hhea.I16(0); hhea.I16(xMax);
        hhea.I16(1); hhea.I16(0); hhea.I16(0);
        hhea.I16(0); hhea.I16(0); hhea.I16(0); hhea.I16(0);
        // The count equals the number of glyphs because hmtx holds a full advance and bearing pair
        // for each one.
        hhea.I16(0); hhea.U16((ushort)glyphs.Count);

        var maxp = new Writer();
        maxp.U32(0x00010000); maxp.U16((ushort)glyphs.Count);
        // Max needs at least one glyph, which the blank one guarantees even if Mapped were empty.
        maxp.U16((ushort)glyphs.Max(g => g.Points)); maxp.U16((ushort)glyphs.Max(g => g.Contours));
        maxp.U16(0); maxp.U16(0); maxp.U16(2);
        for (int i = 0; i < 8; i++) maxp.U16(0);

        var os2 = new Writer();
        os2.U16(4); os2.I16(6 * P); os2.U16(400); os2.U16(5); os2.U16(0);
        os2.I16(650); os2.I16(700); os2.I16(0); os2.I16(140); os2.I16(650); os2.I16(700); os2.I16(0); os2.I16(480);
        os2.I16(P); os2.I16(3 * P); os2.I16(0);
        for (int i = 0; i < 10; i++) os2.U8(0);
        os2.U32(1 | 2 | 4 | 128 | 512); os2.U32(0); os2.U32(0); os2.U32(0);  // Basic Latin, Latin-1, Latin Extended-A, Greek, Cyrillic
        os2.Bytes(Encoding.ASCII.GetBytes("VNTR"));
        // The first and last characters are written by hand, not read from Mapped; keep them in
        // step when the game's characters change.
        os2.U16(0x0040); os2.U16(0x20); os2.U16(VerifiedMark);
        os2.I16((short)Ascent); os2.I16((short)-Descent); os2.I16(0);
        os2.U16((ushort)Ascent); os2.U16((ushort)Descent);
        os2.U32(1 | 2 | 4 | 8); os2.U32(0);                            // Latin 1, Latin 2, Cyrillic, Greek
        os2.I16(5 * P); os2.I16(7 * P); os2.U16(0); os2.U16(0x20); os2.U16(1);

        var post = new Writer();
        post.U32(0x00030000); post.U32(0); post.I16((short)-P); post.I16(P); post.U32(0);
        post.U32(0); post.U32(0); post.U32(0); post.U32(0);

        // TrueType wants its table directory sorted by tag bytes, capitals first. Ordinal
        // comparison gives that, where a cultural one could put "cmap" before "OS/2".
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["OS/2"] = os2.ToArray(),
            ["cmap"] = Cmap(),
            ["glyf"] = glyf.ToArray(),
            ["head"] = head.ToArray(),
            ["hhea"] = hhea.ToArray(),
            ["hmtx"] = hmtx.ToArray(),
            ["loca"] = loca.ToArray(),
            ["maxp"] = maxp.ToArray(),
            ["name"] = Names(),
            ["post"] = post.ToArray(),
        };
        return Assemble(tables);
    }

    /// <summary>One glyph's outline: a clockwise rectangle for every run of inked pixels in a row.</summary>
    static Glyph Outline(bool[,] bits, int advance)
    {
        var rects = new List<(int X0, int Y0, int X1, int Y1)>();
        for (int row = 0; row < PixelFont.GlyphH; row++)
        {
            // Rows count downward but font y grows upward. The row just above the baseline spans 0
            // to 100, and row Baseline itself spans -100 to 0.
            int top = (PixelFont.Baseline - row) * P, bottom = top - P;
            for (int x = 0; x < PixelFont.GlyphW; x++)
            {
                if (!bits[x, row]) continue;
                // The inner loop moves the outer x along, so a run is taken once: pixels 1 to 3
                // leave x at 3 and give a rectangle from 100 to 400.
                int start = x;
                while (x + 1 < PixelFont.GlyphW && bits[x + 1, row]) x++;
                rects.Add((start * P, bottom, (x + 1) * P, top));
            }
        }
        // Returning early also keeps Min and Max below from throwing on an empty list.
        if (rects.Count == 0)
            return new Glyph([], advance, 0, 0, 0, 0, 0, 0);

        var w = new Writer();
        short xMin = (short)rects.Min(r => r.X0), yMin = (short)rects.Min(r => r.Y0);
        short xMax = (short)rects.Max(r => r.X1), yMax = (short)rects.Max(r => r.Y1);
        w.I16((short)rects.Count); w.I16(xMin); w.I16(yMin); w.I16(xMax); w.I16(yMax);
        // Each contour is named by the index of its last point: 3, 7, 11 and so on.
        for (int i = 0; i < rects.Count; i++)
            w.U16((ushort)(i * 4 + 3));
        w.U16(0);                                       // no instructions
        for (int i = 0; i < rects.Count * 4; i++)
            w.U8(0x01);                                 // on-curve, full 16-bit deltas
        // Corners run bottom left, top left, top right, bottom right: clockwise with y upward, the
        // direction TrueType fills.
        var points = rects.SelectMany(r => new[] { (r.X0, r.Y0), (r.X0, r.Y1), (r.X1, r.Y1), (r.X1, r.Y0) }).ToArray();
        // Deltas run on across rectangles, so last is not reset between them. One from 100 to 400
        // writes 100, 0, 300, 0, and a next one starting at 0 writes -400.
        int last = 0;
        foreach (var (x, _) in points) { w.I16((short)(x - last)); last = x; }
        last = 0;
        foreach (var (_, y) in points) { w.I16((short)(y - last)); last = y; }
        // Padding makes every glyph start at a multiple of four in glyf.
        w.Pad4();
        return new Glyph(w.ToArray(), advance, xMin, yMin, xMax, yMax, points.Length, rects.Count);
    }

    /// <summary>The characters with a glyph in the file: the game's own, the placeholder box left to the browser.</summary>
    public static IReadOnlyList<char> Mapped { get; } = PixelFont.Characters.Where(c => c != PixelFont.Placeholder).OrderBy(c => c).ToArray();

    /// <summary>Windows Unicode map: each run of consecutive characters to its run of glyphs (1.., in code order).</summary>
    static byte[] Cmap()
    {
        var runs = new List<(ushort Start, ushort End, short Delta)>();
        for (int i = 0; i < Mapped.Count; i++)
        {
            int glyph = i + 1;
            // Adding Delta to a character gives its glyph, modulo 65536. If space (32) is glyph 1,
            // Delta is -31; for '!' (33) the check gives 1 + 1 = 2, so the run grows.
            if (runs.Count > 0 && runs[^1].End + 1 == Mapped[i] && (ushort)(runs[^1].Start + runs[^1].Delta) + (Mapped[i] - runs[^1].Start) == glyph)
                runs[^1] = (runs[^1].Start, Mapped[i], runs[^1].Delta);
            else
                runs.Add((Mapped[i], Mapped[i], (short)(glyph - Mapped[i])));
        }
        // Format 4 requires a last segment ending at 0xFFFF; a delta of 1 wraps it to glyph 0. It
        // also keeps segCount above zero for the logarithm.
        runs.Add((0xFFFF, 0xFFFF, 1));
        var segments = runs.ToArray();
        var sub = new Writer();
        int segCount = segments.Length;
        // Binary search hints, from the largest power of two within segCount: 5 segments give a
        // range of 8, a selector of 2 and a shift of 2.
        int searchRange = 2 * (1 << (int)Math.Floor(Math.Log2(segCount)));
        sub.U16(4); sub.U16((ushort)(16 + segCount * 8)); sub.U16(0);
        sub.U16((ushort)(segCount * 2)); sub.U16((ushort)searchRange);
        sub.U16((ushort)Math.Log2(searchRange / 2)); sub.U16((ushort)(segCount * 2 - searchRange));
        foreach (var s in segments) sub.U16(s.End);
        sub.U16(0);
        foreach (var s in segments) sub.U16(s.Start);
        foreach (var s in segments) sub.I16(s.Delta);
        // A zero range offset tells the reader to find the glyph by adding the delta alone.
        foreach (var _ in segments) sub.U16(0);

        var cmap = new Writer();
        cmap.U16(0); cmap.U16(1);
        // The subtable starts at byte 12, after the 4-byte header and one 8-byte record.
        cmap.U16(3); cmap.U16(1); cmap.U32(12);
        cmap.Bytes(sub.ToArray());
        return cmap.ToArray();
    }

    static byte[] Names()
    {
        // The position in the array is the name ID written to the file, so reordering changes what
        // each string means; slot 0 is skipped.
        string[] names = ["", Family, "Regular", Family + " Regular", Family, "Version 1.0", "VantoroPixel"];
        var strings = new Writer();
        var records = new List<(ushort Id, ushort Length, ushort Offset)>();
        for (ushort id = 1; id < names.Length; id++)
        {
            byte[] text = Encoding.BigEndianUnicode.GetBytes(names[id]);
            records.Add((id, (ushort)text.Length, (ushort)strings.Length));
            strings.Bytes(text);
        }
        var name = new Writer();
        // Strings begin after the 6-byte header and the 12-byte records; each record's offset
        // counts from there, in bytes.
        name.U16(0); name.U16((ushort)records.Count); name.U16((ushort)(6 + records.Count * 12));
        foreach (var r in records)
        {
            name.U16(3); name.U16(1); name.U16(0x409); name.U16(r.Id); name.U16(r.Length); name.U16(r.Offset);
        }
        name.Bytes(strings.ToArray());
        return name.ToArray();
    }

    static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        int count = tables.Count;
        int searchRange = 16 * (1 << (int)Math.Floor(Math.Log2(count)));
        var font = new Writer();
        font.U32(0x00010000); font.U16((ushort)count); font.U16((ushort)searchRange);
        font.U16((ushort)Math.Floor(Math.Log2(count))); font.U16((ushort)(count * 16 - searchRange));
        // Data follows the 12-byte header and 16 bytes per directory entry: ten tables put the
        // first at 172.
        int offset = 12 + count * 16;
        int headAt = 0;
        foreach (var (tag, data) in tables)
        {
            if (tag == "head") headAt = offset;
            font.Bytes(Encoding.ASCII.GetBytes(tag));
            font.U32(Checksum(data)); font.U32((uint)offset); font.U32((uint)data.Length);
            // Rounds up to a multiple of four (13 becomes 16), matching Pad4 below, while the
            // directory keeps the unpadded length.
            offset += (data.Length + 3) & ~3;
        }
        foreach (var data in tables.Values)
        {
            font.Bytes(data);
            font.Pad4();
        }
        byte[] bytes = font.ToArray();
        // Must be taken while the field in head is still zero, since the sum covers the whole
        // file; the subtraction may wrap.
        uint adjustment = 0xB1B0AFBA - Checksum(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(headAt + 8), adjustment);
        return bytes;
    }

    static uint Checksum(byte[] data)
    {
        uint sum = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            // Bytes past the end count as zero, so a table sums the same with or without its
            // padding; a tail of 01 02 reads as 0x01020000.
            uint word = 0;
            for (int k = 0; k < 4; k++)
                word = (word << 8) | (i + k < data.Length ? data[i + k] : 0u);
            sum += word;
        }
        return sum;
    }

    sealed class Writer
    {
        readonly MemoryStream _stream = new();
        public int Length => (int)_stream.Length;
        public void U8(byte v) => _stream.WriteByte(v);
        public void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); _stream.Write(b); }
        public void I16(short v) => U16((ushort)v);
        /// <summary>
        /// Spares callers a cast; only the low 16 bits are kept.
        /// </summary>
        public void U16(int v) => U16((ushort)v);
        public void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); _stream.Write(b); }
        public void I64(long v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteInt64BigEndian(b, v); _stream.Write(b); }
        public void Bytes(byte[] b) => _stream.Write(b);
        public void Pad4() { while (_stream.Length % 4 != 0) _stream.WriteByte(0); }
        public byte[] ToArray() => _stream.ToArray();
    }
}
