using MimeKit;

namespace Vitaro.Server.Accounts;

/// <summary>
/// One plain mail address, read by the same parser that later addresses the mail: no display name,
/// comment, route, list or quoted local part, so what is checked as unique is where the mail goes.
/// </summary>
internal static class PlainAddress
{
    private static readonly ParserOptions Strict = new()
    {
        AddressParserComplianceMode = RfcComplianceMode.Strict,
        AllowAddressesWithoutDomain = false,
        AllowUnquotedCommasInAddresses = false,
    };

    public static bool IsPlain(string text)
    {
        if (text.Length is < 5 or > 254 || text.Any(ch => char.IsWhiteSpace(ch) || char.IsControl(ch))) return false;
        // Characters that only display names, comments, routes, lists and quoting use.
        if (text.IndexOfAny(['<', '>', '(', ')', ',', ';', ':', '"', '\\', '[', ']']) >= 0) return false;
        int at = text.IndexOf('@');
        if (at <= 0 || at != text.LastIndexOf('@') || at == text.Length - 1) return false;
        string local = text[..at], domain = text[(at + 1)..];
        if (local.Length > 64 || local.StartsWith('.') || local.EndsWith('.') || local.Contains("..")) return false;
        if (!domain.Contains('.') || domain.Split('.').Any(label => label.Length == 0 || label.StartsWith('-') || label.EndsWith('-'))) return false;
        if (!MailboxAddress.TryParse(Strict, text, out MailboxAddress? parsed)) return false;
        return string.IsNullOrEmpty(parsed.Name) && parsed.Route.Count == 0 && parsed.Address == text;
    }
}
