using System.Data.Common;
using System.Runtime.CompilerServices;

namespace Vitaro.Server.Storage;

/// <summary>
/// Runs the statements of the write path. On a connection that keeps its statements (the SQLite
/// writer's) each statement text is prepared once and its command reused with new values:
/// Microsoft.Data.Sqlite would parse and plan every new command afresh, which cost more than
/// running most of these statements. Elsewhere a command is made per use; Npgsql prepares
/// repeated statements itself (Max Auto Prepare).
/// </summary>
internal static class Statements
{
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> Kept = new();

    /// <summary>From now on statements run on <paramref name="c"/> stay prepared until <see cref="Release"/>.</summary>
    public static void Keep(DbConnection c) => Kept.AddOrUpdate(c, new Dictionary<string, DbCommand>(StringComparer.Ordinal));

    public static void Release(DbConnection c)
    {
        if (!Kept.TryGetValue(c, out var commands)) return;
        Kept.Remove(c);
        foreach (DbCommand command in commands.Values) command.Dispose();
    }

    public static async Task<int> ExecuteAsync(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        DbCommand command = Command(c, tx, sql, args, out bool kept);
        try
        {
            return await command.ExecuteNonQueryAsync();
        }
        finally
        {
            if (!kept) await command.DisposeAsync();
        }
    }

    /// <summary>Every row of every result of <paramref name="sql"/> (one statement or several), each read by <paramref name="read"/>.</summary>
    public static async Task ReadAsync(DbConnection c, DbTransaction? tx, string sql, Action<int, DbDataReader> read, params (string Name, object? Value)[] args)
    {
        DbCommand command = Command(c, tx, sql, args, out bool kept);
        try
        {
            await ReadAllAsync(command, read);
        }
        finally
        {
            if (!kept) await command.DisposeAsync();
        }
    }

    /// <summary>The same on a command made elsewhere (a data source's, bound to no connection), its parameters added here.</summary>
    public static Task ReadAsync(DbCommand command, Action<int, DbDataReader> read, params (string Name, object? Value)[] args)
    {
        AddParameters(command, args);
        return ReadAllAsync(command, read);
    }

    public static void AddParameters(DbCommand command, (string Name, object? Value)[] args)
    {
        foreach (var (name, value) in args)
        {
            DbParameter p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
    }

    /// <summary>Every row of every result of a command or a batch, with the result's index.</summary>
    internal static Task ReadAllAsync(DbCommand command, Action<int, DbDataReader> read) => ReadAllAsync(command.ExecuteReaderAsync(), read);

    internal static Task ReadAllAsync(DbBatch batch, Action<int, DbDataReader> read) => ReadAllAsync(batch.ExecuteReaderAsync(), read);

    private static async Task ReadAllAsync(Task<DbDataReader> opening, Action<int, DbDataReader> read)
    {
        await using DbDataReader reader = await opening;
        int result = 0;
        do
        {
            while (await reader.ReadAsync()) read(result, reader);
            result++;
        } while (await reader.NextResultAsync());
    }

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, (string Name, object? Value)[] args, out bool kept)
    {
        if (!Kept.TryGetValue(c, out var commands))
        {
            kept = false;
            return New(c, tx, sql, args);
        }
        kept = true;
        if (!commands.TryGetValue(sql, out DbCommand? command))
        {
            command = New(c, tx, sql, args);
            command.Prepare();
            commands.Add(sql, command);
            return command;
        }
        command.Transaction = tx;
        if (command.Parameters.Count != args.Length) throw new InvalidOperationException("a kept statement was run with other parameters");
        for (int i = 0; i < args.Length; i++)
        {
            DbParameter p = command.Parameters[i];
            if (!string.Equals(p.ParameterName, args[i].Name, StringComparison.Ordinal))
                throw new InvalidOperationException($"a kept statement was run with {args[i].Name} where it takes {p.ParameterName}");
            p.Value = args[i].Value ?? DBNull.Value;
        }
        return command;
    }

    private static DbCommand New(DbConnection c, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        DbCommand command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        AddParameters(command, args);
        return command;
    }
}
