using System.Globalization;

namespace Vitaro.Server.Results;

/// <summary>
/// Result dates: "yyyyMMddHHmmss", local time, fourteen ASCII digits. Read by hand: an upload
/// carries 80 results with two dates each, and the framework's exact parsing cost more than the
/// rest of reading the upload. Accepts exactly what DateTime.ParseExact with that format does.
/// </summary>
internal static class ResultDates
{
    public const string Format = "yyyyMMddHHmmss";

    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (text is null || text.Length != 14) return false;
        foreach (char ch in text)
            if (ch is < '0' or > '9') return false;
        int year = Number(text, 0, 4), month = Number(text, 4, 2), day = Number(text, 6, 2);
        int hour = Number(text, 8, 2), minute = Number(text, 10, 2), second = Number(text, 12, 2);
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hour > 23 || minute > 59 || second > 59) return false;
        value = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
        return true;
    }

    /// <summary>A date already checked with <see cref="TryParse"/>.</summary>
    public static DateTime Parse(string text)
        => TryParse(text, out DateTime value) ? value : throw new FormatException($"{text} is not {Format}");

    public static string Text(DateTime value) => value.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>
    /// The date's fourteen digits as one number (20260301090000): compares as the text does, so the
    /// upload path compares and stores dates without a string per result.
    /// </summary>
    public static long Stamp(DateTime value)
        => ((((value.Year * 100L + value.Month) * 100 + value.Day) * 100 + value.Hour) * 100 + value.Minute) * 100 + value.Second;

    /// <summary>The date of a <see cref="Stamp"/>; throws when it is none.</summary>
    public static DateTime FromStamp(long stamp)
        => new((int)(stamp / 10_000_000_000), (int)(stamp / 100_000_000 % 100), (int)(stamp / 1_000_000 % 100),
            (int)(stamp / 10_000 % 100), (int)(stamp / 100 % 100), (int)(stamp % 100), DateTimeKind.Unspecified);

    private static int Number(string text, int start, int length)
    {
        int n = 0;
        for (int i = start; i < start + length; i++) n = n * 10 + (text[i] - '0');
        return n;
    }
}
