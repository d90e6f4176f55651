using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vitaro.Server.Storage;

/// <summary>
/// Failures of the storage rather than of the request: a full or read-only disk, a damaged file, a
/// database that cannot be reached or is shutting down. They answer 503 with Retry-After, not 500.
/// </summary>
internal static class StorageFailures
{
    /// <summary>Seconds a client is asked to wait after a storage failure.</summary>
    public const int RetryAfterSeconds = 30;

    public static bool IsStorageFailure(Exception e) => e switch
    {
        // BUSY, LOCKED, IOERR, CORRUPT, FULL, CANTOPEN, READONLY, PROTOCOL, NOTADB
        SqliteException s => s.SqliteErrorCode is 5 or 6 or 8 or 10 or 11 or 13 or 14 or 15 or 26,
        // 53: insufficient resources (disk full, out of memory, too many connections); 57: operator
        // intervention (shutdown); 58: system errors (I/O); 08: connection; XX: internal, data corrupted;
        // 25006: read-only transaction.
        PostgresException p => p.SqlState.StartsWith("53", StringComparison.Ordinal) || p.SqlState.StartsWith("57", StringComparison.Ordinal)
                               || p.SqlState.StartsWith("58", StringComparison.Ordinal) || p.SqlState.StartsWith("08", StringComparison.Ordinal)
                               || p.SqlState.StartsWith("XX", StringComparison.Ordinal) || p.SqlState == "25006",
        NpgsqlException n => n.InnerException is IOException or System.Net.Sockets.SocketException or TimeoutException || n.IsTransient,
        DbException => false,
        // A request the client broke (too large, cut off) is not the storage's failure.
        BadHttpRequestException => false,
        IOException or TimeoutException => true,
        _ => e.InnerException is not null && IsStorageFailure(e.InnerException),
    };
}
