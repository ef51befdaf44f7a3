using System.Numerics;
using Vantoro.Desktop;
using Vantoro.Engine;

namespace Vantoro.Tests.Desktop;

// "no window here" holds only while no window test runs beside it
[Collection(DisplayCollection.Name)]
public class LiveInputTests
{
    [Fact]
    public void Changes_that_arrived_in_one_frame_reach_the_ticks_one_per_button_in_order()
    {
        using var live = new LiveInput();
        Assert.False(live.HearsEveryPress); // no window here
        var at = new Vector2(100, 200);
        // two instant clicks, a drag point, and a quick key, all between two frames
        live.Arrived(new InputLine(0, InputLineKind.Down, at.X, at.Y));
        live.Arrived(new InputLine(0, InputLineKind.Up, at.X, at.Y));
        live.Arrived(new InputLine(0, InputLineKind.Down, at.X, at.Y));
        live.Arrived(new InputLine(0, InputLineKind.KeyDown, Key: Key.A));
        live.Arrived(new InputLine(0, InputLineKind.Up, at.X, at.Y));
        live.Arrived(InputLine.OfKey(0, InputLineKind.KeyUp, Key.A));

        var ticks = new List<string>();
        for (long tick = 1; tick <= 5; tick++)
        {
            var got = new List<InputLine>();
            live.Drain(tick, got);
            Assert.All(got, e => Assert.Equal(tick, e.Tick));
            ticks.Add(string.Join(",", got.Select(e => e.Kind == InputLineKind.KeyDown || e.Kind == InputLineKind.KeyUp ? $"{e.Kind}{e.Key}" : e.Kind.ToString())));
        }
        Assert.Equal(new[] { "Down", "Up", "Down,KeyDownA", "Up,KeyUpA", "" }, ticks);
        Assert.False(live.HasPending);
    }

    [Fact]
    public void The_native_library_symbol_table_is_read_and_a_file_that_is_not_one_is_refused()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        // raylib carries GLFW inside its library, so the callback setters must be found beside
        // raylib's own InitWindow.
        var symbols = NativeSymbols.ReadFunctionSymbols(lib);
        Assert.Contains("glfwSetMouseButtonCallback", symbols.Keys);
        Assert.Contains("glfwSetKeyCallback", symbols.Keys);
        Assert.Contains("InitWindow", symbols.Keys);

        using var dir = new TempDir();
        // At 71 bytes the text is longer than a 64-byte ELF header, so it must be refused for its
        // content and not for its length.
        File.WriteAllText(dir.File("not-elf.so"), "just text, long enough to have a header's worth of bytes in it ........");
        Assert.Throws<InvalidDataException>(() => NativeSymbols.ReadFunctionSymbols(dir.File("not-elf.so")));
    }

    /// <summary>One input_event as the kernel writes it on 64-bit Linux.</summary>
    private static byte[] Event(ushort type, ushort code, int value)
    {
        // Two 8-byte time fields, then type at 16, code at 18 and value at 20 make 24 bytes.
        // BitConverter uses the machine's byte order, as the kernel does.
        var e = new byte[24];
        BitConverter.GetBytes(1234567L).CopyTo(e, 0); // time: seconds, microseconds
        BitConverter.GetBytes(89L).CopyTo(e, 8);
        BitConverter.GetBytes(type).CopyTo(e, 16);
        BitConverter.GetBytes(code).CopyTo(e, 18);
        BitConverter.GetBytes(value).CopyTo(e, 20);
        return e;
    }

    [Fact]
    public void A_pads_quick_presses_are_read_one_by_one_from_its_event_queue()
    {
        // For a key event the value is 1 for a press, 0 for a release and 2 for a repeat.
        const ushort key = 1, sync = 0, abs = 3;
        // A pressed and released within one frame, twice; a held Start repeating; a stick moved
        var bytes = new[]
        {
            Event(key, GamepadEvents.BtnSouth, 1), Event(sync, 0, 0), Event(key, GamepadEvents.BtnSouth, 0), Event(sync, 0, 0),
            Event(abs, 0, 1200), Event(key, GamepadEvents.BtnSouth, 1), Event(key, GamepadEvents.BtnSouth, 0),
            Event(key, GamepadEvents.BtnStart, 1), Event(key, GamepadEvents.BtnStart, 2), Event(key, GamepadEvents.BtnEast, 1),
        }.SelectMany(b => b).ToArray();
        var got = new List<(int code, bool pressed)>();
        // a partial event at the end (a short read) is not taken for one
        GamepadEvents.Parse(bytes.Concat(new byte[10]).ToArray(), got);
        // Of ten whole events six remain: the two syncs, the stick move and the Start repeat drop
        // out.
        Assert.Equal(new[]
        {
            (GamepadEvents.BtnSouth, true), (GamepadEvents.BtnSouth, false), (GamepadEvents.BtnSouth, true), (GamepadEvents.BtnSouth, false),
            (GamepadEvents.BtnStart, true), (GamepadEvents.BtnEast, true),
        }, got);
        // A button code without a key gives null.
        Assert.Equal(new Key?[] { Key.Space, Key.Escape, Key.P, null },
            new[] { GamepadEvents.BtnSouth, GamepadEvents.BtnEast, GamepadEvents.BtnStart, 0x110 }.Select(LiveInput.PadKeyOfCode));

        // where no pad can be read, nothing is reported and the polled path stays in charge
        using var pads = new GamepadEvents();
        var none = new List<(int, bool)>();
        pads.TakeInto(none);
        // The result is checked only where the device folder is missing; elsewhere it depends on
        // the pads plugged in.
        if (!Directory.Exists("/dev/input")) { Assert.False(pads.HasDevices); Assert.Empty(none); }
    }
}
