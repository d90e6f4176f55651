using System.Globalization;
using Vitaro.Server.Hosting;

namespace Vitaro.Server.Security;

/// <summary>
/// Per-address request limits of a few endpoints (name/address checks, mail requests): 429 with
/// Retry-After and an empty body when exceeded. Counted in the abuse counters, so instances sharing
/// one PostgreSQL share the limit; only these endpoints pay the round trip.
/// </summary>
internal static class RequestLimits
{
    public const string Checks = "checks";
    public const string Mails = "mails";

    public static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>Counts each request of the endpoint against <paramref name="policy"/> for its client address.</summary>
    public static RouteHandlerBuilder LimitPerAddress(this RouteHandlerBuilder endpoint, string policy)
        => endpoint.AddEndpointFilter(async (invocation, next) =>
        {
            HttpContext context = invocation.HttpContext;
            var options = context.RequestServices.GetRequiredService<VitaroServerOptions>();
            if (policy == Checks && BenchAccounts.IsCheck(options, context)) return await next(invocation);
            var (limit, window) = policy == Checks
                ? (options.CheckLimitPerMinute, TimeSpan.FromMinutes(1))
                : (options.MailRequestsPerHour, TimeSpan.FromHours(1));
            CounterAnswer answer = await context.RequestServices.GetRequiredService<IAbuseCounters>()
                .TakeAsync(policy, [(Address(context), limit)], window, context.RequestAborted);
            if (answer.Allowed) return await next(invocation);
            context.Response.Headers.RetryAfter = answer.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            return Microsoft.AspNetCore.Http.Results.StatusCode(StatusCodes.Status429TooManyRequests);
        });
}
