using System.Diagnostics;
using Vantoro.Desktop;

namespace Vantoro.Tests.Desktop;

public sealed class ProcessFiguresTests
{
    // Read from /proc by hand on Linux: they must say what the process library says.
    [Fact]
    public void The_figures_agree_with_the_process_librarys()
    {
        using var p = Process.GetCurrentProcess();
        var age = (DateTime.Now - p.StartTime).TotalSeconds;
        var ours = ProcessFigures.SecondsSinceStart();
        Assert.InRange(ours, age - 0.1, age + 0.1);

        // Some work, so that the processor time moves on between the readings.
        var before = ProcessFigures.CpuSeconds();
        var spin = Stopwatch.StartNew();
        while (spin.ElapsedMilliseconds < 50) { }
        var library = p.TotalProcessorTime.TotalSeconds;
        var after = ProcessFigures.CpuSeconds();
        Assert.True(after > before, $"{before} then {after}");
        Assert.InRange(library, before - 0.05, after + 0.05);

        Assert.True(ProcessFigures.PeakResidentBytes() >= Environment.WorkingSet / 2);
    }

    [Fact]
    public void The_allocator_takes_the_fewer_arenas_where_it_is_glibc()
    {
        // every Linux this game supports runs glibc; elsewhere the call is a no-op
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.FewerArenas());
    }
}
