using System.Collections.Concurrent;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;

namespace Vitaro.Server.Accounts;

/// <summary>
/// Valid login tokens by digest (user and expiry), so most requests skip the token query. An entry
/// lives at most <see cref="VitaroServerOptions.TokenCacheLifetime"/> counted from before the read
/// that filled it. Revocations drop a user's entries: on this instance right after the commit, on
/// every other PostgreSQL instance when the notification arrives (<see cref="TokenRevocationListener"/>).
/// On PostgreSQL the cache is used only while that listener is connected; it starts empty whenever
/// the listener (re)connects, so a revocation missed while it was away cannot survive.
/// </summary>
internal sealed class TokenCache : ConfirmedCache
{
    private sealed class Entry(int userId, long expiresMs, Ticket ticket)
    {
        public int UserId { get; } = userId;
        public long ExpiresMs = expiresMs;
        public Ticket Ticket { get; } = ticket;
    }

    /// <summary>Beyond this many entries expired ones are dropped; if that is not enough, all are.</summary>
    internal const int MaxEntries = 100_000;

    private const int RevocationSweepAt = 4_096;

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, Ticket> _revoked = new();
    // ConcurrentDictionary.Count takes every one of its locks; on each Put that serialised all requests.
    private int _entryCount;

    public TokenCache(VitaroServerOptions options, Database db)
        : this(options.Time, options.TokenCacheLifetime, needsListener: db.Engine == DbEngine.Postgres)
    {
    }

    internal TokenCache(TimeProvider time, TimeSpan lifetime, bool needsListener) : base(time, lifetime, needsListener)
    {
    }

    /// <summary>Times the listener has connected (its retry pauses and the tests read it).</summary>
    internal int Connects => _connects;

    private int _connects;

    /// <summary>The cached user of a token that is not expired at <paramref name="nowMs"/>, or false (ask the database).</summary>
    public bool TryGet(string digest, long nowMs, out int userId, out long expiresMs)
    {
        userId = 0;
        expiresMs = 0;
        if (!Active || !_entries.TryGetValue(digest, out Entry? e)) return false;
        if (!Valid(e))
        {
            Remove(digest, e);
            return false;
        }
        expiresMs = Interlocked.Read(ref e.ExpiresMs);
        // Expired here may still be valid in the database (another instance moved the expiry on).
        if (expiresMs <= nowMs) return false;
        userId = e.UserId;
        return true;
    }

    /// <summary>Keeps a token the database just confirmed, unless a revocation or a clear came after <paramref name="ticket"/>.</summary>
    public void Put(string digest, int userId, long expiresMs, Ticket ticket)
    {
        if (!Active) return;
        var e = new Entry(userId, expiresMs, ticket);
        if (!Valid(e)) return;
        if (Volatile.Read(ref _entryCount) >= MaxEntries) Sweep();
        if (_entries.TryAdd(digest, e)) Interlocked.Increment(ref _entryCount);
        else _entries[digest] = e;
    }

    /// <summary>The token's expiry was moved on in the database.</summary>
    public void Slid(string digest, long expiresMs)
    {
        if (_entries.TryGetValue(digest, out Entry? e))
        {
            long seen = Interlocked.Read(ref e.ExpiresMs);
            if (seen < expiresMs) Interlocked.CompareExchange(ref e.ExpiresMs, expiresMs, seen);
        }
    }

    /// <summary>Some or all tokens of the user were revoked (after the commit, or on its notification).</summary>
    public void Revoked(int userId)
    {
        Ticket r = Mark();
        // Two revocations racing: the later one stays.
        _revoked.AddOrUpdate(userId, r, (_, old) => old.Seq > r.Seq ? old : r);
        // Revocations are rare; counting here costs the requests nothing.
        if (_revoked.Count >= RevocationSweepAt) SweepRevocations();
    }

    protected override void ClearEntries()
    {
        _entries.Clear();
        Volatile.Write(ref _entryCount, _entries.Count);
    }

    public override void Listening()
    {
        base.Listening();
        Interlocked.Increment(ref _connects);
    }

    private bool Valid(Entry e)
        => Fresh(e.Ticket) && (!_revoked.TryGetValue(e.UserId, out Ticket r) || e.Ticket.Seq >= r.Seq);

    private void Sweep()
    {
        foreach (var (digest, e) in _entries)
            if (!Valid(e)) Remove(digest, e);
        // Counted afresh now and then: racing adds and removes may have left the running count off.
        Volatile.Write(ref _entryCount, _entries.Count);
        if (_entryCount >= MaxEntries) Clear();
    }

    private void Remove(string digest, Entry e)
    {
        if (_entries.TryRemove(new KeyValuePair<string, Entry>(digest, e))) Interlocked.Decrement(ref _entryCount);
    }

    /// <summary>
    /// A revocation older than the lifetime can be forgotten: every entry it must keep out was read
    /// before it, so has outlived its lifetime too.
    /// </summary>
    private void SweepRevocations()
    {
        foreach (var (user, r) in _revoked)
            if (Age(r.Timestamp) > Lifetime) _revoked.TryRemove(new KeyValuePair<int, Ticket>(user, r));
    }
}
