using Vantoro.Engine.Data;

namespace Vantoro.Board;

/// <summary>
/// The server's own settings: where it keeps the board and how much replay checking it takes on.
/// The connection string may hold a password: a bad one is refused with a line naming only the key.
/// </summary>
public enum BoardStoreKind { Sqlite, Postgres }

[SettingsSection("boardServer")]
public sealed class BoardServerOptions
{
    /// <summary>SQLite (one machine, the --db file) or PostgreSQL (any number of instances on one database).</summary>
    public BoardStoreKind Store { get; init; } = BoardStoreKind.Sqlite;
    /// <summary>The PostgreSQL connection string (Host=...;Database=...;Username=...;Password=...).</summary>
    public string ConnectionString { get; init; } = "";
    /// <summary>Replays this instance checks at once; 0 (the default) means one per processor.</summary>
    [SettingRange(0, BoardCommandLine.MaxWorkers)] public int Workers { get; init; }
    /// <summary>Replays allowed to wait; more are turned away with 503.</summary>
    [SettingRange(1, 1_000_000)] public int MaxQueue { get; init; } = 1000;
    [SettingRange(1024, 256 * 1024 * 1024)] public int MaxReplayBytes { get; init; } = ReplayLimitsDefaults.MaxBytes;
    [SettingRange(1, int.MaxValue)] public int MaxReplayTicks { get; init; } = ReplayLimitsDefaults.MaxTicks;
    /// <summary>The board keeps verified runs only: the game's plain score submissions are refused and plain entries hidden.</summary>
    public bool VerifiedOnly { get; init; }
    /// <summary>Submissions (scores and replays) one client address may make a minute; 0 for no limit.</summary>
    [SettingRange(0, 1_000_000)] public int SubmitsPerMinute { get; init; } = 30;
    /// <summary>Reads one client address may make a minute; 0 for no limit.</summary>
    [SettingRange(0, 10_000_000)] public int ReadsPerMinute { get; init; } = 600;
    /// <summary>Longest one replay may take to play again.</summary>
    [SettingRange(1.0, 3600.0)] public double VerifySeconds { get; init; } = ReplayLimitsDefaults.TimeLimit.TotalSeconds;
}
