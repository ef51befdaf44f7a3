using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vantoro.Board;

/// <summary>One name, its best score.</summary>
public readonly record struct StoredScore(string Name, long Score);

/// <summary>The scores, kept in a SQLite file so they outlive the process.</summary>
public sealed class BoardStore
{
    readonly string _connectionString;
    // SQLite takes one writer at a time; queueing here avoids "database is locked" under bursts.
    readonly SemaphoreSlim _writeGate = new(1, 1);
    readonly TimeProvider _time;

    public BoardStore(string databasePath, TimeProvider? time = null)
    {
        string fullPath = Path.GetFullPath(databasePath);
        string? directory = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // no pooled handles left behind, so a stopped server releases its file
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _time = time ?? TimeProvider.System;
    }

    public void Initialize()
    {
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS scores (
                name    TEXT    NOT NULL PRIMARY KEY,
                score   INTEGER NOT NULL,
                updated INTEGER NOT NULL
            );
            """);
        Execute(connection, "CREATE INDEX IF NOT EXISTS scores_rank ON scores (score DESC, updated ASC);");
    }

    /// <summary>Stores the score for a new name, or raises a known name's score; a lower score changes nothing.</summary>
    public async Task AddOrRaiseAsync(string name, long score, CancellationToken cancel = default)
    {
        await _writeGate.WaitAsync(cancel);
        try
        {
            await using var connection = Open();
            await using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO scores (name, score, updated) VALUES ($name, $score, $updated)
                ON CONFLICT (name) DO UPDATE SET score = excluded.score, updated = excluded.updated
                WHERE excluded.score > scores.score;
                """;
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$score", score);
            command.Parameters.AddWithValue("$updated", _time.GetUtcNow().ToUnixTimeMilliseconds());
            await command.ExecuteNonQueryAsync(cancel);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>Best first; of equal scores the one reached first leads.</summary>
    public async Task<IReadOnlyList<StoredScore>> TopAsync(int limit, CancellationToken cancel = default)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, score FROM scores ORDER BY score DESC, updated ASC, name ASC LIMIT $limit;";
        command.Parameters.AddWithValue("$limit", limit);
        var entries = new List<StoredScore>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            entries.Add(new StoredScore(reader.GetString(0), reader.GetInt64(1)));
        return entries;
    }

    /// <summary>The game's reply format: one "name|score" line per entry.</summary>
    public static string FormatReply(IEnumerable<StoredScore> entries) =>
        string.Concat(entries.Select(e => e.Name + "|" + e.Score.ToString(CultureInfo.InvariantCulture) + "\n"));

    SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
