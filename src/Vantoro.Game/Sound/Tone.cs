namespace Vantoro.Game.Sound;

/// <summary>
/// One voice event: a waveform, its pitch (optionally swept from <see cref="Freq"/> to <see cref="EndFreq"/>
/// and wobbled by vibrato), an envelope, a level and optional one-pole filters. For noise the frequency is
/// the rate at which a new random value is picked, which is how the old console noise channel got its pitch.
/// </summary>
internal sealed record Tone
{
    public Wave Wave { get; init; } = Wave.Square;
    public double Freq { get; init; } = 440;
    /// <summary>Pitch at the end of the sweep; 0 keeps the pitch steady.</summary>
    public double EndFreq { get; init; }
    /// <summary>Seconds the sweep takes; 0 means the whole gate.</summary>
    public double SweepTime { get; init; }
    /// <summary>Pulse width of the square (0.125, 0.25 and 0.5 are the classic ones).</summary>
    public double Duty { get; init; } = 0.5;
    public double VibratoHz { get; init; }
    public double VibratoSemitones { get; init; }
    /// <summary>Seconds before the vibrato starts (sung notes settle before they wobble).</summary>
    public double VibratoDelay { get; init; }
    public Adsr Env { get; init; } = new(0.005, 0.05, 0.7, 0.05);
    /// <summary>How long the note is held; 0 uses the natural length of a percussive envelope.</summary>
    public double Gate { get; init; }
    public double Gain { get; init; } = 1;
    /// <summary>Low-pass corner in Hz; 0 is off.</summary>
    public double LowPass { get; init; }
    /// <summary>High-pass corner in Hz; 0 is off.</summary>
    public double HighPass { get; init; }

    public double HeldFor => Gate > 0 ? Gate : Env.PercGate;

    public double Length => Env.Length(HeldFor);

    public double FreqAt(double t)
    {
        double f = Freq;
        if (EndFreq > 0 && EndFreq != Freq)
        {
            double span = SweepTime > 0 ? SweepTime : HeldFor;
            double x = span > 0 ? Math.Clamp(t / span, 0, 1) : 1;
            f = Freq * Math.Pow(EndFreq / Freq, x);
        }
        if (VibratoSemitones != 0 && t > VibratoDelay)
            f *= Math.Pow(2.0, VibratoSemitones * Math.Sin(2 * Math.PI * VibratoHz * (t - VibratoDelay)) / 12.0);
        return f;
    }
}
