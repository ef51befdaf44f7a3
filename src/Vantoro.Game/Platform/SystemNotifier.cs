using System.Diagnostics;
using Vantoro.Engine;
using Vantoro.Game.Core;

namespace Vantoro.Game.Platform;

/// <summary>
/// Passes a due notification on to the desktop's own notifier (notify-send on Linux) when the host
/// allows it. The texts go as separate arguments, never through a shell.
/// </summary>
public static class SystemNotifier
{
    // Process-wide on purpose: where the desktop's notifier program is found is a fact of the
    // machine, looked up once; whether a world may use it is that world's (WorldSlots).
    private static string? _program;
    private static bool _looked;

    /// <summary>Shows it through the desktop when the world's host allowed that (off in tests and headless runs).</summary>
    public static void Show(World world, string title, string text)
    {
        if (!world.Slots.SystemNotifierEnabled || !OperatingSystem.IsLinux()) return;
        var program = Program();
        if (program != null) Start(program, title, text);
    }

    // Never inlined into the per-frame caller: compiling it there would load the process library
    // into every run, notification or not.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Start(string program, string title, string text)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
            psi.ArgumentList.Add("--app-name=Vantoro");
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(title);
            psi.ArgumentList.Add(text);
            using var p = Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // The in-game toast has shown it already; the desktop notifier is a bonus.
            _program = null;
        }
    }

    /// <summary>The notifier's full path from PATH, looked up once.</summary>
    private static string? Program()
    {
        if (_looked) return _program;
        _looked = true;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, "notify-send");
            if (File.Exists(candidate)) return _program = candidate;
        }
        return null;
    }
}
