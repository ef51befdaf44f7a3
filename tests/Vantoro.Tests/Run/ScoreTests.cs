/*
 * Tests the score counter: how fast the score grows, how it is rounded for display, which
 * milestones pay coins, and what happens to it after death. Where the exact score matters, growth
 * is set to zero, W.Run.score is written directly and Updates is called by hand. RunEndingAt plays
 * the end of one run in a fresh world and copies the saved values back into the caller's
 * dictionary, so successive calls behave like successive runs on one device.
 */
using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Core;

namespace Vantoro.Tests.Run;

public class ScoreTests
{
    [Fact]
    public void The_score_grows_by_incrementSpeed_over_three_per_second_and_not_while_paused()
    {
        // The counter must keep running here, so only the spawner is stopped; a hazard could
        // otherwise end the run.
        using var f = new RunFixture(quiet: false);
        f.Spawner!.CancelInvoke();
        var rate = f.Score!.incrementSpeed / 3;
        f.GameSeconds(10);
        // The tolerance is a tenth of a second's growth on either side, so 9.9 to 10.1 seconds'
        // worth passes.
        Assert.InRange(f.W.Run.score, 10 * rate - rate * 0.1f, 10 * rate + rate * 0.1f);
        var s = f.W.Run.score;
        f.W.Time.TimeScale = 0;
        // Counts ticks, because game time stands still at time scale 0 and GameSeconds would only
        // run to its loop limit.
        f.Ticks(120);
        Assert.Equal(s, f.W.Run.score);
    }

    /// <summary>
    /// 2.5 and 3.5 are ties and go to the even neighbour, 2 and 4; 499.6 is no tie and rounds up as
    /// usual.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(499.6f, "500")]
    public void The_counter_shows_the_score_rounded_halves_to_even(float score, string shown)
    {
        using var f = new RunFixture();
        var counter = f.Score!;
        counter.incrementSpeed = 0;
        f.W.Run.score = score;
        counter.Updates();
        Assert.Equal(shown, counter.myText!.Text);
    }

    /// <summary>Ends a run at a score and lets the counter check its milestones.</summary>
    private static (int total, IReadOnlyList<string> lines, int[] flags) RunEndingAt(float score, Dictionary<string, int> prefs)
    {
        using var f = new RunFixture(beforeLoad: w => { foreach (var (k, v) in prefs) w.Prefs.SetInt(k, v); });
        var counter = f.Score!;
        counter.incrementSpeed = 0;
        f.W.Run.score = score;
        counter.Updates();
        // With the hero still alive nothing may be paid, whatever the score; a wallet missing from
        // the dictionary counts as 0.
        Assert.Equal(prefs.GetValueOrDefault(SavedKeys.TotalCoins.Name), f.W.Prefs.Get(SavedKeys.TotalCoins));
        f.W.Run.health = 0;
        // The second call after death must neither pay nor log again.
        counter.Updates();
        counter.Updates();
        var flags = new[] { SavedKeys.Check500Score, SavedKeys.Check1500Score, SavedKeys.Check3000Score };
        // Writes wallet and flags back, so the next call's world starts with them.
        foreach (var k in flags.Prepend(SavedKeys.TotalCoins)) prefs[k.Name] = f.W.Prefs.Get(k);
        return (prefs[SavedKeys.TotalCoins.Name], f.Lines.ToList(), flags.Select(k => prefs[k.Name]).ToArray());
    }

    [Fact]
    public void Milestones_pay_once_for_as_long_as_the_stored_data_lives()
    {
        var prefs = new Dictionary<string, int>();
        var (total, lines, flags) = RunEndingAt(3200, prefs);
        // The first two milestones pay 150 together and the third adds 200.
        Assert.Equal(350, total);
        Assert.Equal(new[] { 1, 1, 1 }, flags);
        Assert.Equal(new[] { "Hoan thanh 500", "Hoan thanh 1500", "Hoan thanh 3000" }, lines.Where(l => l.StartsWith("Hoan thanh")));
        Assert.Single(lines, l => l == "Score 3200");

        (total, lines, _) = RunEndingAt(3500, prefs);
        Assert.Equal(350, total);
        Assert.DoesNotContain(lines, l => l.StartsWith("Hoan thanh"));
    }

    [Fact]
    public void The_thresholds_compare_the_unrounded_score()
    {
        var prefs = new Dictionary<string, int>();
        var (total, lines, flags) = RunEndingAt(499.6f, prefs);
        Assert.Equal(0, total);
        Assert.Equal(new[] { 0, 0, 0 }, flags);
        // The log line cuts the fraction off, while the counter on screen would show 500 for the
        // same score.
        Assert.Contains("Score 499", lines);
        (total, _, flags) = RunEndingAt(1500, prefs);
        // A score of exactly 1500 reaches its milestone, so the comparison includes the threshold.
        Assert.Equal(150, total);
        Assert.Equal(new[] { 1, 1, 0 }, flags);
    }

    [Fact]
    public void After_death_the_score_freezes_and_the_counter_slides_away_and_removes_itself()
    {
        using var f = new RunFixture(quiet: false);
        f.Spawner!.CancelInvoke();
        f.GameSeconds(2);
        var counter = f.Score!;
        f.Hero.numberHeart = 0;
        // The enemy is reported on the next tick, and with no hearts left that touch ends the run.
        f.Touch("tree", "enemy");
        f.W.Tick();
        var frozen = f.W.Run.score;
        var x = counter.Transform.Position.X;
        f.GameSeconds(0.5f);
        Assert.Equal(frozen, f.W.Run.score);
        Assert.True(counter.Transform.Position.X > x);
        f.GameSeconds(3);
        Assert.True(counter.SceneObject.IsDestroyed);
        // The score lives in W.Run, so it outlasts the counter that displayed it.
        Assert.Equal(frozen, f.W.Run.score);
    }
}
