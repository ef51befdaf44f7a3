using System.Globalization;
using System.Net.Sockets;
using Vantoro.Engine;

namespace Vantoro.Desktop;

/// <summary>
/// Looks for the X server named by DISPLAY before the window is opened: the native window
/// library crashes (a segmentation fault) when nothing is there. It only connects to the
/// server's socket and hangs up; asking through Xlib itself, in the same process and before the
/// window library starts, made that library crash later on.
/// </summary>
public static class DisplayProbe
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Null when a server listens where DISPLAY points; otherwise why no window can be opened there.</summary>
    public static string? Problem(string display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var shown = Printable.Escape(display);
        if (!TryParse(display, out var host, out var number))
            return $"DISPLAY={shown} is not a display name (for example :0)";
        try
        {
            if (host is "" or "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                // Servers on Linux listen on an abstract socket of that name as well as on the file.
                if (OperatingSystem.IsLinux() && CanConnect(new UnixDomainSocketEndPoint("\0" + path))) return null;
                if (File.Exists(path) && CanConnect(new UnixDomainSocketEndPoint(path))) return null;
            }
            else
            {
                using var tcp = new TcpClient();
                if (tcp.ConnectAsync(host, 6000 + number).Wait(ConnectTimeout) && tcp.Connected) return null;
            }
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or IOException) { }
        return $"no display server answers at DISPLAY={shown}";
    }

    /// <summary>Reads "[HOST]:NUMBER[.SCREEN]".</summary>
    public static bool TryParse(string display, out string host, out int number)
    {
        host = ""; number = 0;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number < 60000;
    }

    private static bool CanConnect(UnixDomainSocketEndPoint endPoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }
}
