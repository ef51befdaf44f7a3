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

    private void WriteToFile(string line)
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
