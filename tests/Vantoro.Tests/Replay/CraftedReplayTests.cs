/*
 * Feeds altered copies of one recorded run to every reader of replays: the parser, the verifier,
 * the command line and the watch screen. The recording is played once, on first use, and the tests
 * edit copies of its text. Bad input is stopped at two points: the parser throws
 * ReplayFormatException for numbers out of range or checkpoints too far apart, before a tick is
 * played, and playback stops at the first checkpoint whose hash differs. The last test mixes
 * random changes and asks only that each ends in a verdict in time.
 */
using System.Diagnostics;
using CsCheck;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Replays;
using Xunit.Abstractions;

namespace Vantoro.Tests.Replay;

/// <summary>
/// A replay is untrusted input: a header that asks for billions of generator draws, a time scale
/// that overflows physics, a run of 2^31 ticks with one checkpoint at its end. Each is refused with
/// a message within moments, by the parser the game and the board share, and a good replay after
/// a crafted one is still verified.
/// </summary>
public sealed class CraftedReplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Playing the run is slow, so it happens once and the result is shared. Treat the Replay as
    /// read-only; tests change copies of the text.
    /// </summary>
    private static readonly Lazy<(Game.Replays.Replay Replay, string Text)> Recorded = new(() =>
    {
        var dir = new TempDir();
        // Sixty taps at 45, 90 and so on up to 2700, with x going round 230, 260, 290, 320, 200 at
        // a constant y of 600.
        var script = string.Join('\n', Enumerable.Range(1, 60).Select(i => $"{i * 45} tap {200 + i % 5 * 30} 600"));
        var r = SecondProcessTests.PlayScripted(dir, script, 23);
        return (r, r.Write());
    });

    /// <summary>Replaces the header line that starts with <paramref name="word"/> by <paramref name="line"/>.</summary>
    private static string WithLine(string text, string word, string line) =>
        string.Join('\n', text.Split('\n').Select(l => l.StartsWith(word + " ", StringComparison.Ordinal) ? line : l));

    /// <summary>Keeps only the checkpoint at the last tick.</summary>
    private static string OnlyFinalCheckpoint(string text, int ticks) =>
        string.Join('\n', text.Split('\n').Where(l => !l.Contains(" check ", StringComparison.Ordinal) || l.StartsWith($"{ticks} check ", StringComparison.Ordinal)));

    /// <summary>
    /// Each row is a complete header line and the words its refusal must contain. The line's first
    /// word selects the line it replaces. Some values still fit their type, such as 2147483647 in
    /// an int, so converting the number is not enough: the range check has to catch them.
    /// </summary>
    public static TheoryData<string, string> Crafted() => new()
    {
        { "seed 1 9223372036854775807", "from 0 to 100000000" },
        { "seed 1 -1", "from 0 to 100000000" },
        { "time 0 0 0 1E+39", "from 0 to 8" },
        { "time 0 0 0 -1", "from 0 to 8" },
        { "time 1E+300 0 0 1", "from 0 to 1000000000" },
        { "time 0 0 9223372036854775807 1", "from 0 to 60000000000" },
        { "shared 1 off 0 0 -1E+30 0 0", "from -1000 to 1000" },
        { "shared 1 off 1E+20 0 -30 0 0", "from 0 to 1000000000" },
        { "input 1E+30 0 free scene", "from -100000 to 100000" },
        { "clock 9999-12-31T23:59:59.9999999Z", "the clock is after 9000-01-01" },
        { "score -5", "from 0 to 1000000000" },
        { "ticks 2147483647", "from 1 to 5184000" },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_header_number_beyond_what_a_run_holds_is_refused_with_a_message(string line, string words)
    {
        // If no line began with that word, the text would stay unchanged, parse well and fail the
        // test at Assert.Throws.
        var text = WithLine(Recorded.Value.Text, line.Split(' ')[0], line);
        var ex = Assert.Throws<ReplayFormatException>(() => Game.Replays.Replay.Parse(text));
        Assert.Contains(words, ex.Message);
    }

    [Fact]
    public void A_run_with_too_few_checkpoints_is_refused_before_a_tick_is_played()
    {
        var (r, text) = Recorded.Value;
        // The steps below use the first three checkpoints, so a recording that became too short
        // should fail here with its length.
        Assert.True(r.Ticks > 600, $"the recorded run is {r.Ticks} ticks");
        // the issue's case: a long run checked only at its end
        var ex = Assert.Throws<ReplayFormatException>(() => Game.Replays.Replay.Parse(OnlyFinalCheckpoint(text, r.Ticks)));
        Assert.Contains("at least every 300 ticks", ex.Message);
        // one checkpoint missing in the middle is a gap of 600
        var middle = r.Checkpoints[1].Tick;
        // Only the middle one of three checkpoints is taken out, so its neighbours, 300 ticks away
        // on either side, end up 600 apart.
        var gap = string.Join('\n', text.Split('\n').Where(l => !l.StartsWith($"{middle} check ", StringComparison.Ordinal)));
        ex = Assert.Throws<ReplayFormatException>(() => Game.Replays.Replay.Parse(gap));
        // The message has to name the two checkpoints around the gap.
        Assert.Contains($"between tick {r.Checkpoints[0].Tick} and tick {r.Checkpoints[2].Tick}", ex.Message);
        // exactly 300 apart is what the game writes, and reads
        Assert.All(r.Checkpoints.Zip(r.Checkpoints.Skip(1)), p => Assert.True(p.Second.Tick - p.First.Tick <= Game.Replays.Replay.MaxCheckpointGap));
        // Must not throw: the unchanged text is the proof that the refusals above come from the
        // edits.
        Game.Replays.Replay.Parse(text);
    }

    public static TheoryData<string> CraftedFiles() => new()
    {
        "seed 1 9223372036854775807",
        "time 0 0 0 1E+39",
        "ticks 2147483647",
    };

    [Theory]
    [MemberData(nameof(CraftedFiles))]
    public void Replay_from_the_command_line_ends_a_crafted_file_with_exit_2_within_seconds(string line)
    {
        using var dir = new TempDir();
        var (r, text) = Recorded.Value;
        var crafted = WithLine(text, line.Split(' ')[0], line);
        // Moves the only remaining checkpoint to the claimed last tick, so that the file agrees
        // with itself about its length and is wrong only in the length and the gap.
        if (line.StartsWith("ticks", StringComparison.Ordinal)) crafted = OnlyFinalCheckpoint(crafted, r.Ticks).Replace($"\n{r.Ticks} check ", "\n2147483647 check ", StringComparison.Ordinal);
        var file = dir.File("crafted.replay");
        File.WriteAllText(file, crafted);
        var error = new StringWriter();
        // Started after the recording was fetched, so the time taken to play that run does not
        // count towards the 10 seconds.
        var clock = Stopwatch.StartNew();
        var exit = GameHost.Run(new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.File("data"), Log = new Log(null, console: false), Settings = Settings.Default },
            Headless = true, ReplayFile = file, Out = TextWriter.Null, Error = error,
        });
        Assert.Equal(2, exit);
        Assert.StartsWith("vantoro: bad replay", error.ToString());
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
    }

    [Fact]
    public void A_good_replay_checked_after_crafted_ones_is_verified()
    {
        var (r, text) = Recorded.Value;
        var limits = new ReplayLimits(ReplayLimits.Default.MaxTicks, TimeSpan.FromSeconds(60));
        foreach (var line in new[] { "seed 1 9223372036854775807", "time 0 0 0 1E+39", "ticks 2147483647" })
        {
            // Given text, the verifier turns a parse failure into a Malformed verdict, where Parse
            // itself would throw.
            var verdict = ReplayVerifier.Verify(WithLine(text, line.Split(' ')[0], line), limits);
            Assert.Equal(ReplayRefusal.Malformed, verdict.Refusal);
        }
        // a replay whose run went another way is stopped at its first checkpoint, not played to its end
        var wrong = text.Replace($"{r.Checkpoints[0].Tick} check {r.Checkpoints[0].Hash:x16}", $"{r.Checkpoints[0].Tick} check {~r.Checkpoints[0].Hash:x16}", StringComparison.Ordinal);
        var refused = ReplayVerifier.Verify(wrong, limits);
        Assert.Equal(ReplayRefusal.CheckpointMismatch, refused.Refusal);
        // The run ended at the very checkpoint with the altered hash, which shows that the rest
        // was not played.
        Assert.Equal(r.Checkpoints[0].Tick, refused.Ticks);

        var good = ReplayVerifier.Verify(text, limits);
        Assert.True(good.Passed, good.Message);
        // The score worked out by playing the run again has to equal the one the file states.
        Assert.Equal(r.StatedScore, good.DerivedScore);
    }

    [Fact]
    public void The_watch_skip_stops_at_a_checkpoint_that_does_not_match()
    {
        var (r, text) = Recorded.Value;
        // Inverting all bits guarantees a different hash that is still 16 hex digits long, so the
        // file parses and the mismatch only shows during playback.
        var wrong = Game.Replays.Replay.Parse(text.Replace($"{r.Checkpoints[0].Tick} check {r.Checkpoints[0].Hash:x16}",
            $"{r.Checkpoints[0].Tick} check {~r.Checkpoints[0].Hash:x16}", StringComparison.Ordinal));
        using var watch = new ReplayWatch(wrong);
        watch.SkipToEnd();
        // The limit of 10,000 rounds turns a skip that never finishes into a failed assertion
        // instead of a test that hangs.
        for (var i = 0; watch.Skipping && i < 10_000; i++) watch.Tick();
        Assert.False(watch.Skipping);
        // Playback stays at the tick of the mismatch and does not run on to the end.
        Assert.Equal(r.Checkpoints[0].Tick, watch.Playback.Tick);
        Assert.NotNull(watch.Problem);
    }

    /// <summary>
    /// One random change: Name is printed when a trial fails, and Apply returns a new array. It
    /// must not write to the one it gets, since all trials start from the same lines.
    /// </summary>
    private sealed record Mutation(string Name, Func<string[], string[]> Apply);

    // Numbers a hostile file would try: huge, tiny, negative, special.
    private static readonly string[] Extremes =
    [
        "0", "-1", "1", "2147483647", "-2147483648", "2147483648", "9223372036854775807", "-9223372036854775808",
        "1E+39", "-1E+39", "1E+308", "NaN", "Infinity", "-Infinity", "1e-45", "0x10", "", "99999999999999999999999",
    ];

    /// <summary>
    /// Line numbers are drawn for the original text, but an earlier change may have dropped or
    /// repeated lines. Each change therefore takes its number modulo the current length.
    /// </summary>
    private static Gen<Mutation> MutationOf(int lines) => Gen.OneOf(
        // one word of one line replaced by an extreme number
        Gen.Select(Gen.Int[0, lines - 1], Gen.Int[0, 8], Gen.Int[0, Extremes.Length - 1]).Select((at, word, pick) => new Mutation($"word {word} of line {at} = {Extremes[pick]}", l =>
        {
            var c = (string[])l.Clone();
            at %= c.Length;
            var parts = c[at].Split(' ');
            // The word number wraps round as well: in a line of two words, word 5 is 5 % 2 = 1,
            // the second. Word 0 replaces the keyword itself.
            if (parts.Length > 0) parts[word % parts.Length] = Extremes[pick];
            c[at] = string.Join(' ', parts);
            return c;
        })),
        // a line dropped
        Gen.Int[0, lines - 1].Select(at => new Mutation($"drop line {at}", l => l.Where((_, i) => i != at % l.Length).ToArray())),
        // a line repeated many times
        Gen.Select(Gen.Int[0, lines - 1], Gen.Int[2, 2000]).Select((at, n) => new Mutation($"line {at} x{n}", l => l.SelectMany((line, i) => i == at % l.Length ? Enumerable.Repeat(line, n) : [line]).ToArray())),
        // a character flipped
        Gen.Select(Gen.Int[0, lines - 1], Gen.Int[0, 200], Gen.Char).Select((at, col, ch) => new Mutation($"char {col} of line {at} = U+{(int)ch:x4}", l =>
        {
            var c = (string[])l.Clone();
            at %= c.Length;
            // An empty line is left alone, because there is no character to replace and the modulo
            // would divide by zero.
            if (c[at].Length > 0) c[at] = c[at].Remove(col % c[at].Length, 1).Insert(col % c[at].Length, ch.ToString());
            return c;
        })));

    [Fact]
    public void Generated_hostile_replays_end_in_a_verdict_without_a_crash_or_a_hang()
    {
        var (_, text) = Recorded.Value;
        var lines = text.Split('\n');
        int trials = 0, parsed = 0, refusedByParser = 0, crashes = 0, slow = 0;
        // The verifier may take 30 s, more than the 20 s a trial is allowed, so a replay that runs
        // into this limit is reported as slow.
        var limits = new ReplayLimits(ReplayLimits.Default.MaxTicks, TimeSpan.FromSeconds(30));
        // Each trial gets one to three changes, and there are at least 300 trials, or more if
        // Check.Iter is higher. A single thread keeps trials from slowing each other down while
        // they are timed.
        MutationOf(lines.Length).Array[1, 3].Sample(mutations =>
        {
            Interlocked.Increment(ref trials);
            var l = lines;
            // The changes build on each other, each working on the lines the previous one
            // returned.
            foreach (var m in mutations) l = m.Apply(l);
            var crafted = string.Join('\n', l);
            var clock = Stopwatch.StartNew();
            try
            {
                var r = Game.Replays.Replay.Parse(crafted);
                Interlocked.Increment(ref parsed);
                // whatever got through stays within what a run holds
                Assert.InRange(r.Ticks, 1, Game.Replays.Replay.MaxTicks);
                Assert.InRange(r.SeedDraws, 0, Game.Replays.Replay.MaxSeedDraws);
                Assert.InRange(r.StartTimeScale, 0, Game.Replays.Replay.MaxTimeScale);
                var verdict = ReplayVerifier.Verify(r, limits);
                // A verdict of any kind will do, as a changed file may still be a valid replay.
                Assert.NotNull(verdict.Message);
            }
            catch (ReplayFormatException) { Interlocked.Increment(ref refusedByParser); }
            catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
            {
                // Failed assertions are filtered out above and pass through as they are. Anything
                // else counts as a crash and is rethrown with the names of the changes, so the
                // case can be rebuilt.
                Interlocked.Increment(ref crashes);
                throw new Xunit.Sdk.XunitException($"{string.Join("; ", mutations.Select(m => m.Name))}: {ex}");
            }
            // a real run of this length checks in well under this on a loaded machine
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) { Interlocked.Increment(ref slow); throw new Xunit.Sdk.XunitException($"{string.Join("; ", mutations.Select(m => m.Name))} took {clock.Elapsed}"); }
        }, iter: Math.Max(Check.Iter, 300), threads: 1);
        output.WriteLine($"{trials} hostile replays: {refusedByParser} refused by the parser, {parsed} parsed and checked, {crashes} crashes, {slow} hangs");
        Assert.Equal(0, crashes);
        Assert.Equal(0, slow);
    }
}
