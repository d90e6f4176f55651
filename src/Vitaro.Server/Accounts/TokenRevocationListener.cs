using System.Globalization;
using Dapper;
using Npgsql;
using Vitaro.Server.Storage;

namespace Vitaro.Server.Accounts;

/// <summary>
/// On PostgreSQL: listens on one connection of its own for the notifications the tokens table sends
/// when tokens are deleted (by any instance, or by hand), and drops those users from this instance's
/// <see cref="TokenCache"/>. While the connection is down the cache is not used; it is emptied on
/// each reconnect. A ping every few seconds notices a connection that died quietly.
/// </summary>
internal sealed class TokenRevocationListener(Database db, TokenCache cache, ILogger<TokenRevocationListener> log) : BackgroundService
{
    /// <summary>Channel names start with this, followed by a digest of the tokens table's schema (instances of other schemas stay apart).</summary>
    public const string ChannelPrefix = "vitaro_tokens_";

    private static readonly TimeSpan PingEvery = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan MaxRetryPause = TimeSpan.FromSeconds(10);

    /// <summary>The server process id of the listening connection (0 while down); tests end it to try a reconnect.</summary>
    internal int BackendProcessId => _pid;

    private volatile int _pid;

    /// <summary>The channel of the schema the tokens table lives in; the trigger names it the same way.</summary>
    public static string ChannelSql(string schemaExpression) => $"'{ChannelPrefix}' || left(md5({schemaExpression}), 16)";

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (db.Engine != DbEngine.Postgres) return;
        TimeSpan first = TimeSpan.FromMilliseconds(250), pause = first;
        while (!stoppingToken.IsCancellationRequested)
        {
            int connects = cache.Connects;
            try
            {
                await ListenAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested) { break; }
            catch (Exception e)
            {
                log.LogWarning("token revocation listener lost its connection, tokens are checked in the database until it is back: {Reason}",
                    e.Message.ReplaceLineEndings(" "));
            }
            finally
            {
                _pid = 0;
                cache.NotListening();
            }
            // A connection that was up starts the pauses afresh; failed tries wait longer each time.
            if (cache.Connects != connects) pause = first;
            try { await Task.Delay(pause, stoppingToken); }
            catch (OperationCanceledException) { break; }
            pause = TimeSpan.FromTicks(Math.Min(MaxRetryPause.Ticks, pause.Ticks * 2));
        }
    }

    private async Task ListenAsync(CancellationToken ct)
    {
        await using NpgsqlConnection c = db.DedicatedPostgresConnection();
        await c.OpenAsync(ct);
        string channel = await c.ExecuteScalarAsync<string>($"""
            SELECT {ChannelSql("n.nspname")} FROM pg_class t JOIN pg_namespace n ON n.oid = t.relnamespace
            WHERE t.oid = 'tokens'::regclass
            """) ?? throw new InvalidOperationException("no tokens table");
        c.Notification += (_, e) =>
        {
            if (int.TryParse(e.Payload, NumberStyles.None, CultureInfo.InvariantCulture, out int userId)) cache.Revoked(userId);
            else cache.Clear();
        };
        // The channel is our prefix and hex digits only.
        await c.ExecuteAsync($"LISTEN \"{channel}\"");
        cache.Listening();
        _pid = c.ProcessID;
        while (true)
        {
            if (await c.WaitAsync(PingEvery, ct)) continue;
            await using var ping = new NpgsqlCommand("SELECT 1", c) { CommandTimeout = 5 };
            await ping.ExecuteScalarAsync(ct);
        }
    }
}
