using System.Runtime.InteropServices;
using System.Text;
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
    private static bool _raylibRouted, _alsaRouted;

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
    /// Routes the ALSA library's error lines into <paramref name="log"/>. Call before the sound
    /// device is opened. Where the library is not installed there is nothing to route.
    /// </summary>
    public static void RouteAlsa(Log log)
    {
        _log = log;
        if (_alsaRouted || !OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            // The library stays loaded: raylib's audio loads it by the same name and gets this copy.
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set;
            _alsaRouted = setHandler(&OnAlsaLine) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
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
            var text = Format(format, args);
            _log?.Write(LevelOf(level), "raylib: " + text);
        }
        catch
        {
            // Nothing may leave a native callback.
        }
    }

    // ALSA's handler is variadic; the fixed arguments before the format are read as usual and
    // the format is logged as it stands (its arguments can't be reached portably).
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnAlsaLine(byte* file, int line, byte* function, int err, byte* format)
    {
        try
        {
            var where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
            var what = Marshal.PtrToStringUTF8((nint)format) ?? "";
            _log?.Write(LogLevel.Info, $"ALSA: {where}: {what}" + (err != 0 ? $" (error {err})" : ""));
        }
        catch
        {
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        if (!OperatingSystem.IsLinux()) return Marshal.PtrToStringUTF8((nint)format) ?? "";
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var n = vsnprintf(buffer, size, format, args);
        if (n < 0) return Marshal.PtrToStringUTF8((nint)format) ?? "";
        return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
    }

    // On Linux a va_list argument is passed as a pointer, which is what raylib hands us.
    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
