using System.Threading.Channels;
using Npgsql;

namespace Vitaro.Server.Storage;

/// <summary>
/// Result uploads on PostgreSQL, many users' in one transaction: one round trip reads every user's
/// stored state (each user's row locked), the plans are made here, and one round trip carries all
/// their writes and the COMMIT. Each caller is answered after that commit. Under load that spares
/// most of the per-upload transactions, round trips and backend wake-ups; a lone upload runs alone.
/// <para>
/// No deadlock between groups: every group locks its users in id order while reading and takes the
/// shared history totals only afterwards, in one order too (<see cref="StatementBatch.Merged"/>).
/// A user is in a group once; a second upload of that user waits for the next group, since it must
/// read what the first one wrote. A group that fails is undone and each of its uploads runs alone,
/// so one bad upload costs the others nothing but time.
/// </para>
/// </summary>
internal sealed class UploadGroups : IAsyncDisposable
{
    /// <summary>Uploads per transaction at most: the group's statements run one after the other in one backend.</summary>
    public const int MaxGroup = 16;

    /// <summary>Groups in flight at once, each on its own connection (at 64 clients 4 to 16 measured alike, within the noise).</summary>
    public const int Writers = 8;

    public delegate (StatementBatch Writes, int Changed) Plan(ResultRepository.UploadState state);

    /// <summary>
    /// Turns the users table's change notification off for the rest of the transaction: a notifying
    /// commit takes a lock that every other notifying commit waits for, so the groups would commit one
    /// after the other. The changes are announced after the commit instead (<see cref="Accounts.RecordChangeNotices"/>).
    /// </summary>
    public const string QuietRecordChanges = "SELECT set_config('vitaro.record_notice', 'after_commit', true)";

    private static readonly StatementBatch Quiet = QuietBatch();

    private static StatementBatch QuietBatch()
    {
        var quiet = new StatementBatch();
        quiet.Add(QuietRecordChanges);
        return quiet;
    }

    private sealed class Item(int userId, Plan plan, CancellationToken ct)
    {
        private readonly TaskCompletionSource<int> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int UserId { get; } = userId;
        public Plan Plan { get; } = plan;
        public CancellationToken Cancellation { get; } = ct;
        public ResultRepository.UploadReading Reading { get; } = new();
        public Task<int> Answer => _answer.Task;
        public void Done(int changed) => _answer.TrySetResult(changed);

        public void Fail(Exception e)
        {
            if (e is OperationCanceledException && Cancellation.IsCancellationRequested) _answer.TrySetCanceled(Cancellation);
            else _answer.TrySetException(e);
        }
    }

    private readonly Database _db;
    private readonly Channel<Item> _queue = Channel.CreateUnbounded<Item>();
    private readonly Task[] _loops;

    public UploadGroups(Database db, int writers = Writers)
    {
        _db = db;
        _loops = [.. Enumerable.Range(0, writers).Select(_ => Task.Run(LoopAsync))];
    }

    public Task<int> StoreAsync(int userId, Plan plan, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var item = new Item(userId, plan, ct);
        if (!_queue.Writer.TryWrite(item)) throw new ObjectDisposedException(nameof(UploadGroups));
        return item.Answer;
    }

    private async Task LoopAsync()
    {
        var group = new List<Item>(MaxGroup);
        var later = new List<Item>();
        var carried = new List<Item>();
        var users = new HashSet<int>();
        while (later.Count > 0 || await _queue.Reader.WaitToReadAsync())
        {
            group.Clear();
            users.Clear();
            (carried, later) = (later, carried);
            foreach (Item item in carried) Take(item, group, later, users);
            carried.Clear();
            while (group.Count < MaxGroup && _queue.Reader.TryRead(out Item? item)) Take(item, group, later, users);
            if (group.Count == 0) continue;
            group.Sort((a, b) => a.UserId.CompareTo(b.UserId));
            await RunAsync(group);
        }
    }

    private static void Take(Item item, List<Item> group, List<Item> later, HashSet<int> users)
    {
        if (item.Cancellation.IsCancellationRequested) item.Fail(new OperationCanceledException(item.Cancellation));
        else if (group.Count >= MaxGroup || !users.Add(item.UserId)) later.Add(item);
        else group.Add(item);
    }

    private async Task RunAsync(List<Item> group)
    {
        var changed = new int[group.Count];
        try
        {
            await using var c = (NpgsqlConnection)await _db.OpenAsync();
            await using NpgsqlTransaction tx = await c.BeginTransactionAsync();
            await ReadAsync(c, tx, group);
            var writes = new StatementBatch[group.Count + 1];
            writes[0] = Quiet;
            for (int i = 0; i < group.Count; i++)
                (writes[i + 1], changed[i]) = group[i].Plan(group[i].Reading.State());
            await StatementBatch.Merged(writes).ExecuteAndCommitAsync(c, tx);
        }
        catch (Exception)
        {
            // Nothing of the group is stored: each upload runs alone and gets its own answer.
            foreach (Item item in group) await AloneAsync(item);
            return;
        }
        for (int i = 0; i < group.Count; i++) group[i].Done(changed[i]);
    }

    private static Task ReadAsync(NpgsqlConnection c, NpgsqlTransaction tx, List<Item> group)
    {
        string[] each = ResultRepository.LockedUploadStateStatements;
        var reads = new StatementBatch();
        foreach (Item item in group)
            foreach (string sql in each) reads.Add(sql, ("userId", item.UserId));
        return reads.ReadAsync(c, tx, (statement, r) => group[statement / each.Length].Reading.Read(statement % each.Length, r));
    }

    private async Task AloneAsync(Item item)
    {
        try
        {
            item.Done(await _db.WriteBatchAsync(async (c, tx) =>
                item.Plan(await ResultRepository.ReadForUploadAsync(c, tx, item.UserId)), CancellationToken.None));
        }
        catch (Exception e)
        {
            item.Fail(e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops);
    }
}
