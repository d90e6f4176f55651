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
internal sealed class JoinThrottle(VitaroServerOptions options, IAbuseCounters counters)
{
    private const string Kind = "join";
    private readonly IAbuseCounters _counters = counters;
    private readonly VitaroServerOptions _options = options;

    public sealed class Attempt(JoinThrottle owner, string[] keys) : IAsyncDisposable
    {
        private int _done;

        /// <summary>Counts the wrong code; true when it used up the team's limit just now (joining that team pauses).</summary>
        public async Task<bool> FailedAsync()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return false;
            int teamFailures = await owner._counters.CompleteAsync(Kind, keys, owner._options.JoinLockout, failed: true);
            return teamFailures == owner._options.JoinTeamFailureLimit;
        }

        public async ValueTask DisposeAsync()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) await owner._counters.CompleteAsync(Kind, keys, owner._options.JoinLockout, failed: false);
        }
    }

    public async Task<(Attempt? Attempt, int RetryAfterSeconds)> TryReserveAsync(int userId, string address, int teamId, CancellationToken ct)
    {
        string[] keys = ["user:" + userId.ToString(CultureInfo.InvariantCulture), "address:" + address, "team:" + teamId.ToString(CultureInfo.InvariantCulture)];
        var limits = new (string, int)[] { (keys[0], _options.JoinFailureLimit), (keys[1], _options.JoinFailureLimit), (keys[2], _options.JoinTeamFailureLimit) };
        CounterAnswer answer = await _counters.ReserveAsync(Kind, limits, _options.JoinLockout, ct);
        return answer.Allowed ? (new Attempt(this, keys), 0) : (null, answer.RetryAfterSeconds);
    }
}
