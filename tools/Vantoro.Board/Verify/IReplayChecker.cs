using System.Security.Cryptography;
using System.Text;
using Vantoro.Board.Storage;

namespace Vantoro.Board.Verify;

/// <summary>
/// Judges a submitted replay. <see cref="Precheck"/> is the cheap part done while the submitter
/// waits (is it a replay at all, of this simulation version, played unassisted, from a start a real
/// game can have?); <see cref="Check"/> plays it again and derives the score, which is the slow
/// part the queue bounds.
/// </summary>
public interface IReplayChecker
{
    /// <summary>A refusal, or null when the replay is worth playing again.</summary>
    JobOutcome? Precheck(string replay);

    /// <summary>Plays the replay again within the limits; a verified outcome carries the derived score and the board it belongs on.</summary>
    JobOutcome Check(string replay, CancellationToken cancel);

    /// <summary>The simulation this checker plays: a worker takes only the jobs of its own.</summary>
    string SimulationVersion => "";

    /// <summary>Names the run itself, so the same run sent under two names is seen to be one. Call after <see cref="Precheck"/> passed.</summary>
    string RunKey(string replay) => Hash(replay);

    static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
