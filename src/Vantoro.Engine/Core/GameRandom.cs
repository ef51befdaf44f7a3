namespace Vantoro.Engine;

/// <summary>
/// The world's one seeded generator; all game randomness goes through it. Its algorithm is fixed
/// here, in our code, so a seed gives the same run on every runtime and every machine (the
/// runtime's own generator is free to change between versions).
///
/// The generator is PCG32 (PCG-XSH-RR, 64-bit state, 32-bit output; M. E. O'Neill, "PCG: A
/// Family of Simple Fast Space-Efficient Statistically Good Algorithms for Random Number
/// Generation", 2014), on PCG's default stream (increment 1442695040888963407). A seed becomes its
/// starting state through SplitMix64 (S. Vigna): the seed, sign-extended to 64 bits, is
/// SplitMix64's state, and its first output is PCG's initial state, taken in as the reference
/// pcg32_srandom_r takes one (a step, the add, a step).
///
/// Draws: every 32-bit output counts one. <see cref="Range(int, int)"/> takes one output (a
/// second now and then, to stay unbiased: Lemire's multiply-and-reject); <see cref="Range(float, float)"/>
/// and <see cref="Value"/> take one each. The seed and the draws say where the generator stands,
/// and <see cref="Restore"/> puts it there in a few steps whatever the count (PCG jumps ahead).
/// </summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    /// <summary>PCG's default stream: the increment of the reference C++ library's pcg32.</summary>
    private const ulong DefaultIncrement = 1442695040888963407UL;
    /// <summary>A float's 24 bits of precision: the top 24 bits of an output, over 2^24 − 1, so both 0 and 1 come out.</summary>
    private const float UnitSteps = 16777215f;

    private ulong _state;
    private ulong _increment = DefaultIncrement;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }
    /// <summary>32-bit outputs drawn since the last seeding: with the seed, the generator's whole state.</summary>
    public long Draws { get; private set; }
    /// <summary>The 64-bit state itself (with <see cref="Seed"/> and <see cref="Draws"/>, what <see cref="RestoreState"/> takes).</summary>
    public ulong State => _state;

    public void Reseed(int seed)
    {
        Seed = seed;
        var mix = unchecked((ulong)(long)seed);
        Start(SplitMix64(ref mix), DefaultIncrement);
        Draws = 0;
    }

    /// <summary>
    /// The most draws a replay may say came before its run: far more than a session draws. Restoring
    /// costs a few steps whatever the count; the bound keeps files to what a real game can hold.
    /// </summary>
    public const long MaxRestorableDraws = 100_000_000;

    /// <summary>Puts the generator where it stood after <paramref name="draws"/> outputs from <paramref name="seed"/>.</summary>
    public void Restore(int seed, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        Reseed(seed);
        _state = Advance(_state, (ulong)draws, _increment);
        Draws = draws;
    }

    /// <summary>Puts a saved <see cref="State"/> back as it was.</summary>
    public void RestoreState(int seed, ulong state, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        Seed = seed;
        _increment = DefaultIncrement;
        _state = state;
        Draws = draws;
    }

    /// <summary>A whole number from min (inclusive) to max (exclusive); min when max ≤ min (and nothing is drawn).</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var range = (uint)((long)maxExclusive - minInclusive);
        var m = (ulong)Next() * range;
        var low = (uint)m;
        if (low < range)
        {
            // the few outputs that would make some results likelier than others are drawn again
            var threshold = unchecked(0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)Next() * range;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A number from min to max, both inclusive (24 bits of one output).</summary>
    public float Range(float min, float max) => min + Unit() * (max - min);

    /// <summary>A number from 0 to 1, both inclusive.</summary>
    public float Value => Unit();

    /// <summary>The next 32-bit output.</summary>
    public uint Next()
    {
        Draws++;
        var old = _state;
        _state = unchecked(old * Multiplier + _increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    private float Unit() => UnitOf(Next());

    /// <summary>The number from 0 to 1 (both inclusive) one output stands for.</summary>
    public static float UnitOf(uint output) => (output >> 8) / UnitSteps;

    /// <summary>A generator started as the reference pcg32_srandom_r(initState, initSeq) starts one (checks against its published outputs).</summary>
    public static GameRandom FromPcgSeed(ulong initState, ulong initSeq)
    {
        var r = new GameRandom(0);
        r.Start(initState, (initSeq << 1) | 1);
        r.Draws = 0;
        return r;
    }

    private void Start(ulong initState, ulong increment)
    {
        _increment = increment;
        _state = 0;
        _state = unchecked(_state * Multiplier + _increment);
        _state = unchecked(_state + initState);
        _state = unchecked(_state * Multiplier + _increment);
    }

    /// <summary>SplitMix64 (S. Vigna): the next output of the generator whose state is <paramref name="x"/>.</summary>
    public static ulong SplitMix64(ref ulong x)
    {
        unchecked
        {
            var z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>The state <paramref name="delta"/> steps on, in O(log delta) (F. Brown, "Random number generation with arbitrary strides", 1994).</summary>
    private static ulong Advance(ulong state, ulong delta, ulong increment)
    {
        unchecked
        {
            ulong accMult = 1, accPlus = 0, curMult = Multiplier, curPlus = increment;
            while (delta > 0)
            {
                if ((delta & 1) != 0)
                {
                    accMult *= curMult;
                    accPlus = accPlus * curMult + curPlus;
                }
                curPlus = (curMult + 1) * curPlus;
                curMult *= curMult;
                delta >>= 1;
            }
            return accMult * state + accPlus;
        }
    }
}
