using System.ComponentModel;
using System.Diagnostics;

namespace Vantoro.Engine;

/// <summary>What the game asks of the operating system beyond its window.</summary>
public interface IPlatformShell
{
    /// <summary>
    /// Opens a web address in the system's browser; anything but an absolute http or https address
    /// is refused. The task tells whether it worked: false when the address was refused, when no
    /// opener could be started, or when the opener gave up (a desktop with no browser). It may end on
    /// another thread.
    /// </summary>
    Task<bool> OpenAddress(string address);

    // No computer or account name here, on purpose: the game shows and sends only the name the
    // player gave it.
}

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open, open, explorer). The address goes
/// to the opener as one argument, never through a shell, and only after it has been checked
/// to be an absolute http or https address.
/// </summary>
public sealed class SystemShell : IPlatformShell
{
    /// <summary>An opener still running after this long has shown something (a browser it became).</summary>
    public static readonly TimeSpan OpenerPatience = TimeSpan.FromSeconds(10);

    private readonly Log _log;
    // Null: start the opener for real. Left null until then, rather than pointed at StartProcess,
    // so that making the shell at start doesn't bring the process library in.
    private readonly Func<ProcessStartInfo, Task<bool>?>? _start;

    public SystemShell(Log log) => _log = log;

    /// <summary>For tests: <paramref name="start"/> gives whether the opener started.</summary>
    internal SystemShell(Log log, Func<ProcessStartInfo, bool> start) : this(log, i => start(i) ? Task.FromResult(true) : null) { }

    /// <summary>For tests: <paramref name="start"/> gives the opener's outcome, or null when it did not start.</summary>
    internal SystemShell(Log log, Func<ProcessStartInfo, Task<bool>?> start)
    {
        _log = log;
        _start = start;
    }

    public Task<bool> OpenAddress(string address)
    {
        if (!TryGetOpenableAddress(address, out var uri))
        {
            _log.Write("Refused to open an address that is not an absolute http or https address");
            return Task.FromResult(false);
        }

        var info = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if ((_start ?? StartProcess)(info) is { } outcome) return outcome;
            _log.Write("Could not open the address: the system opener did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Write($"Could not open the address: {info.FileName} is not available ({e.GetType().Name})");
        }
        return Task.FromResult(false);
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

    internal static Task<bool>? StartProcess(ProcessStartInfo info)
    {
        // The opener's own complaints (no browser found) are no business of the game's terminal.
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var process = Process.Start(info);
        return process == null ? null : Outcome(process);
    }

    // xdg-open exits non-zero when it finds nothing to open the address with; one that is still
    // running after a while has become (or is waiting on) a browser.
    private static async Task<bool> Outcome(Process process)
    {
        using (process)
        {
            var drain = Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
            using var patience = new CancellationTokenSource(OpenerPatience);
            try { await process.WaitForExitAsync(patience.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return true; }
            await drain.ConfigureAwait(false);
            return process.ExitCode == 0;
        }
    }
}

/// <summary>A shell for tests: records the addresses it is asked to open.</summary>
public sealed class RecordingShell : IPlatformShell
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>False plays a desktop without an opener: addresses are recorded but not opened.</summary>
    public bool CanOpen { get; set; } = true;

    /// <summary>When set, the answer to every address instead of <see cref="CanOpen"/> (one that comes later).</summary>
    public Task<bool>? Outcome { get; set; }

    public Task<bool> OpenAddress(string address)
    {
        _opened.Add(address);
        return Outcome ?? Task.FromResult(CanOpen);
    }
}
