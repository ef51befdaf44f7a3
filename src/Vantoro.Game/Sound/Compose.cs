namespace Vantoro.Game.Sound;

/// <summary>Where a step stands in a run of steps, for the steps that differ (the last note rings on, the right foot is lower).</summary>
internal readonly record struct Step(int Index, int Count)
{
    public bool Last => Index == Count - 1;
    public bool Odd => Index % 2 == 1;
}

/// <summary>
/// The patterns the composed sounds are made of: the same step repeated with a variation, a phrase
/// over a list of notes or chords, ringing partials, sparkles, a chorused pair, a ratchet that speeds
/// up, drum hits turned down. Each gives notes (a start and a tone) in the order they are mixed, and
/// they nest: a step's notes are placed relative to the step's start.
/// </summary>
internal static class Compose
{
    /// <summary>Tones that start together at <paramref name="at"/>.</summary>
    public static IEnumerable<(double At, Tone Tone)> At(double at, params Tone[] tones)
    {
        foreach (var t in tones) yield return (at, t);
    }

    /// <summary>
    /// <paramref name="count"/> steps <paramref name="every"/> seconds apart from <paramref name="from"/>;
    /// each step's notes are timed from the step's start.
    /// </summary>
    public static IEnumerable<(double At, Tone Tone)> Steps(int count, double every, Func<Step, IEnumerable<(double At, Tone Tone)>> step, double from = 0)
    {
        for (int k = 0; k < count; k++)
        {
            double t = from + k * every;
            foreach (var (at, tone) in step(new Step(k, count))) yield return (t + at, tone);
        }
    }

    /// <summary>One step per item (a note name, a chord, an interval), <paramref name="every"/> seconds apart.</summary>
    public static IEnumerable<(double At, Tone Tone)> Each<T>(IReadOnlyList<T> items, double every, Func<T, Step, IEnumerable<(double At, Tone Tone)>> step, double from = 0) =>
        Steps(items.Count, every, s => step(items[s.Index], s), from);

    /// <summary>One step per item at a time of its own (a phrase with an uneven rhythm).</summary>
    public static IEnumerable<(double At, Tone Tone)> Cues<T>(IReadOnlyList<(double At, T Item)> cues, Func<T, Step, IEnumerable<(double At, Tone Tone)>> step)
    {
        for (int k = 0; k < cues.Count; k++)
            foreach (var (at, tone) in step(cues[k].Item, new Step(k, cues.Count))) yield return (cues[k].At + at, tone);
    }

    /// <summary>A voice playing named notes at the given times.</summary>
    public static IEnumerable<(double At, Tone Tone)> Melody(Tone voice, params (double At, string Note)[] notes)
    {
        foreach (var (at, note) in notes) yield return (at, voice with { Freq = Note.Hz(note) });
    }

    /// <summary>Sine partials struck together, each dying away at its own rate: a bell, or steel ringing.</summary>
    public static IEnumerable<(double At, Tone Tone)> Partials(double at, double attack, params (double Hz, double Decay, double Gain)[] partials)
    {
        foreach (var (hz, decay, gain) in partials)
            yield return (at, new Tone { Wave = Wave.Sine, Freq = hz, Env = Adsr.Perc(attack, decay), Gain = gain });
    }

    /// <summary>Short sine pings one after another: sparkles, tinkles of glass.</summary>
    public static IEnumerable<(double At, Tone Tone)> Sparkles(double from, double every, Adsr env, double gain, params double[] hz) =>
        Each(hz, every, (f, _) => At(0, new Tone { Wave = Wave.Sine, Freq = f, Env = env, Gain = gain }), from);

    /// <summary>A note and a second voice under it (an octave, a harmony), held and shaped as the note is.</summary>
    public static IEnumerable<(double At, Tone Tone)> Doubled(Tone note, Tone under) =>
        At(0, note, under with { Gate = note.Gate, Env = note.Env });

    /// <summary>A voice and its twin swept a hair apart: the two beat against each other like a chorus.</summary>
    public static IEnumerable<(double At, Tone Tone)> Chorus(Tone voice, double twinFreq, double twinEndFreq) =>
        At(0, voice, voice with { Freq = twinFreq, EndFreq = twinEndFreq });

    /// <summary>
    /// A hit repeated with the gap shrinking by <paramref name="shrink"/> each time (never below
    /// <paramref name="minGap"/>) until <paramref name="until"/>: a ratchet that speeds up.
    /// </summary>
    public static IEnumerable<(double At, Tone Tone)> Ratchet(double until, double firstGap, double shrink, double minGap, Tone[] hit)
    {
        double t = 0, gap = firstGap;
        while (t < until)
        {
            foreach (var tone in hit) yield return (t, tone);
            t += gap;
            gap = Math.Max(minGap, gap * shrink);
        }
    }

    /// <summary>A drum hit (or any tones) at <paramref name="k"/> times its level.</summary>
    public static Tone[] Scaled(Tone[] tones, double k)
    {
        var scaled = new Tone[tones.Length];
        for (int i = 0; i < tones.Length; i++) scaled[i] = tones[i] with { Gain = tones[i].Gain * k };
        return scaled;
    }
}
