/*
 * Records runs with the bot playing in the headless host, then checks that ReplayVerifier accepts
 * them untouched and refuses them once altered. PlayToTheEnd supplies the recording for each test.
 * The tests edit copies made by writing a replay to text and parsing it again, so the recorded run
 * stays intact for comparison.
 */
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Content;
using Vantoro.Game.Replays;
using Vantoro.Game.Run;

namespace Vantoro.Tests.Replay;

public class RunReplayTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0);

    /// <summary>Plays a run in the real host, the bot at the controls, until the end-of-run screen.</summary>
    internal static Game.Replays.Replay PlayToTheEnd(TempDir dir, int seed, int runs = 1, string scene = "gameplay", int frames = 40000)
    {
        var log = new Log(null, console: false) { Capture = true };
        Game.Replays.Replay? done = null;
        var finished = 0;
        var exit = GameHost.Run(new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = log, Settings = Settings.Default },
            Headless = true, Seed = seed, Scene = scene, Frames = frames, ClockStart = Start, Autoplay = true, Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, _) =>
            {
                // LastFinished keeps its value after a run ends, so comparing it with the run
                // already seen counts each run once instead of once per tick.
                var last = RunRecorder.Of(w)!.LastFinished;
                if (last == null || last == done) return;
                done = last;
                if (++finished == runs) w.Quit();
            },
        });
        Assert.Equal(0, exit);
        // The host also stops when it runs out of frames; the count then falls short and fails
        // here.
        Assert.Equal(runs, finished);
        return done!;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_finished_run_is_kept_and_replays_through_every_checkpoint(int runs)
    {
        // The third run starts late in the session, after two deaths, with saved keys and coins.
        using var dir = new TempDir();
        var r = PlayToTheEnd(dir, 5, runs);
        // This file holds the latest finished run, so with runs = 3 it is the third one.
        var text = File.ReadAllText(Path.Combine(dir.Path, "replays", "last.replay"));
        var parsed = Game.Replays.Replay.Parse(text);
        // Comparing the written text covers everything the format stores, without needing equality
        // on the replay objects.
        Assert.Equal(r.Write(), parsed.Write());
        Assert.True(parsed.Checkpoints.Count >= 3);
        // A later run starts with keys saved by earlier ones, and the replay has to carry them to
        // play the same way.
        if (runs > 1) Assert.Contains(parsed.Keys, k => k.Name == SavedKeys.DemTutorial.Name && k.Int == 1);
        var verdict = ReplayVerifier.Verify(parsed, ReplayLimits.Default);
        Assert.True(verdict.Passed, verdict.Message);
        Assert.Equal(parsed.StatedScore, verdict.DerivedScore);
        Assert.Equal(parsed.Ticks, verdict.Ticks);
    }

    [Fact]
    public void A_replay_edited_by_one_tap_fails_at_the_first_checkpoint_after_it()
    {
        using var dir = new TempDir();
        // ElementAt counts from zero, so 1 is the second key press.
        var r = PlayToTheEnd(dir, 9);
        // drop the second leap: its key press and release
        var press = r.Events.Where(e => e.Kind == InputLineKind.KeyDown).ElementAt(1);
        var edited = Game.Replays.Replay.Parse(r.Write());
        // The release is recorded one tick after the press, so both ticks are cleared.
        edited.Events.RemoveAll(e => e.Tick == press.Tick || e.Tick == press.Tick + 1);
        // Checkpoints before the missing press still match. With checkpoints at 300 and 600, say,
        // and the press at 410, the one at 600 would be the first to differ.
        var expected = r.Checkpoints.First(c => c.Tick >= press.Tick).Tick;

        var verdict = ReplayVerifier.Verify(edited, ReplayLimits.Default);
        Assert.Equal(ReplayRefusal.CheckpointMismatch, verdict.Refusal);
        Assert.Equal(expected, verdict.FirstBadCheckpointTick);
        Assert.Contains($"tick {expected}", verdict.Message);

        // the same replay unedited passes
        Assert.True(ReplayVerifier.Verify(Game.Replays.Replay.Parse(r.Write()), ReplayLimits.Default).Passed);
    }

    [Fact]
    public void The_verifier_refuses_what_it_must_not_count()
    {
        using var dir = new TempDir();
        var text = PlayToTheEnd(dir, 5).Write();
        // Parses the text afresh for each case, so one case's change never reaches another.
        Game.Replays.Replay Edit(Action<Game.Replays.Replay> change) { var r = Game.Replays.Replay.Parse(text); change(r); return r; }

        // Each case spoils one thing in an otherwise good replay or tightens one limit, so the
        // refusal can have only that cause. The 600 tick limit needs the recorded run to be longer
        // than that, and a time limit of zero is exceeded by any work at all.
        var cases = new (Game.Replays.Replay replay, ReplayLimits limits, ReplayRefusal refusal, string words)[]
        {
            (Edit(r => r.SimulationVersion = "0-0000000000000000"), ReplayLimits.Default, ReplayRefusal.OtherVersion, "another version"),
            (Edit(r => r.Assist = new ReplayAssist(SpeedPercent: 80)), ReplayLimits.Default, ReplayRefusal.Assisted, "assist"),
            (Edit(r => r.StatedScore += 1000), ReplayLimits.Default, ReplayRefusal.ScoreMismatch, "not the"),
            (Edit(_ => { }), ReplayLimits.Default with { MaxTicks = 600 }, ReplayRefusal.TooLong, "ticks long"),
            (Edit(_ => { }), ReplayLimits.Default with { MaxTime = TimeSpan.Zero }, ReplayRefusal.TimedOut, "longer than"),
            (Edit(r => r.Scene = "MainMenu"), ReplayLimits.Default, ReplayRefusal.Malformed, "not a run scene"),
        };
        foreach (var (replay, limits, refusal, words) in cases)
        {
            var v = ReplayVerifier.Verify(replay, limits);
            Assert.Equal(refusal, v.Refusal);
            // The message is checked as well as the refusal code, because it is what explains the
            // refusal to a reader.
            Assert.Contains(words, v.Message);
        }
        // reduced flashing alone changes no result: the run counts
        var comfort = Edit(r => r.Assist = new ReplayAssist(ReducedFlashing: true));
        Assert.False(comfort.Assisted);
        // Text that does not parse comes back as a refusal, not as an exception.
        Assert.Equal(ReplayRefusal.Malformed, ReplayVerifier.Verify("not a replay", ReplayLimits.Default).Refusal);
    }
}
