using System.Globalization;
using Vitaro.Server.Hosting;
using Vitaro.Server.Security;

namespace Vitaro.Server.Teams;

/// <summary>
/// A join code is only four characters: wrong codes are counted per user, per client address and
/// per team, and once any counter is used up joining is refused until its window has passed. The
/// team's counter stops guesses that are spread over many accounts and addresses. A try is reserved
/// before the code is compared, so concurrent tries cannot slip past a limit.
/// </summary>
internal sealed class JoinThrottle(VitaroServerOptions options)
{
    private readonly FailureCounters _counters = new(options.Time);
    private readonly VitaroServerOptions _options = options;

    public sealed class Attempt(JoinThrottle owner, string[] keys) : IDisposable
    {
        private int _done;

        /// <summary>Counts the wrong code; true when it used up the team's limit just now (joining that team pauses).</summary>
        public bool Failed()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return false;
            owner._counters.Complete(keys, owner._options.JoinLockout, failed: true);
            return owner._counters.Count(keys[^1], owner._options.JoinLockout) == owner._options.JoinTeamFailureLimit;
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) owner._counters.Complete(keys, owner._options.JoinLockout, failed: false);
        }
    }

    public Attempt? TryReserve(int userId, string address, int teamId, out int retryAfterSeconds)
    {
        string[] keys = ["user:" + userId.ToString(CultureInfo.InvariantCulture), "address:" + address, "team:" + teamId.ToString(CultureInfo.InvariantCulture)];
        var limits = new (string, int)[] { (keys[0], _options.JoinFailureLimit), (keys[1], _options.JoinFailureLimit), (keys[2], _options.JoinTeamFailureLimit) };
        return _counters.TryReserve(limits, _options.JoinLockout, out _, out retryAfterSeconds) ? new Attempt(this, keys) : null;
    }
}
