using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Vitaro.Server.Hosting;

namespace Vitaro.Server.Security;

/// <summary>Per-address request limits of the framework's rate limiting middleware (429 when exceeded).</summary>
internal static class RequestLimits
{
    public const string Checks = "checks";
    public const string Mails = "mails";

    public static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    public static void Add(IServiceCollection services, VitaroServerOptions options)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (rejected, _) =>
            {
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retry))
                    rejected.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retry.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return ValueTask.CompletedTask;
            };
            limiter.AddPolicy(Checks, context => BenchAccounts.IsCheck(options, context)
                ? RateLimitPartition.GetNoLimiter("bench")
                : RateLimitPartition.GetFixedWindowLimiter(Address(context), _ =>
                    new FixedWindowRateLimiterOptions { PermitLimit = options.CheckLimitPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
            limiter.AddPolicy(Mails, context => RateLimitPartition.GetFixedWindowLimiter(Address(context), _ =>
                new FixedWindowRateLimiterOptions { PermitLimit = options.MailRequestsPerHour, Window = TimeSpan.FromHours(1), QueueLimit = 0 }));
        });
    }
}
