using Vantoro.Engine.Assets;

namespace Vantoro.Game.Sound;

/// <summary>
/// A mixing buffer in floating point. A one-shot buffer grows to fit what is added; a loop buffer has a
/// fixed length and wraps anything that rings past its end back onto its start, so the last sample
/// flows into the first exactly as any two neighbouring samples do.
/// </summary>
internal sealed class SoundBuffer
{
    /// <summary>Every sound of the game uses this rate: plenty for chip sounds, and quick to build.</summary>
    public const int DefaultRate = 22050;
    /// <summary>-1 dBFS: loud, with a hair of headroom for the player's resampler.</summary>
    public const double PeakLevel = 0.891;
    /// <summary>
    /// Loudness ceiling (about -10.5 dBFS RMS): a dense, sustained square at full peak would drown out
    /// everything else, so such sounds are turned down below the peak level instead.
    /// </summary>
    public const double MaxRms = 0.3;

    private float[] _data;
    private int _length;
    private readonly Rng _rng;

    private SoundBuffer(int sampleRate, int length, bool loop, uint seed)
    {
        SampleRate = sampleRate;
        Loop = loop;
        _length = length;
        _data = new float[Math.Max(length, sampleRate / 4)];
        _rng = new Rng(seed);
    }

    public static SoundBuffer OneShot(uint seed, int sampleRate = DefaultRate) => new(sampleRate, 0, false, seed);

    public static SoundBuffer Looped(double seconds, uint seed, int sampleRate = DefaultRate)
    {
        int n = (int)Math.Round(seconds * sampleRate);
        if (n <= 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        return new SoundBuffer(sampleRate, n, true, seed);
    }

    public int SampleRate { get; }
    public bool Loop { get; }
    public int Length => _length;
    public double Seconds => _length / (double)SampleRate;
    public ReadOnlySpan<float> Samples => _data.AsSpan(0, _length);

    /// <summary>Adds several voices that start together (a drum hit made of a body and a click, say).</summary>
    public void Add(double start, params ReadOnlySpan<Tone> tones)
    {
        foreach (var t in tones) Add(start, t);
    }

    public void Add(double start, Tone tone)
    {
        int sr = SampleRate;
        double gate = tone.HeldFor;
        int n = (int)Math.Ceiling(tone.Length * sr);
        int s0 = (int)Math.Round(start * sr);
        if (n <= 0) return;
        Reserve(s0 + n);

        var noise = tone.Wave == Wave.Noise ? new Rng(_rng.NextUInt()) : null;
        double held = noise?.NextSigned() ?? 0;
        double phase = tone.Wave == Wave.Triangle ? 0.25 : 0; // triangle starts at its zero crossing
        double lpA = tone.LowPass > 0 ? 1 - Math.Exp(-2 * Math.PI * tone.LowPass / sr) : 1;
        double hpA = tone.HighPass > 0 ? 1 - Math.Exp(-2 * Math.PI * tone.HighPass / sr) : 0;
        double lp = 0, hpLow = 0;

        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sr;
            double env = tone.Env.At(t, gate);
            double dt = Math.Min(tone.FreqAt(t) / sr, 0.5);
            double v = tone.Wave switch
            {
                Wave.Square => Osc.Square(phase, dt, tone.Duty),
                Wave.Triangle => Osc.Triangle(phase),
                Wave.Saw => Osc.Saw(phase, dt),
                Wave.Sine => Osc.Sine(phase),
                _ => held,
            };
            phase += dt;
            if (phase >= 1)
            {
                phase -= 1;
                if (noise != null) held = noise.NextSigned();
            }
            lp += lpA * (v - lp);
            v = lp;
            if (hpA > 0)
            {
                hpLow += hpA * (v - hpLow);
                v -= hpLow;
            }
            Put(s0 + i, v * env * tone.Gain);
        }
    }

    private void Put(int index, double v)
    {
        if (Loop) index %= _length;
        _data[index] += (float)v;
    }

    private void Reserve(int end)
    {
        if (Loop || end <= _length) return;
        if (end > _data.Length) Array.Resize(ref _data, Math.Max(end, _data.Length * 2));
        _length = end;
    }

    /// <summary>
    /// Finishes the sound: takes out any DC, scales the peak to -1 dBFS (less for very dense sounds, see
    /// <see cref="MaxRms"/>) and, for one-shots, fades the
    /// first and last few milliseconds so the player never starts or stops on a step.
    /// </summary>
    public SoundData ToSound(string name, bool isMusic = false, double fadeIn = 0.001, double fadeOut = 0.006)
    {
        var x = new double[_length];
        for (int i = 0; i < _length; i++) x[i] = _data[i];

        if (Loop)
        {
            // a constant shift keeps the loop seamless
            double mean = 0;
            foreach (var v in x) mean += v;
            mean /= Math.Max(1, x.Length);
            for (int i = 0; i < x.Length; i++) x[i] -= mean;
        }
        else
        {
            Fade(x, fadeIn, fadeOut);
        }

        double peak = 0, energy = 0;
        foreach (var v in x) { peak = Math.Max(peak, Math.Abs(v)); energy += v * v; }
        double scale = peak > 1e-9 ? PeakLevel / peak : 0;
        double rms = x.Length > 0 ? Math.Sqrt(energy / x.Length) * scale : 0;
        if (rms > MaxRms) scale *= MaxRms / rms;

        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(x[i] * scale * short.MaxValue), short.MinValue + 1, short.MaxValue);
        return new SoundData(name, SampleRate, pcm) { IsMusic = isMusic };
    }

    private void Fade(double[] x, double fadeIn, double fadeOut)
    {
        int a = Math.Min(x.Length / 2, (int)(fadeIn * SampleRate));
        int b = Math.Min(x.Length / 2, (int)(fadeOut * SampleRate));
        for (int i = 0; i < a; i++) x[i] *= RaisedCosine(i / (double)a);
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= RaisedCosine(i / (double)b);
        if (x.Length > 0) { x[0] = 0; x[^1] = 0; }
    }

    private static double RaisedCosine(double u) => 0.5 - 0.5 * Math.Cos(Math.PI * u);
}
