using System.Globalization;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        if (host is "" or "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            // Servers on Linux listen on an abstract socket of that name as well as on the file.
            if (OperatingSystem.IsLinux())
            {
                if (LocalSocket.CanConnect(path, isAbstract: true)) return null;
                if (File.Exists(path) && LocalSocket.CanConnect(path, isAbstract: false)) return null;
            }
            else if (File.Exists(path) && CanConnectManaged(path)) return null;
        }
        else if (CanConnectTcp(host, 6000 + number)) return null;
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

    // The two below go through the framework's sockets, a library the usual case (a local
    // server on Linux) never loads; kept in methods of their own, never inlined, so that it stays that way.

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool CanConnectTcp(string host, int port)
    {
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, port).Wait(ConnectTimeout) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or IOException) { return false; }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool CanConnectManaged(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException) { return false; }
    }

    /// <summary>A local stream socket through the C library (Linux's address layout).</summary>
    internal static class LocalSocket
    {
        private const int AfUnix = 1;
        private const int SockStream = 1;
        private const int SockCloexec = 0x80000;
        private const int PathOffset = 2;      // sockaddr_un: a 16-bit family, then the path
        private const int PathCapacity = 108;

        public static bool CanConnect(string path, bool isAbstract)
        {
            var name = System.Text.Encoding.UTF8.GetBytes(path);
            // An abstract name is a zero byte and the name, its length exact; a file path ends in a zero byte.
            int length = PathOffset + 1 + name.Length;
            if (name.Length + 1 > PathCapacity) return false;
            var address = new byte[PathOffset + PathCapacity];
            BitConverter.TryWriteBytes(address.AsSpan(0, 2), (ushort)AfUnix);
            name.CopyTo(address, PathOffset + (isAbstract ? 1 : 0));

            int fd = socket(AfUnix, SockStream | SockCloexec, 0);
            if (fd < 0) return false;
            try { return connect(fd, address, (uint)length) == 0; }
            finally { _ = close(fd); }   // nothing to do about a failed close of a socket we only probed with
        }

        [DllImport("libc.so.6", SetLastError = true)]
        private static extern int socket(int domain, int type, int protocol);

        [DllImport("libc.so.6", SetLastError = true)]
        private static extern int connect(int fd, byte[] address, uint length);

        [DllImport("libc.so.6")]
        private static extern int close(int fd);
    }
}
