using System.Diagnostics;
using System.Globalization;

namespace Vantoro.Desktop;

/// <summary>What the operating system knows about this process: processor time, memory, age.</summary>
public static class ProcessFigures
{
    /// <summary>Processor time of every thread of the process (the GL driver's too), in seconds.</summary>
    public static double CpuSeconds()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>The most resident memory the process has had, in bytes (0 where the system doesn't say).</summary>
    public static long PeakResidentBytes()
    {
        var kb = StatusField("VmHWM:");
        if (kb > 0) return kb * 1024;
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64;
    }

    /// <summary>Seconds since the process started (the system's record of its start).</summary>
    public static double SecondsSinceStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalSeconds;
    }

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
