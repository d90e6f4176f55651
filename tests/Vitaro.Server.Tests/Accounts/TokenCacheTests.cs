using Vitaro.Server.Accounts;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Accounts;

/// <summary>The token cache's own rules: what a revocation, a clear, the lifetime and the listener keep out.</summary>
public class TokenCacheTests
{
    private const long Now = 1_000_000_000;
    private const long Valid = Now + 60_000;

    private static (TokenCache, SteppedTime) New(bool needsListener = false)
    {
        var time = new SteppedTime();
        return (new TokenCache(time, TimeSpan.FromSeconds(30), needsListener), time);
    }

    public static TheoryData<string, bool> Cases => new()
    {
        { "put", true },
        { "revoked after the read began", false },
        { "revoked before the read began", true },
        { "another user revoked", true },
        { "cleared after the read began", false },
        { "expired token", false },
        { "lifetime passed", false },
        { "lifetime nearly passed", true },
        { "revoked after it was kept", false },
    };

    [Theory, MemberData(nameof(Cases))]
    public void An_entry_is_answered_only_while_nothing_after_its_read_speaks_against_it(string step, bool answered)
    {
        var (cache, time) = New();
        if (step == "revoked before the read began") cache.Revoked(7);
        TokenCache.Ticket ticket = cache.Take();
        switch (step)
        {
            case "revoked after the read began": cache.Revoked(7); break;
            case "another user revoked": cache.Revoked(8); break;
            case "cleared after the read began": cache.Clear(); break;
        }
        cache.Put("d", 7, step == "expired token" ? Now : Valid, ticket);
        if (step == "lifetime passed") time.Advance(TimeSpan.FromSeconds(30));
        if (step == "lifetime nearly passed") time.Advance(TimeSpan.FromSeconds(29));
        if (step == "revoked after it was kept") cache.Revoked(7);
        Assert.Equal(answered, cache.TryGet("d", Now, out int user, out long expires));
        if (answered) Assert.Equal((7, Valid), (user, expires));
    }

    [Fact]
    public void On_PostgreSQL_nothing_is_kept_or_answered_without_the_listener_and_a_reconnect_starts_empty()
    {
        var (cache, _) = New(needsListener: true);
        cache.Put("d", 7, Valid, cache.Take());
        Assert.False(cache.TryGet("d", Now, out _, out _));

        TokenCache.Ticket before = cache.Take();
        cache.Listening();
        cache.Put("d", 7, Valid, before);
        Assert.False(cache.TryGet("d", Now, out _, out _));
        cache.Put("d", 7, Valid, cache.Take());
        Assert.True(cache.TryGet("d", Now, out _, out _));

        cache.NotListening();
        Assert.False(cache.TryGet("d", Now, out _, out _));
        cache.Listening();
        Assert.False(cache.TryGet("d", Now, out _, out _));
    }

    [Fact]
    public void A_moved_expiry_is_kept_and_a_zero_lifetime_keeps_nothing()
    {
        var (cache, _) = New();
        cache.Put("d", 7, Now + 10, cache.Take());
        cache.Slid("d", Valid);
        Assert.True(cache.TryGet("d", Now + 20, out _, out long expires));
        Assert.Equal(Valid, expires);

        var off = new TokenCache(new SteppedTime(), TimeSpan.Zero, needsListener: false);
        off.Put("d", 7, Valid, off.Take());
        Assert.False(off.TryGet("d", Now, out _, out _));
    }

    [Fact]
    public void A_full_cache_drops_what_outlived_its_lifetime_and_counts_what_it_keeps()
    {
        var (cache, time) = New();
        int old = TokenCache.MaxEntries * 3 / 5, young = TokenCache.MaxEntries - old;
        for (int i = 0; i < old; i++) cache.Put("old" + i, 7, Valid, cache.Take());
        time.Advance(TimeSpan.FromSeconds(20));
        for (int i = 0; i < young; i++) cache.Put("young" + i, 8, Valid, cache.Take());
        time.Advance(TimeSpan.FromSeconds(15));

        // Full: this put sweeps out the old ones, which are past the lifetime, and keeps the young.
        cache.Put("after", 9, Valid, cache.Take());
        Assert.False(cache.TryGet("old0", Now, out _, out _));
        Assert.True(cache.TryGet("young0", Now, out _, out _));

        // Room for as many as were swept, less the one just put: a count that forgot the sweep would clear the lot.
        for (int i = 0; i < old - 1; i++) cache.Put("more" + i, 9, Valid, cache.Take());
        Assert.True(cache.TryGet("young" + (young - 1), Now, out _, out _));
        Assert.True(cache.TryGet("more0", Now, out _, out _));

        // One more than that fills it again, and entries that are all still young go all at once.
        cache.Put("over", 9, Valid, cache.Take());
        cache.Put("last", 9, Valid, cache.Take());
        Assert.False(cache.TryGet("young0", Now, out _, out _));
        Assert.True(cache.TryGet("last", Now, out _, out _));
    }
}
