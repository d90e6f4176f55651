using System.Text.Json.Serialization;
using Vitaro.Server.Hosting;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Security;

/// <summary>
/// Bench mode (the <see cref="VitaroServerOptions.BenchAccountPrefix"/> setting, off unless set): a
/// load bench signs up and checks names by the thousand from one address, so its own accounts,
/// those whose nickname (or, for the address check, e-mail address) starts with the prefix, are
/// not counted against the sign-up and name/address check limits. Every other request meets every
/// limit as usual; the server logs a warning at start while the setting is on.
/// </summary>
internal static class BenchAccounts
{
    public static bool On(VitaroServerOptions options) => options.BenchAccountPrefix is { Length: > 0 };

    public static bool Named(VitaroServerOptions options, string? text)
        => On(options) && text is not null && text.StartsWith(options.BenchAccountPrefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>A name or address check (the "data" query) for a bench account.</summary>
    public static bool IsCheck(VitaroServerOptions options, HttpContext context)
    {
        if (!On(options) || PayloadReader.RawQueryData(context.Request) is null) return false;
        try
        {
            var p = PayloadReader.FromQuery<CheckPayload>(context.Request);
            return Named(options, p.Username) || Named(options, p.Emailclear);
        }
        catch (WireException)
        {
            // Not a check payload: the endpoint refuses it, counted like any other request.
            return false;
        }
    }

    private sealed class CheckPayload
    {
        [JsonPropertyName("username")] public string? Username { get; set; }
        [JsonPropertyName("emailclear")] public string? Emailclear { get; set; }
    }
}
