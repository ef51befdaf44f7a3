namespace Vantoro.Game.Sound;

/// <summary>The waveforms our little synth knows: the classic console channels plus a sine.</summary>
internal enum Wave { Square, Triangle, Saw, Sine, Noise }

/// <summary>
/// Single-cycle oscillators. Phase runs in cycles (0..1); <c>dt</c> is the phase step per sample,
/// used to soften the square and saw edges (polyBLEP) so high notes don't alias into a fizz.
/// </summary>
internal static class Osc
{
    public static double Square(double phase, double dt, double duty)
    {
        double v = phase < duty ? 1.0 : -1.0;
        v += PolyBlep(phase, dt);
        v -= PolyBlep(Frac(phase + 1.0 - duty), dt);
        // a narrow pulse sits off centre; take its average out so it doesn't thump
        return v - (2.0 * duty - 1.0);
    }

    public static double Saw(double phase, double dt) => 2.0 * phase - 1.0 - PolyBlep(phase, dt);

    public static double Triangle(double phase) => 1.0 - 4.0 * Math.Abs(phase - 0.5);

    public static double Sine(double phase) => Math.Sin(2.0 * Math.PI * phase);

    public static double Frac(double x) => x - Math.Floor(x);

    /// <summary>Correction around a unit step at phase 0, spread over one sample each side.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1.0; }
        if (t > 1.0 - dt) { t = (t - 1.0) / dt; return t * t + t + t + 1.0; }
        return 0;
    }
}

/// <summary>Deterministic noise source (xorshift32), so every build of a sound is identical.</summary>
internal sealed class Rng
{
    private uint _state;

    public Rng(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return _state = x;
    }

    /// <summary>Uniform in -1..1.</summary>
    public double NextSigned() => NextUInt() / (double)uint.MaxValue * 2.0 - 1.0;
}

/// <summary>Equal-tempered pitch helpers; notes are written like "C5", "F#4", "Bb3" (C4 = middle C = MIDI 60).</summary>
internal static class Note
{
    public static double Hz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    public static double Hz(string name) => Hz(Midi(name));

    public static int Midi(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("empty note name");
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"bad note name '{name}'"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"bad note name '{name}'");
        return (octave + 1) * 12 + pc;
    }
}
