using Vantoro.Desktop;

namespace Vantoro.Tests.Desktop;

public class FramePacerTests
{
    /// <summary>A loop on a pretend clock: each frame works, then swaps (waiting for the display when it syncs), then the pacer runs.</summary>
    private sealed class Loop
    {
        public double Now;
        public readonly FramePacer Pacer;
        public readonly List<double> Shown = new();

        public Loop(double rate)
        {
            // sleeps overshoot a little, as real ones do
            Pacer = new FramePacer(() => Now, s => Now += s + 0.0002) { Rate = rate };
        }

        public void Run(double seconds, double workSeconds, double? vsyncHz = null)
        {
            var end = Now + seconds;
            while (Now < end)
            {
                Now += workSeconds;
                if (vsyncHz is { } hz) Now = Math.Ceiling(Now * hz + 1e-9) / hz;
                Shown.Add(Now);
                Pacer.FrameShown();
            }
        }

        public double RateOver(double fromSecond) =>
            Shown.Count(t => t >= fromSecond) / (Shown[^1] - fromSecond);
    }

    [Theory]
    [InlineData(60, 0.002)]
    [InlineData(60, 0.012)]
    [InlineData(144, 0.001)]
    public void Without_vertical_sync_frames_are_held_to_the_display_rate(double rate, double work)
    {
        var loop = new Loop(rate);
        loop.Run(5, work);
        Assert.True(loop.Pacer.Engaged);
        Assert.InRange(loop.RateOver(1), rate * 0.98, rate * 1.02);
        // the frame's own work is never waited on: each wait is at most what is left of the interval
        var gaps = loop.Shown.Zip(loop.Shown.Skip(1), (a, b) => b - a).Skip(FramePacer.Window).ToList();
        Assert.All(gaps, g => Assert.InRange(g, work, 1.0 / rate + 0.0015));
    }

    [Fact]
    public void A_swap_that_waits_for_the_display_is_left_alone()
    {
        var loop = new Loop(60);
        loop.Run(3, 0.004, vsyncHz: 60);
        Assert.False(loop.Pacer.Engaged);
        Assert.Equal(0, loop.Pacer.Waited);
        Assert.InRange(loop.RateOver(1), 59, 61);
    }

    [Fact]
    public void Frames_slower_than_the_display_are_not_held_back()
    {
        var loop = new Loop(60);
        loop.Run(2, 0.025);
        Assert.False(loop.Pacer.Engaged);
        Assert.Equal(0, loop.Pacer.Waited);
    }

    [Fact]
    public void A_rate_of_zero_draws_flat_out_and_the_pacer_catches_up_when_the_swap_stops_waiting()
    {
        var off = new Loop(0);
        off.Run(1, 0.002);
        Assert.Equal(0, off.Pacer.Waited);
        Assert.InRange(off.RateOver(0.1), 450, 510);

        // vertical sync given up (a window moved to a display without it): pacing starts within half a second
        var loop = new Loop(60);
        loop.Run(2, 0.003, vsyncHz: 60);
        Assert.False(loop.Pacer.Engaged);
        loop.Run(0.5, 0.003);
        Assert.True(loop.Pacer.Engaged);
        loop.Run(2, 0.003);
        Assert.InRange(loop.Shown.Count(t => t >= loop.Now - 1.5) / 1.5, 58, 62);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(5000, 60)]
    [InlineData(75, 75)]
    [InlineData(144, 144)]
    public void An_unknown_display_rate_counts_as_sixty(int reported, int used) => Assert.Equal(used, FramePacer.RateOrDefault(reported));
}
