using Vitaro.Server.Hosting;
using Vitaro.Server.Security;
using Vitaro.Server.Storage;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Accounts;

/// <summary>The /user/... account endpoints. The acting user always comes from the token.</summary>
internal static class AccountEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/user/Tokendata", (HttpContext context, AccountService accounts)
            => WireEndpoint.RunAsync(context, "Tokendata", async () =>
            {
                RecordJson record = await accounts.TokenRecordAsync(context.Request, context.RequestAborted) ?? throw WireException.NotFound();
                await WireResults.WriteRecordAsync(context, record, accounts.Now);
            }));

        api.MapGet("/user/CheckUsername", (HttpContext context, AccountService accounts)
            => WireEndpoint.RunAsync(context, "CheckUsername", async () =>
            {
                var p = PayloadReader.FromQuery<UsernamePayload>(context.Request);
                bool taken = await accounts.NicknameTakenAsync(p.Username, context.RequestAborted);
                await WireResults.WriteJsonAsync(context, Generic("CheckUsername", taken ? ServerErrorCode.UserAlreadyExists : ""));
            })).LimitPerAddress(RequestLimits.Checks);

        api.MapGet("/user/CheckMail", (HttpContext context, AccountService accounts)
            => WireEndpoint.RunAsync(context, "CheckMail", async () =>
            {
                var p = PayloadReader.FromQuery<MailPayload>(context.Request);
                bool taken = await accounts.EmailTakenAsync(p.Emailclear, context.RequestAborted);
                await WireResults.WriteJsonAsync(context, Generic("CheckMail", taken ? ServerErrorCode.UserAlreadyExists : ""));
            })).LimitPerAddress(RequestLimits.Checks);

        api.MapPost("/user/Accountdata", (HttpContext context, AccountService accounts, AnonymousWriteLimits limits, VitaroServerOptions options)
            => WireEndpoint.RunAsync(context, "Accountdata", async () =>
            {
                // Counted before the body is read; in bench mode the body decides whether it counts at all.
                if (!BenchAccounts.On(options)) await limits.TakeAsync(AnonymousWriteLimits.Kind.Signup, RequestLimits.Address(context), context.RequestAborted);
                var p = await PayloadReader.FromBodyAsync<UserDataStorage>(context.Request, options.MaxRequestBodyBytes, context.RequestAborted);
                if (BenchAccounts.On(options) && !BenchAccounts.Named(options, p.Nickname))
                    await limits.TakeAsync(AnonymousWriteLimits.Kind.Signup, RequestLimits.Address(context), context.RequestAborted);
                var (record, token) = await accounts.CreateAsync(p, context.RequestAborted);
                await WireResults.WriteJsonAsync(context, record, token: token);
            }));

        api.MapPut("/user/Accountdata", (HttpContext context, TokenService tokens, AccountService accounts, VitaroServerOptions options)
            => WireEndpoint.RunAsync(context, "Accountdata", async () =>
            {
                var acting = await tokens.RequireAsync(context.Request, context.RequestAborted);
                var p = await PayloadReader.FromBodyAsync<UserDataStorage>(context.Request, options.MaxRequestBodyBytes, context.RequestAborted);
                UserDataStorage record = await accounts.UpdateAsync(acting.UserId, p, context.RequestAborted);
                await WireResults.WriteJsonAsync(context, record, token: context.Request.Headers[WireResults.TokenHeader].ToString());
            }));

        api.MapGet("/user/Accountdata", (HttpContext context, AccountService accounts, LoginThrottle throttle)
            => WireEndpoint.RunAsync(context, "Login", async () =>
            {
                var p = PayloadReader.FromQuery<LoginPayload>(context.Request);
                string accountKey = UserRepository.NameKey(p.Username ?? "");
                var (reserved, retryAfter) = await throttle.TryReserveAsync(accountKey, RequestLimits.Address(context), context.RequestAborted);
                if (reserved is null)
                {
                    await throttle.HoldRefusalAsync(context.RequestAborted);
                    throw new WireException(StatusCodes.Status429TooManyRequests, ServerErrorCode.UserOrPasswordWrong, "too many failed logins")
                    { RetryAfterSeconds = retryAfter };
                }
                await using var attempt = reserved;
                if (attempt.Delay > TimeSpan.Zero) await Task.Delay(attempt.Delay, context.RequestAborted);
                var result = await accounts.LoginAsync(p, context.RequestAborted);
                if (result is null)
                {
                    await attempt.FailedAsync();
                    throw new WireException(StatusCodes.Status400BadRequest, ServerErrorCode.UserOrPasswordWrong, "wrong name or password");
                }
                await attempt.SucceededAsync();
                await WireResults.WriteRecordAsync(context, result.Value.Record, accounts.Now, token: result.Value.Token);
            }));

        api.MapGet("/user/RequestNewPasswordMail", (HttpContext context, AccountService accounts, AnonymousWriteLimits limits)
            => WireEndpoint.RunAsync(context, "RequestNewPasswordMail", async () =>
            {
                await limits.TakeAsync(AnonymousWriteLimits.Kind.ResetMail, RequestLimits.Address(context), context.RequestAborted);
                var p = PayloadReader.FromQuery<UsernamePayload>(context.Request);
                if (!await accounts.RequestPasswordMailAsync(p.Username, context.RequestAborted))
                    throw new WireException(StatusCodes.Status401Unauthorized, ServerErrorCode.UserOrEmailNotFound, "no such user");
                await WireResults.WriteJsonAsync(context, Generic("RequestNewPasswordMail", ""));
            }));

        api.MapGet("/user/RequestVerificationMail", (HttpContext context, TokenService tokens, AccountService accounts)
            => WireEndpoint.RunAsync(context, "RequestVerificationMail", async () =>
            {
                var acting = await tokens.RequireAsync(context.Request, context.RequestAborted);
                await accounts.RequestVerificationMailAsync(acting.UserId, context.RequestAborted);
                await WireResults.WriteJsonAsync(context, Generic("RequestVerificationMail", "", acting.UserId));
            })).LimitPerAddress(RequestLimits.Mails);

        api.MapPut("/user/ResetPassword", (HttpContext context, TokenService tokens, AccountService accounts, VitaroServerOptions options)
            => WireEndpoint.RunAsync(context, "ResetPassword", async () =>
            {
                var acting = await tokens.RequireAsync(context.Request, context.RequestAborted);
                var p = await PayloadReader.FromBodyAsync<PasswordPayload>(context.Request, options.MaxRequestBodyBytes, context.RequestAborted);
                string token = await accounts.ChangePasswordAsync(acting.UserId, p, context.RequestAborted);
                await WireResults.WriteJsonAsync(context, Generic("ResetPassword", "", acting.UserId, 1), token: token);
            }));
    }

    internal static GenericResponse Generic(string method, string error, int id = 0, int affected = 0)
        => new() { Method = method, Id = id, AffectedRows = affected, Error = error };
}
