using System.Collections.Concurrent;

namespace Vitaro.Server.Security;

/// <summary>The answer to a reservation or a counted request.</summary>
/// <param name="LastCount">Failures plus tries in flight of the last key before this one.</param>
internal readonly record struct CounterAnswer(bool Allowed, int LastCount, int RetryAfterSeconds);

/// <summary>
/// Fixed-window abuse counters (failed logins, join-code guesses, sign-ups, checks), each under a
/// kind. A key has used up its limit when its failures plus its reserved tries reach it; a refused
/// reservation changes no key.
/// </summary>
internal interface IAbuseCounters
{
    /// <summary>Reserves one try on every key unless one of them has used up its limit; end it with <see cref="CompleteAsync"/>.</summary>
    Task<CounterAnswer> ReserveAsync(string kind, IReadOnlyList<(string Key, int Limit)> limits, TimeSpan window, CancellationToken ct);

    /// <summary>Counts one at once on every key unless one of them has used up its limit.</summary>
    Task<CounterAnswer> TakeAsync(string kind, IReadOnlyList<(string Key, int Limit)> limits, TimeSpan window, CancellationToken ct);

    /// <summary>
    /// Ends a reserved try, counting it on every key when it failed; <paramref name="clear"/> (one of
    /// the keys) starts its count afresh. Answers the failures of the last key afterwards.
    /// </summary>
    Task<int> CompleteAsync(string kind, IReadOnlyList<string> keys, TimeSpan window, bool failed, string? clear = null);
}

/// <summary>A try reserved on some keys of a kind; the first end counts, later ones do nothing.</summary>
internal sealed class ReservedTry(IAbuseCounters counters, string kind, string[] keys, TimeSpan window)
{
    private int _done;

    /// <summary>The failures of the last key afterwards; -1 when the try had ended already.</summary>
    public Task<int> EndAsync(bool failed, string? clear = null)
        => Interlocked.Exchange(ref _done, 1) == 0
            ? counters.CompleteAsync(kind, keys, window, failed, clear)
            : Task.FromResult(-1);
}

/// <summary>The counters of one instance, in memory: for SQLite, which one server process uses.</summary>
internal sealed class MemoryAbuseCounters(TimeProvider time) : IAbuseCounters
{
    // One lock per kind, as before: a login flood does not wait for sign-ups.
    private readonly ConcurrentDictionary<string, FailureCounters> _kinds = new(StringComparer.Ordinal);

    private FailureCounters Of(string kind) => _kinds.GetOrAdd(kind, _ => new FailureCounters(time));

    public Task<CounterAnswer> ReserveAsync(string kind, IReadOnlyList<(string Key, int Limit)> limits, TimeSpan window, CancellationToken ct)
    {
        bool ok = Of(kind).TryReserve(limits, window, out int last, out int retry);
        return Task.FromResult(new CounterAnswer(ok, last, retry));
    }

    public Task<CounterAnswer> TakeAsync(string kind, IReadOnlyList<(string Key, int Limit)> limits, TimeSpan window, CancellationToken ct)
    {
        FailureCounters counters = Of(kind);
        bool ok = counters.TryReserve(limits, window, out int last, out int retry);
        if (ok) counters.Complete(limits.Select(l => l.Key), window, failed: true);
        return Task.FromResult(new CounterAnswer(ok, last, retry));
    }

    public Task<int> CompleteAsync(string kind, IReadOnlyList<string> keys, TimeSpan window, bool failed, string? clear = null)
    {
        FailureCounters counters = Of(kind);
        counters.Complete(keys, window, failed);
        if (clear is not null) counters.Clear(clear);
        return Task.FromResult(counters.Count(keys[^1], window));
    }
}
