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

    public sealed class Attempt(ReservedTry reserved, int teamLimit) : IAsyncDisposable
    {
        /// <summary>Counts the wrong code; true when it used up the team's limit just now (joining that team pauses).</summary>
        public async Task<bool> FailedAsync() => await reserved.EndAsync(failed: true) == teamLimit;

        public async ValueTask DisposeAsync() => await reserved.EndAsync(failed: false);
    }

    public async Task<(Attempt? Attempt, int RetryAfterSeconds)> TryReserveAsync(int userId, string address, int teamId, CancellationToken ct)
    {
        string[] keys = ["user:" + userId.ToString(CultureInfo.InvariantCulture), "address:" + address, "team:" + teamId.ToString(CultureInfo.InvariantCulture)];
        var limits = new (string, int)[] { (keys[0], options.JoinFailureLimit), (keys[1], options.JoinFailureLimit), (keys[2], options.JoinTeamFailureLimit) };
        CounterAnswer answer = await counters.ReserveAsync(Kind, limits, options.JoinLockout, ct);
        return answer.Allowed
            ? (new Attempt(new ReservedTry(counters, Kind, keys, options.JoinLockout), options.JoinTeamFailureLimit), 0)
            : (null, answer.RetryAfterSeconds);
    }
}
