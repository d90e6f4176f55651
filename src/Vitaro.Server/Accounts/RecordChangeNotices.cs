using Dapper;
using System.Threading.Channels;
using Vitaro.Server.Storage;

namespace Vitaro.Server.Accounts;

/// <summary>
/// Tells the other PostgreSQL instances of records that result uploads changed. Uploads commit in
/// groups with the users table's notification turned off (<see cref="UploadGroups.QuietRecordChanges"/>),
/// because a notification in a transaction holds a database-wide lock through its commit and so would
/// put the groups' commits in a row. Here the users' ids are sent after the commit instead, many in one
/// notification, from one loop; the upload is answered without waiting for it (that wait measured
/// slower in every round), so another instance may answer the old version for the moment the
/// notification takes. Should the instance die in between, the others hold the old version for at
/// most the cache lifetime.
/// </summary>
internal sealed class RecordChangeNotices(Database db, ILogger<RecordChangeNotices> log) : BackgroundService
{
    /// <summary>Ids per notification: each is at most 11 characters, and a payload must stay under 8000 bytes.</summary>
    internal const int MaxIds = 600;

    private static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(1);

    private readonly Channel<int> _changed = Channel.CreateUnbounded<int>(new UnboundedChannelOptions { SingleReader = true });

    /// <summary>The user's record changed in a commit that did not notify.</summary>
    public void Changed(int userId) => _changed.Writer.TryWrite(userId);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (db.Engine != DbEngine.Postgres) return;
        var ids = new HashSet<int>();
        try
        {
            while (true)
            {
                if (ids.Count == 0) await _changed.Reader.WaitToReadAsync(stoppingToken);
                Fill(ids);
                try
                {
                    await SendAsync(ids);
                    ids.Clear();
                }
                catch (Exception e) when (!stoppingToken.IsCancellationRequested)
                {
                    log.LogWarning("record changes of {Count} users cannot be announced to the other instances, trying again: {Reason}",
                        ids.Count, e.Message.ReplaceLineEndings(" "));
                    await Task.Delay(RetryPause, stoppingToken);
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // Stopping: what is left goes out once more, so the others need not wait for the lifetime.
            try
            {
                for (Fill(ids); ids.Count > 0; Fill(ids))
                {
                    await SendAsync(ids);
                    ids.Clear();
                }
            }
            catch (Exception e) { log.LogWarning("record changes of {Count} users were not announced at stop: {Reason}", ids.Count, e.Message); }
        }
    }

    private void Fill(HashSet<int> ids)
    {
        while (ids.Count < MaxIds && _changed.Reader.TryRead(out int id)) ids.Add(id);
    }

    private async Task SendAsync(HashSet<int> ids)
    {
        await using var c = await db.OpenAsync();
        // Nothing here needs to outlive a crash: the notification goes out at the commit, without waiting for the disk.
        await c.ExecuteAsync($"""
            SELECT set_config('synchronous_commit', 'off', true),
                   pg_notify((SELECT {TokenRevocationListener.ChannelSql("n.nspname", TokenRevocationListener.RecordChannelPrefix)}
                              FROM pg_class t JOIN pg_namespace n ON n.oid = t.relnamespace WHERE t.oid = 'users'::regclass), @payload)
            """, new { payload = string.Join(',', ids) });
    }
}
