using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantoro.Desktop;

/// <summary>One press or release as the window system delivered it, in arrival order.</summary>
public readonly record struct WindowButtonEvent(WindowButtonSource Source, int Code, bool Pressed, bool Alt, Vector2 WindowPosition);

public enum WindowButtonSource { Mouse, Key }

/// <summary>
/// Hears every mouse button and key event the window system delivers, one by one, instead of
/// comparing button states once per frame (which misses a press and release that both arrive
/// between two frames: a quick click or a touchpad tap).
///
/// The native library reads the window system through GLFW, built into it and not exported. Its
/// Linux build keeps its symbol table, so GLFW's callback setters are found by name in the very
/// file that was loaded; ours are put in front of the library's own, which still run first, so
/// its polled state stays as it was. Where that can't be done (another system, a stripped
/// build), <see cref="TryInstall"/> says why and the caller falls back to polling.
/// </summary>
public static unsafe class WindowEventHooks
{
    private const int GlfwRelease = 0, GlfwPress = 1, GlfwModAlt = 0x0004;

    private static readonly List<WindowButtonEvent> Events = new();
    private static IntPtr _previousMouse, _previousKey, _window;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setMouseButtonCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setKeyCallback;

    public static bool Installed => _window != IntPtr.Zero;

    /// <summary>Puts the listeners on the open window; false with the reason when that can't be done.</summary>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) { why = "hooks into the window system are made for Linux only"; return false; }
        try
        {
            if (!NativeSymbols.TryFind(out var find, out why)) return false;
            var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)find("glfwGetCurrentContext");
            var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)find("glfwSetMouseButtonCallback");
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)find("glfwSetKeyCallback");
            if (getContext == null || setMouse == null || setKey == null) { why = "the window library's input functions are not in its symbol table"; return false; }
            var window = getContext();
            if (window == IntPtr.Zero) { why = "no window is open"; return false; }

            _setMouseButtonCallback = setMouse;
            _setKeyCallback = setKey;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> mouse = &OnMouseButton;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> key = &OnKey;
            _previousMouse = setMouse(window, (IntPtr)mouse);
            _previousKey = setKey(window, (IntPtr)key);
            _window = window;
            lock (Events) Events.Clear();
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or BadImageFormatException or InvalidDataException or ArgumentException or OverflowException)
        {
            why = ex.Message;
            return false;
        }
    }

    /// <summary>Gives the window its own listeners back (before it closes, or when input stops listening).</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        _setMouseButtonCallback(_window, _previousMouse);
        _setKeyCallback(_window, _previousKey);
        _window = IntPtr.Zero;
        _previousMouse = _previousKey = IntPtr.Zero;
        lock (Events) Events.Clear();
    }

    /// <summary>Moves the events heard since the last call into the list, oldest first.</summary>
    public static void TakeInto(List<WindowButtonEvent> into)
    {
        lock (Events)
        {
            into.AddRange(Events);
            Events.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (_previousMouse != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previousMouse)(window, button, action, mods);
        if (action != GlfwPress && action != GlfwRelease) return;
        // The library has already taken the cursor moves that came before this event.
        Add(new WindowButtonEvent(WindowButtonSource.Mouse, button, action == GlfwPress, (mods & GlfwModAlt) != 0, Raylib.GetMousePosition()));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (_previousKey != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)_previousKey)(window, key, scancode, action, mods);
        // Held-key repeats are not new presses.
        if (key < 0 || action != GlfwPress && action != GlfwRelease) return;
        Add(new WindowButtonEvent(WindowButtonSource.Key, key, action == GlfwPress, (mods & GlfwModAlt) != 0, default));
    }

    private static void Add(in WindowButtonEvent e)
    {
        lock (Events) Events.Add(e);
    }
}

/// <summary>Finds functions of the loaded native library by name in its ELF symbol table.</summary>
internal static class NativeSymbols
{
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName, FileBase, SymbolName, SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int DlAddr(IntPtr address, out DlInfo info);

    // Exported functions whose table entries must land on their loaded addresses: proof that the
    // file read is the one in memory and that the base is right.
    private static readonly string[] Checks = { "InitWindow", "EndDrawing", "GetMousePosition" };

    public static bool TryFind(out Func<string, IntPtr> find, out string why)
    {
        find = _ => IntPtr.Zero;
        why = "";
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var anchor = NativeLibrary.GetExport(lib, Checks[0]);
        if (DlAddr(anchor, out var info) == 0 || info.FileName == IntPtr.Zero) { why = "the native library's file can't be located"; return false; }
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        var symbols = ReadFunctionSymbols(path);
        if (symbols.Count == 0) { why = $"{Path.GetFileName(path)} has no symbol table"; return false; }
        var fileBase = (long)info.FileBase;
        foreach (var name in Checks)
        {
            if (!symbols.TryGetValue(name, out var value) || fileBase + value != (long)NativeLibrary.GetExport(lib, name))
            {
                why = $"the symbol table of {Path.GetFileName(path)} does not match the loaded library";
                return false;
            }
        }
        find = name => symbols.TryGetValue(name, out var v) ? (IntPtr)(fileBase + v) : IntPtr.Zero;
        return true;
    }

    /// <summary>Function names and their offsets from the load base, from the .symtab of a 64-bit little-endian ELF file.</summary>
    internal static Dictionary<string, long> ReadFunctionSymbols(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        if (bytes.Length < 64 || bytes[0] != 0x7f || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F')
            throw new InvalidDataException($"{Path.GetFileName(path)} is not an ELF file");
        if (bytes[4] != 2 || bytes[5] != 1) throw new InvalidDataException($"{Path.GetFileName(path)} is not a 64-bit little-endian ELF file");
        long U64(long at) => BitConverter.ToInt64(bytes, checked((int)at));
        int U32(long at) => BitConverter.ToInt32(bytes, checked((int)at));
        int U16(long at) => BitConverter.ToUInt16(bytes, checked((int)at));

        var shoff = U64(0x28);
        int shentsize = U16(0x3A), shnum = U16(0x3C);
        for (var i = 0; i < shnum; i++)
        {
            var sh = shoff + (long)i * shentsize;
            if (U32(sh + 4) != 2) continue; // SHT_SYMTAB
            long offset = U64(sh + 0x18), size = U64(sh + 0x20), entsize = U64(sh + 0x38);
            var strtab = shoff + (long)U32(sh + 0x28) * shentsize;
            var strOffset = U64(strtab + 0x18);
            if (entsize < 24) continue;
            for (var s = offset; s + entsize <= offset + size; s += entsize)
            {
                var info = bytes[s + 4];
                if ((info & 0xf) != 2) continue; // STT_FUNC
                var value = U64(s + 8);
                if (value == 0) continue;
                var nameAt = checked((int)(strOffset + U32(s)));
                var end = Array.IndexOf(bytes, (byte)0, nameAt);
                if (end < 0) continue;
                result.TryAdd(System.Text.Encoding.ASCII.GetString(bytes, nameAt, end - nameAt), value);
            }
        }
        return result;
    }
}
