using System.Globalization;
using System.Numerics;
using System.Text;
using Vantoro.Engine;

namespace Vantoro.Desktop;

public enum InputEventKind { Tap, Down, Up, Move, Key, KeyDown, KeyUp, Text, Scroll }

/// <summary>
/// One line of an input script: what happens before tick <see cref="Tick"/> runs (ticks count
/// from 1, the first tick of the run). Positions are game-screen pixels, origin top left.
/// </summary>
public readonly record struct InputEvent(long Tick, InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, string? Text = null, float Amount = 0)
{
    public static InputEvent At(long tick, InputEventKind kind, float x, float y) => new(tick, kind, new Vector2(x, y));
    public static InputEvent OfKey(long tick, InputEventKind kind, Key key) => new(tick, kind, Key: key);
}

/// <summary>A script line that can't be read; the message names the file and the line.</summary>
public sealed class InputScriptException(string source, int lineNumber, string problem)
    : Exception($"{Printable.Escape(source)}:{lineNumber}: {Shown(problem)}")
{
    private const int MaxShown = 200;

    // The problem quotes the line, which may be binary or huge: hidden characters are escaped and
    // a long quote is cut, so the message stays one readable line.
    private static string Shown(string problem)
    {
        var text = Printable.Escape(problem);
        return text.Length <= MaxShown ? text : text[..MaxShown] + "...";
    }

    public string ScriptName { get; } = source;
    public int LineNumber { get; } = lineNumber;
    public string Problem { get; } = problem;
}

/// <summary>
/// Scripted input, one event per line: <c>TICK EVENT ARGS</c>.
/// Events: <c>tap X Y</c> (pointer down at TICK, up at TICK+1), <c>down X Y</c>, <c>up X Y</c>,
/// <c>move X Y</c> (pointer dragged), <c>key NAME</c> (down at TICK, up at TICK+1),
/// <c>keydown NAME</c>, <c>keyup NAME</c>, <c>text STRING</c>, <c>scroll AMOUNT</c>.
/// NAME is Space, Escape, Enter, Backspace, F11, Tab, Left, Right, Up, Down or a letter.
/// <c>#</c> starts a comment. In a text, <c>\#</c>, <c>\\</c>, <c>\n</c>, <c>\t</c> and <c>\s</c>
/// (a space, for leading or trailing ones) are escapes.
/// </summary>
public sealed class InputScript
{
    public const string Events = "tap, down, up, move, key, keydown, keyup, text, scroll";
    public const string KeyNames = "Space, Escape, Enter, Backspace, F11, Tab, Left, Right, Up, Down or a letter A-Z";

    private readonly List<InputEvent> _events;
    private readonly Dictionary<long, List<InputEvent>> _byTick = new();

    public InputScript(IEnumerable<InputEvent> events)
    {
        _events = events.ToList();
        // Taps and key presses become a press at their tick and a release one tick later; within a
        // tick, events keep the order of the lines they came from.
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case InputEventKind.Tap:
                    Add(e with { Kind = InputEventKind.Down });
                    Add(e with { Kind = InputEventKind.Up, Tick = e.Tick + 1 });
                    break;
                case InputEventKind.Key:
                    Add(e with { Kind = InputEventKind.KeyDown });
                    Add(e with { Kind = InputEventKind.KeyUp, Tick = e.Tick + 1 });
                    break;
                default:
                    Add(e);
                    break;
            }
        }
        LastTick = _byTick.Count == 0 ? 0 : _byTick.Keys.Max();
    }

    private void Add(InputEvent e)
    {
        if (!_byTick.TryGetValue(e.Tick, out var list)) _byTick[e.Tick] = list = new List<InputEvent>();
        list.Add(e);
    }

    /// <summary>The events as written (taps and keys not yet split).</summary>
    public IReadOnlyList<InputEvent> Lines => _events;
    /// <summary>The last tick that receives any input.</summary>
    public long LastTick { get; }

    /// <summary>Puts the script's input for that tick into the frame the world reads next.</summary>
    public void Feed(long tick, InputFrame frame)
    {
        if (!_byTick.TryGetValue(tick, out var list)) return;
        foreach (var e in list) Apply(e, frame);
    }

    /// <summary>The primitive events (taps and keys already split) that tick receives, in order.</summary>
    public void Collect(long tick, List<InputEvent> into)
    {
        if (_byTick.TryGetValue(tick, out var list)) into.AddRange(list);
    }

    /// <summary>Applies one primitive event (not a tap or key, which the script splits first).</summary>
    public static void Apply(in InputEvent e, InputFrame frame)
    {
        switch (e.Kind)
        {
            case InputEventKind.Down: frame.PointerPress(e.Position); break;
            case InputEventKind.Up: frame.PointerRelease(e.Position); break;
            case InputEventKind.Move: frame.PointerMove(e.Position); break;
            case InputEventKind.KeyDown: frame.KeyDown(e.Key); break;
            case InputEventKind.KeyUp: frame.KeyUp(e.Key); break;
            case InputEventKind.Text: frame.Type(e.Text ?? ""); break;
            case InputEventKind.Scroll: frame.Scroll(e.Amount); break;
            case InputEventKind.Tap:
                frame.PointerPress(e.Position); frame.PointerRelease(e.Position); break;
            case InputEventKind.Key:
                frame.KeyDown(e.Key); frame.KeyUp(e.Key); break;
        }
    }

    /// <summary>A script is a text file of short lines; anything longer is not one (or never ends, as /dev/zero).</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    public static InputScript Load(string path, int screenWidth = 540, int screenHeight = 960)
    {
        string text;
        try
        {
            text = Engine.Data.SafeFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Engine.Data.UnsafeFileException ex)
        {
            throw new InputScriptException(path, 0, $"{ex.Message}; an input script is a short text file");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new InputScriptException(path, 0, $"can't read the file ({ex.Message})");
        }
        return Parse(text, path, screenWidth, screenHeight);
    }

    public static InputScript Parse(string text, string source = "input", int screenWidth = 540, int screenHeight = 960)
    {
        var events = new List<InputEvent>();
        var lineNo = 0;
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } raw)
        {
            lineNo++;
            var e = ParseLine(raw, source, lineNo, screenWidth, screenHeight);
            if (e != null) events.Add(e.Value);
        }
        return new InputScript(events);
    }

    /// <summary>One line: an event, or null for a blank or comment line.</summary>
    public static InputEvent? ParseLine(string raw, string source, int lineNo, int screenWidth = 540, int screenHeight = 960)
    {
        InputScriptException Error(string problem) => new(source, lineNo, problem);

        var line = StripComment(raw).Trim();
        if (line.Length == 0) return null;
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw Error($"expected 'TICK EVENT ARGS', got '{line}'");
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var tick) || tick < 1)
            throw Error($"tick '{parts[0]}' is not a whole number of 1 or more");
        var name = parts[1];
        var rest = parts.Length > 2 ? parts[2] : "";
        var args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

        InputEvent Point(InputEventKind kind)
        {
            if (args.Length != 2) throw Error($"{name} needs X Y (game-screen pixels), got {args.Length} argument(s)");
            var x = Number(args[0], "X"); var y = Number(args[1], "Y");
            if (x < 0 || x > screenWidth || y < 0 || y > screenHeight)
                throw Error($"position {args[0]} {args[1]} is outside the {screenWidth}x{screenHeight} screen");
            return InputEvent.At(tick, kind, x, y);
        }

        float Number(string s, string what)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Error($"{what} '{s}' is not a number");
            return v;
        }

        InputEvent KeyEvent(InputEventKind kind)
        {
            if (args.Length != 1) throw Error($"{name} needs one key name ({KeyNames})");
            var key = ParseKey(args[0]) ?? throw Error($"unknown key '{args[0]}' (expected {KeyNames})");
            return InputEvent.OfKey(tick, kind, key);
        }

        switch (name.ToLowerInvariant())
        {
            case "tap": return Point(InputEventKind.Tap);
            case "down": return Point(InputEventKind.Down);
            case "up": return Point(InputEventKind.Up);
            case "move": return Point(InputEventKind.Move);
            case "key": return KeyEvent(InputEventKind.Key);
            case "keydown": return KeyEvent(InputEventKind.KeyDown);
            case "keyup": return KeyEvent(InputEventKind.KeyUp);
            case "scroll":
                if (args.Length != 1) throw Error("scroll needs one AMOUNT");
                return new InputEvent(tick, InputEventKind.Scroll, Amount: Number(args[0], "AMOUNT"));
            case "text":
                if (rest.Length == 0) throw Error("text needs a STRING");
                return new InputEvent(tick, InputEventKind.Text, Text: Unescape(rest, Error));
            default:
                throw Error($"unknown event '{name}' (expected {Events})");
        }
    }

    /// <summary>Cuts the line at the first '#' that is not escaped.</summary>
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '\\') { i++; continue; }
            if (line[i] == '#') return line[..i];
        }
        return line;
    }

    public static Key? ParseKey(string name)
    {
        if (name.Length == 0 || !name.All(char.IsAsciiLetterOrDigit) || char.IsAsciiDigit(name[0])) return null;
        return Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None ? k : null;
    }

    private static string Unescape(string s, Func<string, InputScriptException> error)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) throw error("text ends with a lone '\\'");
            sb.Append(s[i] switch
            {
                '\\' => '\\',
                '#' => '#',
                'n' => '\n',
                't' => '\t',
                's' => ' ',
                var other => throw error($"unknown escape '\\{other}' in text (use \\\\, \\#, \\n, \\t or \\s)"),
            });
        }
        return sb.ToString();
    }

    private static string Escape(string s)
    {
        // a lone carriage return is not kept (lines end in \n); dropped first so end spaces are found
        s = s.Replace("\r", "");
        var sb = new StringBuilder(s.Length + 4);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '#': sb.Append(@"\#"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\t': sb.Append(@"\t"); break;
                case ' ' when i == 0 || i == s.Length - 1: sb.Append(@"\s"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The script line for one event (what the recorder writes).</summary>
    public static string Format(in InputEvent e) => e.Kind switch
    {
        InputEventKind.Tap => $"{e.Tick} tap {Num(e.Position.X)} {Num(e.Position.Y)}",
        InputEventKind.Down => $"{e.Tick} down {Num(e.Position.X)} {Num(e.Position.Y)}",
        InputEventKind.Up => $"{e.Tick} up {Num(e.Position.X)} {Num(e.Position.Y)}",
        InputEventKind.Move => $"{e.Tick} move {Num(e.Position.X)} {Num(e.Position.Y)}",
        InputEventKind.Key => $"{e.Tick} key {e.Key}",
        InputEventKind.KeyDown => $"{e.Tick} keydown {e.Key}",
        InputEventKind.KeyUp => $"{e.Tick} keyup {e.Key}",
        InputEventKind.Text => $"{e.Tick} text {Escape(e.Text ?? "")}",
        InputEventKind.Scroll => $"{e.Tick} scroll {Num(e.Amount)}",
        _ => throw new ArgumentOutOfRangeException(nameof(e)),
    };
}

/// <summary>Writes live input as a script that replays the same run.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;

    public InputRecorder(TextWriter writer, bool ownsWriter = false) { _writer = writer; _ownsWriter = ownsWriter; }

    public static InputRecorder Create(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new InputRecorder(new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" }, ownsWriter: true);
    }

    public int Count { get; private set; }

    /// <summary>A comment line (the header with the seed and scene a replay needs).</summary>
    public void Comment(string text)
    {
        foreach (var l in text.Split('\n')) _writer.WriteLine("# " + l);
        _writer.Flush();
    }

    public void Write(in InputEvent e)
    {
        if (e.Kind == InputEventKind.Text && string.IsNullOrEmpty(e.Text?.Replace("\r", ""))) return;
        _writer.WriteLine(InputScript.Format(e));
        Count++;
        // Flushed per line: input lines are rare and a crash should still leave the recording.
        _writer.Flush();
    }

    public void Dispose()
    {
        _writer.Flush();
        if (_ownsWriter) _writer.Dispose();
    }
}
