using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kavro.Server.Infrastructure;

/// <summary>
/// Faults of the store rather than of the request: a full or read-only disk, an I/O error, a database
/// locked past its timeout, a PostgreSQL server gone. Such a request is not refused: it is answered
/// HTTP 503 with Retry-After, so the app says "try again" and sends what it still owes once more.
/// </summary>
public static class StorageFaults
{
    /// <summary>Seconds the app is asked to wait before it tries again.</summary>
    public const int RetryAfterSeconds = 5;

    public const string Text = "Kavro Ludo cannot reach its storage just now. Please try again in a moment.";

    /// <summary>The answer of every endpoint and page while the store fails.</summary>
    public static readonly Answer Unavailable = new(Text, StatusCodes.Status503ServiceUnavailable);

    // SQLite's primary result codes that say the store, not the statement, failed.
    const int Busy = 5, Locked = 6, NoMemory = 7, ReadOnly = 8, IoError = 10, Corrupt = 11, Full = 13, CantOpen = 14, Protocol = 15, NotADatabase = 26;

    /// <summary>True when <paramref name="e"/> (or an exception inside it) is a fault of the store.</summary>
    public static bool Is(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            switch (x)
            {
                case SqliteException sq when sq.SqliteErrorCode is Busy or Locked or NoMemory or ReadOnly or IoError or Corrupt or Full
                    or CantOpen or Protocol or NotADatabase:
                    return true;
                case PostgresException pg:
                    // 53: out of disk, memory or connections; 08: connection lost; 57P: the server shutting down;
                    // 58: a system or file error; 25006: a read-only transaction (a standby); 55P03: a lock not granted in time.
                    var state = pg.SqlState;
                    return state.StartsWith("53", StringComparison.Ordinal) || state.StartsWith("08", StringComparison.Ordinal)
                           || state.StartsWith("57P", StringComparison.Ordinal) || state.StartsWith("58", StringComparison.Ordinal)
                           || state is PostgresErrorCodes.ReadOnlySqlTransaction or PostgresErrorCodes.LockNotAvailable;
                case NpgsqlException:
                    // Not a PostgresException: no server answered (refused, reset, timed out, pool exhausted). A socket
                    // error on its own is the caller's connection, not the store's.
                    return true;
            }
        }
        return false;
    }

    /// <summary>Tells the caller when to try again (only a 503 carries it).</summary>
    public static void SetRetryAfter(HttpResponse response) =>
        response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
