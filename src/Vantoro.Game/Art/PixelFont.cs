namespace Vantoro.Game.Art;

/// <summary>
/// The game's bitmap font: 5x7 capitals and digits, lower case with 2-row descenders, drawn white
/// on clear in an atlas (tint it when drawing). Cells are 6x10; the glyph box is 5x9 with the
/// baseline under row 7. Draw at integer scales for crisp text. Beyond ASCII it has Latin-1,
/// Latin Extended-A, Greek and Cyrillic (see the other half of this class); anything else draws
/// as <see cref="Placeholder"/>, an empty box, so a name never silently loses a letter.
/// </summary>
public static partial class PixelFont
{
    public const int CellW = 6, CellH = 10, Columns = 32;
    public static int Rows => (CellCount + Columns - 1) / Columns;
    public static int AtlasWidth => CellW * Columns;
    public static int AtlasHeight => CellH * Rows;
    public const int GlyphW = 5, GlyphH = 9, Baseline = 7, LineHeight = 10;

    public readonly record struct Rect(int X, int Y, int W, int H);

    /// <summary>Where a character's glyph sits in <see cref="Tex.FontAtlas"/>; unknown characters map to <see cref="Placeholder"/>.</summary>
    public static Rect GlyphRect(char ch)
    {
        int i = Index(ch);
        return new Rect(i % Columns * CellW, i / Columns * CellH, GlyphW, GlyphH);
    }

    /// <summary>Horizontal advance in atlas pixels (glyph width plus one pixel of spacing).</summary>
    public static int Advance(char ch) => char.IsLowSurrogate(ch) || IsCombiningMark(ch) ? 0 : IsNarrow(ch) ? 4 : 6;

    public static int MeasureWidth(string text) => text.Sum(Advance);

    /// <summary>
    /// Screen pixels per font pixel at a font size (a line height in screen pixels): whole numbers,
    /// so letters stay crisp; tiny sizes below one pixel per font pixel scale freely.
    /// </summary>
    public static float PixelScale(float fontSize)
    {
        var s = fontSize / LineHeight;
        return s < 0.75f ? MathF.Max(s, 0.1f) : MathF.Max(1, MathF.Round(s));
    }

    /// <summary>Drawn width in screen pixels of one line at a font size (the last letter's spacing column left out).</summary>
    public static float LineWidth(string text, float fontSize)
    {
        var w = MeasureWidth(text);
        return (w > 0 ? w - 1 : 0) * PixelScale(fontSize);
    }

    private const string Narrow = "!'.,:;|il";

    /// <summary>Narrow letters and the accented letters made from them.</summary>
    private static bool IsNarrow(char ch) => Narrow.Contains(Resolve(ch)) || Composed.TryGetValue(Resolve(ch), out var c) && Narrow.Contains(c.Base) || ch is '\u0131' or '\u00a1' or '\u00a6' or '\u00b7';

    /// <summary>The mark of a score the web board checked by playing its replay; it has a cell of its own after '~'.</summary>
    public const char VerifiedMark = '\u2713';

    // the second half of a pair and a combining mark draw nothing: the pair's first half is the placeholder
    private static int Index(char ch) => char.IsLowSurrogate(ch) || IsCombiningMark(ch) ? 0
        : CellOf.TryGetValue(Resolve(ch), out var i) ? i : CellOf[Placeholder];

    /// <summary>A glyph's pixels as they are drawn (narrow glyphs moved to their first inked column), [x, y] from the top left.</summary>
    public static bool[,] DrawnGlyph(char ch)
    {
        var bits = Bits(ch);
        int shift = IsNarrow(ch) ? FirstInk(bits) : 0;
        if (shift == 0)
            return bits;
        var moved = new bool[GlyphW, GlyphH];
        for (int y = 0; y < GlyphH; y++)
            for (int x = shift; x < GlyphW; x++)
                moved[x - shift, y] = bits[x, y];
        return moved;
    }

    internal static bool[,] Bits(char ch)
    {
        if (char.IsLowSurrogate(ch) || IsCombiningMark(ch)) return new bool[GlyphW, GlyphH];
        ch = Resolve(ch);
        if (ch is >= ' ' and <= '~') return Parse(Glyphs[ch - 32]);
        if (ch == VerifiedMark) return Parse(Glyphs[^1]);
        if (Drawn.TryGetValue(ch, out var rows)) return Parse(rows);
        if (Composed.TryGetValue(ch, out var c)) return Compose(c.Base, c.Marks);
        return Parse(PlaceholderRows);
    }

    private static bool[,] Parse(string glyph)
    {
        var rows = glyph.Split('/');
        var b = new bool[GlyphW, GlyphH];
        for (int y = 0; y < rows.Length && y < GlyphH; y++)
            for (int x = 0; x < rows[y].Length && x < GlyphW; x++) b[x, y] = rows[y][x] == '#';
        return b;
    }

    internal static Canvas BuildAtlas()
    {
        var c = new Canvas(AtlasWidth, AtlasHeight);
        foreach (char ch in Cells)
        {
            var r = GlyphRect(ch);
            // narrow glyphs are drawn from their first inked column so the advance stays tight
            var bits = Bits(ch);
            int shift = IsNarrow(ch) ? FirstInk(bits) : 0;
            for (int y = 0; y < GlyphH; y++)
                for (int x = 0; x < GlyphW; x++)
                    if (bits[x, y] && x - shift >= 0) c.Set(r.X + x - shift, r.Y + y, new Col(255, 255, 255));
        }
        return c;
    }

    private static int FirstInk(bool[,] b)
    {
        for (int x = 0; x < GlyphW; x++) for (int y = 0; y < GlyphH; y++) if (b[x, y]) return x;
        return 0;
    }

    /// <summary>Draws text into a canvas with a given colour, scale and optional outline/shadow (for baked-in titles).</summary>
    internal static void Draw(Canvas c, string text, int x, int y, int scale, Col color, Col? shade = null)
    {
        int cx = x;
        foreach (var ch in text)
        {
            var bits = Bits(ch);
            int shift = IsNarrow(ch) ? FirstInk(bits) : 0;
            for (int gy = 0; gy < GlyphH; gy++)
                for (int gx = 0; gx < GlyphW; gx++)
                {
                    if (!bits[gx, gy]) continue;
                    // the lower half of each big letter takes the shade colour: two-tone lettering
                    var col = shade.HasValue && gy >= 4 ? shade.Value : color;
                    c.Rect(cx + (gx - shift) * scale, y + gy * scale, scale, scale, col);
                }
            cx += Advance(ch) * scale;
        }
    }

    internal static int Width(string text, int scale) => MeasureWidth(text) * scale - scale;

    // ASCII 32..126, rows top-down separated by '/'. Rows 0-6 hold capitals; rows 7-8 descenders.
    private static readonly string[] Glyphs =
    {
        ".....",                                                   // space
        "..#../..#../..#../..#../..#../...../..#..",               // !
        ".#.#./.#.#./.....",                                       // "
        ".#.#./#####/.#.#./.#.#./.#.#./#####/.#.#.",               // #
        "..#../.####/#.#../.###./..#.#/####./..#..",               // $
        "##.../##..#/...#./..#../.#.../#..##/...##",               // %
        ".##../#..#./#.#../.#.../#.#.#/#..#./.##.#",               // &
        "..#../..#../.....",                                       // '
        "...#./..#../.#.../.#.../.#.../..#../...#.",               // (
        ".#.../..#../...#./...#./...#./..#../.#...",               // )
        "...../..#../#.#.#/.###./#.#.#/..#../.....",               // *
        "...../..#../..#../#####/..#../..#../.....",               // +
        "...../...../...../...../...../..#../..#../.#...",         // ,
        "...../...../...../#####/...../...../.....",               // -
        "...../...../...../...../...../.##../.##..",               // .
        "....#/....#/...#./..#../.#.../#..../#....",               // /
        ".###./#...#/#..##/#.#.#/##..#/#...#/.###.",               // 0
        "..#../.##../..#../..#../..#../..#../.###.",               // 1
        ".###./#...#/....#/...#./..#../.#.../#####",               // 2
        "#####/...#./..#../...#./....#/#...#/.###.",               // 3
        "...#./..##./.#.#./#..#./#####/...#./...#.",               // 4
        "#####/#..../####./....#/....#/#...#/.###.",               // 5
        "..##./.#.../#..../####./#...#/#...#/.###.",               // 6
        "#####/....#/...#./..#../.#.../.#.../.#...",               // 7
        ".###./#...#/#...#/.###./#...#/#...#/.###.",               // 8
        ".###./#...#/#...#/.####/....#/...#./.##..",               // 9
        "...../.##../.##../...../.##../.##../.....",               // :
        "...../.##../.##../...../.##../.##../..#../.#...",         // ;
        "...#./..#../.#.../#..../.#.../..#../...#.",               // <
        "...../...../#####/...../#####/...../.....",               // =
        ".#.../..#../...#./....#/...#./..#../.#...",               // >
        ".###./#...#/....#/...#./..#../...../..#..",               // ?
        ".###./#...#/#.###/#.#.#/#.###/#..../.###.",               // @
        ".###./#...#/#...#/#####/#...#/#...#/#...#",               // A
        "####./#...#/#...#/####./#...#/#...#/####.",               // B
        ".###./#...#/#..../#..../#..../#...#/.###.",               // C
        "###../#..#./#...#/#...#/#...#/#..#./###..",               // D
        "#####/#..../#..../####./#..../#..../#####",               // E
        "#####/#..../#..../####./#..../#..../#....",               // F
        ".###./#...#/#..../#.###/#...#/#...#/.####",               // G
        "#...#/#...#/#...#/#####/#...#/#...#/#...#",               // H
        ".###./..#../..#../..#../..#../..#../.###.",               // I
        "..###/...#./...#./...#./...#./#..#./.##..",               // J
        "#...#/#..#./#.#../##.../#.#../#..#./#...#",               // K
        "#..../#..../#..../#..../#..../#..../#####",               // L
        "#...#/##.##/#.#.#/#.#.#/#...#/#...#/#...#",               // M
        "#...#/#...#/##..#/#.#.#/#..##/#...#/#...#",               // N
        ".###./#...#/#...#/#...#/#...#/#...#/.###.",               // O
        "####./#...#/#...#/####./#..../#..../#....",               // P
        ".###./#...#/#...#/#...#/#.#.#/#..#./.##.#",               // Q
        "####./#...#/#...#/####./#.#../#..#./#...#",               // R
        ".####/#..../#..../.###./....#/....#/####.",               // S
        "#####/..#../..#../..#../..#../..#../..#..",               // T
        "#...#/#...#/#...#/#...#/#...#/#...#/.###.",               // U
        "#...#/#...#/#...#/#...#/#...#/.#.#./..#..",               // V
        "#...#/#...#/#...#/#.#.#/#.#.#/#.#.#/.#.#.",               // W
        "#...#/#...#/.#.#./..#../.#.#./#...#/#...#",               // X
        "#...#/#...#/.#.#./..#../..#../..#../..#..",               // Y
        "#####/....#/...#./..#../.#.../#..../#####",               // Z
        ".###./.#.../.#.../.#.../.#.../.#.../.###.",               // [
        "#..../#..../.#.../..#../...#./....#/....#",               // backslash
        ".###./...#./...#./...#./...#./...#./.###.",               // ]
        "..#../.#.#./#...#/...../...../...../.....",               // ^
        "...../...../...../...../...../...../#####",               // _
        ".#.../..#../.....",                                       // `
        "...../...../.###./....#/.####/#...#/.####",               // a
        "#..../#..../#.##./##..#/#...#/#...#/####.",               // b
        "...../...../.###./#..../#..../#...#/.###.",               // c
        "....#/....#/.##.#/#..##/#...#/#...#/.####",               // d
        "...../...../.###./#...#/#####/#..../.###.",               // e
        "..##./.#..#/.#.../###../.#.../.#.../.#...",               // f
        "...../...../.####/#...#/#...#/.####/....#/#...#/.###.",   // g
        "#..../#..../#.##./##..#/#...#/#...#/#...#",               // h
        "..#../...../.##../..#../..#../..#../.###.",               // i
        "...#./...../..##./...#./...#./...#./...#./#..#./.##..",   // j
        "#..../#..../#..#./#.#../##.../#.#../#..#.",               // k
        ".##../..#../..#../..#../..#../..#../.###.",               // l
        "...../...../##.#./#.#.#/#.#.#/#.#.#/#.#.#",               // m
        "...../...../#.##./##..#/#...#/#...#/#...#",               // n
        "...../...../.###./#...#/#...#/#...#/.###.",               // o
        "...../...../####./#...#/#...#/####./#..../#..../#....",   // p
        "...../...../.####/#...#/#...#/.####/....#/....#/....#",   // q
        "...../...../#.##./##..#/#..../#..../#....",               // r
        "...../...../.####/#..../.###./....#/####.",               // s
        ".#.../.#.../###../.#.../.#.../.#..#/..##.",               // t
        "...../...../#...#/#...#/#...#/#..##/.##.#",               // u
        "...../...../#...#/#...#/#...#/.#.#./..#..",               // v
        "...../...../#...#/#...#/#.#.#/#.#.#/.#.#.",               // w
        "...../...../#...#/.#.#./..#../.#.#./#...#",               // x
        "...../...../#...#/#...#/#...#/.####/....#/#...#/.###.",   // y
        "...../...../#####/...#./..#../.#.../#####",               // z
        "...#./..#../..#../.#.../..#../..#../...#.",               // {
        "..#../..#../..#../..#../..#../..#../..#..",               // |
        ".#.../..#../..#../...#./..#../..#../.#...",               // }
        "...../...../.#..#/#.#.#/#..#./...../.....",               // ~
        "...../....#/...##/#.##./###../.#.../.....",               // ✓ (the board's verified mark)
    };
}
