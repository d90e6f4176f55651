namespace Vitaro.Server.Security;

/// <summary>
/// Fixed-window failure counts with reservations: a reserved try counts against its limits until
/// it ends, as a failure or not. One lock; entries whose window is over and that hold no try are pruned.
/// </summary>
internal sealed class FailureCounters(TimeProvider time)
{
    private sealed class Entry
    {
        public long WindowStartMs;
        public int Failures;
        public int InFlight;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private long _lastPruneMs;

    /// <summary>
    /// Reserves one try on every key unless one of them has used up its limit (failures plus tries in
    /// flight). <paramref name="lastCount"/>: the count of the last key before this try.
    /// </summary>
    public bool TryReserve(IReadOnlyList<(string Key, int Limit)> limits, TimeSpan window, out int lastCount, out int retryAfterSeconds)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds(), windowMs = (long)window.TotalMilliseconds;
        lock (_lock)
        {
            Prune(now, windowMs);
            lastCount = 0;
            retryAfterSeconds = 0;
            var entries = new Entry[limits.Count];
            for (int i = 0; i < limits.Count; i++)
            {
                Entry e = Current(limits[i].Key, now, windowMs);
                entries[i] = e;
                if (e.Failures + e.InFlight >= limits[i].Limit)
                {
                    retryAfterSeconds = (int)Math.Max(1, Math.Ceiling((e.WindowStartMs + windowMs - now) / 1000.0));
                    return false;
                }
            }
            lastCount = entries[^1].Failures + entries[^1].InFlight;
            foreach (Entry e in entries) e.InFlight++;
            return true;
        }
    }

    public void Complete(IEnumerable<string> keys, TimeSpan window, bool failed)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds(), windowMs = (long)window.TotalMilliseconds;
        lock (_lock)
        {
            foreach (string key in keys)
            {
                Entry e = Current(key, now, windowMs);
                e.InFlight = Math.Max(0, e.InFlight - 1);
                if (failed) e.Failures++;
            }
        }
    }

    /// <summary>Failures of the key in its current window.</summary>
    public int Count(string key, TimeSpan window)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        lock (_lock) return Current(key, now, (long)window.TotalMilliseconds).Failures;
    }

    public void Clear(string key)
    {
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out Entry? e)) e.Failures = 0;
        }
    }

    private Entry Current(string key, long now, long windowMs)
    {
        if (!_entries.TryGetValue(key, out Entry? e))
        {
            e = new Entry { WindowStartMs = now };
            _entries[key] = e;
        }
        else if (now - e.WindowStartMs >= windowMs)
        {
            e.WindowStartMs = now;
            e.Failures = 0;
        }
        return e;
    }

    private void Prune(long now, long windowMs)
    {
        if (now - _lastPruneMs < windowMs || _entries.Count < 1024) return;
        _lastPruneMs = now;
        foreach (var (key, e) in _entries.ToList())
            if (e.InFlight == 0 && now - e.WindowStartMs >= windowMs) _entries.Remove(key);
    }
}
