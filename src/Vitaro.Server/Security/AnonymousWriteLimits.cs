using Vitaro.Server.Hosting;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Security;

/// <summary>
/// Writes that need no login (account creation, password-reset mails and the reset page): a count
/// per client address and one ceiling for all addresses together, each per hour. Checked before the
/// body is read or anything is hashed, so a refused request costs next to nothing.
/// </summary>
internal sealed class AnonymousWriteLimits(VitaroServerOptions options, IAbuseCounters counters)
{
    public enum Kind { Signup, ResetMail, ResetPage }

    private static readonly TimeSpan Window = TimeSpan.FromHours(1);
    private readonly RefusalDelay _refusals = new(options.RefusalDelay);

    /// <summary>Counts the request, or refuses it with 429 and Retry-After (after the refusal delay).</summary>
    public async Task TakeAsync(Kind kind, string address, CancellationToken ct)
    {
        var (perAddress, overall) = kind switch
        {
            Kind.Signup => (options.SignupsPerAddressPerHour, options.SignupsPerHour),
            Kind.ResetMail => (options.MailRequestsPerHour, options.AnonymousMailsPerHour),
            _ => (options.ResetPagePostsPerAddressPerHour, options.AnonymousMailsPerHour),
        };
        CounterAnswer answer = await counters.TakeAsync(kind.ToString(), [("address:" + address, perAddress), ("*", overall)], Window, ct);
        if (!answer.Allowed)
        {
            await _refusals.HoldAsync(ct);
            throw new WireException(StatusCodes.Status429TooManyRequests, ServerErrorCode.UnknownAction, "too many requests") { RetryAfterSeconds = answer.RetryAfterSeconds };
        }
    }
}
