using System.Runtime.InteropServices;
using Vantoro.Engine;

namespace Vantoro.Desktop;

/// <summary>
/// Asks the X server named by DISPLAY whether it is there before the window is opened: the
/// native window library crashes (a segmentation fault) when it is not.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when the display answers; otherwise why no window can be opened there.</summary>
    public static string? Problem(string display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        nint connection;
        try { connection = XOpenDisplay(display); }
        catch (DllNotFoundException) { return "the X11 library (libX11.so.6) is not installed"; }
        catch (EntryPointNotFoundException) { return "the X11 library (libX11.so.6) is not usable"; }
        if (connection == 0) return $"no display server answers at DISPLAY={Printable.Escape(display)}";
        _ = XCloseDisplay(connection);   // the probe is done either way
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
