/*
 * Pins down the synthesiser's arithmetic: names become MIDI numbers, pattern text becomes timed
 * notes, chords give tones, envelopes give levels, and tones are rendered into samples. The
 * parsing tests compare exact values or look for a fragment of the FormatException message. The
 * buffer tests add a Tone to a SoundBuffer, then read either its raw Samples or the 16-bit result
 * of ToSound.
 */
using Vantoro.Game.Sound;

namespace Vantoro.Tests.Sound;

public class SynthTests
{
    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitones above C: G#5 gives 12 × 6 + 8 = 80, and
    /// C-1 gives 0.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("G#5", 80)]
    [InlineData("Bb3", 58)]
    [InlineData("C-1", 0)]
    public void Note_names_map_to_midi(string name, int midi) => Assert.Equal(midi, Note.Midi(name));

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Note.Midi(name));

    [Fact]
    public void Pattern_holds_rests_and_bars()
    {
        // Every token but a bar line takes one step, and "-" lengthens the note before it, so C5
        // with two holds lasts 3 steps. The outer bar lines add no empty bars.
        var (notes, total) = Pattern.Parse("| C5 - - . | E5 G5 - - |", 4);
        Assert.Equal(8, total);
        Assert.Equal(
            [new StepNote(72, 0, 3), new StepNote(76, 4, 1), new StepNote(79, 5, 3)],
            notes);
    }

    [Fact]
    public void A_held_note_runs_across_the_bar_line()
    {
        var (notes, _) = Pattern.Parse("C5 - | - . ", 2);
        Assert.Equal([new StepNote(72, 0, 3)], notes);
    }

    /// <summary>
    /// Bars are numbered from 1, and "||" encloses an empty bar 2.
    /// </summary>
    [Theory]
    [InlineData("C5 - - | E5", 3, "bar 2 has 1 steps")]
    [InlineData("- C5", 2, "holds nothing")]
    [InlineData("C5 || D5", 1, "bar 2 has 0 steps")]
    [InlineData("C5 X5", 2, "bad note name")]
    public void Miscounted_patterns_are_refused(string text, int stepsPerBar, string message)
    {
        var ex = Assert.Throws<FormatException>(() => Pattern.Parse(text, stepsPerBar));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// The floor limits the root, and the other tones stack above it: C from 57 has root 60, so its
    /// third is 64. Index 3 is the root an octave up, 67 + 12 = 79 for G.
    /// </summary>
    [Theory]
    [InlineData("Am", 0, 57, 57)]
    [InlineData("Am", 1, 57, 60)]
    [InlineData("C", 1, 57, 64)]
    [InlineData("E", 1, 57, 68)]
    [InlineData("G", 3, 60, 79)]
    [InlineData("F#m", 2, 40, 49)]
    public void Chord_tones(string chord, int index, int floor, int expected) =>
        Assert.Equal(expected, Chord.Parse(chord).Tone(index, floor));

    [Fact]
    public void Envelope_rises_holds_and_releases_to_silence()
    {
        var env = new Adsr(0.01, 0.02, 0.5, 0.1);
        Assert.Equal(0, env.At(0, 0.1));
        Assert.Equal(0.5, env.At(0.005, 0.1), 6);
        Assert.Equal(1, env.At(0.01, 0.1), 6);
        Assert.Equal(0.5, env.At(0.05, 0.1), 6);
        Assert.Equal(0.125, env.At(0.15, 0.1), 6); // half way through the release, squared
        Assert.Equal(0, env.At(0.2, 0.1));
        // released before the attack finished: falls from where it got to
        Assert.Equal(0.5 * 0.25, env.At(0.005 + 0.05, 0.005), 6);
    }

    [Fact]
    public void Looped_buffer_wraps_tails_onto_its_start()
    {
        var b = SoundBuffer.Looped(0.1, 1);
        var tone = new Tone { Wave = Wave.Sine, Freq = 440, Gate = 0.05, Env = new Adsr(0.001, 0, 1, 0.01) };
        b.Add(0.08, tone); // rings 0.04 s past the end
        var s = b.Samples;
        Assert.Equal(2205, s.Length);
        Assert.True(s[..500].ToArray().Max(Math.Abs) > 0.5f, "the tail should land at the start");
        // The wrapped 0.04 s covers 882 samples and the tone starts at sample 1764, so index 1000
        // lies in the silence between.
        Assert.Equal(0f, s[1000]);
    }

    [Fact]
    public void One_shot_buffer_grows_to_fit_and_is_normalised()
    {
        var b = SoundBuffer.OneShot(7);
        b.Add(0.5, new Tone { Wave = Wave.Square, Freq = 300, Env = Adsr.Perc(0.001, 0.1), Gain = 5 });
        // Start 0.5 s plus 0.001 s and 0.1 s of envelope makes 0.601 s.
        Assert.InRange(b.Seconds, 0.6, 0.602);
        var s = b.ToSound("x");
        Assert.Equal(Math.Round(SoundBuffer.PeakLevel * short.MaxValue), s.Samples.Max(v => Math.Abs((int)v)), 0);
    }

    [Fact]
    public void A_dense_sustained_tone_is_held_to_the_loudness_ceiling()
    {
        var b = SoundBuffer.OneShot(3);
        b.Add(0, new Tone { Wave = Wave.Square, Freq = 200, Gate = 1, Env = new Adsr(0.01, 0, 1, 0.01) });
        var s = b.ToSound("x").Samples;
        double rms = Math.Sqrt(s.Average(v => (double)v * v)) / short.MaxValue;
        Assert.Equal(SoundBuffer.MaxRms, rms, 3);
        // The RMS ceiling, not the peak level, must set the gain here.
        Assert.True(s.Max(v => Math.Abs((int)v)) < SoundBuffer.PeakLevel * short.MaxValue * 0.5);
    }

    [Fact]
    public void Pulse_waves_have_no_offset()
    {
        foreach (double duty in new[] { 0.125, 0.25, 0.5 })
        {
            double sum = 0;
            const int n = 1000;
            // One full cycle is averaged; a plain ±1 pulse at duty 0.125 would give -0.75.
            for (int i = 0; i < n; i++) sum += Osc.Square(i / (double)n, 1.0 / n, duty);
            Assert.True(Math.Abs(sum / n) < 0.01, $"duty {duty}: mean {sum / n}");
        }
    }
}
