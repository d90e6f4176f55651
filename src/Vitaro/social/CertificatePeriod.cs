using System.Globalization;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Social;

/// <summary>
/// The quarters the certificate list shows for a selected year: a finished year shows its four
/// quarters; the current year, before its last quarter, shows the four quarters that end with
/// the current one (reaching back into the year before).
/// </summary>
public static class CertificatePeriod
{
    /// <summary>The first year that can be selected.</summary>
    public const int baseYear = 2016;

    /// <summary>Calendar quarter (1..4) of a date.</summary>
    public static int GetQuarter(DateTime date) => (date.Month - 1) / 3 + 1;

    /// <summary>The newest quarter shown for <paramref name="year"/>: 4 for any other year than the current one, else the current quarter.</summary>
    public static int GetFinalQuarter(int year, DateTime now) => year != now.Year ? 4 : GetQuarter(now);

    public static int GetFinalQuarter(int year) => GetFinalQuarter(year, WallClock.Now);

    /// <summary>The quarter before (<paramref name="quarter"/>, <paramref name="year"/>).</summary>
    public static (int quarter, int year) GetPrevDate(int quarter, int year) =>
        quarter <= 1 ? (4, year - 1) : (quarter - 1, year);

    /// <summary>"2026" for a whole year, "2025/2026" for four quarters reaching into the year before.</summary>
    public static string Label(int year, int finalQuarter) => finalQuarter == 4
        ? year.ToString(CultureInfo.InvariantCulture)
        : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", year - 1, year);

    /// <summary><paramref name="year"/> limited to <see cref="baseYear"/> … the current year.</summary>
    public static int Clamp(int year, DateTime now) => Math.Clamp(year, baseYear, Math.Max(baseYear, now.Year));

    /// <summary>The quarters of the buttons from left (oldest) to right (newest), <paramref name="count"/> of them ending with (<paramref name="finalQuarter"/>, <paramref name="year"/>).</summary>
    public static (int quarter, int year)[] Quarters(int finalQuarter, int year, int count)
    {
        var result = new (int quarter, int year)[Math.Max(0, count)];
        var at = (finalQuarter, year);
        for (int i = result.Length - 1; i >= 0; i--)
        {
            result[i] = at;
            at = GetPrevDate(at.finalQuarter, at.year);
        }
        return result;
    }
}
