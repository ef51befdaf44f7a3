using System.Data.Common;
using Npgsql;

namespace Vantoro.Board.Storage;

/// <summary>
/// The shared store: a PostgreSQL database that any number of board instances use at once.
/// Workers claim queued replays with FOR UPDATE SKIP LOCKED, so each job goes to one of them.
/// </summary>
public sealed class PostgresBoardStore : SqlBoardStore
{
    // Any constant will do: it keeps two instances starting together from creating the tables at once.
    const long SchemaLockKey = 0x56414E544F524F;

    readonly NpgsqlDataSource _source;

    /// <summary>The connection string may hold a password: it is never logged or shown.</summary>
    public PostgresBoardStore(string connectionString, TimeProvider? time = null) : base(time)
    {
        try
        {
            _source = NpgsqlDataSource.Create(connectionString);
        }
        catch (ArgumentException)
        {
            // the framework's message may quote the string, password and all
            throw new ArgumentException("the PostgreSQL connection string is not well-formed");
        }
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) => await _source.OpenConnectionAsync(cancel);

    protected override IEnumerable<string> Schema =>
    [
        $"SELECT pg_advisory_xact_lock({SchemaLockKey})",
        """
        CREATE TABLE IF NOT EXISTS entries (
            board    TEXT COLLATE "C" NOT NULL,
            name     TEXT COLLATE "C" NOT NULL,
            score    BIGINT  NOT NULL,
            verified INTEGER NOT NULL DEFAULT 0,
            updated  BIGINT  NOT NULL,
            PRIMARY KEY (board, name)
        )
        """,
        "CREATE INDEX IF NOT EXISTS entries_rank ON entries (board, score DESC, updated ASC)",
        """
        CREATE TABLE IF NOT EXISTS jobs (
            seq         BIGSERIAL PRIMARY KEY,
            id          TEXT    NOT NULL UNIQUE,
            name        TEXT    NOT NULL,
            replay      TEXT    NOT NULL,
            state       TEXT    NOT NULL,
            claim       TEXT,
            lease_until BIGINT,
            attempts    INTEGER NOT NULL,
            status      INTEGER,
            message     TEXT,
            score       BIGINT,
            board       TEXT,
            verified    INTEGER,
            created     BIGINT  NOT NULL,
            finished    BIGINT,
            simulation  TEXT    NOT NULL DEFAULT '',
            run_key     TEXT
        )
        """,
        "CREATE INDEX IF NOT EXISTS jobs_waiting ON jobs (state, seq)",
        // boards made before runs were told apart by their content
        "ALTER TABLE jobs ADD COLUMN IF NOT EXISTS simulation TEXT NOT NULL DEFAULT ''",
        "ALTER TABLE jobs ADD COLUMN IF NOT EXISTS run_key TEXT",
        """
        CREATE TABLE IF NOT EXISTS runs (
            run_key TEXT COLLATE "C" PRIMARY KEY,
            name    TEXT COLLATE "C" NOT NULL,
            stored  BIGINT NOT NULL
        )
        """,
        """
        CREATE TABLE IF NOT EXISTS best_replays (
            board   TEXT COLLATE "C" PRIMARY KEY,
            score   BIGINT NOT NULL,
            replay  TEXT   NOT NULL,
            updated BIGINT NOT NULL
        )
        """,
    ];

    // other workers skip a row one of them is taking instead of waiting for it
    protected override string ClaimLock => " FOR UPDATE SKIP LOCKED";

    const string Channel = "vantoro_boards";

    protected override string? ChangedSql => $"SELECT pg_notify('{Channel}', @board)";

    /// <summary>Holds one connection listening for other instances' changes; a lost one is opened again.</summary>
    public override async Task ListenAsync(Action<string> changed, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            try
            {
                await using var connection = await _source.OpenConnectionAsync(cancel);
                connection.Notification += (_, e) => changed(e.Payload);
                await using (var listen = new NpgsqlCommand($"LISTEN {Channel}", connection))
                    await listen.ExecuteNonQueryAsync(cancel);
                // what changed while no connection listened is unknown: every board is read afresh
                changed("*");
                while (true)
                    await connection.WaitAsync(cancel);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (StoreOutage.IsOutage(e) || e is NpgsqlException)
            {
                try { await Task.Delay(TimeSpan.FromSeconds(StoreOutage.RetryAfterSeconds), cancel); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
