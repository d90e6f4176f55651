using System.Threading.Channels;
using Npgsql;

namespace Vitaro.Server.Storage;

/// <summary>
/// Result uploads on PostgreSQL, many users' in one transaction: one round trip reads every user's
/// stored state (each user's row locked), the plans are made here, and one round trip carries all
/// their writes and the COMMIT. Each caller is answered after that commit. Under load that spares
/// most of the per-upload transactions, round trips and backend wake-ups; a lone upload runs alone.
/// A user whose state this instance's last upload left (<see cref="KnownUploadStates"/>) is not read
/// again, only checked under its row lock, so a group of such users commits in one round trip.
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

    /// <summary>An upload's writes on the given stored state, and the state they leave (null: none to keep).</summary>
    public delegate (StatementBatch Writes, int Changed, ResultRepository.UploadState? After) Plan(ResultRepository.UploadState state);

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
        public ResultRepository.UploadReading Reading { get; private set; } = new();

        /// <summary>The state this instance's last upload of the user left, if it is known here.</summary>
        public ResultRepository.UploadState? Known { get; private set; }

        /// <summary>Whether the group decides on <see cref="Known"/> instead of reading the state.</summary>
        public bool Trusted { get; private set; }

        public ResultRepository.UploadState? After { get; set; }

        public void Remember(ResultRepository.UploadState? known) => Trusted = (Known = known) is not null;

        /// <summary>For another try on a fresh read.</summary>
        public void Distrust()
        {
            Trusted = false;
            Reading = new();
        }

        /// <summary>Whether the record changed elsewhere since the known state, as the fresh state shows.</summary>
        public bool KnownWasStale(ResultRepository.UploadState fresh) => Known is not null && Known.Version != fresh.Version;

        public Task<int> Answer => _answer.Task;
        public void Done(int changed) => _answer.TrySetResult(changed);

        public void Fail(Exception e)
        {
            if (e is OperationCanceledException && Cancellation.IsCancellationRequested) _answer.TrySetCanceled(Cancellation);
            else _answer.TrySetException(e);
        }
    }

    private readonly Database _db;
    private readonly KnownUploadStates _known = new();
    private readonly Channel<Item> _queue = Channel.CreateUnbounded<Item>();
    private readonly Task[] _loops;

    internal KnownUploadStates Known => _known;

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
        bool known = false;
        foreach (Item item in group)
        {
            item.Remember(_known.Take(item.UserId));
            known |= item.Trusted;
        }
        if (await TryGroupAsync(group)) return;
        // A known state may have been stale: once more as a group, every state read anew.
        if (known)
        {
            foreach (Item item in group) item.Distrust();
            if (await TryGroupAsync(group)) return;
        }
        // Nothing of the group is stored: each upload runs alone and gets its own answer.
        foreach (Item item in group) await AloneAsync(item);
    }

    private async Task<bool> TryGroupAsync(List<Item> group)
    {
        var changed = new int[group.Count];
        try
        {
            await using var c = (NpgsqlConnection)await _db.OpenAsync();
            await using NpgsqlTransaction tx = await c.BeginTransactionAsync();
            var writes = new StatementBatch[group.Count + 1];
            bool read = group.Exists(item => !item.Trusted);
            if (read) await ReadAsync(c, tx, group);
            writes[0] = read ? Quiet : Expected(group);
            for (int i = 0; i < group.Count; i++)
            {
                Item item = group[i];
                ResultRepository.UploadState state = item.Trusted ? item.Known! : item.Reading.State();
                if (!item.Trusted && item.KnownWasStale(state)) _known.Stale(item.UserId);
                (writes[i + 1], changed[i], item.After) = item.Plan(state);
            }
            await StatementBatch.Merged(writes).ExecuteAndCommitAsync(c, tx);
        }
        catch (Exception)
        {
            return false;
        }
        for (int i = 0; i < group.Count; i++)
        {
            if (group[i].After is { } after) _known.Keep(group[i].UserId, after);
            group[i].Done(changed[i]);
        }
        return true;
    }

    /// <summary>
    /// The quiet setting and, for a group of known users only, each one's version check, marked to run
    /// before the shared rows and in user order: the rows are locked in the order a read would lock them.
    /// </summary>
    private static StatementBatch Expected(List<Item> group)
    {
        var batch = new StatementBatch();
        batch.Add(QuietRecordChanges);
        foreach (Item item in group)
            batch.AddShared(long.MinValue + item.UserId, ResultRepository.ExpectVersionSql, ("version", item.Known!.Version), ("userId", item.UserId));
        return batch;
    }

    /// <summary>Reads the unknown users' states and checks the known ones' versions, locking every row in user order.</summary>
    private static Task ReadAsync(NpgsqlConnection c, NpgsqlTransaction tx, List<Item> group)
    {
        string[] each = ResultRepository.LockedUploadStateStatements;
        var reads = new StatementBatch();
        var owner = new List<(Item Item, int Statement)>();
        foreach (Item item in group)
        {
            if (item.Trusted)
            {
                reads.Add(ResultRepository.ExpectVersionSql, ("version", item.Known!.Version), ("userId", item.UserId));
                owner.Add((item, -1));
                continue;
            }
            for (int k = 0; k < each.Length; k++)
            {
                reads.Add(each[k], ("userId", item.UserId));
                owner.Add((item, k));
            }
        }
        return reads.ReadAsync(c, tx, (statement, r) =>
        {
            var (item, k) = owner[statement];
            if (k >= 0) item.Reading.Read(k, r);
        });
    }

    private async Task AloneAsync(Item item)
    {
        try
        {
            ResultRepository.UploadState? after = null;
            int changed = await _db.WriteBatchAsync(async (c, tx) =>
            {
                ResultRepository.UploadState state = await ResultRepository.ReadForUploadAsync(c, tx, item.UserId);
                if (item.KnownWasStale(state)) _known.Stale(item.UserId);
                (StatementBatch writes, int n, after) = item.Plan(state);
                return (writes, n);
            }, CancellationToken.None);
            if (after is not null) _known.Keep(item.UserId, after);
            item.Done(changed);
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
