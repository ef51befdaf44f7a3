/*
 * Runs the shared board queries on a single SQLite file, with writers queued inside the process.
 * The constructor fixes the file's path and creates its folder; InitializeAsync then switches the
 * journal mode before the base class creates the tables and calls UpgradeAsync in the same
 * transaction. Writes pass one at a time through a gate that the base class takes by
 * WriteTurnAsync, while reads go past it. DisposeAsync empties the connection pool.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Vantoro.Board.Storage;

/// <summary>The embedded store: one SQLite file, for a board on one machine.</summary>
public sealed class SqliteBoardStore : SqlBoardStore
{
    /// <summary>
    /// SQLite connections are pooled by this exact string, so DisposeAsync must use the same one to
    /// reach the pool that OpenAsync fills.
    /// </summary>
    readonly string _connectionString;
    // SQLite takes one writer at a time; queueing here avoids "database is locked" under bursts.
    readonly SemaphoreSlim _writeGate = new(1, 1);

    /// <summary>
    /// The path is made absolute once, so a later change of the working directory cannot lead to
    /// another file. A missing folder is created here because SQLite creates the file but not its
    /// folder.
    /// </summary>
    public SqliteBoardStore(string databasePath, TimeProvider? time = null) : base(time)
    {
        string fullPath = Path.GetFullPath(databasePath);
        string? directory = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    /// <summary>
    /// The gate covers this store object only; another process writing to the file is held off by
    /// SQLite's own lock. A wait that is cancelled throws without taking the slot, so there is
    /// nothing to give back.
    /// </summary>
    protected override async ValueTask<IDisposable?> WriteTurnAsync(CancellationToken cancel)
    {
        await _writeGate.WaitAsync(cancel);
        return new Turn(_writeGate);
    }

    /// <summary>
    /// Gives the slot back once, however often it is disposed: a second release would throw on the
    /// full semaphore, or let two writers in while another holds the turn.
    /// </summary>
    sealed class Turn(SemaphoreSlim gate) : IDisposable
    {
        int _released;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0)
                gate.Release();
        }
    }

    /// <summary>
    /// An existing table is left as it is, so a column added here also needs a step in UpgradeAsync
    /// for older files. AUTOINCREMENT never reuses a seq, so a new job always queues behind the
    /// earlier ones, even after pruning.
    /// </summary>
    protected override IEnumerable<string> Schema =>
    [
        """
        CREATE TABLE IF NOT EXISTS entries (
            board    TEXT    NOT NULL,
            name     TEXT    NOT NULL,
            score    INTEGER NOT NULL,
            verified INTEGER NOT NULL DEFAULT 0,
            updated  INTEGER NOT NULL,
            PRIMARY KEY (board, name)
        )
        """,
        "CREATE INDEX IF NOT EXISTS entries_rank ON entries (board, score DESC, updated ASC)",
        """
        CREATE TABLE IF NOT EXISTS jobs (
            seq         INTEGER PRIMARY KEY AUTOINCREMENT,
            id          TEXT    NOT NULL UNIQUE,
            name        TEXT    NOT NULL,
            replay      TEXT    NOT NULL,
            state       TEXT    NOT NULL,
            claim       TEXT,
            lease_until INTEGER,
            attempts    INTEGER NOT NULL,
            status      INTEGER,
            message     TEXT,
            score       INTEGER,
            board       TEXT,
            verified    INTEGER,
            created     INTEGER NOT NULL,
            finished    INTEGER,
            simulation  TEXT    NOT NULL DEFAULT '',
            run_key     TEXT
        )
        """,
        "CREATE INDEX IF NOT EXISTS jobs_waiting ON jobs (state, seq)",
        """
        CREATE TABLE IF NOT EXISTS runs (
            run_key TEXT    PRIMARY KEY,
            name    TEXT    NOT NULL,
            stored  INTEGER NOT NULL
        )
        """,
        """
        CREATE TABLE IF NOT EXISTS best_replays (
            board   TEXT    PRIMARY KEY,
            score   INTEGER NOT NULL,
            replay  TEXT    NOT NULL,
            updated INTEGER NOT NULL
        )
        """,
    ];

    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        // WAL lets the page read while a submission writes; it can't be switched inside a transaction
        await using (var connection = await OpenAsync(cancel))
            await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL", cancel);
        await base.InitializeAsync(cancel);
    }

    /// <summary>Boards written before daily boards and verified entries kept one "scores" table: move its rows over.</summary>
    protected override async Task UpgradeAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        // boards made before runs were told apart by their content
        if (!await ExistsAsync(connection, transaction, "SELECT 1 FROM pragma_table_info('jobs') WHERE name = 'run_key'", cancel))
        {
            // SQLite has no IF NOT EXISTS for columns, hence the check on run_key. It stands for
            // both columns, since they are added in one transaction. A NOT NULL column can only be
            // added with a default, which fills the rows already there.
            await ExecuteAsync(connection, transaction, "ALTER TABLE jobs ADD COLUMN simulation TEXT NOT NULL DEFAULT ''", cancel);
            await ExecuteAsync(connection, transaction, "ALTER TABLE jobs ADD COLUMN run_key TEXT", cancel);
        }
        if (!await ExistsAsync(connection, transaction, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'scores'", cancel))
            return;
        // Old scores arrive unverified, and an entry already present for a name is kept. The WHERE
        // true is needed by SQLite's parser, which would otherwise read ON as the start of a join
        // condition.
        await ExecuteAsync(connection, transaction,
            "INSERT INTO entries (board, name, score, verified, updated) SELECT '', name, score, 0, updated FROM scores WHERE true ON CONFLICT (board, name) DO NOTHING", cancel);
        // Dropped in the same transaction as the copy: a failure keeps the old table, and after
        // success the next start finds none and skips the move.
        await ExecuteAsync(connection, transaction, "DROP TABLE scores", cancel);
    }

    /// <summary>
    /// The connection made here is never opened; it only names the pool to clear.
    /// </summary>
    public override ValueTask DisposeAsync()
    {
        // pooled handles would keep the file open after the server stops
        using (var connection = new SqliteConnection(_connectionString))
            SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
