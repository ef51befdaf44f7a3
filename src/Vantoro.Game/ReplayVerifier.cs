using System.Diagnostics;
using Vantoro.Game.Replays;

namespace Vantoro.Game;

/// <summary>How much a check may cost: run ticks and time. <see cref="AcceptAssisted"/> lets runs with assist options through.</summary>
public sealed record ReplayLimits(int MaxTicks, TimeSpan MaxTime, bool AcceptAssisted = false)
{
    /// <summary>Two hours of play, checked in at most two minutes.</summary>
    public static readonly ReplayLimits Default = new(2 * 60 * 60 * 60, TimeSpan.FromMinutes(2));
}

public enum ReplayRefusal { None, Malformed, OtherVersion, CheckpointMismatch, ScoreMismatch, Assisted, TooLong, TimedOut }

/// <summary>The outcome of a check: None when every checkpoint and the score agree.</summary>
public sealed record ReplayVerdict(ReplayRefusal Refusal, string Message, long DerivedScore, int Ticks, int FirstBadCheckpointTick)
{
    public bool Passed => Refusal == ReplayRefusal.None;
}

/// <summary>
/// Plays a replay headlessly from its start and says whether it is the run it claims to be. Each
/// check plays in a world of its own, which shares nothing with any other, so checks on many
/// threads at once go on side by side.
/// </summary>
public static class ReplayVerifier
{
    public static string CurrentSimulationVersion => SimulationVersion.Current;

    /// <summary>Reads and checks a replay text; a text that isn't a replay is refused as Malformed.</summary>
    public static ReplayVerdict Verify(string text, ReplayLimits limits, CancellationToken ct = default)
    {
        Replay r;
        try { r = Replay.Parse(text); }
        catch (ReplayFormatException ex) { return new ReplayVerdict(ReplayRefusal.Malformed, ex.Message, 0, 0, 0); }
        return Verify(r, limits, ct);
    }

    public static ReplayVerdict Verify(Replay replay, ReplayLimits limits, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(limits);
        ReplayVerdict Refuse(ReplayRefusal why, string message, long score = 0, int ticks = 0, int bad = 0) => new(why, message, score, ticks, bad);

        if (replay.SimulationVersion != SimulationVersion.Current)
            return Refuse(ReplayRefusal.OtherVersion, ReplayPlayback.CannotPlay(replay)!);
        if (ReplayPlayback.CannotPlay(replay) is { } why) return Refuse(ReplayRefusal.Malformed, why);
        if (replay.Assisted && !limits.AcceptAssisted)
            return Refuse(ReplayRefusal.Assisted, "the run was played with assist options");
        if (replay.Ticks > limits.MaxTicks)
            return Refuse(ReplayRefusal.TooLong, $"the run is {replay.Ticks} ticks long; at most {limits.MaxTicks} are checked");

        var clock = Stopwatch.StartNew();
        using var p = ReplayPlayback.Start(GameApp.Worlds, replay);
        while (p.Step())
        {
            if (p.FirstBadCheckpointTick != 0)
                return Refuse(ReplayRefusal.CheckpointMismatch, MismatchMessage(p), p.Score, p.Tick, p.FirstBadCheckpointTick);
            // every tick: a tick of a crafted run may cost far more than a played one
            ct.ThrowIfCancellationRequested();
            if (clock.Elapsed > limits.MaxTime)
                return Refuse(ReplayRefusal.TimedOut, $"the check took longer than {limits.MaxTime.TotalSeconds:0} s (stopped at tick {p.Tick} of {replay.Ticks})", p.Score, p.Tick);
        }
        if (p.Score != replay.StatedScore)
            return Refuse(ReplayRefusal.ScoreMismatch, $"the run scores {p.Score}, not the {replay.StatedScore} it states", p.Score, p.Tick);
        return new ReplayVerdict(ReplayRefusal.None, $"all {p.CheckpointsPassed} checkpoints match over {p.Tick} ticks; score {p.Score}", p.Score, p.Tick, 0);
    }

    public static string MismatchMessage(ReplayPlayback p) =>
        $"the run went another way: checkpoint at tick {p.FirstBadCheckpointTick} ({p.FirstBadCheckpointTick / 60.0:0.0} s) doesn't match " +
        $"({p.CheckpointsPassed} of {p.CheckpointCount} passed before it)";
}
