using Vantoro.Board.Storage;

namespace Vantoro.Board.Verify;

/// <summary>
/// Judges a submitted replay. <see cref="Precheck"/> is the cheap part done while the submitter
/// waits (is it a replay at all, of this simulation version, played unassisted?);
/// <see cref="Check"/> plays it again and derives the score, which is the slow part the queue bounds.
/// </summary>
public interface IReplayChecker
{
    /// <summary>A refusal, or null when the replay is worth playing again.</summary>
    JobOutcome? Precheck(string replay);

    /// <summary>Plays the replay again within the limits; a verified outcome carries the derived score and the board it belongs on.</summary>
    JobOutcome Check(string replay, CancellationToken cancel);
}
