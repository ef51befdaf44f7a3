using System.Runtime.InteropServices;
using Raylib_cs;
using Vantoro.Engine;

namespace Vantoro.Desktop;

/// <summary>
/// The native libraries print to the terminal on their own: raylib its trace lines (hundreds: one
/// per texture, shader and buffer), and the ALSA library (loaded by raylib's audio) a screenful of
/// "cannot find card" lines on a machine without a sound device. Both are sent into our log
/// instead, into the file only (the terminal sees them with --verbose), and each kind of line
/// once: lines that differ only in their numbers (ids, sizes, addresses) are one kind. What ALSA
/// says while the sound device opens is held back until it is known whether the device opened:
/// when it didn't, the game's own one line says so and ALSA's reasons are dropped.
/// </summary>
public static unsafe class NativeLogs
{
    private static Log? _log;
    private static bool _raylibRouted;
    private static readonly object Gate = new();
    private static readonly HashSet<string> Seen = new(StringComparer.Ordinal);
    private static List<string>? _heldAlsa;

    /// <summary>Lines left out because a line of their kind was written already.</summary>
    public static int Repeats { get; private set; }

    /// <summary>The kind of a line: its text with every run of digits made one '#'.</summary>
    public static string KindOf(string line)
    {
        var sb = new System.Text.StringBuilder(line.Length);
        var inDigits = false;
        foreach (var c in line)
        {
            var digit = char.IsAsciiDigit(c);
            if (digit && !inDigits) sb.Append('#');
            else if (!digit) sb.Append(c);
            inDigits = digit;
        }
        return sb.ToString();
    }

    /// <summary>Writes a native line unless one of its kind was written; true when it was written.</summary>
    public static bool WriteOnce(Log? log, string line)
    {
        if (log == null) return false;
        lock (Gate)
        {
            if (!Seen.Add(KindOf(line))) { Repeats++; return false; }
        }
        log.Write(LogLevel.Info, line);
        return true;
    }

    /// <summary>Forgets the kinds seen (a new log, or a test).</summary>
    public static void Reset()
    {
        lock (Gate) { Seen.Clear(); Repeats = 0; }
    }

    /// <summary>Routes raylib's trace lines into <paramref name="log"/>. Call before the first raylib call.</summary>
    public static void RouteRaylib(Log log)
    {
        if (!ReferenceEquals(_log, log)) Reset();
        _log = log;
        if (_raylibRouted) return;
        _raylibRouted = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
    }

    /// <summary>
    /// Runs <paramref name="open"/> (opening the sound device) with the ALSA library's error lines
    /// held back; <paramref name="opened"/> then says whether the device opened: if so they go into
    /// <paramref name="log"/> (once each kind), if not they are dropped (the caller writes one line). The handler is ALSA's per-thread one, set for this call
    /// only: the library's process-wide handler is variadic, which a managed callback can't be
    /// safely, and taking it over made the process crash now and then. Where the library is not
    /// installed, <paramref name="open"/> just runs.
    /// </summary>
    public static void WhileOpeningSound(Log log, Action open, Func<bool> opened)
    {
        _log = log;
        lock (Gate) _heldAlsa = new List<string>();
        delegate* unmanaged[Cdecl]<AlsaHandler, AlsaHandler> setLocal = null;
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libasound.so.2", out var lib)
            && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_local", out var set))
            setLocal = (delegate* unmanaged[Cdecl]<AlsaHandler, AlsaHandler>)set;
        // The library stays loaded: raylib's audio loads it by the same name and gets this copy.
        var previous = setLocal != null ? setLocal(new AlsaHandler(&OnAlsaLine)) : default;
        try { open(); }
        finally
        {
            if (setLocal != null) setLocal(previous);
            List<string> held;
            lock (Gate) { held = _heldAlsa ?? new List<string>(); _heldAlsa = null; }
            if (opened()) foreach (var line in held) WriteOnce(log, line);
        }
    }

    /// <summary>A pointer to void handler(file, line, function, err, format, va_list).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct AlsaHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, sbyte*, sbyte*, void> f)
    {
        public readonly delegate* unmanaged[Cdecl]<byte*, int, byte*, int, sbyte*, sbyte*, void> Function = f;
    }


    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            // Its warnings and errors are about things the game reports in its own words (no
            // sound device, no window): the file has raylib's side of it, once.
            var text = Logging.GetLogMessage((nint)format, (nint)args);
            WriteOnce(_log, "raylib: " + text);
        }
        catch
        {
            // Nothing may leave a native callback.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnAlsaLine(byte* file, int line, byte* function, int err, sbyte* format, sbyte* args)
    {
        try
        {
            var where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
            var text = format == null ? "" : Logging.GetLogMessage((nint)format, (nint)args);
            var said = $"ALSA: {where}: {text}" + (err != 0 ? $" (error {err})" : "");
            lock (Gate)
            {
                if (_heldAlsa != null) { _heldAlsa.Add(said); return; }
            }
            WriteOnce(_log, said);
        }
        catch
        {
            // Nothing may leave a native callback.
        }
    }
}
