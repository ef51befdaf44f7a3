using Vantoro.Board.Page;
using Vantoro.Board.Storage;
using Vantoro.Game;
using Vantoro.Game.Replays;

namespace Vantoro.Board.Verify;

/// <summary>
/// Checks replays with the game's own simulation, built from the same code as the game: it holds
/// the run's start to what a real game can have, plays the run again from it, compares every
/// checkpoint and derives the score itself.
/// </summary>
public sealed class GameReplayChecker(int maxTicks, TimeSpan maxTime, long maxScore = int.MaxValue, TimeProvider? time = null) : IReplayChecker
{
    readonly TimeProvider _time = time ?? TimeProvider.System;

    public ReplayLimits Limits { get; } = new(maxTicks, maxTime);

    /// <summary>Every check may take this long, however short the run (a busy machine, a cold start).</summary>
    public static readonly TimeSpan BaseTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// And this much more per tick of the run: a check plays about a hundred thousand ticks a
    /// second on one core, so a millisecond a tick leaves a hundredfold margin.
    /// </summary>
    public static readonly TimeSpan TimePerTick = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// The time a check of a run this long may take: it follows the run's length, so a short replay
    /// crafted to make each tick slow is stopped in seconds, not after the limit meant for two hours
    /// of play.
    /// </summary>
    public TimeSpan TimeFor(int ticks) => TimeSpan.FromTicks(Math.Min(maxTime.Ticks, BaseTime.Ticks + TimePerTick.Ticks * (long)ticks));

    public string SimulationVersion => ReplayVerifier.CurrentSimulationVersion;

    public JobOutcome? Precheck(string text)
    {
        Read(text, out var refused);
        return refused;
    }

    public JobOutcome Check(string text, CancellationToken cancel) => CheckPlayed(text, cancel).Outcome;

    /// <summary>The outcome and the run ticks played to reach it.</summary>
    public (JobOutcome Outcome, int Ticks) CheckPlayed(string text, CancellationToken cancel)
    {
        if (Read(text, out var refused) is not { } replay)
            return (refused!, 0);
        _lastRead = null;
        var verdict = ReplayVerifier.Verify(replay, Limits with { MaxTime = TimeFor(replay.Ticks) }, cancel);
        return (Outcome(verdict, replay), verdict.Ticks);
    }

    JobOutcome Outcome(ReplayVerdict verdict, Replay replay)
    {
        if (verdict.Passed && verdict.DerivedScore > maxScore)
            return new JobOutcome(422, $"the run scores {verdict.DerivedScore}, more than the {maxScore} a board holds");
        return verdict.Refusal switch
        {
            ReplayRefusal.None => new JobOutcome(200, verdict.Message, verdict.DerivedScore, replay.DailyDate ?? IBoardStore.AllTime, Verified: true),
            ReplayRefusal.OtherVersion => new JobOutcome(409, verdict.Message),
            ReplayRefusal.CheckpointMismatch or ReplayRefusal.ScoreMismatch or ReplayRefusal.Assisted => new JobOutcome(422, verdict.Message),
            ReplayRefusal.TooLong or ReplayRefusal.TimedOut => new JobOutcome(413, verdict.Message),
            _ => new JobOutcome(400, verdict.Message),
        };
    }

    /// <summary>
    /// The run is the states it went through: its scene and date and every checkpoint. A replay
    /// given another comment, header value or input event that changes nothing in the run keeps
    /// its checkpoints, and so stays the same run.
    /// </summary>
    public string RunKey(string text)
    {
        // the text the precheck just read on this thread: not parsed twice
        var replay = _lastRead is { } last && ReferenceEquals(last.Text, text) ? last.Replay : Replay.Parse(text);
        _lastRead = null;
        var run = new System.Text.StringBuilder(64 + replay.Checkpoints.Count * 24);
        run.Append(replay.SimulationVersion).Append('\n').Append(replay.Scene).Append('\n').Append(replay.DailyDate ?? "-").Append('\n');
        foreach (var checkpoint in replay.Checkpoints)
            run.Append(checkpoint.Tick).Append(' ').Append(checkpoint.Hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        return IReplayChecker.Hash(run.ToString());
    }

    [ThreadStatic] static (string Text, Replay Replay)? _lastRead;

    Replay? Read(string text, out JobOutcome? refused)
    {
        _lastRead = null;
        refused = null;
        Replay replay;
        try
        {
            replay = Replay.Parse(text);
        }
        catch (ReplayFormatException e)
        {
            refused = new JobOutcome(400, "not a replay: " + e.Message);
            return null;
        }
        if (replay.DailyDate is { } date && !BoardPages.IsDate(date))
            refused = new JobOutcome(400, "the replay's daily date is not a date");
        else if (replay.SimulationVersion != ReplayVerifier.CurrentSimulationVersion)
            refused = new JobOutcome(409, $"the replay is of simulation {Short(replay.SimulationVersion)}; this board plays {Short(ReplayVerifier.CurrentSimulationVersion)}");
        else if (replay.Assisted)
            refused = new JobOutcome(422, "the run was played with assist options");
        else if (replay.Ticks > maxTicks)
            refused = new JobOutcome(413, $"the run is {replay.Ticks} ticks long; at most {maxTicks} are checked");
        else if (CheckpointGap(replay) is { } gap)
            refused = new JobOutcome(422, gap);
        else if (RunStartRules.Problem(replay, _time.GetUtcNow()) is { } problem)
            refused = new JobOutcome(422, problem);
        if (refused is not null)
            return null;
        _lastRead = (text, replay);
        return replay;
    }

    /// <summary>
    /// The game writes a checkpoint every <see cref="RunRecorder.CheckpointTicks"/> ticks; with one
    /// at least that often, a run that went another way is stopped within seconds of play, not
    /// after hours of it.
    /// </summary>
    static string? CheckpointGap(Replay replay)
    {
        int previous = 0;
        foreach (var checkpoint in replay.Checkpoints)
        {
            if (checkpoint.Tick - previous > RunRecorder.CheckpointTicks)
                return $"no checkpoint between tick {previous} and tick {checkpoint.Tick}: a replay has one at least every {RunRecorder.CheckpointTicks} ticks";
            previous = checkpoint.Tick;
        }
        return null;
    }

    static string Short(string version) => version.Length > 12 ? version[..12] : version;
}
