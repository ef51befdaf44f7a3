namespace Vantoro.Game.Sound;

/// <summary>
/// Attack / decay / sustain / release envelope. The note is held for a "gate" time; the release starts
/// when the gate closes, from whatever level the envelope had reached. Decay and release are curved
/// (squared) so plucks fall away naturally instead of in a straight line.
/// </summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A hit that rises in <paramref name="attack"/> and dies away over <paramref name="decay"/>.</summary>
    public static Adsr Perc(double attack, double decay) => new(attack, decay, 0, 0);

    /// <summary>Seconds from the start of the note until it is silent again.</summary>
    public double Length(double gate) => Math.Max(gate, 0) + Release;

    /// <summary>The natural gate of a percussive envelope: attack plus decay.</summary>
    public double PercGate => Attack + Decay;

    public double At(double t, double gate)
    {
        if (t < 0) return 0;
        if (t < gate) return Held(t);
        if (Release <= 0) return 0;
        double x = (t - gate) / Release;
        if (x >= 1) return 0;
        double r = 1 - x;
        return Held(gate) * r * r;
    }

    private double Held(double t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (Decay <= 0) return Sustain > 0 ? Sustain : 1;
        if (t >= Decay) return Sustain;
        double r = 1 - t / Decay;
        return Sustain + (1 - Sustain) * r * r;
    }
}
