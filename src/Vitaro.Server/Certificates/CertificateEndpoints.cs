using Vitaro.Server.Accounts;
using Vitaro.Server.Security;
using Vitaro.Server.Social;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Certificates;

/// <summary>/history/Certificates, /history/CheckCertificate and /history/RequestCertificate.</summary>
internal static class CertificateEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/history/Certificates", (HttpContext context, TokenService tokens, CertificateService certificates)
            => WireEndpoint.RunAsync(context, "Certificates", async () =>
            {
                var acting = await tokens.RequireAsync(context.Request, context.RequestAborted);
                var p = PayloadReader.FromQuery<CertificateListPayload>(context.Request);
                var list = await certificates.ListAsync(acting.UserId, p, context.RequestAborted);
                await WireResults.WriteJsonAsync(context, new ListAnswer<CertificateInfo> { Data = list });
            }));

        api.MapGet("/history/CheckCertificate", (HttpContext context, TokenService tokens, CertificateService certificates)
            => WireEndpoint.RunAsync(context, "CheckCertificate", async () =>
            {
                var acting = await tokens.RequireAsync(context.Request, context.RequestAborted);
                var p = PayloadReader.FromQuery<CertificatePayload>(context.Request);
                CertificateInfo? info = await certificates.CheckAsync(acting.UserId, p, context.RequestAborted);
                // Not (yet) available: 200 with an empty body, which the app reads as "no certificate".
                if (info is null) await WireResults.WriteBytesAsync(context, [], "text/plain; charset=utf-8");
                else await WireResults.WriteJsonAsync(context, info);
            }));

        api.MapGet("/history/RequestCertificate", (HttpContext context, TokenService tokens, CertificateService certificates)
            => WireEndpoint.RunAsync(context, "RequestCertificate", async () =>
            {
                var acting = await tokens.RequireAsync(context.Request, context.RequestAborted);
                var p = PayloadReader.FromQuery<CertificatePayload>(context.Request);
                await certificates.RequestAsync(acting.UserId, p, context.RequestAborted);
                await WireResults.WriteJsonAsync(context, AccountEndpoints.Generic("RequestCertificate", "", acting.UserId, 1));
            })).LimitPerAddress(RequestLimits.Mails);
    }
}
