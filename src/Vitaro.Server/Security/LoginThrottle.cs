using Vitaro.Server.Hosting;

namespace Vitaro.Server.Security;

/// <summary>
/// Failed logins. Refusals (429) are per (account, address) and per address, so nobody can lock
/// the owner out from elsewhere; the account as a whole only answers more slowly, with a delay
/// that doubles per failure beyond the free ones. Each attempt is reserved before the slow hash
/// runs, so concurrent tries count at once and cannot slip past a limit.
/// </summary>
internal sealed class LoginThrottle(VitaroServerOptions options, IAbuseCounters counters)
{
    private const string Kind = "login";
    private readonly TimeSpan _window = options.LoginLockout;
    private readonly RefusalDelay _refusals = new(options.RefusalDelay);

    /// <summary>A refused login waits a moment before its 429, so hammering a refusal costs the server little.</summary>
    public Task HoldRefusalAsync(CancellationToken ct) => _refusals.HoldAsync(ct);

    /// <summary>A reserved attempt; end it with <see cref="FailedAsync"/> or <see cref="SucceededAsync"/>, or dispose it when neither applies.</summary>
    public sealed class Attempt : IAsyncDisposable
    {
        private readonly ReservedTry _try;
        private readonly string _pair;

        internal Attempt(ReservedTry reserved, string pair, TimeSpan delay)
        {
            _try = reserved;
            _pair = pair;
            Delay = delay;
        }

        /// <summary>How long to wait before checking the password (the account's growing delay).</summary>
        public TimeSpan Delay { get; }

        public Task FailedAsync() => _try.EndAsync(failed: true);

        /// <summary>Ends the try; the (account, address) pair starts counting afresh.</summary>
        public Task SucceededAsync() => _try.EndAsync(failed: false, clear: _pair);

        public async ValueTask DisposeAsync() => await _try.EndAsync(failed: false);
    }

    /// <summary>The reserved attempt, or null with the seconds until the refusing window ends.</summary>
    public async Task<(Attempt? Attempt, int RetryAfterSeconds)> TryReserveAsync(string accountKey, string address, CancellationToken ct)
    {
        string pair = "pair:" + accountKey + "\n" + address, byAddress = "address:" + address, account = "account:" + accountKey;
        var limits = new (string Key, int Limit)[]
        {
            (pair, options.LoginFailureLimit),
            (byAddress, options.LoginAddressFailureLimit),
            (account, int.MaxValue),
        };
        CounterAnswer answer = await counters.ReserveAsync(Kind, limits, _window, ct);
        return answer.Allowed
            ? (new Attempt(new ReservedTry(counters, Kind, [pair, byAddress, account], _window), pair, DelayFor(answer.LastCount)), 0)
            : (null, answer.RetryAfterSeconds);
    }

    /// <summary>Nothing for the first free failures of the account, then doubling up to the ceiling.</summary>
    internal TimeSpan DelayFor(int accountFailuresAndTries)
    {
        int beyond = accountFailuresAndTries - options.LoginFailureLimit;
        if (beyond < 0) return TimeSpan.Zero;
        double ms = options.LoginDelayBase.TotalMilliseconds * Math.Pow(2, Math.Min(beyond, 30));
        return TimeSpan.FromMilliseconds(Math.Min(ms, options.LoginDelayMax.TotalMilliseconds));
    }
}
