using System.ComponentModel;
using System.Diagnostics;

namespace Vantoro.Engine;

/// <summary>What the game asks of the operating system beyond its window.</summary>
public interface IPlatformShell
{
    /// <summary>Opens a web address in the system's browser; anything but an absolute http or https address is refused.</summary>
    void OpenAddress(string address);

    string DeviceName { get; }
}

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open, open, explorer). The address goes
/// to the opener as one argument, never through a shell, and only after it has been checked
/// to be an absolute http or https address.
/// </summary>
public sealed class SystemShell : IPlatformShell
{
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    public SystemShell(Log log) : this(log, StartProcess) { }

    internal SystemShell(Log log, Func<ProcessStartInfo, bool> start)
    {
        _log = log;
        _start = start;
    }

    public string DeviceName => Environment.MachineName;

    public void OpenAddress(string address)
    {
        if (!TryGetOpenableAddress(address, out var uri))
        {
            _log.Write("Refused to open an address that is not an absolute http or https address");
            return;
        }

        var info = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (!_start(info)) _log.Write("Could not open the address: the system opener did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Write($"Could not open the address: {info.FileName} is not available ({e.GetType().Name})");
        }
    }

    /// <summary>True for an absolute http or https address with a host; gives the parsed address.</summary>
    public static bool TryGetOpenableAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    internal static string Opener()
    {
        if (OperatingSystem.IsWindows()) return "explorer";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}

/// <summary>A shell for tests: records the addresses it is asked to open.</summary>
public sealed class RecordingShell : IPlatformShell
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public string DeviceName { get; set; } = "test-device";

    public void OpenAddress(string address) => _opened.Add(address);
}
