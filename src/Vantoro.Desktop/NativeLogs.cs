using System.Runtime.InteropServices;
using Raylib_cs;
using Vantoro.Engine;

namespace Vantoro.Desktop;

/// <summary>
/// The native libraries print to the terminal on their own: raylib its trace lines, and the
/// ALSA library (loaded by raylib's audio) a screenful of "cannot find card" lines on a machine
/// without a sound device. Both are sent into our log instead, where they land in the file and
/// reach the terminal only when they are errors (or with --verbose).
/// </summary>
public static unsafe class NativeLogs
{
    private static Log? _log;
    private static bool _raylibRouted;

    /// <summary>Routes raylib's trace lines into <paramref name="log"/>. Call before the first raylib call.</summary>
    public static void RouteRaylib(Log log)
    {
        _log = log;
        if (_raylibRouted) return;
        _raylibRouted = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
    }

    /// <summary>
    /// Runs <paramref name="open"/> (opening the sound device) with the ALSA library's error lines
    /// going into <paramref name="log"/>. The handler is ALSA's per-thread one, set for this call
    /// only: the library's process-wide handler is variadic, which a managed callback can't be
    /// safely, and taking it over made the process crash now and then. Where the library is not
    /// installed, <paramref name="open"/> just runs.
    /// </summary>
    public static void WhileOpeningSound(Log log, Action open)
    {
        _log = log;
        delegate* unmanaged[Cdecl]<AlsaHandler, AlsaHandler> setLocal = null;
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libasound.so.2", out var lib)
            && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_local", out var set))
            setLocal = (delegate* unmanaged[Cdecl]<AlsaHandler, AlsaHandler>)set;
        // The library stays loaded: raylib's audio loads it by the same name and gets this copy.
        var previous = setLocal != null ? setLocal(new AlsaHandler(&OnAlsaLine)) : default;
        try { open(); }
        finally { if (setLocal != null) setLocal(previous); }
    }

    /// <summary>A pointer to void handler(file, line, function, err, format, va_list).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct AlsaHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, sbyte*, sbyte*, void> f)
    {
        public readonly delegate* unmanaged[Cdecl]<byte*, int, byte*, int, sbyte*, sbyte*, void> Function = f;
    }

    /// <summary>The level of our log a raylib trace level maps to.</summary>
    public static LogLevel LevelOf(int raylibLevel) => raylibLevel switch
    {
        >= (int)TraceLogLevel.Error => LogLevel.Error,
        // Raylib's warnings are about things the game reports in its own words (no sound device,
        // no window): they stay in the file.
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Logging.GetLogMessage((nint)format, (nint)args);
            _log?.Write(LevelOf(level), "raylib: " + text);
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
            _log?.Write(LogLevel.Info, $"ALSA: {where}: {text}" + (err != 0 ? $" (error {err})" : ""));
        }
        catch
        {
            // Nothing may leave a native callback.
        }
    }
}
