using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

/// <summary>
/// The generator is ours so that a seed plays the same on every runtime: these fixed outputs pin
/// its algorithm. The PCG32 and SplitMix64 vectors are the ones their authors publish; the game's
/// own were worked out with a second implementation written apart from this one.
/// </summary>
public class GameRandomTests
{
    [Fact]
    public void The_core_is_pcg32_as_its_reference_code_and_the_seed_goes_through_splitmix64()
    {
        // pcg32-demo: pcg32_srandom_r(&rng, 42, 54)
        var pcg = GameRandom.FromPcgSeed(42, 54);
        Assert.Equal(new uint[] { 0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e }, Enumerable.Range(0, 6).Select(_ => pcg.Next()));

        ulong x = 1234567;
        Assert.Equal(new[] { 6457827717110365317UL, 3203168211198807973UL, 9817491932198370423UL, 4593380528125082431UL, 16408922859458223821UL },
            Enumerable.Range(0, 5).Select(_ => GameRandom.SplitMix64(ref x)));
    }

    [Theory]
    [InlineData(1, new uint[] { 0xae073f5c, 0x039e3aa6, 0xf59e64dc, 0x94c9c79e })]
    [InlineData(-42, new uint[] { 0x21d39b21, 0x8591faf1, 0xc8b28bb6, 0xbbe433e0 })]
    [InlineData(int.MaxValue, new uint[] { 0x689a7ba6, 0x42245e80, 0x5d01b79b, 0x1d1f1903 })]
    public void A_seed_gives_these_outputs(int seed, uint[] outputs)
    {
        var r = new GameRandom(seed);
        Assert.Equal(outputs, outputs.Select(_ => r.Next()));
        Assert.Equal(outputs.Length, r.Draws);
    }

    [Fact]
    public void Whole_numbers_leave_out_the_upper_bound_and_numbers_between_floats_take_both()
    {
        var r = new GameRandom(1);
        Assert.Equal(new[] { 6, 0, 9, 5, 9, 5, 5, 6 }, Enumerable.Range(0, 8).Select(_ => r.Range(0, 10)));
        Assert.Equal(-1, r.Range(-5, 5));
        Assert.Equal(-1133089841, r.Range(int.MinValue, int.MaxValue));   // a range past int.MaxValue: still one draw
        Assert.Equal(10, r.Draws);

        // an empty range gives its lower bound and draws nothing
        Assert.Equal(3, r.Range(3, 3));
        Assert.Equal(3, r.Range(3, -7));
        Assert.Equal(10, r.Draws);

        var hits = new bool[4];
        for (var i = 0; i < 400; i++) { var v = r.Range(0, 4); Assert.InRange(v, 0, 3); hits[v] = true; }
        Assert.All(hits, Assert.True);

        Assert.Equal(0f, GameRandom.UnitOf(0));
        Assert.Equal(0f, GameRandom.UnitOf(0xff));
        Assert.Equal(1f, GameRandom.UnitOf(uint.MaxValue));
        Assert.Equal(0.5f, GameRandom.UnitOf(0x80000000), 1e-6f);

        var u = new GameRandom(7);
        Assert.Equal(new[] { 13154826, 12774399, 12131898, 4204482 }.Select(n => n / 16777215f), Enumerable.Range(0, 4).Select(_ => u.Value));
        var f = new GameRandom(7);
        Assert.Equal(-2f + 13154826 / 16777215f * 5f, f.Range(-2f, 3f));
    }

    [Fact]
    public void Restoring_by_seed_and_draws_or_by_state_goes_on_exactly_where_it_stood()
    {
        var r = new GameRandom(3);
        for (var i = 0; i < 1000; i++) r.Next();
        Assert.Equal(0x182312e7u, new GameRandom(3).Restored(1000).Next());

        // a mix of calls, some of which draw twice or not at all
        var played = new GameRandom(-9);
        for (var i = 0; i < 5000; i++) { played.Range(0, 3); played.Range(0f, 1f); played.Range(5, 5); played.Range(int.MinValue, int.MaxValue); }
        var bySeed = new GameRandom(0);
        bySeed.Restore(-9, played.Draws);
        var byState = new GameRandom(0);
        byState.RestoreState(played.Seed, played.State, played.Draws);
        var next = Enumerable.Range(0, 8).Select(_ => played.Next()).ToArray();
        Assert.Equal(next, Enumerable.Range(0, 8).Select(_ => bySeed.Next()));
        Assert.Equal(next, Enumerable.Range(0, 8).Select(_ => byState.Next()));
        Assert.Equal(played.Draws, bySeed.Draws);

        // a jump of any length is the same as that many steps, split anywhere
        var far = new GameRandom(0);
        far.Restore(5, 1L << 50);
        var split = new GameRandom(0);
        split.Restore(5, (1L << 50) - 3);
        split.Next(); split.Next(); split.Next();
        Assert.Equal(far.State, split.State);

        Assert.Throws<ArgumentOutOfRangeException>(() => far.Restore(5, -1));
    }
}

file static class Steps
{
    public static GameRandom Restored(this GameRandom r, long draws)
    {
        r.Restore(r.Seed, draws);
        return r;
    }
}
