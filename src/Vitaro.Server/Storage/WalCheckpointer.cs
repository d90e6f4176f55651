using Microsoft.Data.Sqlite;

namespace Vitaro.Server.Storage;

/// <summary>
/// Copies committed WAL pages into the database file on a connection of its own, beside the writer.
/// Left to SQLite's automatic checkpoint alone, the writer itself copies a thousand pages and syncs
/// the file every few hundred commits while every queued caller waits (up to ~50 ms at 100,000 users).
/// With this pass running behind it, the writer's own checkpoint finds little left to copy; it stays
/// on so the WAL still starts over at its usual size. A pass is PASSIVE: it never waits for or blocks
/// the writer or a reader.
/// </summary>
internal sealed class WalCheckpointer : IAsyncDisposable
{
    /// <summary>The least time between two passes while writes keep coming.</summary>
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    private readonly string _connectionString;
    private readonly SemaphoreSlim _written = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public WalCheckpointer(string connectionString)
    {
        _connectionString = connectionString;
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Number of passes run so far.</summary>
    public int Passes { get; private set; }

    /// <summary>Called after each commit; passes coalesce, so this never waits.</summary>
    public void Written()
    {
        if (_written.CurrentCount == 0)
        {
            try { _written.Release(); }
            catch (SemaphoreFullException) { } // another commit signalled first
        }
    }

    private async Task LoopAsync()
    {
        SqliteConnection? c = null;
        try
        {
            while (true)
            {
                await _written.WaitAsync(_stop.Token);
                try
                {
                    if (c is null)
                    {
                        c = new SqliteConnection(_connectionString);
                        await c.OpenAsync(_stop.Token);
                    }
                    await using var command = c.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    await command.ExecuteNonQueryAsync(_stop.Token);
                    Passes++;
                }
                catch (SqliteException)
                {
                    // A file in trouble (full disk, read-only) shows in the writer's answers; here the pass
                    // is only left for the next commit, on a fresh connection.
                    if (c is not null) await c.DisposeAsync();
                    c = null;
                }
                await Task.Delay(Pause, _stop.Token);
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
        }
        finally
        {
            if (c is not null) await c.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
        _written.Dispose();
    }
}
