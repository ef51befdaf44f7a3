using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vantoro.Engine;

/// <summary>
/// What one input line says happens. Tap and Key are a press and, one tick later, its release:
/// hand-written scripts use them; recordings of a run hold only the primitive events, and the
/// focus events only they can hold.
/// </summary>
public enum InputLineKind { Tap, Down, Up, Move, Key, KeyDown, KeyUp, Text, Scroll, FocusLost, FocusGained }

/// <summary>
/// One <c>TICK EVENT ARGS</c> line: what happens before tick <see cref="Tick"/> runs (ticks count
/// from 1). Positions are game-screen pixels, origin top left.
/// </summary>
public readonly record struct InputLine(long Tick, InputLineKind Kind, float X = 0, float Y = 0, Key Key = Key.None, string? Text = null, float Amount = 0)
{
    public Vector2 Position => new(X, Y);

    public static InputLine At(long tick, InputLineKind kind, float x, float y) => new(tick, kind, x, y);
    public static InputLine OfKey(long tick, InputLineKind kind, Key key) => new(tick, kind, Key: key);

    public bool IsPointer => Kind is InputLineKind.Tap or InputLineKind.Down or InputLineKind.Up or InputLineKind.Move;
}

/// <summary>A line that can't be read; <see cref="Exception.Message"/> says why, without the line's place.</summary>
public sealed class InputLineException(string problem) : Exception(problem);

/// <summary>
/// The one reading and writing of input lines, shared by input scripts and replays so the two
/// can't drift apart: the events, the key names, the numbers and the escapes of a text.
/// <para>
/// Events: <c>tap X Y</c>, <c>down X Y</c>, <c>up X Y</c>, <c>move X Y</c>, <c>key NAME</c>,
/// <c>keydown NAME</c>, <c>keyup NAME</c>, <c>text STRING</c>, <c>scroll AMOUNT</c>,
/// <c>focus lost</c>, <c>focus gained</c>. <c>#</c> starts a comment. A text is the rest of its
/// line; in it <c>\s</c> (a space), <c>\#</c>, <c>\\</c>, <c>\n</c>, <c>\t</c> and <c>\r</c> are
/// escapes. Writing escapes every space, so a text written is also one word.
/// </para>
/// </summary>
public static class InputLines
{
    public const string EventNames = "tap, down, up, move, key, keydown, keyup, text, scroll, focus";
    public const string KeyNameList = "Space, Escape, Enter, Backspace, F11, Tab, Left, Right, Up, Down or a letter A-Z";

    // The names a line may give a key, written as they are written back. Every key but None has
    // exactly one; a key added to the game is added here or no line can name it.
    private static readonly (string Name, Key Key)[] KeyTable = BuildKeyTable();

    private static (string, Key)[] BuildKeyTable()
    {
        var table = new List<(string, Key)>
        {
            ("Space", Key.Space), ("Escape", Key.Escape), ("Enter", Key.Enter), ("Backspace", Key.Backspace),
            ("F11", Key.F11), ("Tab", Key.Tab), ("Left", Key.Left), ("Right", Key.Right), ("Up", Key.Up), ("Down", Key.Down),
        };
        for (var c = 'A'; c <= 'Z'; c++) table.Add((c.ToString(), Key.A + (c - 'A')));
        return table.ToArray();
    }

    /// <summary>The keys a line can name, in the order of the table.</summary>
    public static IEnumerable<Key> NamedKeys => KeyTable.Select(k => k.Key);

    /// <summary>The name a line gives the key.</summary>
    public static string KeyName(Key key)
    {
        foreach (var (name, k) in KeyTable) if (k == key) return name;
        throw new ArgumentOutOfRangeException(nameof(key), key, "this key has no name in input lines");
    }

    /// <summary>The key a name stands for (any letter case), or null.</summary>
    public static Key? ParseKey(string name)
    {
        foreach (var (n, k) in KeyTable) if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }

    /// <summary>A number as lines write it: the shortest text that reads back as the same float.</summary>
    public static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Backslashes, spaces, '#' and line-ending characters escaped, so any text is one word of a line.</summary>
    public static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length + 4);
        foreach (var ch in s)
            switch (ch)
            {
                case '\\': sb.Append(@"\\"); break;
                case ' ': sb.Append(@"\s"); break;
                case '#': sb.Append(@"\#"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\r': sb.Append(@"\r"); break;
                // Other white space (a no-break space, a line separator...) would split the word
                // or be trimmed off a line's end: written by its number.
                case var other when char.IsWhiteSpace(other) || char.IsControl(other):
                    sb.Append(@"\u").Append(((int)other).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: sb.Append(ch); break;
            }
        return sb.ToString();
    }

    /// <summary>Undoes <see cref="Escape"/>; other characters, raw spaces among them, stand for themselves.</summary>
    public static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\') { sb.Append(s[i]); continue; }
            if (++i >= s.Length) throw new InputLineException("a lone '\\' at the end");
            sb.Append(s[i] switch
            {
                '\\' => '\\',
                's' => ' ',
                '#' => '#',
                'n' => '\n',
                't' => '\t',
                'r' => '\r',
                'u' => Hex4(s, ref i),
                var other => throw new InputLineException($"unknown escape '\\{other}' (use \\\\, \\s, \\#, \\n, \\t, \\r or \\u and four hexadecimal digits)"),
            });
        }
        return sb.ToString();
    }

    // The four digits after "\u" at s[i]; i is left on the last of them.
    private static char Hex4(string s, ref int i)
    {
        var digits = s.Length - i - 1 >= 4 ? s.AsSpan(i + 1, 4) : default;
        if (digits.Length != 4 || !char.IsAsciiHexDigit(digits[0]) || !char.IsAsciiHexDigit(digits[1]) || !char.IsAsciiHexDigit(digits[2]) || !char.IsAsciiHexDigit(digits[3]))
            throw new InputLineException("'\\u' takes four hexadecimal digits");
        i += 4;
        return (char)ushort.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
    }

    /// <summary>The line without its comment: cut at the first '#' that is not escaped.</summary>
    public static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '\\') { i++; continue; }
            if (line[i] == '#') return line[..i];
        }
        return line;
    }

    /// <summary>The line of one event.</summary>
    public static string Format(in InputLine e)
    {
        var t = e.Tick.ToString(CultureInfo.InvariantCulture);
        return e.Kind switch
        {
            InputLineKind.Tap => $"{t} tap {Number(e.X)} {Number(e.Y)}",
            InputLineKind.Down => $"{t} down {Number(e.X)} {Number(e.Y)}",
            InputLineKind.Up => $"{t} up {Number(e.X)} {Number(e.Y)}",
            InputLineKind.Move => $"{t} move {Number(e.X)} {Number(e.Y)}",
            InputLineKind.Key => $"{t} key {KeyName(e.Key)}",
            InputLineKind.KeyDown => $"{t} keydown {KeyName(e.Key)}",
            InputLineKind.KeyUp => $"{t} keyup {KeyName(e.Key)}",
            InputLineKind.Text => $"{t} text {Escape(e.Text ?? "")}",
            InputLineKind.Scroll => $"{t} scroll {Number(e.Amount)}",
            InputLineKind.FocusLost => $"{t} focus lost",
            InputLineKind.FocusGained => $"{t} focus gained",
            _ => throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "not an input line kind"),
        };
    }

    /// <summary>
    /// One line: its event, or null for a blank or comment line. Event names take any letter case.
    /// </summary>
    /// <exception cref="InputLineException">The line is not an event; the message says why.</exception>
    public static InputLine? Parse(string raw)
    {
        var line = StripComment(raw).Trim();
        if (line.Length == 0) return null;
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new InputLineException($"expected 'TICK EVENT ARGS', got '{line}'");
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var tick) || tick < 1)
            throw new InputLineException($"tick '{parts[0]}' is not a whole number of 1 or more");
        var name = parts[1];
        var rest = parts.Length > 2 ? parts[2] : "";
        var args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

        InputLine Point(InputLineKind kind)
        {
            if (args.Length != 2) throw new InputLineException($"{name} needs X Y (game-screen pixels), got {args.Length} argument(s)");
            return InputLine.At(tick, kind, Real(args[0], "X"), Real(args[1], "Y"));
        }

        InputLine KeyEvent(InputLineKind kind)
        {
            if (args.Length != 1) throw new InputLineException($"{name} needs one key name ({KeyNameList})");
            var key = ParseKey(args[0]) ?? throw new InputLineException($"unknown key '{args[0]}' (expected {KeyNameList})");
            return InputLine.OfKey(tick, kind, key);
        }

        switch (name.ToLowerInvariant())
        {
            case "tap": return Point(InputLineKind.Tap);
            case "down": return Point(InputLineKind.Down);
            case "up": return Point(InputLineKind.Up);
            case "move": return Point(InputLineKind.Move);
            case "key": return KeyEvent(InputLineKind.Key);
            case "keydown": return KeyEvent(InputLineKind.KeyDown);
            case "keyup": return KeyEvent(InputLineKind.KeyUp);
            case "scroll":
                if (args.Length != 1) throw new InputLineException("scroll needs one AMOUNT");
                return new InputLine(tick, InputLineKind.Scroll, Amount: Real(args[0], "AMOUNT"));
            case "text":
                if (rest.Length == 0) throw new InputLineException("text needs a STRING");
                return new InputLine(tick, InputLineKind.Text, Text: Unescape(rest));
            case "focus":
                if (args.Length == 1 && args[0] == "lost") return new InputLine(tick, InputLineKind.FocusLost);
                if (args.Length == 1 && args[0] == "gained") return new InputLine(tick, InputLineKind.FocusGained);
                throw new InputLineException("focus is 'lost' or 'gained'");
            default:
                throw new InputLineException($"unknown event '{name}' (expected {EventNames})");
        }
    }

    private static float Real(string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new InputLineException($"{what} '{s}' is not a number");
        return v;
    }
}
