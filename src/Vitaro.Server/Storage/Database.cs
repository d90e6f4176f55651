using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vitaro.Server.Storage;

public enum DbEngine { Sqlite, Postgres }

/// <summary>
/// Opens connections to the configured engine. SQLite is a file in the data directory (WAL,
/// foreign keys); a PostgreSQL connection string selects Npgsql. Writes on SQLite go to the one
/// kept writer connection, which commits concurrent writes together (<see cref="SqliteWriter"/>).
/// </summary>
public sealed class Database : IAsyncDisposable
{
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _pg;
    private readonly NpgsqlDataSource? _pgReads;
    private readonly SqliteWriter? _writer;
    private readonly PreparedStatements? _prepared;

    /// <summary>On PostgreSQL, where result uploads of many users go into shared transactions.</summary>
    internal UploadGroups? Uploads { get; }

    static Database()
    {
        DefaultTypeMap.MatchNamesWithUnderscores = true;
        SqliteProcess.Configure();
    }

    public DbEngine Engine { get; }

    private Database(DbEngine engine, string connectionString, NpgsqlDataSource? pg, NpgsqlDataSource? pgReads = null)
    {
        Engine = engine;
        _connectionString = connectionString;
        _pg = pg;
        _pgReads = pgReads;
        if (pg is not null) Uploads = new UploadGroups(this);
        if (engine == DbEngine.Sqlite)
        {
            _prepared = new PreparedStatements(connectionString);
            _writer = new SqliteWriter(connectionString);
        }
    }

    /// <summary>An empty or "Data Source=" connection string means SQLite; one naming a Host (or Server) means PostgreSQL.</summary>
    public static Database Open(string? connectionString, string dataDirectory, bool allowNewInEmptyFile = false)
    {
        if (LooksLikePostgres(connectionString))
        {
            var pg = new NpgsqlConnectionStringBuilder(connectionString);
            // The statements are a small fixed set: prepared on a connection once they repeat, later uses
            // skip parsing and planning. An operator's own setting (e.g. 0 behind a pooler) is kept.
            if (!Names(connectionString!, "Auto Prepare", "AutoPrepare")) pg.MaxAutoPrepare = 64;
            // Nothing here leaves session state on a pooled connection (locks are per transaction, no SET,
            // no temp tables; LISTEN has its own connection outside the pool), so a pooled connection
            // needs no reset statements before its next use.
            if (!Names(connectionString!, "Reset On Close", "ResetOnClose")) pg.NoResetOnClose = true;
            return new Database(DbEngine.Postgres, connectionString!, NpgsqlDataSource.Create(pg.ConnectionString), HotReads(connectionString!, pg));
        }

        var builder = new SqliteConnectionStringBuilder(string.IsNullOrWhiteSpace(connectionString) ? "" : connectionString);
        if (string.IsNullOrEmpty(builder.DataSource)) builder.DataSource = Path.Combine(dataDirectory, "vitaro.db");
        else if (!Path.IsPathRooted(builder.DataSource) && builder.DataSource != ":memory:")
            builder.DataSource = Path.Combine(dataDirectory, builder.DataSource);
        builder.ForeignKeys = true;
        builder.Pooling = true;
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        builder.DefaultTimeout = 30;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (dir is not null) Directory.CreateDirectory(dir);
        if (builder.DataSource != ":memory:") StartupCheck.Sqlite(Path.GetFullPath(builder.DataSource), allowNewInEmptyFile);
        var db = new Database(DbEngine.Sqlite, builder.ToString(), null);
        try
        {
            using var c = new SqliteConnection(db._connectionString);
            c.Open();
            // WAL is a property of the file; set once, kept by every later connection.
            c.Execute("PRAGMA journal_mode=WAL;");
        }
        catch (SqliteException e)
        {
            throw new DatabaseRefusedException($"database file {builder.DataSource} cannot be opened for writing ({e.Message})", e);
        }
        return db;
    }

    /// <summary>
    /// The single-statement reads that run on most requests (the token check) go through a
    /// multiplexing source: Npgsql then writes the commands of many requests together on a few
    /// connections instead of one round trip and one backend wake-up each. Only reads outside
    /// transactions use it (a multiplexed command holds no connection). An operator who names
    /// Multiplexing, or turns pooling off (multiplexing needs a pool), gets the one source.
    /// </summary>
    private static NpgsqlDataSource? HotReads(string connectionString, NpgsqlConnectionStringBuilder pg)
    {
        if (Names(connectionString, "Multiplexing") || !pg.Pooling) return null;
        var reads = new NpgsqlConnectionStringBuilder(pg.ConnectionString) { Multiplexing = true, MaxPoolSize = Math.Min(pg.MaxPoolSize, HotReadConnections) };
        if (reads.MinPoolSize > reads.MaxPoolSize) reads.MinPoolSize = reads.MaxPoolSize;
        return NpgsqlDataSource.Create(reads.ConnectionString);
    }

    // Measured at 64 clients: 8 connections answered as many token checks as 16 or 100, with fewer backends.
    private const int HotReadConnections = 8;

    private static bool Names(string connectionString, params string[] keys)
        => keys.Any(k => connectionString.Contains(k, StringComparison.OrdinalIgnoreCase));

    public static bool LooksLikePostgres(string? connectionString)
        => !string.IsNullOrWhiteSpace(connectionString)
           && (connectionString.Contains("Host=", StringComparison.OrdinalIgnoreCase)
               || connectionString.Contains("Server=", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Run on every connection this class opens, and by the SQLite writer before each of its batches;
    /// tests put the storage into a failing state with it (a read-only or size-capped SQLite file, a
    /// read-only PostgreSQL session).
    /// </summary>
    internal string? SessionStatement
    {
        get => _sessionStatement;
        set
        {
            _sessionStatement = value;
            if (_writer is not null) _writer.SessionStatement = value;
        }
    }

    private string? _sessionStatement;

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        DbConnection c;
        if (_pg is not null) c = await _pg.OpenConnectionAsync(ct);
        else
        {
            c = new SqliteConnection(_connectionString);
            await c.OpenAsync(ct);
        }
        if (_sessionStatement is { } statement) await c.ExecuteAsync(statement);
        return c;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in a write transaction and answers once that has committed; on
    /// SQLite the transaction may hold other callers' writes too (each undone alone when it fails).
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        if (_writer is not null) return await _writer.WriteAsync(work, ct);
        await using DbConnection c = await OpenAsync(ct);
        await using DbTransaction tx = await c.BeginTransactionAsync(ct);
        T result = await work(c, tx);
        await tx.CommitAsync(ct);
        return result;
    }

    /// <summary>
    /// The same for work that ends in one batch of writes, which runs after it: on PostgreSQL the
    /// batch carries the COMMIT in its round trip.
    /// </summary>
    internal async Task<T> WriteBatchAsync<T>(Func<DbConnection, DbTransaction, Task<(StatementBatch Writes, T Result)>> work, CancellationToken ct = default)
    {
        if (_writer is not null)
            return await _writer.WriteAsync(async (c, tx) =>
            {
                var (writes, result) = await work(c, tx);
                await writes.ExecuteAsync(c, tx);
                return result;
            }, ct);
        await using var pg = (NpgsqlConnection)await OpenAsync(ct);
        await using NpgsqlTransaction ptx = await pg.BeginTransactionAsync(ct);
        var (batch, answer) = await work(pg, ptx);
        if (batch.Count > 0) await batch.ExecuteAndCommitAsync(pg, ptx);
        else await ptx.CommitAsync(ct);
        return answer;
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenAsync(ct);
        return await work(c);
    }

    /// <summary>
    /// The first row of a fixed statement that runs on most requests, or null when there is none: on
    /// SQLite from a connection that keeps it prepared; PostgreSQL prepares it itself (auto-prepare).
    /// </summary>
    public async Task<T?> QueryRowAsync<T>(string sql, IReadOnlyList<KeyValuePair<string, object>> args, Func<DbDataReader, T> read, CancellationToken ct = default)
        where T : class
    {
        if (_prepared is not null) return await _prepared.QueryRowAsync(sql, args, read, ct);
        await using DbConnection? c = _pgReads is null ? await OpenAsync(ct) : null;
        await using DbCommand command = c?.CreateCommand() ?? _pgReads!.CreateCommand();
        command.CommandText = sql;
        Statements.AddParameters(command, Named(args));
        await using DbDataReader reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? read(reader) : null;
    }

    /// <summary>
    /// Every row of every result of a fixed statement (one or several) that runs on most requests, each
    /// read by <paramref name="read"/>: on SQLite from a connection that keeps it prepared.
    /// </summary>
    public async Task ReadRowsAsync(string sql, IReadOnlyList<KeyValuePair<string, object>> args, Action<int, DbDataReader> read, CancellationToken ct = default)
    {
        if (_prepared is not null)
        {
            await _prepared.ReadAsync(sql, args, read, ct);
            return;
        }
        (string, object?)[] named = Named(args);
        if (_pgReads is not null)
        {
            await using DbCommand command = _pgReads.CreateCommand(sql);
            await Statements.ReadAsync(command, read, named);
            return;
        }
        await using DbConnection c = await OpenAsync(ct);
        await Statements.ReadAsync(c, null, sql, read, named);
    }

    private static (string, object?)[] Named(IReadOnlyList<KeyValuePair<string, object>> args)
    {
        var named = new (string, object?)[args.Count];
        for (int i = 0; i < named.Length; i++) named[i] = (args[i].Key, args[i].Value);
        return named;
    }

    /// <summary>A PostgreSQL connection of its own, outside the pool, for session state such as LISTEN.</summary>
    internal NpgsqlConnection DedicatedPostgresConnection()
    {
        if (_pg is null) throw new InvalidOperationException("not a PostgreSQL database");
        return new NpgsqlConnection(new NpgsqlConnectionStringBuilder(_connectionString) { Pooling = false, Multiplexing = false }.ConnectionString);
    }

    /// <summary>Serialises schema changes and imports across every instance sharing one PostgreSQL.</summary>
    public async Task LockForMaintenanceAsync(DbConnection c, DbTransaction tx)
    {
        if (Engine == DbEngine.Postgres)
            await c.ExecuteAsync("SELECT pg_advisory_xact_lock(7242019)", transaction: tx);
    }

    public async ValueTask DisposeAsync()
    {
        if (_pg is not null)
        {
            if (Uploads is not null) await Uploads.DisposeAsync();
            await _pg.DisposeAsync();
            if (_pgReads is not null) await _pgReads.DisposeAsync();
        }
        else
        {
            _prepared?.Dispose();
            if (_writer is not null) await _writer.DisposeAsync();
            using var c = new SqliteConnection(_connectionString);
            SqliteConnection.ClearPool(c);
        }
    }
}
