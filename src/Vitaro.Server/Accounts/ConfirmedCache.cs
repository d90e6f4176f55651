namespace Vitaro.Server.Accounts;

/// <summary>
/// What the caches of answers the database confirmed share: an answer is kept under a ticket taken
/// before its read, and a mark (a revocation, a change) or a clear made after that ticket keeps it
/// out, as does the lifetime. Where a listener must be connected nothing is used while it is down,
/// and each (re)connect starts from nothing.
/// </summary>
internal abstract class ConfirmedCache(TimeProvider time, TimeSpan lifetime, bool needsListener)
{
    /// <summary>Taken before the database read whose answer may go into the cache.</summary>
    internal readonly record struct Ticket(long Seq, long Timestamp);

    private long _seq;
    private long _clearedAt;
    private volatile bool _listening;

    protected TimeSpan Lifetime => lifetime;

    /// <summary>Whether entries are used and kept at all (a lifetime, and where needed a connected listener).</summary>
    public virtual bool Active => lifetime > TimeSpan.Zero && (!needsListener || _listening);

    public Ticket Take()
    {
        // The time first: a ticket is never younger than the marks it does not see.
        long timestamp = time.GetTimestamp();
        return new Ticket(Interlocked.Read(ref _seq), timestamp);
    }

    /// <summary>A revocation or change now: later than every ticket taken before it.</summary>
    protected Ticket Mark() => new(Interlocked.Increment(ref _seq), time.GetTimestamp());

    /// <summary>An answer read under the ticket is not older than the last clear, nor than the lifetime.</summary>
    protected bool Fresh(Ticket t) => t.Seq >= Interlocked.Read(ref _clearedAt) && Age(t.Timestamp) < lifetime;

    protected TimeSpan Age(long timestamp) => time.GetElapsedTime(timestamp);

    /// <summary>Forgets every entry, and every answer read before now.</summary>
    public void Clear()
    {
        Interlocked.Exchange(ref _clearedAt, Interlocked.Increment(ref _seq));
        ClearEntries();
    }

    protected abstract void ClearEntries();

    /// <summary>The listener is connected and listening: start from nothing.</summary>
    public virtual void Listening()
    {
        Clear();
        _listening = true;
    }

    /// <summary>The listener lost its connection: notifications may be missed, so nothing is served from memory.</summary>
    public void NotListening()
    {
        _listening = false;
        Clear();
    }
}
