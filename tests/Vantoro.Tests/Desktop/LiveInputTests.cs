using System.Numerics;
using Vantoro.Desktop;
using Vantoro.Engine;

namespace Vantoro.Tests.Desktop;

public class LiveInputTests
{
    [Fact]
    public void Changes_that_arrived_in_one_frame_reach_the_ticks_one_per_button_in_order()
    {
        using var live = new LiveInput();
        Assert.False(live.HearsEveryPress); // no window here
        var at = new Vector2(100, 200);
        // two instant clicks, a drag point, and a quick key, all between two frames
        live.Arrived(new InputEvent(0, InputEventKind.Down, at));
        live.Arrived(new InputEvent(0, InputEventKind.Up, at));
        live.Arrived(new InputEvent(0, InputEventKind.Down, at));
        live.Arrived(new InputEvent(0, InputEventKind.KeyDown, Key: Key.A));
        live.Arrived(new InputEvent(0, InputEventKind.Up, at));
        live.Arrived(InputEvent.OfKey(0, InputEventKind.KeyUp, Key.A));

        var ticks = new List<string>();
        for (long tick = 1; tick <= 5; tick++)
        {
            var got = new List<InputEvent>();
            live.Drain(tick, got);
            Assert.All(got, e => Assert.Equal(tick, e.Tick));
            ticks.Add(string.Join(",", got.Select(e => e.Kind == InputEventKind.KeyDown || e.Kind == InputEventKind.KeyUp ? $"{e.Kind}{e.Key}" : e.Kind.ToString())));
        }
        Assert.Equal(new[] { "Down", "Up", "Down,KeyDownA", "Up,KeyUpA", "" }, ticks);
        Assert.False(live.HasPending);
    }

    [Fact]
    public void The_native_library_symbol_table_is_read_and_a_file_that_is_not_one_is_refused()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        var symbols = NativeSymbols.ReadFunctionSymbols(lib);
        Assert.Contains("glfwSetMouseButtonCallback", symbols.Keys);
        Assert.Contains("glfwSetKeyCallback", symbols.Keys);
        Assert.Contains("InitWindow", symbols.Keys);

        using var dir = new TempDir();
        File.WriteAllText(dir.File("not-elf.so"), "just text, long enough to have a header's worth of bytes in it ........");
        Assert.Throws<InvalidDataException>(() => NativeSymbols.ReadFunctionSymbols(dir.File("not-elf.so")));
    }
}
