using System.Runtime.CompilerServices;
using System.Text;

namespace Vantoro.Engine;

/// <summary>
/// The game's plain-text log: one line per call, to the console and appended to a file.
/// Safe to call from any thread. File output goes through a buffered writer flushed per line,
/// so a write costs a small copy and one short write call, never a wait on the disk.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _captured = new();
    private readonly bool _console;
    private StreamWriter? _file;
    private bool _fileFailed;

    public Log(string? filePath = null, bool console = true)
    {
        _console = console;
        FilePath = filePath;
        if (filePath != null) OpenFile(filePath);
    }

    /// <summary>The log file, or null when the log writes to the console only.</summary>
    public string? FilePath { get; }

    /// <summary>When true, every line is also kept in <see cref="Lines"/> (for tests).</summary>
    public bool Capture { get; set; }

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _captured.ToArray(); }
    }

    /// <summary>Raised after each line is written, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>A log that writes nowhere; handy as a default.</summary>
    public static Log Silent() => new(null, console: false);

    public void Write(string line)
    {
        line = OneLine(line);
        lock (_gate)
        {
            if (Capture) _captured.Add(line);
            if (_console)
            {
                try { Console.Out.WriteLine(line); }
                catch (IOException) { /* a closed console must not take the game down */ }
            }
            WriteToFile(line);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>
    /// A line written as an interpolated string (<c>Log.Write($"Heart {n}")</c>): the same text as
    /// the string would be, formatted into a pooled buffer and written from there, so lines the game
    /// writes at every contact or every frame make no garbage. It becomes a string only when lines
    /// are kept (<see cref="Capture"/>) or someone listens to <see cref="LineWritten"/>.
    /// </summary>
    public void Write(ref LogLine line) => WriteFormatted(ref line);

    /// <summary>The same, with numbers and dates formatted for that culture.</summary>
    public void Write(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref LogLine line) => WriteFormatted(ref line);

    private void WriteFormatted(ref LogLine line)
    {
        var text = line.Text;
        if (Capture || LineWritten != null || text.IndexOfAny('\r', '\n') >= 0)
        {
            Write(line.ToStringAndClear());
            return;
        }
        lock (_gate)
        {
            if (_console)
            {
                try { Console.Out.WriteLine(text); }
                catch (IOException) { /* a closed console must not take the game down */ }
            }
            WriteToFile(text);
        }
        line.Clear();
    }

    /// <summary>Forgets the captured lines.</summary>
    public void Clear()
    {
        lock (_gate) _captured.Clear();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }

    // A line never spans lines in the file: text from outside (server replies, error messages)
    // could otherwise forge extra entries.
    private static string OneLine(string? line)
    {
        if (string.IsNullOrEmpty(line)) return "";
        if (line.IndexOfAny(['\r', '\n']) < 0) return line;
        var sb = new StringBuilder(line.Length);
        foreach (var c in line) sb.Append(c is '\r' or '\n' ? ' ' : c);
        return sb.ToString();
    }

    private void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false), bufferSize: 4096);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _fileFailed = true;
            if (_console) Console.Error.WriteLine($"Log file could not be opened: {e.GetType().Name}");
        }
    }

    private void WriteToFile(ReadOnlySpan<char> line)
    {
        if (_file == null || _fileFailed) return;
        try
        {
            _file.WriteLine(line);
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk stops the file log, not the game; the console still gets the lines.
            _fileFailed = true;
        }
    }
}

/// <summary>Builds a log line from an interpolated string without making a string of it (see <see cref="Log.Write(ref LogLine)"/>).</summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private DefaultInterpolatedStringHandler _text;

    public LogLine(int literalLength, int formattedCount) { _text = new DefaultInterpolatedStringHandler(literalLength, formattedCount); }

    public LogLine(int literalLength, int formattedCount, IFormatProvider? provider)
    {
        _text = new DefaultInterpolatedStringHandler(literalLength, formattedCount, provider);
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _text.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => _text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);
    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    internal ReadOnlySpan<char> Text => _text.Text;
    internal string ToStringAndClear() => _text.ToStringAndClear();
    internal void Clear() => _text.Clear();
}
