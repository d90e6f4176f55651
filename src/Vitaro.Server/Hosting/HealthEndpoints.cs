namespace Vitaro.Server.Hosting;

/// <summary>
/// /health/live: the process answers. /health/ready (and /health): the storage takes a write and
/// a read; otherwise 503 with Retry-After, so a load balancer stops sending requests that would fail.
/// </summary>
internal static class HealthEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/health/live", () => Microsoft.AspNetCore.Http.Results.Ok(new { status = "ok" }));
        app.MapGet("/health/ready", ReadyAsync);
        app.MapGet("/health", ReadyAsync);
    }

    private static async Task<IResult> ReadyAsync(StorageHealth health, HttpContext context)
    {
        string? problem = await health.ProbeAsync(context.RequestAborted);
        if (problem is null) return Microsoft.AspNetCore.Http.Results.Ok(new { status = "ok" });
        context.Response.Headers.RetryAfter = Storage.StorageFailures.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Microsoft.AspNetCore.Http.Results.Json(new { status = "storage unavailable", detail = problem }, statusCode: StatusCodes.Status503ServiceUnavailable);
    }
}
