using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Vitaro.Server.Storage;

/// <summary>
/// SQLite connections kept open with one hot statement each prepared, keyed by the statement's text:
/// preparing costs more than running a short lookup, and Microsoft.Data.Sqlite prepares anew for
/// every command. A connection serves one caller at a time and holds no transaction between uses.
/// </summary>
internal sealed class PreparedStatements(string connectionString) : IDisposable
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<SqliteCommand>> _idle = new(StringComparer.Ordinal);
    private readonly int _maxIdle = Math.Max(4, 2 * Environment.ProcessorCount);
    private volatile bool _disposed;

    /// <summary>The first row of <paramref name="sql"/> read by <paramref name="read"/>, or null when there is none.</summary>
    public Task<T?> QueryRowAsync<T>(string sql, IReadOnlyList<KeyValuePair<string, object>> args, Func<SqliteDataReader, T> read, CancellationToken ct)
        where T : class
        => RunAsync(sql, args, async (reader, token) => await reader.ReadAsync(token) ? read(reader) : null, ct);

    /// <summary>Every row of every result of <paramref name="sql"/> (one statement or several), each read by <paramref name="read"/>.</summary>
    public Task ReadAsync(string sql, IReadOnlyList<KeyValuePair<string, object>> args, Action<int, SqliteDataReader> read, CancellationToken ct)
        => RunAsync(sql, args, async (reader, token) =>
        {
            int result = 0;
            do
            {
                while (await reader.ReadAsync(token)) read(result, reader);
                result++;
            } while (await reader.NextResultAsync(token));
            return (object?)null;
        }, ct);

    private async Task<T?> RunAsync<T>(string sql, IReadOnlyList<KeyValuePair<string, object>> args,
        Func<SqliteDataReader, CancellationToken, Task<T?>> readAll, CancellationToken ct)
        where T : class
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ConcurrentQueue<SqliteCommand> idle = _idle.GetOrAdd(sql, _ => new ConcurrentQueue<SqliteCommand>());
        SqliteCommand command = idle.TryDequeue(out SqliteCommand? ready) ? ready : await CreateAsync(sql, args, ct);
        bool reusable = false;
        try
        {
            for (int i = 0; i < args.Count; i++) command.Parameters[i].Value = args[i].Value;
            T? row;
            await using (SqliteDataReader reader = await command.ExecuteReaderAsync(ct))
                row = await readAll(reader, ct);
            reusable = true;
            return row;
        }
        finally
        {
            if (reusable && !_disposed && idle.Count < _maxIdle)
            {
                idle.Enqueue(command);
                // Disposed meanwhile: nobody else will close what was just put back.
                if (_disposed) Dispose();
            }
            else Close(command);
        }
    }

    private async Task<SqliteCommand> CreateAsync(string sql, IReadOnlyList<KeyValuePair<string, object>> args, CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        command.Prepare();
        return command;
    }

    private static void Close(SqliteCommand command)
    {
        SqliteConnection? connection = command.Connection;
        command.Dispose();
        connection?.Dispose();
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var queue in _idle.Values)
            while (queue.TryDequeue(out SqliteCommand? command)) Close(command);
    }
}
