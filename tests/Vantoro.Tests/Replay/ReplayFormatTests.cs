/*
 * Checks the text format of replays and the simulation version written into them. Sample builds a
 * replay full of awkward values; one test writes it, reads it back and compares, and another
 * damages its text in one place per case and expects Parse to refuse it with a telling message.
 * The remaining tests cover the shape of the version and the stamp file that stores it, which is
 * accepted only while its engine and game ids fit the code that is running.
 */
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Replays;
using Vantoro.Game.Run;

namespace Vantoro.Tests.Replay;

public class ReplayFormatTests
{
    /// <summary>
    /// The damage cases below quote lines of this sample literally, such as "seed -42 17" or "ticks
    /// 600", so a changed value here means changing them too.
    /// </summary>
    private static Game.Replays.Replay Sample()
    {
        // The numbers are picked to lose something if written carelessly: 0.1 + 0.2 is
        // 0.30000000000000004 as a double, 1e6 / 3 has no short form, and the clock has a fraction
        // down to 100 ns.
        var r = new Game.Replays.Replay
        {
            SimulationVersion = "1-0123456789abcdef", Seed = -42, SeedDraws = 17, Scene = "gameplay 2_1", Character = "02_1",
            StartClock = new DateTime(2026, 12, 24, 23, 59, 59, DateTimeKind.Utc).AddTicks(1234567), StartGameSeconds = 0.1 + 0.2,
            StartUnscaledSeconds = 1e6 / 3, StartFrame = 123456, StartTimeScale = 1,
            StartShared = new RunValues { health = 0, isStopGame = true, score = 1234.5678f, scrollingSpeed = new System.Numerics.Vector3(0, 20, 0), transitionState = 2 },
            Assist = new ReplayAssist(90, true, false, true), DailyDate = "2026-12-24", StatedScore = 1235, Ticks = 600,
        };
        r.Keys.Add(new ReplayKey(SavedKeys.SceneBest("gameplay 2_1").Name, PreferenceKind.Float, Float: 0.1f));
        // Spaces, a '#', a backslash and a line break would each upset a format of lines and words
        // unless they are escaped.
        r.Keys.Add(new ReplayKey(SavedKeys.DateDaily.Name, PreferenceKind.Text, Text: "12/24/2026 11:00:00 PM # \\ \n"));
        r.Keys.Add(new ReplayKey("empty", PreferenceKind.Text, Text: ""));
        // The keys are added out of order on purpose, as the written file sorts them by name.
        r.Keys.Add(new ReplayKey(SavedKeys.TotalCoins.Name, PreferenceKind.Int, Int: int.MinValue));
        r.Events.Add(new InputLine(1, InputLineKind.Down, 270.123456f, 480.5f));
        r.Events.Add(new InputLine(2, InputLineKind.Up, 270.123456f, 480.5f));
        r.Events.Add(new InputLine(300, InputLineKind.KeyDown, Key: Key.Space));
        r.Events.Add(new InputLine(301, InputLineKind.KeyUp, Key: Key.Space));
        r.Events.Add(new InputLine(302, InputLineKind.Text, Text: " a b#\\ "));
        r.Events.Add(new InputLine(303, InputLineKind.Scroll, Amount: -1.5f));
        r.Events.Add(new InputLine(304, InputLineKind.Move, 1, 2));
        r.Events.Add(new InputLine(305, InputLineKind.FocusLost));
        r.Events.Add(new InputLine(400, InputLineKind.FocusGained));
        // The top bit is set, so reading the hash through a signed number would show.
        r.Checkpoints.Add(new ReplayCheckpoint(300, 0xfedcba9876543210));
        // A replay needs a checkpoint at its last tick, here 600. The value 1 also shows the
        // padding: it is written as 0000000000000001.
        r.Checkpoints.Add(new ReplayCheckpoint(600, 1));
        return r;
    }

    [Fact]
    public void Writing_and_reading_keeps_every_value_exactly()
    {
        var r = Sample();
        var text = r.Write();
        var back = Game.Replays.Replay.Parse(text);
        // Equal text alone wouldn't reveal a value that is never written, so the fields are
        // compared one by one as well.
        Assert.Equal(text, back.Write());
        Assert.Equal(r.StartClock, back.StartClock);
        // DateTime equality ignores the kind, so a clock that came back without its UTC mark would
        // pass the line above.
        Assert.Equal(r.StartClock.Kind, back.StartClock.Kind);
        Assert.Equal(r.StartGameSeconds, back.StartGameSeconds);
        Assert.True(r.StartShared.SameAs(back.StartShared), $"{r.StartShared} came back as {back.StartShared}");
        Assert.Equal(r.Assist, back.Assist);
        Assert.True(back.Assisted);
        // Ordinal order, so the written file doesn't depend on the machine's language.
        Assert.Equal(r.Keys.OrderBy(k => k.Name, StringComparer.Ordinal), back.Keys);
        Assert.Equal(r.Events, back.Events);
        Assert.Equal(r.Checkpoints, back.Checkpoints);
        // readable: the events look like input-script lines, the checkpoints sit between them in tick order
        Assert.Contains("\n300 keydown Space\n300 check fedcba9876543210\n301 keyup Space\n", text);
        // A space is written as \s, and '#' and the backslash get a backslash in front, so the
        // text " a b#\ " becomes \sa\sb\#\\\s and its outer spaces survive.
        Assert.Contains("\n302 text \\sa\\sb\\#\\\\\\s\n", text);
        Assert.Contains("\nscene gameplay\\s2_1\n", text);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("# only a comment", "no 'events' line")]
    [InlineData("hello", "unknown header line 'hello'")]
    [InlineData("vantoro-replay 2", "format version 2")]
    [InlineData("@cut", "no 'end' line")]
    [InlineData("-simulation", "no 'simulation' line")]
    [InlineData("=seed -42 17|seed x 17", "'x' is not a whole number")]
    [InlineData("=301 keyup Space|301 keyup Spaceship", "unknown key 'Spaceship'")]
    [InlineData("=302 text|302 flap 1 2", "unknown event 'flap'")]
    [InlineData("=304 move 1 2|304 move 1", "move needs X Y")]
    [InlineData("=304 move 1 2|304 move 1 NaN", "'NaN' is not a number")]
    [InlineData("=400 focus gained|299 focus gained", "must be in tick order")]
    [InlineData("=600 check 0000000000000001|600 check 1", "16 hexadecimal digits")]
    [InlineData("=600 check 0000000000000001|599 check 0000000000000001", "no checkpoint at its last tick 600")]
    [InlineData("=ticks 600|ticks 500", "after the run's last tick 500")]
    [InlineData("=daily 2026-12-24|daily 2026-13-40", "daily is a date")]
    [InlineData("=speed=90|speed=95", "speed is 100, 90, 80 or 70")]
    [InlineData("=key int TotalCoins|key long TotalCoins", "a key is")]
    [InlineData("=end|end\n1 down 1 1", "nothing may follow 'end'")]
    [InlineData("=score 1235|score 1235\nscore 1", "'score' is given twice")]
    public void A_damaged_replay_is_refused_with_a_message_that_says_where(string edit, string words)
    {
        var text = Sample().Write();
        if (edit.Length > 0 && edit[0] == '=')
        {
            var (from, to) = (edit[1..].Split('|')[0], edit[1..].Split('|')[1]);
            // Replace does nothing when the text isn't found, so a case that no longer fits the
            // sample fails here and not with a puzzling "no exception".
            Assert.Contains(from, text);
            text = text.Replace(from, to);
        }
        else if (edit == "@cut") text = text[..text.IndexOf("\nend", StringComparison.Ordinal)];
        else if (edit.StartsWith('-')) text = string.Join('\n', text.Split('\n').Where(l => !l.StartsWith(edit[1..] + " ")));
        else if (edit.StartsWith("vantoro-replay")) text = text.Replace("vantoro-replay 1", edit);
        else text = edit;
        var ex = Assert.Throws<ReplayFormatException>(() => Game.Replays.Replay.Parse(text));
        Assert.Contains(words, ex.Message);
    }

    [Fact]
    public void The_simulation_version_is_stable_and_names_its_generation()
    {
        Assert.Equal(SimulationVersion.Current, SimulationVersion.Current);
        // The generation in decimal, a hyphen and 16 lower-case hexadecimal digits; the stamp
        // cases below rely on this shape too.
        Assert.Matches("^[0-9]+-[0-9a-f]{16}$", SimulationVersion.Current);
        Assert.StartsWith(SimulationVersion.Generation + "-", ReplayVerifier.CurrentSimulationVersion);
        Assert.Equal(SimulationVersion.Computed, SimulationVersion.Current);
    }

    [Fact]
    public void A_stamp_stands_in_for_the_version_only_when_it_was_taken_over_this_very_code()
    {
        using var dir = new TempDir();
        // A folder without a stamp gives null and no exception.
        Assert.Null(SimulationVersion.ReadStamp(dir.Path));
        Assert.Equal(SimulationVersion.Computed, SimulationVersion.WriteStamp(dir.Path));
        Assert.Equal(SimulationVersion.Computed, SimulationVersion.ReadStamp(dir.Path));
        // The stamp is the one file left in the folder; nothing temporary stays behind.
        Assert.Equal([SimulationVersion.StampFileName], dir.FileNames());

        var path = dir.File(SimulationVersion.StampFileName);
        // The good stamp has four lines: a header, the engine's id, the game's id and the version.
        // The damaged ones are built from these, so that one thing is wrong at a time.
        var good = File.ReadAllLines(path);
        // A freshly made id can't match the running engine or game, yet has the right form.
        var otherId = Guid.NewGuid().ToString("D");
        var damaged = new (string What, string[] Lines)[]
        {
            ("another engine", [good[0], "engine " + otherId, good[2], good[3]]),
            ("another game", [good[0], good[1], "game " + otherId, good[3]]),
            ("a version of the wrong shape", [good[0], good[1], good[2], "version 1-XYZ"]),
            ("upper-case digits", [good[0], good[1], good[2], good[3].ToUpperInvariant().Replace("VERSION", "version", StringComparison.Ordinal)]),
            ("no version", [good[0], good[1], good[2]]),
            ("another header", ["something else", good[1], good[2], good[3]]),
            ("far too long", [.. good, new string('x', 4000)]),
        };
        foreach (var (what, lines) in damaged)
        {
            File.WriteAllLines(path, lines);
            // The case's description is the failure message, since the loop would otherwise not
            // tell which stamp was accepted.
            Assert.True(SimulationVersion.ReadStamp(dir.Path) == null, what);
        }

        // a stale stamp is replaced whole
        Assert.Equal(SimulationVersion.Computed, SimulationVersion.WriteStamp(dir.Path));
        // The last damaged stamp was longer than a good one, so equal lines also show that nothing
        // of it is left at the end.
        Assert.Equal(good, File.ReadAllLines(path));
        Assert.Equal([SimulationVersion.StampFileName], dir.FileNames());
    }
}
