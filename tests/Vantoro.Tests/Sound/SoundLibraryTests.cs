/*
 * Checks the finished sound library as a whole: its names agree with the Snd constants, its levels
 * and lengths stay within bounds, one-shots begin and end silently, and loops join smoothly. Most
 * tests are theories whose names come from the library or from Snd.Loops, so a new sound is
 * covered without being listed here. They read samples from the shared library; only the
 * determinism test builds a second one to compare with. The limits are measured on the 16-bit
 * samples, usually scaled so that full level is 1.
 */
using System.Reflection;
using Vantoro.Engine.Assets;
using Vantoro.Game.Sound;

namespace Vantoro.Tests.Sound;

public class SoundLibraryTests
{
    /// <summary>
    /// Shared by all the tests; since Get keeps what it has built, a sound is not synthesized again
    /// for each theory that reads it.
    /// </summary>
    private static readonly SoundLibrary Lib = SoundLibrary.Shared;

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundLibrary.Shared.Names) data.Add(n);
        return data;
    }

    /// <summary>
    /// Finds the names by reflection, so a constant added to Snd without a table row fails the
    /// test. IsLiteral keeps only const fields; static members such as Loops are passed over.
    /// </summary>
    private static string[] SndConstants() =>
        typeof(Snd).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();

    [Fact]
    public void The_table_names_every_Snd_sound_exactly_once()
    {
        var names = SoundLibrary.Rows.Select(r => r.Name).ToArray();
        // Looked for separately so that the message can name the duplicates, which the comparison
        // of sorted lists would show less plainly.
        var twice = names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.True(twice.Length == 0, "named by two rows: " + string.Join(", ", twice));
        Assert.Equal(SndConstants().Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        // Unsorted on purpose: the library must list its names in the order of the rows.
        Assert.Equal(names, Lib.Names);
        // the ones the game plays looping (the hero's steps and power move, the music) are loop rows
        Assert.Subset(Snd.Loops.ToHashSet(), new HashSet<string> { Snd.Run, Snd.Power, Snd.MusicMenu, Snd.MusicRun });
        Assert.All(SoundLibrary.Rows, r => Assert.Equal(r.IsMusic, Lib.Get(r.Name)!.IsMusic));
    }

    [Theory]
    [InlineData("_buttonClick")]
    [InlineData("_getcoin")]
    [InlineData("SpinWheel")]
    [InlineData("_coinAddAudio")]
    [InlineData("_characterHit")]
    [InlineData("_kepperhit")]
    public void The_effect_player_clips_exist_under_their_own_names(string clip) => Assert.NotNull(Lib.Get(clip));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Sound_is_sane(string name)
    {
        var s = Lib.Get(name)!;
        Assert.Equal(name, s.Name);
        Assert.True(s.SampleRate is 22050 or 44100, $"rate {s.SampleRate}");

        bool music = name is Snd.MusicMenu or Snd.MusicRun;
        Assert.Equal(music, s.IsMusic);
        if (music) Assert.InRange(s.DurationSeconds, 16f, 30f);
        else Assert.InRange(s.DurationSeconds, 0.015f, 3f);

        // The cast comes first because Math.Abs throws on the lowest 16-bit value, which has no
        // positive counterpart in that type. A largest sample of 16384 gives a peak of 0.5.
        double peak = s.Samples.Max(v => Math.Abs((int)v)) / 32768.0;
        Assert.InRange(peak, 0.1, 0.9);
        // Root mean square, the average loudness; squaring as double avoids overflow. The lower
        // bound catches near-silent sounds, the upper one holds them to SoundBuffer.MaxRms with a
        // small allowance.
        double rms = Math.Sqrt(s.Samples.Average(v => (double)v * v)) / 32768.0;
        Assert.InRange(rms, 0.03, SoundBuffer.MaxRms + 0.001);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void One_shots_start_and_end_in_silence(string name)
    {
        // Loops are left out because they must sound right through their ends;
        // Loops_join_without_a_click covers them.
        if (Snd.Loops.Contains(name)) return;
        var s = Lib.Get(name)!.Samples;
        // Samples in a millisecond, rounded down: 22 at 22050 Hz and 44 at 44100. The checks below
        // then cover 2 or 5 samples at the start and 11 or 22 at the end.
        int ms = Lib.Get(name)!.SampleRate / 1000;
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
        // the edges are faded: nothing near full scale right at the start or in the last half millisecond
        for (int i = 0; i < ms / 8; i++)
            Assert.True(Math.Abs((int)s[i]) < 0.05 * 32768, $"loud at start, sample {i}");
        // Counts from 1 because ^1 is the last sample and ^0 would lie past the end.
        for (int i = 1; i <= ms / 2; i++)
            Assert.True(Math.Abs((int)s[^i]) < 0.05 * 32768, $"loud at end, sample -{i}");
    }

    public static TheoryData<string> LoopNames() => [.. Snd.Loops];

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_without_a_click(string name)
    {
        var s = Lib.Get(name)!.Samples;
        double join = Math.Abs(s[0] - s[^1]) / 32768.0;
        // the step from the last sample to the first must look like any other step of the sound
        var steps = new double[s.Length - 1];
        // Sizes of all steps between neighbouring samples. Subtraction of 16-bit values is done in
        // int, so even a full swing does not overflow.
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]) / 32768.0;
        Array.Sort(steps);
        // The step size at the 99% mark of the sorted list; with 11025 samples there are 11024
        // steps and this is index 10913. Using the largest step instead would let one stray jump
        // excuse a bad join.
        double typical = steps[(int)(steps.Length * 0.99)];
        // The floor of 0.02 keeps very smooth sounds, whose steps are all tiny, from failing over
        // an inaudible difference.
        Assert.True(join <= Math.Max(0.02, typical), $"join {join:F4}, 99% of steps below {typical:F4}");
        // A fixed ceiling as well, since a noisy sound has large steps of its own that would
        // permit a loud click.
        Assert.True(join < 0.15, $"join {join:F4}");
        // and the loop plays right through its join rather than being silent there
        double edge = 0;
        // Pairs samples at equal distance from the join, over the first and last twentieth of the
        // sound, and keeps the loudest pair.
        for (int i = 0; i < s.Length / 20; i++) edge = Math.Max(edge, Math.Abs(s[i]) + Math.Abs(s[^(i + 1)]));
        Assert.True(edge > 0.05 * 32768, "loop is silent around its join");
    }

    [Fact]
    public void Music_loops_differ_in_tempo_feel_and_length()
    {
        var menu = Lib.Get(Snd.MusicMenu)!;
        var run = Lib.Get(Snd.MusicRun)!;
        Assert.NotEqual(menu.Samples.Length, run.Samples.Length);
        // the run tune is busier: more note onsets per second shows as more energy changes
        Assert.True(Onsets(run) / run.DurationSeconds > Onsets(menu) / menu.DurationSeconds);
    }

    [Fact]
    public void Building_is_deterministic_and_cached()
    {
        // Asking this library twice must give the same object, which shows the caching; equal
        // samples from the separately built shared library show that synthesis repeats exactly.
        var fresh = new SoundLibrary();
        foreach (var name in new[] { Snd.Slash, Snd.ShieldOff, Snd.MusicRun })
        {
            var a = fresh.Get(name)!;
            Assert.Same(a, fresh.Get(name));
            Assert.Equal(Lib.Get(name)!.Samples, a.Samples);
        }
    }

    /// <summary>
    /// "JUMP" differs from the real name "jump" only in case, so lookup must be case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("nope")]
    [InlineData("JUMP")]
    public void Unknown_names_give_null(string name) => Assert.Null(Lib.Get(name));

    [Fact]
    public void Writes_the_sounds_for_inspection_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("VANTORO_SOUND_DIR");
        // Without the variable the test passes and writes nothing, so ordinary runs leave no files
        // behind.
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        foreach (var name in Lib.Names)
        {
            var path = Path.Combine(dir, name + ".wav");
            WavWriter.WriteFile(path, Lib.Get(name)!);
            Assert.True(new FileInfo(path).Length > WavWriter.HeaderSize);
        }
    }

    /// <summary>Counts 20 ms windows whose energy jumps well above the window before.</summary>
    private static int Onsets(SoundData s)
    {
        // A fiftieth of a second: 441 samples at 22050 Hz.
        int w = s.SampleRate / 50;
        int count = 0;
        // Starts so high that the first window can never count as a jump.
        double prev = double.MaxValue;
        // A remainder shorter than a full window is ignored, as its smaller sum could not be
        // compared fairly.
        for (int start = 0; start + w <= s.Samples.Length; start += w)
        {
            double e = 0;
            for (int i = start; i < start + w; i++) e += (double)s.Samples[i] * s.Samples[i];
            // A rise must exceed half again plus a fixed 1000, which keeps faint noise after
            // silence from counting. From 1,000,000 the next window has to pass 1,501,000.
            if (e > prev * 1.5 + 1e3) count++;
            prev = e;
        }
        return count;
    }
}
