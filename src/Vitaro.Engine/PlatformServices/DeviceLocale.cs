using System.Globalization;

namespace Vitaro.Engine.PlatformServices;

/// <summary>
/// The device's preferred locale as language and country joined by an underscore ("de_DE").
/// POSIX order: LC_ALL, then LC_MESSAGES, then LANG; then the process culture; "en_US" when
/// none of them names a language.
/// </summary>
public static class DeviceLocale
{
    public const string Fallback = "en_US";

    public static string Detect() => Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    public static string Detect(Func<string, string?> environment, CultureInfo culture)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = environment(name);
            if (string.IsNullOrEmpty(value)) continue;
            // The first variable that is set decides, even when it says "C" (no language).
            return FromPosix(value) ?? Fallback;
        }
        return FromCulture(culture) ?? Fallback;
    }

    /// <summary>"de_DE.UTF-8@euro" → "de_DE"; "C", "POSIX" and malformed values → null.</summary>
    public static string? FromPosix(string value)
    {
        int cut = value.IndexOfAny(['.', '@']);
        string name = (cut >= 0 ? value[..cut] : value).Replace('-', '_');
        string[] parts = name.Split('_');
        if (parts.Length is < 1 or > 2 || !IsLanguage(parts[0])) return null;
        string language = parts[0].ToLowerInvariant();
        if (parts.Length == 1) return language;
        return IsRegion(parts[1]) ? language + "_" + parts[1].ToUpperInvariant() : null;
    }

    public static string? FromCulture(CultureInfo culture)
    {
        if (string.IsNullOrEmpty(culture.Name)) return null; // the invariant culture names no language
        return FromPosix(culture.Name);
    }

    private static bool IsLanguage(string s) => s.Length is 2 or 3 && s.All(char.IsAsciiLetter);

    private static bool IsRegion(string s) =>
        (s.Length == 2 && s.All(char.IsAsciiLetter)) || (s.Length == 3 && s.All(char.IsAsciiDigit));
}
