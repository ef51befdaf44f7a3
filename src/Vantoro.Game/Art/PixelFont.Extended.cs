namespace Vantoro.Game.Art;

// The letters beyond ASCII, so names like "Zoë", "Łukasz", "Ελένη" or "Дмитрий" read as typed.
// Accented letters are made, not drawn: the base letter with its mark over or under it. A mark
// takes the two rows above the lower case's x-height, so a capital under a mark is squeezed from
// seven rows to five (the rows that repeat their neighbour go first), and a lower-case letter
// with an ascender likewise; i and j lose their dot instead. Letters of other alphabets that look
// like Latin ones are drawn with them; the rest are drawn by hand in the same 5x7 style.
public static partial class PixelFont
{
    /// <summary>Drawn for any character the font has no glyph for: an empty box, plainly not a letter.</summary>
    public const char Placeholder = '\uFFFD';
    private const string PlaceholderRows = "#####/#...#/#...#/#...#/#...#/#...#/#####";

    /// <summary>Every character with a glyph of its own or a look-alike's (the placeholder included).</summary>
    public static IReadOnlyList<char> Characters => AllCharacters.Value;

    /// <summary>The font draws this character as itself (not as the placeholder).</summary>
    public static bool HasGlyph(char ch) => ch is >= ' ' and <= '~' || ch == VerifiedMark || SameAs.ContainsKey(ch) || Drawn.ContainsKey(ch) || Composed.ContainsKey(ch);

    private static bool IsCombiningMark(char ch) => ch is >= '\u0300' and <= '\u036f';

    /// <summary>The character whose glyph this one uses.</summary>
    private static char Resolve(char ch) => SameAs.TryGetValue(ch, out var to) ? to : ch;

    // ---- marks: two rows over the letter (rows 0-1), or two under it (rows 7-8) ----

    private static readonly Dictionary<char, string> MarksAbove = new()
    {
        ['g'] = ".#.../..#..",   // grave
        ['a'] = "...#./..#..",   // acute (also the Greek tonos)
        ['c'] = "..#../.#.#.",   // circumflex
        ['t'] = ".#.#./#.#..",   // tilde
        ['m'] = ".###./.....",   // macron
        ['b'] = "#...#/.###.",   // breve
        ['d'] = "..#../.....",   // dot
        ['e'] = ".#.#./.....",   // diaeresis
        ['r'] = "..#../.#.#.",   // ring: closes on the letter's top
        ['h'] = "..#.#/.#.#.",   // double acute
        ['v'] = ".#.#./..#..",   // caron
        ['x'] = "#.#.#/.....",   // diaeresis with tonos
    };

    private static readonly Dictionary<char, string> MarksBelow = new()
    {
        ['s'] = "..#../.##..",   // cedilla
        ['o'] = "..#../...##",   // ogonek
    };

    private static bool[,] Compose(char baseChar, string marks)
    {
        var b = Bits(baseChar);
        foreach (var mark in marks)
        {
            if (MarksBelow.TryGetValue(mark, out var below))
            {
                // a letter with a descender (g) takes its "cedilla" above, as a comma
                if (RowInk(b, 7) || RowInk(b, 8)) { b = MakeRoomAbove(b, baseChar); Stamp(b, MarksAbove['a'], 0); }
                else Stamp(b, below, 7);
                continue;
            }
            b = MakeRoomAbove(b, baseChar);
            Stamp(b, MarksAbove[mark], 0);
        }
        return b;
    }

    /// <summary>Clears rows 0-1 for a mark: i and j drop their dot, anything else tall is squeezed into rows 2-6.</summary>
    private static bool[,] MakeRoomAbove(bool[,] b, char baseChar)
    {
        if (!RowInk(b, 0) && !RowInk(b, 1)) return b;
        if (baseChar is 'i' or 'j' or '\u0456' or '\u0458')
        {
            for (var x = 0; x < GlyphW; x++) b[x, 0] = b[x, 1] = false;
            return b;
        }
        var rows = Enumerable.Range(0, 7).ToList();
        while (rows.Count > 5)
        {
            // drop a row that repeats the one before it, else the one most like its neighbour
            var drop = -1;
            var best = int.MaxValue;
            for (var i = 1; i < rows.Count; i++)
            {
                var diff = 0;
                for (var x = 0; x < GlyphW; x++) if (b[x, rows[i]] != b[x, rows[i - 1]]) diff++;
                // the middle rows go before the edges, which carry a letter's shape
                var cost = diff * 10 + (i == 1 || i == rows.Count - 1 ? 5 : 0);
                if (cost < best) { best = cost; drop = i; }
            }
            rows.RemoveAt(drop);
        }
        var squeezed = new bool[GlyphW, GlyphH];
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < GlyphW; x++) squeezed[x, y + 2] = b[x, rows[y]];
        for (var y = 7; y < GlyphH; y++)
            for (var x = 0; x < GlyphW; x++) squeezed[x, y] = b[x, y];
        return squeezed;
    }

    private static bool RowInk(bool[,] b, int y)
    {
        for (var x = 0; x < GlyphW; x++) if (b[x, y]) return true;
        return false;
    }

    private static void Stamp(bool[,] b, string rows, int top)
    {
        var r = rows.Split('/');
        for (var y = 0; y < r.Length; y++)
            for (var x = 0; x < GlyphW; x++)
                if (r[y][x] == '#') b[x, top + y] = true;
    }

    // ---- which letters are made of which: the letter, its base, its marks (see the tables above) ----

    private static readonly Dictionary<char, (char Base, string Marks)> Composed = ParseComposed(
        "ÀAgÁAaÂAcÃAtÄAeÅArÇCsÈEgÉEaÊEcËEeÌIgÍIaÎIcÏIeÑNtÒOgÓOaÔOcÕOtÖOeÙUgÚUaÛUcÜUeÝYaàagáaaâacãat" +
        "äaeåarçcsèegéeaêecëeeìigíiaîicïieñntòogóoaôocõotöoeùugúuaûucüueýyaÿyeĀAmāamĂAbăabĄAoąaoĆCa" +
        "ćcaĈCcĉccĊCdċcdČCvčcvĎDvĒEmēemĔEbĕebĖEdėedĘEoęeoĚEvěevĜGcĝgcĞGbğgbĠGdġgdĢGsģgsĤHcĥhcĨIt" +
        "ĩitĪImīimĬIbĭibĮIoįioİIdĴJcĵjcĶKsķksĹLaĺlaĻLsļlsŃNańnaŅNsņnsŇNvňnvŌOmōomŎObŏobŐOhőoh" +
        "ŔRaŕraŖRsŗrsŘRvřrvŚSaśsaŜScŝscŞSsşssŠSvšsvŢTsţtsŤTvŨUtũutŪUmūumŬUbŭubŮUrůurŰUhűuhŲUoųuo" +
        "ŴWcŵwcŶYcŷycŸYeŹZaźzaŻZdżzdŽZvžzvΆΑaΈΕaΉΗaΊΙaΌΟaΎΥaΏΩaΐιxΪΙeΫΥeάαaέεaήηaίιaΰυxϊιeϋυeόοaύυa" +
        "ώωaЀЕgЁЕeЃГaЇІeЌКaЍИgЎУbЙИbйиbѐеgёеeѓгaїіeќкaѝиgўуb");

    private static Dictionary<char, (char, string)> ParseComposed(string table)
    {
        var d = new Dictionary<char, (char, string)>();
        for (var i = 0; i + 2 < table.Length; i += 3) d[table[i]] = (table[i + 1], table[i + 2].ToString());
        return d;
    }

    // ---- letters drawn with another's glyph ----

    private static readonly Dictionary<char, char> SameAs = BuildSameAs();

    private static Dictionary<char, char> BuildSameAs()
    {
        var d = new Dictionary<char, char>
        {
            ['\u00a0'] = ' ', ['\u00ad'] = '-', ['\u2013'] = '-', ['\u2014'] = '-', ['\u2019'] = '\'', ['\u2018'] = '\'',
            ['\u201c'] = '"', ['\u201d'] = '"', ['\u0110'] = '\u00d0', ['\u0138'] = '\u043a', ['\u00b5'] = '\u03bc',
        };
        // Greek and Cyrillic letters that are drawn like Latin ones (and Greek and Cyrillic like each other)
        const string look = "ΑAΒBΕEΖZΗHΙIΚKΜMΝNΟOΡPΤTΥYΧXοoνvАAВBЕEКKМMНHОOРPСCТTХXЅSІIЈJаaеeоoрpсcуyхxѕsіiјjГΓПΠФΦ";
        for (var i = 0; i + 1 < look.Length; i += 2) d[look[i]] = look[i + 1];
        return d;
    }

    // ---- letters drawn by hand, rows top-down as in the ASCII table ----

    private static readonly Dictionary<char, string> Drawn = new()
    {
        // Latin-1 signs
        ['¡'] = "...../..#../...../..#../..#../..#../..#../..#..",
        ['¢'] = "...../..#../.###./#.#../#.#../.###./..#..",
        ['£'] = "..##./.#..#/.#.../###../.#.../.#.../#####",
        ['¤'] = "...../#...#/.###./.#.#./.###./#...#/.....",
        ['¥'] = "#...#/.#.#./..#../#####/..#../#####/..#..",
        ['¦'] = "..#../..#../..#../...../..#../..#../..#..",
        ['§'] = ".###./#..../.##../#..#./.##../...#./###..",
        ['¨'] = ".#.#./.....",
        ['©'] = ".###./#...#/#.###/#.#.#/#.###/#...#/.###.",
        ['ª'] = ".##../...#./.###./.#.#./..##./...../.###.",
        ['«'] = "...../...../..#.#/.#.#./#.#../.#.#./..#.#",
        ['¬'] = "...../...../...../#####/....#/...../.....",
        ['®'] = ".###./#...#/###.#/##..#/#.#.#/#...#/.###.",
        ['¯'] = "#####/.....",
        ['°'] = ".#.../#.#../.#.../.....",
        ['±'] = "..#../..#../#####/..#../..#../...../#####",
        ['²'] = ".##../...#./..#../.#.../.###./...../.....",
        ['³'] = "###../...#./.##../...#./###../...../.....",
        ['´'] = "...#./..#..",
        ['¶'] = ".####/###.#/###.#/.##.#/..#.#/..#.#/..#.#",
        ['·'] = "...../...../...../..#../...../...../.....",
        ['¸'] = "...../...../...../...../...../...../...../..#../.##..",
        ['¹'] = "..#../.##../..#../..#../.###./...../.....",
        ['º'] = ".##../#..#./#..#./.##../...../####./.....",
        ['»'] = "...../...../#.#../.#.#./..#.#/.#.#./#.#..",
        ['¼'] = "#..../#...#/#..#./..#../.#.#./#.##./...#.",
        ['½'] = "#..../#...#/#..#./..#../.#.##/#...#/..###",
        ['¾'] = "##.../.#..#/##.#./..#../.#.#./#.##./...#.",
        ['¿'] = "...../..#../...../..#../.#.../#...#/.###.",
        ['×'] = "...../...../#...#/.#.#./..#../.#.#./#...#",
        ['÷'] = "...../..#../...../#####/...../..#../.....",
        // Latin letters that aren't a letter with a mark
        ['Æ'] = ".####/#.#../#.#../#####/#.#../#.#../#.###",
        ['æ'] = "...../...../##.#./..#.#/.####/#.#../.#.##",
        ['Ð'] = "###../#..#./#...#/###.#/#...#/#..#./###..",
        ['ð'] = "..#.#/...#./.####/#...#/#...#/#...#/.###.",
        ['Ø'] = ".####/#..##/#.#.#/#.#.#/#.#.#/##..#/####.",
        ['ø'] = "...../....#/.###./#..##/#.#.#/##..#/.###./#....",
        ['Þ'] = "#..../####./#...#/#...#/####./#..../#....",
        ['þ'] = "#..../#..../####./#...#/#...#/#...#/####./#..../#....",
        ['ß'] = ".##../#..#./#..#./#.#../#..#./#...#/#.##.",
        ['Œ'] = ".####/#.#../#.#../#.###/#.#../#.#../.####",
        ['œ'] = "...../...../.#.#./#.#.#/#.###/#.#../.#.##",
        ['ď'] = "...##/...##/.##.#/#..##/#...#/#...#/.####",
        ['đ'] = "...#./..###/...#./.####/#...#/#...#/.####",
        ['Ħ'] = "#...#/#####/#...#/#####/#...#/#...#/#...#",
        ['ħ'] = ".#.../####./.#.../.#.##/.##.#/.#..#/.#..#",
        ['ı'] = "...../...../.##../..#../..#../..#../.###.",
        ['Ĳ'] = "#.###/#..#./#..#./#..#./#..#./#..#./#.##.",
        ['ĳ'] = "#..#./...../#..#./#..#./#..#./#..#./#..#./...#./.##..",
        ['Ľ'] = "#..#./#..#./#..../#..../#..../#..../#####",
        ['ľ'] = ".#.#./.#.#./.#.../.#.../.#.../.#.../..##.",
        ['Ŀ'] = "#..../#..../#..../#.#../#..../#..../#####",
        ['ŀ'] = "##.../.#.../.#.../.#.#./.#.../.#.../###..",
        ['Ł'] = ".#.../.#.../.#.#./.##../##.../.#.../.####",
        ['ł'] = ".##../..#../..#.#/..##./.##../..#../.###.",
        ['ŉ'] = "#..../#..../#.##./.##.#/.#..#/.#..#/.#..#",
        ['Ŋ'] = "#...#/##..#/#.#.#/#..##/#...#/#...#/#...#/....#/..##.",
        ['ŋ'] = "...../...../#.##./##..#/#...#/#...#/#...#/....#/..##.",
        ['ť'] = ".#.#./.#.#./###../.#.../.#.../.#..#/..##.",
        ['Ŧ'] = "#####/..#../..#../.###./..#../..#../..#..",
        ['ŧ'] = ".#.../.#.../###../.#.../###../.#..#/..##.",
        ['ſ'] = "..##./.#.../.#.../.#.../.#.../.#.../.#...",
        // Greek
        ['Γ'] = "#####/#..../#..../#..../#..../#..../#....",
        ['Δ'] = "..#../..#../.#.#./.#.#./#...#/#...#/#####",
        ['Θ'] = ".###./#...#/#...#/#####/#...#/#...#/.###.",
        ['Λ'] = "..#../..#../.#.#./.#.#./#...#/#...#/#...#",
        ['Ξ'] = "#####/...../...../.###./...../...../#####",
        ['Π'] = "#####/#...#/#...#/#...#/#...#/#...#/#...#",
        ['Σ'] = "#####/#..../.#.../..#../.#.../#..../#####",
        ['Φ'] = "..#../.###./#.#.#/#.#.#/#.#.#/.###./..#..",
        ['Ψ'] = "#.#.#/#.#.#/#.#.#/.###./..#../..#../..#..",
        ['Ω'] = ".###./#...#/#...#/#...#/.#.#./.#.#./##.##",
        ['α'] = "...../...../.##.#/#..#./#..#./#..#./.##.#",
        ['β'] = ".##../#..#./#..#./###../#..#./#..#./###../#..../#....",
        ['γ'] = "...../...../#...#/#...#/.#.#./.#.#./..#../..#../..#..",
        ['δ'] = ".###./.#.../..#../.###./#...#/#...#/.###.",
        ['ε'] = "...../...../.###./#..../.##../#..../.###.",
        ['ζ'] = "#####/...#./..#../.#.../#..../#..../.###./....#/..##.",
        ['η'] = "...../...../#.##./##..#/#...#/#...#/#...#/....#/....#",
        ['θ'] = ".##../#..#./#..#./####./#..#./#..#./.##..",
        ['ι'] = "...../...../.#.../.#.../.#.../.#..#/..##.",
        ['κ'] = "...../...../#..#./#.#../##.../#.#../#..#.",
        ['λ'] = "#..../.#.../.#.../..#../.#.#./#...#/#...#",
        ['μ'] = "...../...../#...#/#...#/#...#/##..#/#.##./#..../#....",
        ['ξ'] = "#####/.#.../..#../.###./.#.../#..../.###./....#/..##.",
        ['π'] = "...../...../#####/.#.#./.#.#./.#.#./.#..#",
        ['ρ'] = "...../...../.###./#...#/#...#/####./#..../#..../#....",
        ['ς'] = "...../...../.####/#..../#..../.###./....#/..##.",
        ['σ'] = "...../...../.####/#..#./#...#/#...#/.###.",
        ['τ'] = "...../...../#####/..#../..#../..#.#/...#.",
        ['υ'] = "...../...../#...#/#...#/#...#/#...#/.###.",
        ['φ'] = "...../..#../.###./#.#.#/#.#.#/.###./..#../..#..",
        ['χ'] = "...../...../#...#/.#.#./..#../..#../.#.#./#...#",
        ['ψ'] = "...../...../#.#.#/#.#.#/#.#.#/.###./..#../..#..",
        ['ω'] = "...../...../.#.#./#...#/#.#.#/#.#.#/.#.#.",
        // Cyrillic
        ['Б'] = "#####/#..../#..../####./#...#/#...#/####.",
        ['Д'] = ".###./.#.#./.#.#./.#.#./.#.#./.#.#./#####/#...#",
        ['Ж'] = "#.#.#/#.#.#/.###./..#../.###./#.#.#/#.#.#",
        ['З'] = ".###./#...#/....#/..##./....#/#...#/.###.",
        ['И'] = "#...#/#...#/#..##/#.#.#/##..#/#...#/#...#",
        ['Л'] = "..###/.#..#/.#..#/.#..#/.#..#/.#..#/#...#",
        ['У'] = "#...#/#...#/#...#/.####/....#/#...#/.###.",
        ['Ц'] = "#..#./#..#./#..#./#..#./#..#./#..#./#####/....#",
        ['Ч'] = "#...#/#...#/#...#/.####/....#/....#/....#",
        ['Ш'] = "#.#.#/#.#.#/#.#.#/#.#.#/#.#.#/#.#.#/#####",
        ['Щ'] = "#.#.#/#.#.#/#.#.#/#.#.#/#.#.#/#.#.#/#####/....#",
        ['Ъ'] = "##.../.#.../.#.../.###./.#..#/.#..#/.###.",
        ['Ы'] = "#...#/#...#/#...#/###.#/#.#.#/#.#.#/###.#",
        ['Ь'] = "#..../#..../#..../####./#...#/#...#/####.",
        ['Э'] = ".###./#...#/....#/.####/....#/#...#/.###.",
        ['Ю'] = "#..#./#.#.#/#.#.#/###.#/#.#.#/#.#.#/#..#.",
        ['Я'] = ".####/#...#/#...#/.####/..#.#/.#..#/#...#",
        ['Ђ'] = "###../.#.../.#.../.###./.#..#/.#..#/.#.##",
        ['Є'] = ".###./#...#/#..../####./#..../#...#/.###.",
        ['Љ'] = ".##../#.#../#.#../#.###/#.#.#/#.#.#/#.###",
        ['Њ'] = "#.#../#.#../#.#../#####/#.#.#/#.#.#/#.###",
        ['Ћ'] = "###../.#.../.#.../.###./.#..#/.#..#/.#..#",
        ['Џ'] = "#...#/#...#/#...#/#...#/#...#/#...#/#####/..#..",
        ['Ґ'] = "....#/#####/#..../#..../#..../#..../#....",
        ['б'] = "....#/.###./#..../####./#...#/#...#/.###.",
        ['в'] = "...../...../####./#...#/####./#...#/####.",
        ['г'] = "...../...../#####/#..../#..../#..../#....",
        ['д'] = "...../...../.###./.#.#./.#.#./.#.#./#####/#...#",
        ['ж'] = "...../...../#.#.#/.###./..#../.###./#.#.#",
        ['з'] = "...../...../####./....#/.###./....#/####.",
        ['и'] = "...../...../#...#/#..##/#.#.#/##..#/#...#",
        ['к'] = "...../...../#..#./#.#../##.../#.#../#..#.",
        ['л'] = "...../...../..###/.#..#/.#..#/.#..#/#...#",
        ['м'] = "...../...../#...#/##.##/#.#.#/#...#/#...#",
        ['н'] = "...../...../#...#/#...#/#####/#...#/#...#",
        ['п'] = "...../...../#####/#...#/#...#/#...#/#...#",
        ['т'] = "...../...../#####/..#../..#../..#../..#..",
        ['ф'] = "..#../..#../.###./#.#.#/#.#.#/.###./..#../..#..",
        ['ц'] = "...../...../#..#./#..#./#..#./#..#./#####/....#",
        ['ч'] = "...../...../#...#/#...#/.####/....#/....#",
        ['ш'] = "...../...../#.#.#/#.#.#/#.#.#/#.#.#/#####",
        ['щ'] = "...../...../#.#.#/#.#.#/#.#.#/#.#.#/#####/....#",
        ['ъ'] = "...../...../##.../.#.../.###./.#..#/.###.",
        ['ы'] = "...../...../#...#/#...#/###.#/#.#.#/###.#",
        ['ь'] = "...../...../#..../#..../####./#...#/####.",
        ['э'] = "...../...../.###./....#/..###/....#/.###.",
        ['ю'] = "...../...../#..#./#.#.#/###.#/#.#.#/#..#.",
        ['я'] = "...../...../.####/#...#/.####/.#..#/#...#",
        ['ђ'] = "#..../###../#..../#.##./##..#/#...#/#...#/....#/...#.",
        ['є'] = "...../...../.###./#..../###../#..../.###.",
        ['љ'] = "...../...../.##../#.#../#.###/#.#.#/#.###",
        ['њ'] = "...../...../#.#../#.#../#####/#.#.#/#.###",
        ['ћ'] = "#..../###../#..../#.##./##..#/#...#/#...#",
        ['џ'] = "...../...../#...#/#...#/#...#/#...#/#####/..#..",
        ['ґ'] = "...../....#/#####/#..../#..../#..../#....",
        // the placeholder itself
        [Placeholder] = PlaceholderRows,
    };

    // ---- the atlas: one cell for each glyph that is drawn (look-alikes share their letter's) ----

    private static readonly char[] Cells = Enumerable.Range(' ', '~' - ' ' + 1).Select(i => (char)i)
        .Append(VerifiedMark)
        .Concat(Drawn.Keys.OrderBy(c => c))
        .Concat(Composed.Keys.OrderBy(c => c))
        .ToArray();

    private static int CellCount => Cells.Length;

    private static readonly Dictionary<char, int> CellOf = Cells.Select((c, i) => (c, i)).ToDictionary(p => p.c, p => p.i);

    private static readonly Lazy<char[]> AllCharacters = new(() => Cells.Concat(SameAs.Keys).Distinct().OrderBy(c => c).ToArray());
}
