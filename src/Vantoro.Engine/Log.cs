using System.Runtime.CompilerServices;
using System.Text;

namespace Vantoro.Engine;

/// <summary>How much a line matters: the terminal shows notices, warnings and errors; the file gets everything.</summary>
public enum LogLevel { Info, Notice, Warning, Error }

/// <summary>
/// The game's plain-text log: one line per call, appended to a file, each line there starting with
/// its time (ISO 8601, UTC, to the millisecond) and its level, e.g.
/// <c>2026-12-23T09:00:00.123Z INFO Scene loaded: MainMenu</c>. Standard output gets only
/// the lines that matter to the person at the terminal (<see cref="Notice"/>, <see cref="Warn"/>,
/// <see cref="Error"/>); <see cref="Verbose"/> mirrors every line to standard error as well.
/// Safe to call from any thread. File output goes through a buffered writer flushed per line,
/// so a write costs a small copy and one short write call, never a wait on the disk.
/// <para>
/// A file past <see cref="DefaultRotateBytes"/>, at start or while the game runs, is kept as
/// <c>NAME.1</c> (replacing an older one) and a new file is begun, so the log never holds more
/// than about twice that. A write that fails (a full disk) is tried again a few seconds later,
/// and the file then says how many lines it missed.
/// </para>
/// <para>
/// Saves go first: while the log's disk has less than <see cref="ReserveBytes"/> free, nothing
/// is written to the file (the lines are counted), so the log never takes the room a save of the
/// player's progress needs. When there is room again the file says how many lines it left out.
/// </para>
/// </summary>
public sealed class Log : IDisposable
{
    public const long DefaultRotateBytes = 2 * 1024 * 1024;
    /// <summary>Free room on the disk the log leaves to saves: a few saves of every file the game keeps.</summary>
    public const long DefaultReserveBytes = 1024 * 1024;
    /// <summary>How often the free room is looked at (it costs a call to the system).</summary>
    public static readonly TimeSpan DefaultSpaceCheck = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan DefaultRetryAfter = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly List<string> _captured = new();
    private readonly bool _console;
    private readonly Func<string, Stream> _open;
    private StreamWriter? _file;
    private long _retryAt;        // Environment.TickCount64 at which a failed file is tried again
    private long _missed;         // lines that did not reach the file since it failed
    private string? _failure;
    private bool _disposed;
    private readonly long _rotateAt;
    private long _fileBytes;      // what the file holds, as far as this log knows
    private long _spaceCheckedAt;
    private bool _spaceChecked;
    private bool _yielding;       // too little room: the lines are held back for the saves' sake
    private long _heldBack;
    private readonly Func<string, long> _freeBytes;

    public Log(string? filePath = null, bool console = true, long rotateAtBytes = DefaultRotateBytes)
        : this(filePath, console, rotateAtBytes, null) { }

    /// <summary>Tests pass <paramref name="open"/> to stand in for the file system.</summary>
    internal Log(string? filePath, bool console, long rotateAtBytes, Func<string, Stream>? open, Func<string, long>? freeBytes = null)
    {
        _console = console;
        _open = open ?? OpenAppend;
        _freeBytes = freeBytes ?? FreeBytesAt;
        _rotateAt = rotateAtBytes;
        FilePath = filePath;
        if (filePath == null) return;
        Rotate(filePath, rotateAtBytes);
        if (!TryOpen(out var why) && _console) WriteTerminal(Console.Error, default, $"Log file could not be opened: {why}");
    }

    /// <summary>The log file, or null when the log writes to the console only.</summary>
    public string? FilePath { get; }

    /// <summary>When true, every line also goes to standard error as it is written.</summary>
    public bool Verbose { get; set; }

    /// <summary>Where the terminal's lines go instead of <see cref="Console.Out"/> and <see cref="Console.Error"/>.</summary>
    public TextWriter? Output { get; set; }
    public TextWriter? ErrorOutput { get; set; }

    /// <summary>Free room on the disk below which the file gets no more lines (0: always write).</summary>
    public long ReserveBytes { get; set; } = DefaultReserveBytes;

    /// <summary>How often the free room is looked at.</summary>
    public TimeSpan SpaceCheck { get; set; } = DefaultSpaceCheck;

    /// <summary>How long a failed file waits before it is tried again.</summary>
    public TimeSpan RetryAfter { get; set; } = DefaultRetryAfter;

    /// <summary>The time a file line is stamped with; the wall clock in UTC unless a test sets another.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>The level's word in the file.</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Notice => "NOTICE",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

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

    /// <summary>A line for the file (and <see cref="Verbose"/>) only.</summary>
    public void Write(string line) => Write(LogLevel.Info, line);

    /// <summary>A line the person at the terminal wants to see: the start and the end of a run.</summary>
    public void Notice(string line) => Write(LogLevel.Notice, line);

    /// <summary>Something is wrong but the game goes on: shown on the terminal too.</summary>
    public void Warn(string line) => Write(LogLevel.Warning, line);

    /// <summary>Something failed: shown on the terminal too.</summary>
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        line = OneLine(line);
        lock (_gate)
        {
            if (Capture) _captured.Add(line);
            Emit(level, line);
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
            Emit(LogLevel.Info, text);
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
            _disposed = true;
            CloseFile();
        }
    }

    /// <summary>
    /// The terminal gets the line as it is; the file, and the mirror of it on standard error, get
    /// it after its time and level, stamped once so the two agree.
    /// </summary>
    private void Emit(LogLevel level, ReadOnlySpan<char> line)
    {
        if (_console && level >= LogLevel.Notice) WriteTerminal(Output ?? Console.Out, default, line);
        if (!Verbose && (FilePath == null || _disposed)) return;
        Span<char> prefix = stackalloc char[40];
        var n = Prefix(level, prefix);
        if (Verbose) WriteTerminal(ErrorOutput ?? Console.Error, prefix[..n], line);
        WriteToFile(prefix[..n], line);
    }

    /// <summary>"2026-12-23T09:00:00.123Z INFO " into <paramref name="into"/>; its length.</summary>
    private int Prefix(LogLevel level, Span<char> into)
    {
        UtcNow().TryFormat(into, out var n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        into[n++] = ' ';
        var name = LevelName(level);
        name.AsSpan().CopyTo(into[n..]);
        n += name.Length;
        into[n++] = ' ';
        return n;
    }

    private static void WriteTerminal(TextWriter to, ReadOnlySpan<char> prefix, ReadOnlySpan<char> line)
    {
        try
        {
            if (prefix.Length > 0) to.Write(prefix);
            to.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { /* a closed console must not take the game down */ }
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

    /// <summary>Keeps a file that grew past the limit as NAME.1 and lets a new one begin.</summary>
    private static void Rotate(string path, long limit)
    {
        try
        {
            var info = new FileInfo(path);
            if (limit <= 0 || !info.Exists || info.Length <= limit) return;
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Not rotating is no reason to lose the log: it goes on growing.
        }
    }

    private static Stream OpenAppend(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private static long FreeBytesAt(string path)
    {
        try { return new DriveInfo(Path.GetDirectoryName(Path.GetFullPath(path)) ?? path).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return long.MaxValue; }
    }

    private bool TryOpen(out string why)
    {
        why = "";
        try
        {
            var stream = _open(FilePath!);
            _fileBytes = stream.CanSeek ? stream.Length : 0;
            _file = new StreamWriter(stream, new UTF8Encoding(false), bufferSize: 4096);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.GetType().Name;
            Failed(e);
            return false;
        }
    }

    private void Failed(Exception e)
    {
        CloseFile();
        _failure ??= $"{e.GetType().Name}: {e.Message}";
        _retryAt = Environment.TickCount64 + (long)RetryAfter.TotalMilliseconds;
    }

    private void CloseFile()
    {
        // A writer whose disk is full throws again while flushing what it holds: drop that.
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        _file = null;
    }

    private void WriteToFile(ReadOnlySpan<char> prefix, ReadOnlySpan<char> line)
    {
        if (FilePath == null || _disposed) return;
        if (RoomIsShort())
        {
            _heldBack++;
            return;
        }
        if (_heldBack > 0)
        {
            var held = _heldBack;
            _heldBack = 0;
            Span<char> warn = stackalloc char[40];
            WriteToFile(warn[..Prefix(LogLevel.Warning, warn)], $"Log: {held} lines were not written while the disk was nearly full, to leave the room to saved progress");
        }
        // Grown past its size while the game runs: kept as NAME.1, and a new file begun.
        if (_file != null && _rotateAt > 0 && _fileBytes > _rotateAt)
        {
            CloseFile();
            Rotate(FilePath, _rotateAt);
            _retryAt = 0;
        }
        if (_file == null)
        {
            if (Environment.TickCount64 < _retryAt || !TryOpen(out _))
            {
                _missed++;
                return;
            }
            Span<char> warn = stackalloc char[40];
            if (_missed > 0 && !TryWriteLine(warn[..Prefix(LogLevel.Warning, warn)], $"Log: {_missed} lines could not be written ({_failure})"))
            {
                _missed++;
                return;
            }
            _missed = 0;
            _failure = null;
        }
        if (!TryWriteLine(prefix, line)) _missed++;
    }

    private bool RoomIsShort()
    {
        if (ReserveBytes <= 0) return false;
        var now = Environment.TickCount64;
        if (_spaceChecked && now - _spaceCheckedAt < (long)SpaceCheck.TotalMilliseconds) return _yielding;
        _spaceChecked = true;
        _spaceCheckedAt = now;
        _yielding = _freeBytes(FilePath!) < ReserveBytes;
        return _yielding;
    }

    private bool TryWriteLine(ReadOnlySpan<char> prefix, ReadOnlySpan<char> line)
    {
        try
        {
            _file!.Write(prefix);
            _file.WriteLine(line);
            _file.Flush();
            _fileBytes += prefix.Length + Encoding.UTF8.GetByteCount(line) + 1;
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk stops the file for a moment, not the game; it is tried again later.
            Failed(e);
            return false;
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
