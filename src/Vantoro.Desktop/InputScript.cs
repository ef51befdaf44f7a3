using System.Text;
using Vantoro.Engine;

namespace Vantoro.Desktop;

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
/// Scripted input, one event per line in the form <see cref="InputLines"/> reads and writes (the
/// form replays use too). A script adds to it: positions must lie on the screen, and focus
/// events, which only a recorded run holds, are refused.
/// </summary>
public sealed class InputScript
{
    private readonly List<InputLine> _events;
    private readonly Dictionary<long, List<InputLine>> _byTick = new();

    public InputScript(IEnumerable<InputLine> events)
    {
        _events = events.ToList();
        // Taps and key presses become a press at their tick and a release one tick later; within a
        // tick, events keep the order of the lines they came from.
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case InputLineKind.Tap:
                    Add(e with { Kind = InputLineKind.Down });
                    Add(e with { Kind = InputLineKind.Up, Tick = e.Tick + 1 });
                    break;
                case InputLineKind.Key:
                    Add(e with { Kind = InputLineKind.KeyDown });
                    Add(e with { Kind = InputLineKind.KeyUp, Tick = e.Tick + 1 });
                    break;
                default:
                    Add(e);
                    break;
            }
        }
        LastTick = _byTick.Count == 0 ? 0 : _byTick.Keys.Max();
    }

    private void Add(InputLine e)
    {
        if (!_byTick.TryGetValue(e.Tick, out var list)) _byTick[e.Tick] = list = new List<InputLine>();
        list.Add(e);
    }

    /// <summary>The events as written (taps and keys not yet split).</summary>
    public IReadOnlyList<InputLine> Lines => _events;
    /// <summary>The last tick that receives any input.</summary>
    public long LastTick { get; }

    /// <summary>Puts the script's input for that tick into the frame the world reads next.</summary>
    public void Feed(long tick, InputFrame frame)
    {
        if (!_byTick.TryGetValue(tick, out var list)) return;
        foreach (var e in list) Apply(e, frame);
    }

    /// <summary>The primitive events (taps and keys already split) that tick receives, in order.</summary>
    public void Collect(long tick, List<InputLine> into)
    {
        if (_byTick.TryGetValue(tick, out var list)) into.AddRange(list);
    }

    /// <summary>Applies one primitive event (not a tap or key, which the script splits first).</summary>
    public static void Apply(in InputLine e, InputFrame frame)
    {
        switch (e.Kind)
        {
            case InputLineKind.Down: frame.PointerPress(e.Position); break;
            case InputLineKind.Up: frame.PointerRelease(e.Position); break;
            case InputLineKind.Move: frame.PointerMove(e.Position); break;
            case InputLineKind.KeyDown: frame.KeyDown(e.Key); break;
            case InputLineKind.KeyUp: frame.KeyUp(e.Key); break;
            case InputLineKind.Text: frame.Type(e.Text ?? ""); break;
            case InputLineKind.Scroll: frame.Scroll(e.Amount); break;
            case InputLineKind.Tap:
                frame.PointerPress(e.Position); frame.PointerRelease(e.Position); break;
            case InputLineKind.Key:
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
        var events = new List<InputLine>();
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
    public static InputLine? ParseLine(string raw, string source, int lineNo, int screenWidth = 540, int screenHeight = 960)
    {
        InputLine? e;
        try { e = InputLines.Parse(raw); }
        catch (InputLineException ex) { throw new InputScriptException(source, lineNo, ex.Message); }
        if (e is not { } ev) return null;
        if (ev.Kind is InputLineKind.FocusLost or InputLineKind.FocusGained)
            throw new InputScriptException(source, lineNo, "focus events belong to recorded runs (replays), not to input scripts");
        if (ev.IsPointer && (ev.X < 0 || ev.X > screenWidth || ev.Y < 0 || ev.Y > screenHeight))
            throw new InputScriptException(source, lineNo,
                $"position {InputLines.Number(ev.X)} {InputLines.Number(ev.Y)} is outside the {screenWidth}x{screenHeight} screen");
        return ev;
    }

    /// <summary>The script line for one event (what the recorder writes).</summary>
    public static string Format(in InputLine e) => InputLines.Format(e);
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

    public void Write(in InputLine e)
    {
        if (e.Kind == InputLineKind.Text && string.IsNullOrEmpty(e.Text)) return;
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
