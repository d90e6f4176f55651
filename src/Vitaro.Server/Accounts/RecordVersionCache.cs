using System.Collections.Concurrent;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;

namespace Vitaro.Server.Accounts;

/// <summary>
/// Each user's committed record version as this instance last read it, so /user/Tokendata can answer
/// a token from <see cref="TokenCache"/> and the record from <see cref="RecordCache"/> without a query.
/// Only on PostgreSQL, and only while <see cref="TokenRevocationListener"/> is connected: the users
/// table notifies every change of a record version, and this instance's own writes report theirs
/// right after the commit, before they answer. A change leaves a mark that keeps out every version
/// read before it; an entry lives at most <see cref="VitaroServerOptions.TokenCacheLifetime"/>.
/// </summary>
internal sealed class RecordVersionCache : ConfirmedCache
{
    /// <summary>A version read under <paramref name="Ticket"/>, or (Version -1) a change marked with it.</summary>
    private readonly record struct Entry(long Version, Ticket Ticket)
    {
        public bool IsChange => Version < 0;
        public long Seq => Ticket.Seq;
    }

    /// <summary>Beyond this many users old entries are dropped; if that is not enough, all are.</summary>
    internal const int MaxEntries = 200_000;

    private readonly ConcurrentDictionary<int, Entry> _entries = new();
    private readonly bool _enabled;
    private int _entryCount;

    public RecordVersionCache(VitaroServerOptions options, Database db)
        : this(options.Time, options.TokenCacheLifetime, enabled: db.Engine == DbEngine.Postgres)
    {
    }

    /// <summary>
    /// Not <paramref name="enabled"/> on SQLite: nothing there tells one instance of another's writes
    /// (two may share a file), and the version query costs no round trip.
    /// </summary>
    internal RecordVersionCache(TimeProvider time, TimeSpan lifetime, bool enabled) : base(time, lifetime, needsListener: true)
    {
        _enabled = enabled;
    }

    public override bool Active => _enabled && base.Active;

    /// <summary>The user's record version, if nothing since the read that found it speaks against it.</summary>
    public bool TryGet(int userId, out long version)
    {
        version = 0;
        if (!Active || !_entries.TryGetValue(userId, out Entry e) || e.IsChange || !Fresh(e.Ticket)) return false;
        version = e.Version;
        return true;
    }

    /// <summary>Keeps a version the database just gave, unless a change or a clear came after <paramref name="ticket"/>.</summary>
    public void Put(int userId, long version, Ticket ticket)
    {
        if (!Active || version < 0) return;
        var e = new Entry(version, ticket);
        if (!Fresh(ticket)) return;
        if (Volatile.Read(ref _entryCount) >= MaxEntries) Sweep();
        while (true)
        {
            if (_entries.TryGetValue(userId, out Entry held))
            {
                // A change after the read began, or a later read, wins.
                if (held.Seq > e.Seq || (held.Seq == e.Seq && !held.IsChange && held.Version >= version)) return;
                if (_entries.TryUpdate(userId, e, held)) return;
            }
            else if (_entries.TryAdd(userId, e))
            {
                Interlocked.Increment(ref _entryCount);
                return;
            }
        }
    }

    /// <summary>The user's record changed (after the commit, or on its notification).</summary>
    public void Changed(int userId)
    {
        if (!_enabled) return;
        var mark = new Entry(-1, Mark());
        if (Volatile.Read(ref _entryCount) >= MaxEntries) Sweep();
        _entries.AddOrUpdate(userId, _ => { Interlocked.Increment(ref _entryCount); return mark; },
            (_, held) => held.IsChange && held.Seq > mark.Seq ? held : mark);
    }

    protected override void ClearEntries()
    {
        _entries.Clear();
        Volatile.Write(ref _entryCount, _entries.Count);
    }

    /// <summary>
    /// Entries older than the lifetime go, marks of changes too: every read a mark keeps out began
    /// before it, so its ticket has outlived the lifetime as well.
    /// </summary>
    private void Sweep()
    {
        foreach (var (user, e) in _entries)
            if (!Fresh(e.Ticket) && _entries.TryRemove(new KeyValuePair<int, Entry>(user, e))) Interlocked.Decrement(ref _entryCount);
        Volatile.Write(ref _entryCount, _entries.Count);
        // With room left over, so that a full cache is not swept on every later change.
        if (_entryCount >= MaxEntries / 4 * 3) Clear();
    }
}
