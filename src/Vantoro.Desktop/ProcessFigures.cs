using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantoro.Desktop;

/// <summary>What the operating system knows about this process: processor time, memory, age.</summary>
public static class ProcessFigures
{
    /// <summary>Processor time of every thread of the process (the GL driver's too), in seconds.</summary>
    public static double CpuSeconds() => Environment.CpuUsage.TotalTime.TotalSeconds;

    /// <summary>The most resident memory the process has had, in bytes (0 where the system doesn't say).</summary>
    public static long PeakResidentBytes()
    {
        var kb = StatusField("VmHWM:");
        return kb > 0 ? kb * 1024 : PeakWorkingSet();
    }

    /// <summary>Seconds since the process started (the system's record of its start).</summary>
    public static double SecondsSinceStart() =>
        OperatingSystem.IsLinux() && LinuxSecondsSinceStart() is { } seconds ? seconds : SecondsSinceStartOfProcess();

    // The process library answers these everywhere, but it is a library the window otherwise
    // never needs; on Linux the same figures are read from /proc, as that library would. Never
    // inlined: the compiler looking into them from the frame loop would load that library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long PeakWorkingSet()
    {
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static double SecondsSinceStartOfProcess()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalSeconds;
    }

    // The start is in clock ticks after boot (field 22 of /proc/self/stat), the time since boot in
    // /proc/uptime; both count time suspended. Null when either can't be read.
    private static double? LinuxSecondsSinceStart()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // The name in parentheses can hold spaces and parentheses of its own: count from after it.
            var fields = stat[(stat.LastIndexOf(')') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var uptime = File.ReadAllText("/proc/uptime").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            long ticksPerSecond = sysconf(ScClkTck);
            if (fields.Length < 20 || uptime.Length < 1 || ticksPerSecond <= 0) return null;
            if (!long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out var startTicks)) return null;
            if (!double.TryParse(uptime[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var sinceBoot)) return null;
            return Math.Max(0, sinceBoot - (double)startTicks / ticksPerSecond);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int ScClkTck = 2;

    [DllImport("libc.so.6")]
    private static extern long sysconf(int name);

    /// <summary>A "Name:  N kB" line of /proc/self/status, in kB; 0 when there is none.</summary>
    private static long StatusField(string name)
    {
        try
        {
            if (!File.Exists("/proc/self/status")) return 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(name, StringComparison.Ordinal)) continue;
                var parts = line[name.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
            }
        }
        catch (IOException) { }
        return 0;
    }
}
