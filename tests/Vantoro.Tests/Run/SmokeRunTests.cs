/*
 * Plays the run scene for 2400 loop passes, tapping on every fiftieth, and expects no exceptions.
 */
namespace Vantoro.Tests.Run;

public class SmokeRunTests
{
    [Fact]
    public void The_run_scene_plays_without_faults()
    {
        using var f = new RunFixture();
        for (var i = 0; i < 60 * 40; i++) { if (i % 50 == 0) f.Tap(); else f.W.Tick(); }
        Assert.Equal(0, f.W.ExceptionCount);
    }
}
