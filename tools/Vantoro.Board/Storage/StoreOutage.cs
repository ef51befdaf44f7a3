using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vantoro.Board.Storage;

/// <summary>
/// Tells a store that is away (the database down, restarting, unreachable, out of connections or
/// space) from a fault of the board's own: the first is answered 503 with Retry-After and passes,
/// the second is a 500 to be fixed.
/// </summary>
public static class StoreOutage
{
    /// <summary>Seconds a client is asked to wait before it tries again while the store is away.</summary>
    public const int RetryAfterSeconds = 5;

    public static bool IsOutage(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case PostgresException pg when IsOutageState(pg.SqlState):
                    return true;
                case PostgresException:
                    return false;
                case NpgsqlException { IsTransient: true }:
                case NpgsqlException { InnerException: SocketException or IOException or TimeoutException }:
                case SocketException:
                case TimeoutException:
                    return true;
                // busy, locked, I/O error, disk full, can't open the file
                case SqliteException sqlite when sqlite.SqliteErrorCode is 5 or 6 or 10 or 13 or 14:
                    return true;
            }
        }
        return false;
    }

    // connection failures, the database missing or shutting down, too many connections, out of space
    static bool IsOutageState(string state) =>
        state.StartsWith("08", StringComparison.Ordinal) || state.StartsWith("53", StringComparison.Ordinal)
        || state is "3D000" or "57P01" or "57P02" or "57P03";
}
