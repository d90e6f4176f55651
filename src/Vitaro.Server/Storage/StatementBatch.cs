using System.Data.Common;
using Npgsql;

namespace Vitaro.Server.Storage;

/// <summary>
/// Writes collected first and sent together: on PostgreSQL as one batch in one round trip (the
/// first failing statement fails the batch, and with it the transaction); on SQLite one after the
/// other through the writer's kept statements, where a round trip costs nothing.
/// </summary>
internal sealed class StatementBatch
{
    // Order: null for a statement of this batch's own rows, else where it goes among the shared ones.
    private readonly List<(string Sql, (string Name, object? Value)[] Args, long? Order)> _statements = [];

    public int Count => _statements.Count;

    internal IEnumerable<string> Texts => _statements.Select(s => s.Sql);

    /// <summary>One statement (no semicolons between several) with its parameters.</summary>
    public void Add(string sql, params (string Name, object? Value)[] args) => _statements.Add((sql, args, null));

    /// <summary>
    /// A statement on rows other users' writes take too. In a <see cref="Merged"/> batch these run
    /// first, by <paramref name="order"/>, so that transactions holding several such rows take them in
    /// one order. They must not depend on the batch's other statements.
    /// </summary>
    public void AddShared(long order, string sql, params (string Name, object? Value)[] args) => _statements.Add((sql, args, order));

    /// <summary>The statements of several batches as one: the shared ones of all first, by order, then the rest batch by batch.</summary>
    public static StatementBatch Merged(IReadOnlyList<StatementBatch> batches)
    {
        var merged = new StatementBatch();
        // Sorted by order, ties in the order the batches hold them.
        var shared = new List<(long Order, int Batch, int Index)>();
        for (int b = 0; b < batches.Count; b++)
            for (int i = 0; i < batches[b]._statements.Count; i++)
                if (batches[b]._statements[i].Order is long order) shared.Add((order, b, i));
        shared.Sort();
        foreach (var (_, b, i) in shared) merged._statements.Add(batches[b]._statements[i]);
        foreach (StatementBatch batch in batches)
            foreach (var statement in batch._statements)
                if (statement.Order is null) merged._statements.Add(statement);
        return merged;
    }

    /// <summary>
    /// Runs the statements as reads in one round trip; every row of every statement goes to
    /// <paramref name="read"/> with the statement's index.
    /// </summary>
    public async Task ReadAsync(NpgsqlConnection c, NpgsqlTransaction tx, Action<int, DbDataReader> read)
    {
        await using NpgsqlBatch batch = PostgresBatch(c, tx);
        await Statements.ReadAllAsync(batch, read);
    }

    /// <summary>Runs the statements in order; the rows each one changed.</summary>
    public async Task<int[]> ExecuteAsync(DbConnection c, DbTransaction tx)
    {
        var changed = new int[_statements.Count];
        if (_statements.Count == 0) return changed;
        if (c is NpgsqlConnection pg)
        {
            await using NpgsqlBatch batch = PostgresBatch(pg, (NpgsqlTransaction)tx);
            await batch.ExecuteNonQueryAsync();
            for (int i = 0; i < changed.Length; i++) changed[i] = batch.BatchCommands[i].RecordsAffected;
            return changed;
        }
        for (int i = 0; i < changed.Length; i++)
            changed[i] = await Statements.ExecuteAsync(c, tx, _statements[i].Sql, _statements[i].Args);
        return changed;
    }

    /// <summary>
    /// The statements and the transaction's COMMIT in one round trip; a failing statement skips the
    /// COMMIT, and the transaction is rolled back as ever when it is disposed.
    /// </summary>
    public async Task ExecuteAndCommitAsync(NpgsqlConnection c, NpgsqlTransaction tx)
    {
        await using NpgsqlBatch batch = PostgresBatch(c, tx);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        await batch.ExecuteNonQueryAsync();
    }

    private NpgsqlBatch PostgresBatch(NpgsqlConnection c, NpgsqlTransaction tx)
    {
        var batch = new NpgsqlBatch(c, tx);
        foreach (var (sql, args, _) in _statements)
        {
            var command = new NpgsqlBatchCommand(sql);
            foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            batch.BatchCommands.Add(command);
        }
        return batch;
    }
}
