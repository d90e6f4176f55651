using System.Globalization;
using Dapper;
using Npgsql;
using Vitaro.Server.Storage;

namespace Vitaro.Server.Accounts;

/// <summary>
/// On PostgreSQL: listens on one connection of its own for the notifications the tokens table sends
/// when tokens are deleted (by any instance, or by hand), and drops those users from this instance's
/// <see cref="TokenCache"/>; and for those the users table sends when a record version changes, for
/// <see cref="RecordVersionCache"/>. While the connection is down neither cache is used; both are
/// emptied on each reconnect. A ping every few seconds notices a connection that died quietly.
/// </summary>
internal sealed class TokenRevocationListener(Database db, TokenCache cache, RecordVersionCache versions, ILogger<TokenRevocationListener> log)
    : BackgroundService
{
    /// <summary>Channel names start with a prefix, followed by a digest of the table's schema (instances of other schemas stay apart).</summary>
    public const string ChannelPrefix = "vitaro_tokens_";

    public const string RecordChannelPrefix = "vitaro_records_";

    private static readonly TimeSpan PingEvery = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan MaxRetryPause = TimeSpan.FromSeconds(10);

    /// <summary>The server process id of the listening connection (0 while down); tests end it to try a reconnect.</summary>
    internal int BackendProcessId => _pid;

    private volatile int _pid;

    /// <summary>The channel of the schema the tables live in; the triggers name it the same way.</summary>
    public static string ChannelSql(string schemaExpression, string prefix = ChannelPrefix) => $"'{prefix}' || left(md5({schemaExpression}), 16)";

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
                versions.NotListening();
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
        var (channel, records) = await c.QuerySingleOrDefaultAsync<(string, string)>($"""
            SELECT {ChannelSql("n.nspname")}, {ChannelSql("n.nspname", RecordChannelPrefix)} FROM pg_class t JOIN pg_namespace n ON n.oid = t.relnamespace
            WHERE t.oid = 'tokens'::regclass
            """);
        if (channel is null) throw new InvalidOperationException("no tokens table");
        c.Notification += (_, e) =>
        {
            if (e.Channel == records)
            {
                // One id from the trigger, several from an announcement after a commit.
                foreach (string id in e.Payload.Split(','))
                {
                    if (int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int changed)) versions.Changed(changed);
                    else versions.Clear();
                }
            }
            else if (int.TryParse(e.Payload, NumberStyles.None, CultureInfo.InvariantCulture, out int userId)) cache.Revoked(userId);
            else cache.Clear();
        };
        // The channels are our prefixes and hex digits only.
        await c.ExecuteAsync($"LISTEN \"{channel}\"; LISTEN \"{records}\"");
        cache.Listening();
        versions.Listening();
        _pid = c.ProcessID;
        while (true)
        {
            if (await c.WaitAsync(PingEvery, ct)) continue;
            await using var ping = new NpgsqlCommand("SELECT 1", c) { CommandTimeout = 5 };
            await ping.ExecuteScalarAsync(ct);
        }
    }
}
