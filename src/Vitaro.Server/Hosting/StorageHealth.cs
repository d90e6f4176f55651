using Dapper;
using Vitaro.Server.Storage;

namespace Vitaro.Server.Hosting;

/// <summary>
/// Readiness of the storage: a write and a read in one transaction (a full or read-only disk fails
/// the write), and on SQLite an integrity check of the file, repeated at most once a minute unless
/// a request has met a storage failure since.
/// </summary>
internal sealed class StorageHealth(Database db, TimeProvider time)
{
    private static readonly TimeSpan CheckInterval = TimeSpan.FromMinutes(1);
    private readonly SemaphoreSlim _checkGate = new(1, 1);
    private DateTimeOffset _checkedAt = DateTimeOffset.MinValue;
    private string _checkResult = "";

    /// <summary>A request failed on the storage: the next readiness probe checks the file again.</summary>
    public void Failed() => _checkedAt = DateTimeOffset.MinValue;

    /// <summary>Null when ready, otherwise what is wrong.</summary>
    public async Task<string?> ProbeAsync(CancellationToken ct)
    {
        try
        {
            long id = Random.Shared.NextInt64(1, long.MaxValue), now = time.GetUtcNow().ToUnixTimeMilliseconds();
            // The row carries a page's worth of bytes so that a disk with no room left fails here.
            byte[] pad = new byte[4096];
            bool read = await db.WriteAsync(async (c, tx) =>
            {
                await c.ExecuteAsync("INSERT INTO health_probe (id, at_ms, pad) VALUES (@id, @now, @pad)", new { id, now, pad }, tx);
                long back = await c.ExecuteScalarAsync<long>("SELECT at_ms FROM health_probe WHERE id = @id", new { id }, tx);
                await c.ExecuteAsync("DELETE FROM health_probe WHERE id = @id", new { id }, tx);
                return back == now;
            }, ct);
            if (!read) return "storage read back a different value";
            return db.Engine == DbEngine.Sqlite ? await IntegrityAsync(ct) : null;
        }
        catch (Exception e) when (StorageFailures.IsStorageFailure(e) || e is System.Data.Common.DbException)
        {
            Failed();
            return "storage failure: " + e.Message;
        }
    }

    private async Task<string?> IntegrityAsync(CancellationToken ct)
    {
        await _checkGate.WaitAsync(ct);
        try
        {
            if (time.GetUtcNow() - _checkedAt >= CheckInterval)
            {
                _checkResult = string.Join("; ", await db.ReadAsync(c => c.QueryAsync<string>("PRAGMA quick_check(3)"), ct));
                _checkedAt = time.GetUtcNow();
            }
            return _checkResult == "ok" ? null : "database file damaged: " + _checkResult;
        }
        finally
        {
            _checkGate.Release();
        }
    }
}
