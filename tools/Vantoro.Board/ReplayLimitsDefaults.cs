namespace Vantoro.Board;

/// <summary>
/// Limits on a submitted replay, set from the longest run a player could plausibly make
/// (the board's README gives the reasoning).
/// </summary>
public static class ReplayLimitsDefaults
{
    public const int TicksPerSecond = 60;

    /// <summary>Two hours of play.</summary>
    public const int MaxTicks = 2 * 60 * 60 * TicksPerSecond;

    /// <summary>Two hours of steady tapping with checkpoints, with room to spare.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(2);
}
