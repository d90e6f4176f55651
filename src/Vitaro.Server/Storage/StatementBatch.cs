using System.Data.Common;
using System.Runtime.CompilerServices;
using Npgsql;

namespace Vitaro.Server.Storage;

/// <summary>
/// Writes collected first and sent together: on PostgreSQL as one batch in one round trip (the
/// first failing statement fails the batch, and with it the transaction); on SQLite one after the
/// other through the writer's kept statements, where a round trip costs nothing.
/// </summary>
internal sealed class StatementBatch
{
    private readonly List<(string Sql, (string Name, object? Value)[] Args)> _statements = [];

    /// <summary>PostgreSQL transactions whose last batch carried their COMMIT.</summary>
    private static readonly ConditionalWeakTable<DbTransaction, object> Committed = new();
    private static readonly object Yes = new();

    public int Count => _statements.Count;

    /// <summary>One statement (no semicolons between several) with its parameters.</summary>
    public void Add(string sql, params (string Name, object? Value)[] args) => _statements.Add((sql, args));

    /// <summary>Runs the statements in order; the rows each one changed.</summary>
    public Task<int[]> ExecuteAsync(DbConnection c, DbTransaction tx) => RunAsync(c, tx, commit: false);

    /// <summary>
    /// The same as the transaction's last work: on PostgreSQL its COMMIT goes in the same round trip
    /// (a failing statement skips it, and the transaction is rolled back as before). The caller's
    /// commit then sends nothing more (<see cref="CommittedWith"/>); on SQLite the writer commits as ever.
    /// </summary>
    public Task<int[]> ExecuteAndCommitAsync(DbConnection c, DbTransaction tx) => RunAsync(c, tx, commit: true);

    /// <summary>Whether a batch already committed <paramref name="tx"/>.</summary>
    public static bool CommittedWith(DbTransaction tx) => Committed.TryGetValue(tx, out _);

    /// <summary>The transaction is over: its object may stand for a later one.</summary>
    public static void Forget(DbTransaction tx) => Committed.Remove(tx);

    private async Task<int[]> RunAsync(DbConnection c, DbTransaction tx, bool commit)
    {
        var changed = new int[_statements.Count];
        if (_statements.Count == 0) return changed;
        if (c is NpgsqlConnection pg)
        {
            await using var batch = new NpgsqlBatch(pg, (NpgsqlTransaction)tx);
            foreach (var (sql, args) in _statements)
            {
                var command = new NpgsqlBatchCommand(sql);
                foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
                batch.BatchCommands.Add(command);
            }
            if (commit) batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
            await batch.ExecuteNonQueryAsync();
            if (commit) Committed.AddOrUpdate(tx, Yes);
            for (int i = 0; i < changed.Length; i++) changed[i] = batch.BatchCommands[i].RecordsAffected;
            return changed;
        }
        for (int i = 0; i < changed.Length; i++)
            changed[i] = await Statements.ExecuteAsync(c, tx, _statements[i].Sql, _statements[i].Args);
        return changed;
    }
}
