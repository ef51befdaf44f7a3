using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantoro.Tests.Desktop;

/// <summary>
/// The window tests open and close a window many times in one process. Closing the window lets
/// the GL libraries go (the window library unloads libGL, the display connection its driver), and
/// when they come back at another address a stale function pointer crashes the next window's start
/// now and then (a segmentation fault inside the window call, which takes the whole test run down).
/// Holding one reference to each for the life of the test process keeps them where they are.
/// </summary>
internal static class PinnedGlLibraries
{
    private static readonly string[] Libraries = ["libGL.so.1", "libGLX_mesa.so.0"];
    private static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    [ModuleInitializer]
    internal static void Pin()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var lib in Libraries) NativeLibrary.TryLoad(lib, out _);
        foreach (var dir in DriverFolders)
        {
            var driver = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _)) break;
        }
    }
}
