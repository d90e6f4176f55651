using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vitaro.Server.Hosting;
using Vitaro.Server.Security;

namespace Vitaro.Server.Mail;

/// <summary>
/// The two pages that mailed links open: address verification and password reset. The link's
/// token is the only credential (no cookies, so no cross-site request can borrow a session);
/// the reset itself is a POST carrying the token in its body.
/// </summary>
internal static class AccountPages
{
    public static void Map(WebApplication app, VitaroServerOptions options)
    {
        RouteGroupBuilder pages = app.MapGroup(options.RoutePrefix + "/account");

        pages.MapGet("/verify", async (HttpContext context, MailLinks links) =>
        {
            bool dutch = Dutch(context);
            string? token = context.Request.Query["t"];
            var outcome = await links.VerifyAsync(token, context.RequestAborted);
            bool ok = outcome == MailLinks.Outcome.Done;
            string title = ok ? (dutch ? "E-mailadres bevestigd" : "E-Mail-Adresse bestätigt") : (dutch ? "Link ongeldig" : "Link ungültig");
            string text = ok
                ? (dutch ? "Bedankt! Je e-mailadres is bevestigd. Je kunt terug naar de app." : "Danke! Deine E-Mail-Adresse ist bestätigt. Du kannst zur App zurückkehren.")
                : (dutch ? "Deze link is al gebruikt of verlopen. Vraag in de app een nieuwe e-mail aan." : "Dieser Link wurde schon benutzt oder ist abgelaufen. Fordere in der App eine neue E-Mail an.");
            await WritePageAsync(context, ok ? 200 : 400, dutch, title, $"<p class=\"{(ok ? "ok" : "err")}\">{Html(text)}</p>", null);
        });

        pages.MapGet("/reset", (HttpContext context) =>
        {
            bool dutch = Dutch(context);
            var cfg = new
            {
                salt = options.PasswordSalt,
                texts = new
                {
                    @short = dutch ? "Het wachtwoord moet minstens 8 tekens lang zijn." : "Das Passwort muss mindestens 8 Zeichen lang sein.",
                    mismatch = dutch ? "De wachtwoorden zijn niet gelijk." : "Die Passwörter stimmen nicht überein.",
                    done = dutch ? "Je nieuwe wachtwoord is opgeslagen. Meld je nu aan in de app." : "Dein neues Passwort ist gespeichert. Melde dich jetzt in der App an.",
                    invalid = dutch ? "Deze link is al gebruikt of verlopen. Vraag in de app een nieuwe aan." : "Dieser Link wurde schon benutzt oder ist abgelaufen. Fordere in der App einen neuen an.",
                    failed = dutch ? "Opslaan is mislukt. Probeer het nog eens." : "Speichern fehlgeschlagen. Bitte versuche es noch einmal.",
                },
            };
            string body = $"""
                <form id="f">
                  <label>{Html(dutch ? "Nieuw wachtwoord" : "Neues Passwort")}<input id="p1" type="password" autocomplete="new-password" required minlength="8"></label>
                  <label>{Html(dutch ? "Wachtwoord herhalen" : "Passwort wiederholen")}<input id="p2" type="password" autocomplete="new-password" required minlength="8"></label>
                  <button type="submit">{Html(dutch ? "Opslaan" : "Speichern")}</button>
                </form>
                <p id="msg"></p>
                <script id="cfg" type="application/json">{JsonSerializer.Serialize(cfg)}</script>
                """;
            return WritePageAsync(context, 200, dutch, dutch ? "Nieuw wachtwoord" : "Neues Passwort", body, ResetPageScript.Source);
        });

        pages.MapPost("/reset", async (HttpContext context, MailLinks links, AnonymousWriteLimits limits) =>
        {
            NoStore(context);
            try { await limits.TakeAsync(AnonymousWriteLimits.Kind.ResetPage, RequestLimits.Address(context), context.RequestAborted); }
            catch (Wire.WireException e)
            {
                context.Response.Headers.RetryAfter = e.RetryAfterSeconds?.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Microsoft.AspNetCore.Http.Results.StatusCode(StatusCodes.Status429TooManyRequests);
            }
            if (!context.Request.HasFormContentType || context.Request.ContentLength is null or > 4096)
                return Microsoft.AspNetCore.Http.Results.BadRequest();
            IFormCollection form;
            // A form the framework cannot decode (a NUL in a value, say) is the client's fault.
            try { form = await context.Request.ReadFormAsync(context.RequestAborted); }
            catch (InvalidDataException) { return Microsoft.AspNetCore.Http.Results.BadRequest(new { ok = false }); }
            var outcome = await links.ResetAsync(form["token"], form["password"].ToString(), context.RequestAborted);
            return outcome == MailLinks.Outcome.Done ? Microsoft.AspNetCore.Http.Results.Ok(new { ok = true }) : Microsoft.AspNetCore.Http.Results.BadRequest(new { ok = false });
        }).LimitPerAddress(RequestLimits.Checks);
    }

    private const string Css = """
              body { font-family: "DejaVu Sans", Arial, sans-serif; background: #f3f7f6; color: #1d2b28; margin: 0; padding: 2rem 1rem; }
              main { max-width: 26rem; margin: 0 auto; background: #fff; border-radius: 12px; padding: 1.5rem; box-shadow: 0 2px 8px rgba(0,0,0,.08); }
              h1 { color: #2e7d6e; font-size: 1.4rem; margin-top: 0; }
              label { display: block; margin: .8rem 0; }
              input { display: block; width: 100%; box-sizing: border-box; padding: .6rem; margin-top: .3rem; font-size: 1rem; }
              button { background: #2e7d6e; color: #fff; border: 0; border-radius: 8px; padding: .7rem 1.2rem; font-size: 1rem; }
              .ok { color: #1b6e3a; } .err { color: #b3261e; }
        """;

    private static bool Dutch(HttpContext context) => context.Request.Query["l"] == "nl";

    private static string Html(string text) => WebUtility.HtmlEncode(text);

    private static void NoStore(HttpContext context)
    {
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers["Referrer-Policy"] = "no-referrer";
        context.Response.Headers["X-Content-Type-Options"] = "nosniff";
    }

    private static Task WritePageAsync(HttpContext context, int status, bool dutch, string title, string body, string? script)
    {
        NoStore(context);
        string nonce = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        context.Response.Headers.ContentSecurityPolicy =
            $"default-src 'none'; script-src 'nonce-{nonce}'; style-src 'nonce-{nonce}'; connect-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";
        string scriptTag = script is null ? "" : $"<script nonce=\"{nonce}\">{script}</script>";
        string html = $"""
            <!DOCTYPE html>
            <html lang="{(dutch ? "nl" : "de")}">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <meta name="referrer" content="no-referrer">
            <title>{Html(title)} – Vitaro</title>
            <style nonce="{nonce}">{Css}</style>
            </head>
            <body><main><h1>Vitaro – {Html(title)}</h1>
            {body}
            </main>{scriptTag}</body>
            </html>
            """;
        byte[] bytes = Encoding.UTF8.GetBytes(html);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        return context.Response.Body.WriteAsync(bytes, context.RequestAborted).AsTask();
    }
}
