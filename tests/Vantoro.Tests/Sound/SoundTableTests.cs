using Vantoro.Game.Sound;
using static Vantoro.Game.Sound.Compose;

namespace Vantoro.Tests.Sound;

/// <summary>
/// The sound table's recipe: a new sound is one row, and the patterns the composed rows are written
/// with place their notes where they say (the fingerprints of <see cref="SoundHashTests"/> hold the
/// game's own rows to their samples).
/// </summary>
public class SoundTableTests
{
    private static readonly Tone Blip = new() { Wave = Wave.Square, Freq = 880, Env = Adsr.Perc(0.001, 0.05), Gain = 0.5 };

    [Fact]
    public void A_new_effect_is_one_row()
    {
        var lib = new SoundLibrary(
        [
            .. SoundLibrary.Rows,
            SoundRow.OneShot("blips", Steps(3, 0.1, s => At(0, Blip with { Freq = s.Last ? 1760 : 880 }))),
            SoundRow.Loop("blipLoop", 0.5, Steps(4, 0.125, _ => At(0, Blip))),
        ]);

        Assert.Equal(SoundLibrary.Rows.Length + 2, lib.Names.Count());
        var oneShot = lib.Get("blips")!;
        Assert.False(oneShot.IsMusic);
        // three blips 0.1 s apart, the last one ringing its 51 ms out
        Assert.InRange(oneShot.DurationSeconds, 0.25f, 0.26f);
        Assert.Equal(0, oneShot.Samples[0]);
        Assert.True(oneShot.Samples.Max(v => Math.Abs((int)v)) > 0.5 * short.MaxValue);

        var loop = lib.Get("blipLoop")!;
        Assert.Equal(11025, loop.Samples.Length); // exactly its length, whatever rings over wraps round
        // the game's own rows are untouched by the new ones
        Assert.Equal(SoundLibrary.Shared.Get(Snd.Jump)!.Samples, lib.Get(Snd.Jump)!.Samples);
    }

    [Fact]
    public void Two_rows_of_one_name_are_refused_by_name()
    {
        var ex = Assert.Throws<ArgumentException>(() => new SoundLibrary(
            [.. SoundLibrary.Rows, SoundRow.OneShot(Snd.Jump, At(0, Blip))]));
        Assert.Contains("\"jump\"", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundRow.Loop("noLength", 0, At(0, Blip)));
    }

    public static TheoryData<string, double[], double[]> Timings() => new()
    {
        // a step's notes are timed from the step's start, steps from the first
        { "steps", Times(Steps(3, 0.1, _ => [(0, Blip), (0.03, Blip)], from: 0.5)), [0.5, 0.53, 0.6, 0.63, 0.7, 0.73] },
        { "each", Times(Each(["C5", "E5"], 0.25, (_, _) => At(0, Blip, Blip))), [0, 0, 0.25, 0.25] },
        { "cues", Times(Cues([(0.0, 1), (0.3, 2), (0.35, 3)], (_, _) => At(0.01, Blip))), [0.01, 0.31, 0.36] },
        // the gap shrinks by a quarter each time and stops shrinking at 0.05
        { "ratchet", Times(Ratchet(0.4, 0.1, 0.75, 0.05, [Blip])), [0, 0.1, 0.175, 0.23125, 0.28125, 0.33125, 0.38125] },
        { "sparkles", Times(Sparkles(0.2, 0.06, Adsr.Perc(0.002, 0.15), 0.3, 2093, 2637, 3136)), [0.2, 0.26, 0.32] },
        { "partials", Times(Partials(0.003, 0.001, (1250, 0.35, 0.5), (1867, 0.3, 0.35))), [0.003, 0.003] },
    };

    private static double[] Times(IEnumerable<(double At, Tone Tone)> notes) => [.. notes.Select(n => n.At)];

    [Theory]
    [MemberData(nameof(Timings))]
    public void Patterns_place_their_notes_in_order(string pattern, double[] starts, double[] expected)
    {
        Assert.True(expected.Length == starts.Length, $"{pattern}: {starts.Length} notes, expected {expected.Length}");
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], starts[i], 9);
    }

    [Fact]
    public void Steps_know_their_place_and_patterns_say_their_tones()
    {
        var steps = Steps(4, 1, s => At(0, Blip with { Gain = (s.Odd ? 10 : 0) + (s.Last ? 1 : 0) })).Select(n => n.Tone.Gain);
        Assert.Equal([0, 10, 0, 11], steps);

        var partials = Partials(0, 0.002, (2637, 0.5, 0.25), (3951, 0.4, 0.2)).Select(n => n.Tone).ToArray();
        Assert.Equal(new Tone { Wave = Wave.Sine, Freq = 3951, Env = Adsr.Perc(0.002, 0.4), Gain = 0.2 }, partials[1]);

        var chorus = Chorus(Blip with { EndFreq = 440 }, 890, 445).Select(n => n.Tone).ToArray();
        Assert.Equal([(880.0, 440.0), (890.0, 445.0)], chorus.Select(t => (t.Freq, t.EndFreq)));
        Assert.Equal(chorus[0] with { Freq = 890, EndFreq = 445 }, chorus[1]);

        var held = Blip with { Gate = 0.3, Env = new Adsr(0.01, 0.1, 0.6, 0.2) };
        var doubled = Doubled(held, new Tone { Wave = Wave.Triangle, Freq = 440, Gain = 0.2 }).Select(n => n.Tone).ToArray();
        Assert.Equal(held, doubled[0]);
        Assert.Equal(new Tone { Wave = Wave.Triangle, Freq = 440, Gain = 0.2, Gate = 0.3, Env = held.Env }, doubled[1]);

        Assert.Equal([0.25, 0.125], Scaled([Blip, Blip with { Gain = 0.25 }], 0.5).Select(t => t.Gain));
    }

    [Fact]
    public void A_music_part_that_does_not_tile_its_piece_says_so_when_built()
    {
        var voice = new Song.Voice(Blip, 0.9);
        // three chords of 8 eighths do not fill 4 bars of 8
        var row = Song.Row("uneven", bpm: 120, bars: 4, Song.Riff("C F G", 8, "C3", [(0, 0, 1)], 8, voice));
        var ex = Assert.Throws<ArgumentException>(() => row.Build());
        Assert.Contains("24 steps does not tile 4 bars of 8", ex.Message);

        var drums = Song.Row("badDrum", bpm: 120, bars: 1, Song.Drum("x.o.x.x.x.x.x.x.", Drums.Hat, 1));
        Assert.Contains("'o'", Assert.Throws<FormatException>(() => drums.Build()).Message);

        // a piece that tiles is exactly its bars long: 2 bars at 120 beats a minute, 4 s
        var fine = Song.Row("fine", bpm: 120, bars: 2, Song.Line("C5 - E5 G5 | C6 - - .", 4, voice), Song.Drum("X...x...X...x...", Drums.Kick, 0.5));
        Assert.Equal(4 * 22050, fine.Build().Samples.Length);
        Assert.True(fine.Build().IsMusic);
    }
}
