using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Vantoro.Desktop;

/// <summary>
/// Gamepad buttons event by event, read from the Linux input devices. The window library only keeps
/// each pad's button state, read once per frame, so a press and release between two frames is lost
/// there; the kernel's event queue of each device keeps every change, in order. Each reader has its
/// own copy of the queue, so the window library's reading is not disturbed. Devices that can't be
/// opened (no permission, another system) are simply not read: input then falls back to polling.
/// </summary>
public sealed unsafe class GamepadEvents : IDisposable
{
    public const int BtnSouth = 0x130, BtnEast = 0x131, BtnStart = 0x13b;
    private const ushort EvKey = 1;
    private const int EventSize = 24; // struct input_event on 64-bit Linux: timeval, type, code, value
    private const int ORdOnly = 0, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int KeyBitsLength = 0x2ff / 8 + 1;
    private const int RescanEveryPolls = 120;

    private readonly Dictionary<string, int> _open = new(StringComparer.Ordinal);
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    private readonly byte[] _buffer = new byte[EventSize * 64];
    private int _pollsSinceScan = RescanEveryPolls;

    /// <summary>A pad is being read event by event.</summary>
    public bool HasDevices => _open.Count > 0;

    public static bool Supported => OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    /// <summary>Moves every button change since the last call into the list (button code, pressed), oldest first per pad.</summary>
    public void TakeInto(List<(int code, bool pressed)> into)
    {
        if (!Supported) return;
        if (++_pollsSinceScan >= RescanEveryPolls) { _pollsSinceScan = 0; Scan(); }
        List<string>? gone = null;
        foreach (var (path, fd) in _open)
        {
            while (true)
            {
                nint n;
                fixed (byte* p = _buffer) n = read(fd, p, _buffer.Length);
                if (n <= 0)
                {
                    // EAGAIN: nothing more now; anything else: the pad is gone
                    if (n < 0 && Marshal.GetLastPInvokeError() != 11) (gone ??= new()).Add(path);
                    break;
                }
                Parse(_buffer.AsSpan(0, (int)n), into);
                if (n < _buffer.Length) break;
            }
        }
        if (gone == null) return;
        foreach (var path in gone) { Close(_open[path]); _open.Remove(path); }
    }

    /// <summary>Button presses and releases in a run of input events (repeats and other events are left out).</summary>
    public static void Parse(ReadOnlySpan<byte> events, List<(int code, bool pressed)> into)
    {
        for (var at = 0; at + EventSize <= events.Length; at += EventSize)
        {
            var e = events.Slice(at, EventSize);
            if (BinaryPrimitives.ReadUInt16LittleEndian(e[16..]) != EvKey) continue;
            var code = BinaryPrimitives.ReadUInt16LittleEndian(e[18..]);
            var value = BinaryPrimitives.ReadInt32LittleEndian(e[20..]);
            if (value is 0 or 1) into.Add((code, value == 1));
        }
    }

    /// <summary>Opens the input devices that have a gamepad's south button and are not open yet.</summary>
    private void Scan()
    {
        string[] paths;
        try { paths = Directory.GetFiles("/dev/input", "event*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var path in paths)
        {
            if (_open.ContainsKey(path) || _refused.Contains(path)) continue;
            var fd = open(path, ORdOnly | ONonBlock | OCloExec);
            if (fd < 0) { _refused.Add(path); continue; }
            if (IsGamepad(fd)) _open[path] = fd;
            else { Close(fd); _refused.Add(path); }
        }
    }

    private static bool IsGamepad(int fd)
    {
        var bits = stackalloc byte[KeyBitsLength];
        // EVIOCGBIT(EV_KEY, len): _IOC(read, 'E', 0x20 + EV_KEY, len)
        var request = (2u << 30) | ((uint)KeyBitsLength << 16) | (0x45u << 8) | (0x20u + EvKey);
        if (ioctl(fd, request, bits) < 0) return false;
        return (bits[BtnSouth / 8] & (1 << (BtnSouth % 8))) != 0;
    }

    public void Dispose()
    {
        foreach (var fd in _open.Values) Close(fd);
        _open.Clear();
    }

    // a device that is gone may report an error on close: there is nothing left to do about it
    private static void Close(int fd) => _ = close(fd);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern nint read(int fd, byte* buffer, nint count);

    [DllImport("libc.so.6")]
    private static extern int close(int fd);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int ioctl(int fd, nuint request, byte* argument);
}
