using Vitaro.Server.Accounts;
using Vitaro.Server.Hosting;
using Vitaro.Server.Security;
using Vitaro.Server.Social;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Teams;

/// <summary>/team/Houses: search (GET), join (POST), leave (DELETE). The acting user comes from the token.</summary>
internal static class TeamEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/team/Houses", (HttpContext context, TokenService tokens, TeamService teams)
            => WireEndpoint.RunAsync(context, "Houses", async () =>
            {
                await tokens.RequireAsync(context.Request, context.RequestAborted);
                var p = PayloadReader.FromQuery<TeamListPayload>(context.Request);
                var list = await teams.SearchAsync(p.Filter, p.Limit, context.RequestAborted);
                await WireResults.WriteJsonAsync(context, new ListAnswer<TeamInfo> { Data = list });
            }));

        api.MapPost("/team/Houses", (HttpContext context, TokenService tokens, TeamService teams, JoinThrottle throttle, VitaroServerOptions options)
            => WireEndpoint.RunAsync(context, "Houses", async () =>
            {
                var acting = await tokens.RequireAsync(context.Request, context.RequestAborted);
                var p = await PayloadReader.FromBodyAsync<EnterTeamPayload>(context.Request, options.MaxRequestBodyBytes, context.RequestAborted);
                if (p.Id != acting.UserId) throw WireException.Forbidden();
                var (reserved, retryAfter) = await throttle.TryReserveAsync(acting.UserId, RequestLimits.Address(context), p.HouseId, context.RequestAborted);
                await using var attempt = reserved
                    ?? throw new WireException(StatusCodes.Status429TooManyRequests, TeamService.HouseNotFound, "too many wrong codes")
                    { RetryAfterSeconds = retryAfter };
                TeamInfo? team = await teams.EnterAsync(acting.UserId, p.HouseId, p.Code, context.RequestAborted);
                if (team is null)
                {
                    if (await attempt.FailedAsync()) await teams.ReportJoinPausedAsync(acting.UserId, p.HouseId, context.RequestAborted);
                    throw new WireException(StatusCodes.Status403Forbidden, TeamService.HouseNotFound, "wrong join code");
                }
                await WireResults.WriteJsonAsync(context, team);
            }));

        api.MapDelete("/team/Houses", (HttpContext context, TokenService tokens, TeamService teams)
            => WireEndpoint.RunAsync(context, "Houses", async () =>
            {
                var acting = await tokens.RequireAsync(context.Request, context.RequestAborted);
                await teams.LeaveAsync(acting.UserId, context.RequestAborted);
                await WireResults.WriteJsonAsync(context, AccountEndpoints.Generic("Houses", "", acting.UserId, 1));
            }));
    }
}
