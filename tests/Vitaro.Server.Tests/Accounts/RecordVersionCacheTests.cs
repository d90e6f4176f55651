using Vitaro.Server.Accounts;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Accounts;

/// <summary>The record version cache's own rules: what a change, a clear, the lifetime and the listener keep out.</summary>
public class RecordVersionCacheTests
{
    private static (RecordVersionCache, SteppedTime) New()
    {
        var time = new SteppedTime();
        var cache = new RecordVersionCache(time, TimeSpan.FromSeconds(30), enabled: true);
        cache.Listening();
        return (cache, time);
    }

    public static TheoryData<string, long?> Cases => new()
    {
        { "put", 5 },
        { "changed after the read began", null },
        { "changed before the read began", 5 },
        { "another user changed", 5 },
        { "cleared after the read began", null },
        { "lifetime passed", null },
        { "lifetime nearly passed", 5 },
        { "changed after it was kept", null },
        { "an older read put after a newer one", 6 },
        { "an older version read under the same ticket", 6 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_version_is_answered_only_while_nothing_after_its_read_speaks_against_it(string step, long? answered)
    {
        var (cache, time) = New();
        if (step == "changed before the read began") cache.Changed(7);
        RecordVersionCache.Ticket ticket = cache.Take();
        switch (step)
        {
            case "changed after the read began": cache.Changed(7); break;
            case "another user changed": cache.Changed(8); break;
            case "cleared after the read began": cache.Clear(); break;
            case "an older read put after a newer one":
                cache.Changed(9);
                cache.Put(7, 6, cache.Take());
                break;
            case "an older version read under the same ticket": cache.Put(7, 6, ticket); break;
        }
        cache.Put(7, 5, ticket);
        if (step == "lifetime passed") time.Advance(TimeSpan.FromSeconds(30));
        if (step == "lifetime nearly passed") time.Advance(TimeSpan.FromSeconds(29));
        if (step == "changed after it was kept") cache.Changed(7);
        Assert.Equal(answered is not null, cache.TryGet(7, out long version));
        if (answered is not null) Assert.Equal(answered, version);
    }

    [Fact]
    public void Nothing_is_kept_or_answered_without_the_listener_or_on_SQLite_and_a_reconnect_starts_empty()
    {
        var time = new SteppedTime();
        var cache = new RecordVersionCache(time, TimeSpan.FromSeconds(30), enabled: true);
        cache.Put(7, 5, cache.Take());
        Assert.False(cache.TryGet(7, out _));

        RecordVersionCache.Ticket before = cache.Take();
        cache.Listening();
        cache.Put(7, 5, before);
        Assert.False(cache.TryGet(7, out _));
        cache.Put(7, 5, cache.Take());
        Assert.True(cache.TryGet(7, out _));

        cache.NotListening();
        Assert.False(cache.TryGet(7, out _));
        cache.Listening();
        Assert.False(cache.TryGet(7, out _));

        var sqlite = new RecordVersionCache(time, TimeSpan.FromSeconds(30), enabled: false);
        sqlite.Listening();
        sqlite.Put(7, 5, sqlite.Take());
        Assert.False(sqlite.TryGet(7, out _));
    }

    [Fact]
    public void A_cache_full_of_fresh_changes_is_cleared_and_no_read_from_before_gets_in()
    {
        var (cache, time) = New();
        RecordVersionCache.Ticket old = cache.Take();
        for (int user = 0; user < RecordVersionCache.MaxEntries / 2; user++) cache.Changed(user);
        time.Advance(TimeSpan.FromSeconds(31));
        RecordVersionCache.Ticket early = cache.Take();
        for (int user = RecordVersionCache.MaxEntries / 2; user <= RecordVersionCache.MaxEntries; user++) cache.Changed(user);

        // The sweep dropped the first half (older than the lifetime) and kept the marks of the second.
        cache.Put(1, 5, cache.Take());
        Assert.True(cache.TryGet(1, out _));
        cache.Put(RecordVersionCache.MaxEntries, 5, early);
        Assert.False(cache.TryGet(RecordVersionCache.MaxEntries, out _));
        cache.Put(2, 5, old);
        Assert.False(cache.TryGet(2, out _));

        // Filled with fresh marks only: all go, and a read that began before them is still kept out.
        RecordVersionCache.Ticket beforeFlood = cache.Take();
        cache.Changed(-1);
        for (int user = 1; user <= RecordVersionCache.MaxEntries; user++) cache.Changed(-1 - user);
        cache.Put(-1, 5, beforeFlood);
        Assert.False(cache.TryGet(-1, out _));
        cache.Put(-1, 6, cache.Take());
        Assert.True(cache.TryGet(-1, out long version));
        Assert.Equal(6, version);
    }
}
