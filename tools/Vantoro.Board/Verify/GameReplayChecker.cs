using Vantoro.Board.Page;
using Vantoro.Board.Storage;
using Vantoro.Game.replay;

namespace Vantoro.Board.Verify;

/// <summary>
/// Checks replays with the game's own simulation, built from the same code as the game: it plays
/// the run again from its start, compares every checkpoint and derives the score itself.
/// </summary>
public sealed class GameReplayChecker(int maxTicks, TimeSpan maxTime) : IReplayChecker
{
    public ReplayLimits Limits { get; } = new(maxTicks, maxTime);

    public JobOutcome? Precheck(string text)
    {
        if (Read(text, out var refused) is not { } replay)
            return refused;
        if (replay.SimulationVersion != ReplayVerifier.CurrentSimulationVersion)
            return new JobOutcome(409, $"the replay is of simulation {Short(replay.SimulationVersion)}; this board plays {Short(ReplayVerifier.CurrentSimulationVersion)}");
        if (replay.Assisted)
            return new JobOutcome(422, "the run was played with assist options");
        if (replay.Ticks > maxTicks)
            return new JobOutcome(413, $"the run is {replay.Ticks} ticks long; at most {maxTicks} are checked");
        return null;
    }

    public JobOutcome Check(string text, CancellationToken cancel) => CheckPlayed(text, cancel).Outcome;

    /// <summary>The outcome and the run ticks played to reach it.</summary>
    public (JobOutcome Outcome, int Ticks) CheckPlayed(string text, CancellationToken cancel)
    {
        if (Read(text, out var refused) is not { } replay)
            return (refused!, 0);
        var verdict = ReplayVerifier.Verify(replay, Limits, cancel);
        return (Outcome(verdict, replay), verdict.Ticks);
    }

    static JobOutcome Outcome(ReplayVerdict verdict, Replay replay) =>
        verdict.Refusal switch
        {
            ReplayRefusal.None => new JobOutcome(200, verdict.Message, verdict.DerivedScore, replay.DailyDate ?? IBoardStore.AllTime, Verified: true),
            ReplayRefusal.OtherVersion => new JobOutcome(409, verdict.Message),
            ReplayRefusal.CheckpointMismatch or ReplayRefusal.ScoreMismatch or ReplayRefusal.Assisted => new JobOutcome(422, verdict.Message),
            ReplayRefusal.TooLong or ReplayRefusal.TimedOut => new JobOutcome(413, verdict.Message),
            _ => new JobOutcome(400, verdict.Message),
        };

    static Replay? Read(string text, out JobOutcome? refused)
    {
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
        {
            refused = new JobOutcome(400, "the replay's daily date is not a date");
            return null;
        }
        return replay;
    }

    static string Short(string version) => version.Length > 12 ? version[..12] : version;
}
