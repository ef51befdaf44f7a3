/*
 * Checks that a manual clock holds its time until it is advanced or set, backwards included, and
 * that the system clock reports its time as local, which DateTime records in its Kind.
 */
using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

public class ClockTests
{
    [Fact]
    public void Manual_clock_moves_only_when_told()
    {
        var start = new DateTime(2026, 12, 23, 0, 30, 0);
        var clock = new ManualClock(start);
        Assert.Equal(start, clock.Now);
        clock.Advance(TimeSpan.FromHours(24));
        Assert.Equal(new DateTime(2026, 12, 24, 0, 30, 0), clock.Now);
        clock.Now = start.AddMinutes(-5);   // a clock set back
        Assert.True(clock.Now < start);
    }

    [Fact]
    public void System_clock_is_local_time()
    {
        Assert.Equal(DateTimeKind.Local, SystemClock.Instance.Now.Kind);
    }
}
