using System.Net;

namespace Vantoro.Board;

/// <summary>Everything a board server needs to start.</summary>
public sealed class BoardOptions
{
    public const int DefaultPort = 5080;

    /// <summary>44 ASCII letters and digits; grants adding scores. Never logged.</summary>
    public required string PrivateCode { get; init; }

    /// <summary>24 lowercase hex digits; grants reading the list.</summary>
    public required string PublicCode { get; init; }

    /// <summary>Where the scores and the verification queue live: "sqlite" (one machine) or "postgres" (any number of instances).</summary>
    public string Store { get; init; } = SqliteStore;

    /// <summary>The SQLite file that keeps the scores; created when missing. Used when <see cref="Store"/> is "sqlite".</summary>
    public string DatabasePath { get; init; } = "board.db";

    /// <summary>The PostgreSQL connection string when <see cref="Store"/> is "postgres". May hold a password: never logged.</summary>
    public string? ConnectionString { get; init; }

    public const string SqliteStore = "sqlite", PostgresStore = "postgres";

    /// <summary>0 picks a free port (see <see cref="BoardServer.Address"/>).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Loopback unless the operator asks otherwise.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Longest name, in UTF-16 code units after unescaping. The game's name field takes 25 characters; this leaves room for characters outside the basic plane.</summary>
    public int MaxNameLength { get; init; } = 50;

    /// <summary>Highest score accepted.</summary>
    public long MaxScore { get; init; } = int.MaxValue;

    /// <summary>How many entries a reply lists at most.</summary>
    public int ListLimit { get; init; } = 100;

    /// <summary>Largest replay accepted, in bytes of its text.</summary>
    public int MaxReplayBytes { get; init; } = ReplayLimitsDefaults.MaxBytes;

    /// <summary>Most ticks a replay may play for.</summary>
    public int MaxReplayTicks { get; init; } = ReplayLimitsDefaults.MaxTicks;

    /// <summary>Longest one replay may take to play again before it is refused.</summary>
    public TimeSpan VerifyTimeLimit { get; init; } = ReplayLimitsDefaults.TimeLimit;

    /// <summary>
    /// Replays this instance checks at once (each in a world of its own, so they use as many
    /// cores); more wait in the queue. One per processor unless set.
    /// </summary>
    public int Workers { get; init; } = BoardCommandLine.DefaultWorkers;

    /// <summary>
    /// Replays read and parsed at once; more uploads wait their turn. A 4 MiB replay takes about
    /// ten times that in memory while it is read, parsed and queued (the load benchmark measures it).
    /// </summary>
    public int ConcurrentUploads { get; init; } = 2;

    /// <summary>
    /// Only verified runs count: "add-pipe" submissions (which carry a score the board can't check)
    /// are refused with 403, and every list shows the verified entries alone.
    /// </summary>
    public bool VerifiedOnly { get; init; }

    /// <summary>Score and replay submissions one client (by address) may make a minute; 0 for no limit. More get 429.</summary>
    public int SubmitsPerMinute { get; init; }

    /// <summary>Reads (the list, the page, the JSON, a job's status) one client may make a minute; 0 for no limit.</summary>
    public int ReadsPerMinute { get; init; }

    /// <summary>Waiting replays beyond this are turned away (503) until the queue drains.</summary>
    public int MaxQueue { get; init; } = 1000;

    /// <summary>
    /// How long past the time limit a worker stays with a check before it gives the check up and
    /// stops renewing its lease (a checker that hangs), so another worker can take the job.
    /// </summary>
    public TimeSpan LeaseGrace { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long a worker's claim on a job holds unless renewed; the worker renews it every third
    /// of that while it plays, so a worker that dies leaves its job to others this soon.
    /// </summary>
    public TimeSpan Lease { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Tries at making the tables while the database is unreachable at start, the waits between them doubling up to <see cref="StartRetryCap"/>.</summary>
    public int StartAttempts { get; init; } = int.MaxValue;

    public TimeSpan StartRetryCap { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How often an idle worker looks for work queued by another instance.</summary>
    public TimeSpan QueuePoll { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>How many entries the public page and its JSON list.</summary>
    public int PageLimit { get; init; } = 10_000;

    /// <summary>How long a rendered page or list is served again before it is built afresh.</summary>
    public TimeSpan PageCache { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The board's clock: which daily climbs are open.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Where log lines go; none when null.</summary>
    public TextWriter? LogWriter { get; init; }

    /// <summary>Level for the board's own log lines.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>Level for the web framework's log lines (they name request addresses, which the log redacts).</summary>
    public LogLevel FrameworkLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Throws with a message that never repeats a code's value.</summary>
    public void Validate()
    {
        if (!BoardCodes.IsPrivateCode(PrivateCode))
            throw new ArgumentException($"the private code must be {BoardCodes.PrivateCodeLength} ASCII letters and digits");
        if (!BoardCodes.IsPublicCode(PublicCode))
            throw new ArgumentException($"the public code must be {BoardCodes.PublicCodeLength} lowercase hexadecimal digits");
        if (Store == SqliteStore && string.IsNullOrWhiteSpace(DatabasePath))
            throw new ArgumentException("a database file is needed");
        if (Store == PostgresStore && string.IsNullOrWhiteSpace(ConnectionString))
            throw new ArgumentException("the postgres store needs a connection string");
        if (Store is not (SqliteStore or PostgresStore))
            throw new ArgumentException("the store must be sqlite or postgres");
        if (Port is < 0 or > 65535)
            throw new ArgumentException("the port must be between 0 and 65535");
        if (MaxNameLength < 1 || MaxScore < 0 || ListLimit < 1 || PageLimit < 1 || MaxReplayBytes < 1 || MaxReplayTicks < 1
            || Workers < 1 || MaxQueue < 1 || SubmitsPerMinute < 0 || ReadsPerMinute < 0 || ConcurrentUploads < 1 || VerifyTimeLimit <= TimeSpan.Zero || QueuePoll <= TimeSpan.Zero || PageCache < TimeSpan.Zero
            || LeaseGrace < TimeSpan.Zero || Lease <= TimeSpan.Zero)
            throw new ArgumentException("limits must be positive");
    }
}
