/*
 * Keeps ranked score entries and a queue of replays to be judged, in queries a subclass runs on
 * its own database. A replay is enqueued as a job, a worker claims it under a token and a lease,
 * may renew or release it, and finishing it stores the outcome. For a verified run the same
 * transaction also records the run's owner, the entry and the board's best replay. InitializeAsync
 * has to create the tables before the other queries can work. Each write takes WriteTurnAsync
 * first and then opens its own connection, while reads only open a connection.
 */
using System.Data.Common;

namespace Vantoro.Board.Storage;

/// <summary>
/// The board's tables and queries, written once in the SQL both databases speak; each database
/// supplies its connections, its table definitions and the one query that differs (the claim).
/// </summary>
public abstract class SqlBoardStore : IBoardStore
{
    /// <summary>
    /// Entry times, leases and the pruning cutoff are all read from this clock, so a caller that
    /// passes its own controls when they expire.
    /// </summary>
    protected readonly TimeProvider Time;

    protected SqlBoardStore(TimeProvider? time) => Time = time ?? TimeProvider.System;

    /// <summary>
    /// Gives an open connection that the calling method owns and disposes; none is kept between
    /// calls.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>Statements that create the tables and indexes when missing, run in one transaction.</summary>
    protected abstract IEnumerable<string> Schema { get; }

    /// <summary>What the claim's inner select adds to lock the row it picks ("" where a statement is atomic anyway).</summary>
    protected virtual string ClaimLock => "";

    /// <summary>Leases the oldest claimable job of one simulation (a waiting one, or one whose lease ran out).</summary>
    string ClaimSql => $"""
        UPDATE jobs SET state = 'running', claim = @claim, lease_until = @until, attempts = attempts + 1
        WHERE seq = (SELECT seq FROM jobs WHERE (state = 'queued' OR (state = 'running' AND lease_until < @now)) AND simulation = @simulation
                     ORDER BY seq LIMIT 1{ClaimLock})
        RETURNING id, name, CASE WHEN length(replay) > @large THEN '' ELSE replay END, attempts, run_key, length(replay)
        """;

    /// <summary>Serialises writers where the database needs it; a no-op where it does not.</summary>
    protected virtual ValueTask<IDisposable?> WriteTurnAsync(CancellationToken cancel) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Runs after the tables exist (moving data of an older layout, for example).</summary>
    protected virtual Task UpgradeAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>
    /// Times are stored as UTC milliseconds since 1970 in integer columns, so SQL can compare them
    /// as plain numbers and TopAsync can turn them back into dates.
    /// </summary>
    long Now => Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Runs the schema statements in their listed order and then the upgrade, all in one
    /// transaction: if a step throws, the commit is not reached and the database stays as it was.
    /// </summary>
    public virtual async Task InitializeAsync(CancellationToken cancel = default)
    {
        // Taken before the connection and so disposed after it: the next writer starts only once
        // this one's transaction has ended. The other write methods keep the same order.
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        foreach (string statement in Schema)
            await ExecuteAsync(connection, transaction, statement, cancel);
        await UpgradeAsync(connection, transaction, cancel);
        await transaction.CommitAsync(cancel);
    }

    // An equal score that comes verified marks the entry verified and keeps when it was reached.
    const string AddOrRaiseSql = """
        INSERT INTO entries (board, name, score, verified, updated) VALUES (@board, @name, @score, @verified, @updated)
        ON CONFLICT (board, name) DO UPDATE SET
            verified = CASE WHEN excluded.score > entries.score THEN excluded.verified ELSE 1 END,
            updated = CASE WHEN excluded.score > entries.score THEN excluded.updated ELSE entries.updated END,
            score = excluded.score
        WHERE excluded.score > entries.score OR (excluded.score = entries.score AND excluded.verified = 1 AND entries.verified = 0)
        """;

    /// <summary>
    /// Inserts the entry or improves the one that is there; a lower score leaves the row alone.
    /// With 500 stored unverified, 400 changes nothing, a verified 500 only sets the verified mark,
    /// and 600 replaces score, mark and time.
    /// </summary>
    public async Task AddOrRaiseAsync(string board, string name, long score, bool verified, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await AddOrRaiseAsync(connection, null, board, name, score, verified, cancel);
    }

    /// <summary>
    /// Does not take the write turn, because its callers already hold it: FinishAsync would wait
    /// for itself if a store with a single turn were asked for a second one here.
    /// </summary>
    async Task AddOrRaiseAsync(DbConnection connection, DbTransaction? transaction, string board, string name, long score, bool verified, CancellationToken cancel)
    {
        await using (var command = Command(connection, transaction, AddOrRaiseSql,
            ("board", board), ("name", name), ("score", score), ("verified", verified ? 1 : 0), ("updated", Now)))
        {
            // No affected row means the stored entry was as good or better, so the other instances
            // have nothing to reload and no notice is sent.
            if (await command.ExecuteNonQueryAsync(cancel) == 0 || ChangedSql is null)
                return;
        }
        await using var notify = Command(connection, transaction, ChangedSql!, ("board", board));
        await notify.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Tells the other instances sharing the database that a board changed (sent as its change commits), or null where there are none.</summary>
    protected virtual string? ChangedSql => null;

    /// <summary>Calls <paramref name="changed"/> with each board another instance changes, until cancelled; at once where no instance can share the store.</summary>
    public virtual Task ListenAsync(Action<string> changed, CancellationToken cancel) => Task.CompletedTask;

    public Task<IReadOnlyList<ScoreRow>> TopAsync(string board, int limit, CancellationToken cancel = default) => TopAsync(board, limit, false, cancel);

    /// <summary>
    /// Equal scores rank by who reached them first, then by name, which is unique within a board,
    /// so the order is fully determined. The verified column holds 0 or 1, so a least value of 0
    /// lets both kinds through and 1 only the verified.
    /// </summary>
    public async Task<IReadOnlyList<ScoreRow>> TopAsync(string board, int limit, bool verifiedOnly, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            "SELECT name, score, verified, updated FROM entries WHERE board = @board AND verified >= @least ORDER BY score DESC, updated ASC, name ASC LIMIT @limit",
            ("board", board), ("least", verifiedOnly ? 1 : 0), ("limit", limit));
        // The limit sizes the list only up to 1024, so a huge limit reserves no memory for rows
        // that may not exist. A negative limit throws here, before the query runs.
        var rows = new List<ScoreRow>(Math.Min(limit, 1024));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(new ScoreRow(reader.GetString(0), reader.GetInt64(1), reader.GetInt32(2) != 0,
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3))));
        return rows;
    }

    /// <summary>
    /// Counts only queued jobs: a running job whose lease has run out can be claimed again but is
    /// not included.
    /// </summary>
    public async Task<int> WaitingAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null, "SELECT COUNT(*) FROM jobs WHERE state = 'queued'");
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancel));
    }

    /// <summary>
    /// Stores the job as queued with no attempts and returns how many queued jobs stand before it.
    /// The id column is unique, so enqueuing the same id twice throws instead of adding a second
    /// job.
    /// </summary>
    public async Task<int> EnqueueAsync(QueuedReplay job, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using (var insert = Command(connection, null,
            "INSERT INTO jobs (id, name, replay, state, attempts, created, simulation, run_key) VALUES (@id, @name, @replay, 'queued', 0, @now, @simulation, @key)",
            ("id", job.Id), ("name", job.Name), ("replay", job.Replay), ("now", Now), ("simulation", job.Simulation), ("key", (object?)job.RunKey ?? DBNull.Value)))
            await insert.ExecuteNonQueryAsync(cancel);
        return await AheadAsync(connection, job.Id, cancel);
    }

    /// <summary>
    /// A lower seq is served earlier: with 3, 5 and 8 queued, job 8 has 2 ahead. For an unknown id
    /// the inner select gives NULL, no row compares as smaller, and the result is 0.
    /// </summary>
    async Task<int> AheadAsync(DbConnection connection, string id, CancellationToken cancel)
    {
        await using var command = Command(connection, null,
            "SELECT COUNT(*) FROM jobs WHERE state = 'queued' AND seq < (SELECT seq FROM jobs WHERE id = @id)", ("id", id));
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancel));
    }

    public Task<ClaimedJob?> ClaimAsync(TimeSpan lease, CancellationToken cancel = default) => ClaimAsync(lease, "", cancel);

    public async Task<ClaimedJob?> ClaimAsync(TimeSpan lease, string simulation, CancellationToken cancel = default)
    {
        // A new token for each claim. If the lease runs out and another worker claims the job, the
        // token in the row changes, and the first worker's renew, release or finish then matches
        // no row.
        string claim = Guid.NewGuid().ToString("N");
        // Read once, so the expiry test and the new lease use the same moment. A 30 second lease
        // taken at 1,000,000 lasts until 1,030,000, and the job can be claimed again from
        // 1,030,001.
        long now = Now;
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null, ClaimSql,
            ("now", now), ("until", now + (long)lease.TotalMilliseconds), ("claim", claim), ("simulation", simulation), ("large", IBoardStore.DeferredReplayChars));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
            return null;
        // The columns come in the order of the RETURNING clause. Integer widths differ between the
        // databases, so attempts and length go through Convert rather than a typed getter. The
        // length is that of the stored replay, even where the text was left out for being over the
        // limit.
        return new ClaimedJob(reader.GetString(0), reader.GetString(1), reader.GetString(2), claim, Convert.ToInt32(reader.GetValue(3)),
            reader.IsDBNull(4) ? null : reader.GetString(4), Convert.ToInt32(reader.GetValue(5)));
    }

    /// <summary>
    /// Fetches the text that a claim leaves out when it is too long. An unknown id gives null, and
    /// a finished job gives an empty string because FinishAsync clears the column.
    /// </summary>
    public async Task<string?> ReplayOfAsync(string id, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null, "SELECT replay FROM jobs WHERE id = @id", ("id", id));
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>
    /// The new lease counts from now, not from the old end. False means the claim no longer holds:
    /// the job was finished, released or taken by another worker. A lease already past its end can
    /// still be renewed while nobody else has claimed the job.
    /// </summary>
    public async Task<bool> RenewAsync(ClaimedJob job, TimeSpan lease, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            "UPDATE jobs SET lease_until = @until WHERE id = @id AND claim = @claim AND state = 'running'",
            ("until", Now + (long)lease.TotalMilliseconds), ("id", job.Id), ("claim", job.Claim));
        return await command.ExecuteNonQueryAsync(cancel) == 1;
    }

    /// <summary>
    /// Hands an unfinished job back. The attempt that the claim added is taken off again, so giving
    /// a job back does not count as a try; if the claim was lost, nothing changes.
    /// </summary>
    public async Task ReleaseAsync(ClaimedJob job, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        // its seq stays, so it keeps its place at the front of the queue
        await using var command = Command(connection, null,
            "UPDATE jobs SET state = 'queued', claim = NULL, lease_until = NULL, attempts = attempts - 1 WHERE id = @id AND claim = @claim AND state = 'running'",
            ("id", job.Id), ("claim", job.Claim));
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Null when no verified run with this key has been stored.
    /// </summary>
    public async Task<string?> RunOwnerAsync(string runKey, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await RunOwnerAsync(connection, null, runKey, cancel);
    }

    static async Task<string?> RunOwnerAsync(DbConnection connection, DbTransaction? transaction, string runKey, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, "SELECT name FROM runs WHERE run_key = @key", ("key", runKey));
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>The refusal of a run that is already on the board under another name.</summary>
    public static JobOutcome SentBefore => new(409, "this run is already on the board under another name");

    /// <summary>
    /// Returns true only if this claim still held and the outcome was committed. The ownership
    /// check comes before the job update because it may replace the outcome which that update
    /// stores.
    /// </summary>
    public async Task<bool> FinishAsync(ClaimedJob job, JobOutcome outcome, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        if (outcome.Verified && job.RunKey is { } runKey)
        {
            // one run, one entry: the first name to have it verified keeps it
            await using (var own = Command(connection, transaction,
                "INSERT INTO runs (run_key, name, stored) VALUES (@key, @name, @now) ON CONFLICT (run_key) DO NOTHING",
                ("key", runKey), ("name", job.Name), ("now", Now)))
                await own.ExecuteNonQueryAsync(cancel);
            // The insert above does nothing if the key exists, so reading the owner back tells who
            // has it. The same name sending its run again passes; another name gets the refusal
            // instead.
            if (await RunOwnerAsync(connection, transaction, runKey, cancel) != job.Name)
                outcome = SentBefore;
        }
        // the replay itself is no longer needed once it has been judged
        await using (var update = Command(connection, transaction, """
            UPDATE jobs SET state = 'done', claim = NULL, replay = '', status = @status, message = @message,
                score = @score, board = @board, verified = @verified, finished = @now
            WHERE id = @id AND claim = @claim AND state = 'running'
            """,
            ("status", outcome.Status), ("message", outcome.Message), ("score", outcome.Score), ("board", (object?)outcome.Board ?? DBNull.Value),
            ("verified", outcome.Verified ? 1 : 0), ("now", Now), ("id", job.Id), ("claim", job.Claim)))
        {
            // The claim was lost, so leaving without a commit also rolls back the run ownership
            // inserted above; a late worker leaves no trace.
            if (await update.ExecuteNonQueryAsync(cancel) != 1)
                return false;
        }
        if (outcome.Verified)
        {
            string board = outcome.Board ?? IBoardStore.AllTime;
            await AddOrRaiseAsync(connection, transaction, board, job.Name, outcome.Score, verified: true, cancel);
            // the best verified run's replay stays for anyone to race (the game's ghost)
            await using var best = Command(connection, transaction, """
                INSERT INTO best_replays (board, score, replay, updated) VALUES (@board, @score, @replay, @now)
                ON CONFLICT (board) DO UPDATE SET score = excluded.score, replay = excluded.replay, updated = excluded.updated
                WHERE excluded.score > best_replays.score
                """,
                ("board", board), ("score", outcome.Score), ("replay", job.Replay), ("now", Now));
            // Only a strictly higher score replaces the stored replay, so a tie keeps the earlier
            // one. The text comes from the job passed in, since the update above has just emptied
            // the column.
            await best.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
        return true;
    }

    public async Task<string?> BestReplayAsync(string board, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null, "SELECT replay FROM best_replays WHERE board = @board", ("board", board));
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>
    /// Null for an unknown id, which includes a finished job that PruneAsync has deleted. The
    /// outcome is filled only in the done state, as its columns are NULL before that.
    /// </summary>
    public async Task<JobStatus?> JobAsync(string id, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        string state;
        JobOutcome? outcome = null;
        // The reader is closed at the end of this block, before AheadAsync runs its own query on
        // the same connection; Npgsql allows only one open reader per connection.
        await using (var command = Command(connection, null,
            "SELECT state, status, message, score, board, verified FROM jobs WHERE id = @id", ("id", id)))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            if (!await reader.ReadAsync(cancel))
                return null;
            state = reader.GetString(0);
            if (state == JobStatus.Done)
                outcome = new JobOutcome(Convert.ToInt32(reader.GetValue(1)), reader.GetString(2), reader.GetInt64(3),
                    reader.IsDBNull(4) ? null : reader.GetString(4), Convert.ToInt64(reader.GetValue(5)) != 0);
        }
        int ahead = state == JobStatus.Queued ? await AheadAsync(connection, id, cancel) : 0;
        return new JobStatus(state, ahead, outcome);
    }

    /// <summary>
    /// Deletes only finished jobs, by the time they finished; queued and running ones stay however
    /// old they are. The runs table is not touched, so a run keeps its owner after its job is gone.
    /// </summary>
    public async Task PruneAsync(TimeSpan age, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null, "DELETE FROM jobs WHERE state = 'done' AND finished < @before",
            ("before", Now - (long)age.TotalMilliseconds));
        await command.ExecuteNonQueryAsync(cancel);
    }

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Values travel as parameters and never become part of the SQL text. Names are passed without
    /// the @, which is added here, and a null is sent as SQL NULL. The caller disposes the command.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // Microsoft.Data.Sqlite refuses a command without the transaction that is open on its
        // connection, so callers inside one must pass it along.
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// True when the first column of the first row holds a value; no row at all, or a NULL there,
    /// gives false.
    /// </summary>
    protected static async Task<bool> ExistsAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, sql);
        return await command.ExecuteScalarAsync(cancel) is not (null or DBNull);
    }

    /// <summary>The score reply of the game's own protocol: one "name|score" line per entry.</summary>
    public static string FormatPipe(IEnumerable<ScoreRow> rows) =>
        string.Concat(rows.Select(e => e.Name + "|" + e.Score.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
}
