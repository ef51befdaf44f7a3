using System.Runtime.InteropServices;

namespace Vantoro.Desktop;

/// <summary>The C library's memory allocator, set up for a process with many threads and little to allocate.</summary>
internal static class NativeHeap
{
    // glibc's mallopt parameter for the most allocation arenas
    private const int ArenaMax = -8;
    private const int Arenas = 2;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    /// <summary>
    /// By default glibc gives each thread that allocates an arena of its own, up to eight per
    /// core: the runtime's compiler threads and the start-up workers each keep one with the memory
    /// they once freed (some megabytes in all). Two arenas are plenty for this game. Call first
    /// thing; elsewhere than glibc on Linux it does nothing. True when the allocator took it.
    /// </summary>
    public static bool FewerArenas()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(ArenaMax, Arenas) == 1; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
