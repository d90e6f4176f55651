using System.Security.Cryptography;
using System.Text;
using Dapper;
using Npgsql;
using NpgsqlTypes;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;

namespace Vitaro.Server.Security;

/// <summary>
/// The abuse counters in PostgreSQL, one row per (kind, key), so every instance on the database
/// counts against the same limits. A reservation upserts its keys in one statement inside a
/// transaction and rolls back when a key is used up: the row locks make concurrent tries wait for
/// each other, as the single lock does in memory. Keys are stored as HMAC-SHA256 under a secret,
/// never in the clear. A row whose window is over counts as absent (tries it still held are
/// dropped with it, so a crashed instance cannot leave them behind); such rows are deleted about
/// once a minute.
/// </summary>
internal sealed class PostgresAbuseCounters(Database db, VitaroServerOptions options, ILogger<PostgresAbuseCounters> log) : IAbuseCounters
{
    private static readonly long CleanupEveryMs = (long)TimeSpan.FromMinutes(1).TotalMilliseconds;

    // Keys in one order, so statements that share keys lock them in the same order.
    private const string CountSql = """
        INSERT INTO abuse_counters AS c (kind, key, expires_ms, failures, in_flight)
        SELECT @kind, k, @expires, @failures, @inFlight FROM unnest(@keys) AS k ORDER BY k
        ON CONFLICT (kind, key) DO UPDATE SET
            failures = CASE WHEN c.expires_ms <= @now THEN @failures ELSE c.failures + @failures END,
            in_flight = CASE WHEN c.expires_ms <= @now THEN @inFlight ELSE c.in_flight + @inFlight END,
            expires_ms = CASE WHEN c.expires_ms <= @now THEN @expires ELSE c.expires_ms END
        RETURNING key, failures + in_flight - 1, expires_ms
        """;

    private const string CompleteSql = """
        INSERT INTO abuse_counters AS c (kind, key, expires_ms, failures, in_flight)
        SELECT @kind, k, @expires, @failures, 0 FROM unnest(@keys) AS k ORDER BY k
        ON CONFLICT (kind, key) DO UPDATE SET
            failures = CASE WHEN c.key = @clear THEN 0 WHEN c.expires_ms <= @now THEN @failures ELSE c.failures + @failures END,
            in_flight = CASE WHEN c.expires_ms <= @now THEN 0 ELSE GREATEST(c.in_flight - 1, 0) END,
            expires_ms = CASE WHEN c.expires_ms <= @now THEN @expires ELSE c.expires_ms END
        RETURNING key, failures
        """;

    private volatile byte[]? _secret;
    private long _lastCleanupMs;

    public Task<CounterAnswer> ReserveAsync(string kind, IReadOnlyList<(string Key, int Limit)> limits, TimeSpan window, CancellationToken ct)
        => CountAsync(kind, limits, window, failures: 0, inFlight: 1, ct);

    public Task<CounterAnswer> TakeAsync(string kind, IReadOnlyList<(string Key, int Limit)> limits, TimeSpan window, CancellationToken ct)
        => CountAsync(kind, limits, window, failures: 1, inFlight: 0, ct);

    private async Task<CounterAnswer> CountAsync(string kind, IReadOnlyList<(string Key, int Limit)> limits, TimeSpan window,
        int failures, int inFlight, CancellationToken ct)
    {
        byte[] secret = await SecretAsync(ct);
        string[] keys = limits.Select(l => Hash(secret, kind, l.Key)).ToArray();
        long now = options.Time.GetUtcNow().ToUnixTimeMilliseconds();
        await using var c = (NpgsqlConnection)await db.OpenAsync(ct);
        await using NpgsqlTransaction tx = await c.BeginTransactionAsync(ct);
        var before = new Dictionary<string, (int Count, long ExpiresMs)>(keys.Length, StringComparer.Ordinal);
        await using (var command = Command(c, CountSql, kind, keys, now, now + (long)window.TotalMilliseconds, failures))
        {
            command.Parameters.AddWithValue("inFlight", inFlight);
            await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct)) before[reader.GetString(0)] = (reader.GetInt32(1), reader.GetInt64(2));
        }
        for (int i = 0; i < keys.Length; i++)
        {
            var (count, expiresMs) = before[keys[i]];
            if (count < limits[i].Limit) continue;
            await tx.RollbackAsync(CancellationToken.None);
            return new CounterAnswer(false, 0, (int)Math.Max(1, Math.Ceiling((expiresMs - now) / 1000.0)));
        }
        // Not cut short once decided: a committed try the caller never heard of would stay reserved.
        await tx.CommitAsync(CancellationToken.None);
        CleanUpNowAndThen(now);
        return new CounterAnswer(true, before[keys[^1]].Count, 0);
    }

    public async Task<int> CompleteAsync(string kind, IReadOnlyList<string> keys, TimeSpan window, bool failed, string? clear = null)
    {
        // Runs to the end even when the request was given up: the try must not stay reserved.
        byte[] secret = await SecretAsync(CancellationToken.None);
        string[] hashed = keys.Select(k => Hash(secret, kind, k)).ToArray();
        long now = options.Time.GetUtcNow().ToUnixTimeMilliseconds();
        await using var c = (NpgsqlConnection)await db.OpenAsync();
        await using var command = Command(c, CompleteSql, kind, hashed, now, now + (long)window.TotalMilliseconds, failed ? 1 : 0);
        command.Parameters.Add(new NpgsqlParameter("clear", NpgsqlDbType.Text) { Value = clear is null ? DBNull.Value : Hash(secret, kind, clear) });
        int last = 0;
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            if (reader.GetString(0) == hashed[^1]) last = reader.GetInt32(1);
        return last;
    }

    private static NpgsqlCommand Command(NpgsqlConnection c, string sql, string kind, string[] keys, long now, long expires, int failures)
    {
        var command = new NpgsqlCommand(sql, c);
        command.Parameters.AddWithValue("kind", kind);
        command.Parameters.Add(new NpgsqlParameter("keys", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = keys });
        command.Parameters.AddWithValue("now", now);
        command.Parameters.AddWithValue("expires", expires);
        command.Parameters.AddWithValue("failures", failures);
        return command;
    }

    private static string Hash(byte[] secret, string kind, string key)
        => Convert.ToHexStringLower(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(kind + "\n" + key)));

    private async ValueTask<byte[]> SecretAsync(CancellationToken ct)
    {
        if (_secret is { } known) return known;
        byte[] secret = options.CounterKey.Length > 0
            ? SHA256.HashData(Encoding.UTF8.GetBytes(options.CounterKey))
            : await db.ReadAsync(c => c.ExecuteScalarAsync<byte[]>(new CommandDefinition("SELECT secret FROM abuse_counter_key WHERE id = 1", cancellationToken: ct)))
              ?? throw new InvalidOperationException("abuse_counter_key holds no secret");
        return _secret = secret;
    }

    /// <summary>Deletes the rows whose window is over, at most once a minute per instance, off the request's path.</summary>
    private void CleanUpNowAndThen(long now)
    {
        long last = Interlocked.Read(ref _lastCleanupMs);
        if (now - last < CleanupEveryMs || Interlocked.CompareExchange(ref _lastCleanupMs, now, last) != last) return;
        _ = Task.Run(async () =>
        {
            try { await db.ReadAsync(c => c.ExecuteAsync("DELETE FROM abuse_counters WHERE expires_ms <= @now", new { now })); }
            // Best effort: the next round deletes what this one left.
            catch (Exception e)
            {
                log.LogWarning("abuse counters: old rows not deleted: {Reason}", e.Message);
            }
        });
    }
}
