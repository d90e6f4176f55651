using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Vitaro.Server.Storage;

/// <summary>
/// The one SQLite writer: a kept connection (pragmas set once, statements kept prepared) that runs queued writes in group
/// commits. Whatever is waiting when a commit ends goes into the next transaction, each write in
/// its own savepoint, so a failing write is undone alone; every caller is answered only after the
/// transaction holding its write has committed. SQLite has one writer per file anyway: queueing
/// here instead of on the file lock costs nothing and saves a commit (a WAL sync) per write.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    /// <summary>Writes per transaction at most: a long batch would delay the first caller's answer.</summary>
    public const int MaxBatch = 64;

    private readonly string _connectionString;
    private readonly Channel<IWrite> _queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;
    private SqliteConnection? _connection;
    private readonly WalCheckpointer _checkpointer;

    public SqliteWriter(string connectionString)
    {
        _connectionString = connectionString;
        _checkpointer = new WalCheckpointer(connectionString);
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>The checkpoint pass that runs beside this writer.</summary>
    internal WalCheckpointer Checkpointer => _checkpointer;

    private interface IWrite
    {
        CancellationToken Cancellation { get; }
        Task RunAsync(DbConnection c, DbTransaction tx);
        void Done();
        void Fail(Exception e);
    }

    private sealed class Write<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct) : IWrite
    {
        private readonly TaskCompletionSource<T> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Answer => _answer.Task;

        public CancellationToken Cancellation => ct;

        public async Task RunAsync(DbConnection c, DbTransaction tx) => _result = await work(c, tx);

        public void Done() => _answer.TrySetResult(_result!);

        public void Fail(Exception e)
        {
            if (e is OperationCanceledException && ct.IsCancellationRequested) _answer.TrySetCanceled(ct);
            else _answer.TrySetException(e);
        }
    }

    /// <summary>Run before each batch (tests put the file into a failing state with it).</summary>
    internal string? SessionStatement { get; set; }

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var write = new Write<T>(work, ct);
        if (!_queue.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(SqliteWriter));
        return write.Answer;
    }

    private async Task LoopAsync()
    {
        var batch = new List<IWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out IWrite? w))
            {
                if (w.Cancellation.IsCancellationRequested) w.Fail(new OperationCanceledException(w.Cancellation));
                else batch.Add(w);
            }
            if (batch.Count > 0) await CommitAsync(batch);
        }
    }

    private async Task CommitAsync(List<IWrite> batch)
    {
        var failed = new bool[batch.Count];
        Exception? cause = null;
        try
        {
            SqliteConnection c = await ConnectionAsync();
            if (SessionStatement is { } statement)
            {
                await using var command = c.CreateCommand();
                command.CommandText = statement;
                await command.ExecuteNonQueryAsync();
            }
            // IMMEDIATE: take the write lock at the start, so a second process on the file waits instead of failing later.
            await using SqliteTransaction tx = c.BeginTransaction(deferred: false);
            for (int i = 0; i < batch.Count; i++)
            {
                await Statements.ExecuteAsync(c, tx, "SAVEPOINT w");
                try
                {
                    await batch[i].RunAsync(c, tx);
                }
                catch (Exception e)
                {
                    // Answered before the rollback: after a full disk SQLite may have ended the transaction
                    // itself, and the rollback's own error must not stand in for the real cause.
                    failed[i] = true;
                    batch[i].Fail(e);
                    if (StorageFailures.IsStorageFailure(e)) cause ??= e;
                    await Statements.ExecuteAsync(c, tx, "ROLLBACK TO w");
                }
                await Statements.ExecuteAsync(c, tx, "RELEASE w");
            }
            await tx.CommitAsync();
            _checkpointer.Written();
        }
        catch (Exception e)
        {
            // Nothing of this transaction is stored: every write in it fails, and the connection starts afresh.
            for (int i = 0; i < batch.Count; i++) if (!failed[i]) batch[i].Fail(cause ?? e);
            await CloseAsync();
            return;
        }
        for (int i = 0; i < batch.Count; i++) if (!failed[i]) batch[i].Done();
    }

    private async Task<SqliteConnection> ConnectionAsync()
    {
        if (_connection is not null) return _connection;
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync();
        await using (var pragma = c.CreateCommand())
        {
            // FULL: a caller is answered only once its write is on disk. In WAL mode NORMAL survives a
            // killed process but may lose the last acknowledged commits on power loss; with the group
            // commit the sync is paid once per batch, not per write.
            // A lock held elsewhere is waited for by SQLite itself, in steps of a few ms; without it
            // Microsoft.Data.Sqlite retries every 150 ms, and a whole batch of callers waits that long.
            pragma.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;";
            await pragma.ExecuteNonQueryAsync();
        }
        // The write path's statements stay prepared on this connection (see Statements).
        Statements.Keep(c);
        return _connection = c;
    }

    private async Task CloseAsync()
    {
        if (_connection is null) return;
        Statements.Release(_connection);
        await _connection.DisposeAsync();
        _connection = null;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        await _checkpointer.DisposeAsync();
        await CloseAsync();
    }
}
