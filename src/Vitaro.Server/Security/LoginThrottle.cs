using Vitaro.Server.Hosting;

namespace Vitaro.Server.Security;

/// <summary>
/// Failed logins. Refusals (429) are per (account, address) and per address, so nobody can lock
/// the owner out from elsewhere; the account as a whole only answers more slowly, with a delay
/// that doubles per failure beyond the free ones. Each attempt is reserved before the slow hash
/// runs, so concurrent tries count at once and cannot slip past a limit.
/// </summary>
internal sealed class LoginThrottle(VitaroServerOptions options)
{
    private readonly FailureCounters _counters = new(options.Time);
    private readonly TimeSpan _window = options.LoginLockout;
    private readonly RefusalDelay _refusals = new(options.RefusalDelay);

    /// <summary>A refused login waits a moment before its 429, so hammering a refusal costs the server little.</summary>
    public Task HoldRefusalAsync(CancellationToken ct) => _refusals.HoldAsync(ct);

    /// <summary>A reserved attempt; end it with <see cref="Attempt.Failed"/> or <see cref="Attempt.Succeeded"/>, or dispose it when neither applies.</summary>
    public sealed class Attempt : IDisposable
    {
        private readonly LoginThrottle _owner;
        private readonly string[] _keys;
        private readonly string _pair;
        private int _done;

        internal Attempt(LoginThrottle owner, string[] keys, string pair, TimeSpan delay)
        {
            _owner = owner;
            _keys = keys;
            _pair = pair;
            Delay = delay;
        }

        /// <summary>How long to wait before checking the password (the account's growing delay).</summary>
        public TimeSpan Delay { get; }

        public void Failed()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) _owner._counters.Complete(_keys, _owner._window, failed: true);
        }

        public void Succeeded()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return;
            _owner._counters.Complete(_keys, _owner._window, failed: false);
            _owner._counters.Clear(_pair);
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) _owner._counters.Complete(_keys, _owner._window, failed: false);
        }
    }

    /// <summary>The reserved attempt, or null with the seconds until the refusing window ends.</summary>
    public Attempt? TryReserve(string accountKey, string address, out int retryAfterSeconds)
    {
        string pair = "pair:" + accountKey + "\n" + address, byAddress = "address:" + address, account = "account:" + accountKey;
        var limits = new (string Key, int Limit)[]
        {
            (pair, options.LoginFailureLimit),
            (byAddress, options.LoginAddressFailureLimit),
            (account, int.MaxValue),
        };
        if (!_counters.TryReserve(limits, options.LoginLockout, out int accountCount, out retryAfterSeconds)) return null;
        return new Attempt(this, [pair, byAddress, account], pair, DelayFor(accountCount));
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
