using Vitaro.Server.Catalog;

namespace Vitaro.Server.Results;

/// <summary>
/// A section's progress exactly as the app computes it: right answers of the subsections that are
/// not due yet (at least one day left, halves rounded to even), out of three per subsection of
/// the section, in percent rounded in single precision with halves to even.
/// </summary>
internal static class ProgressRule
{
    public const int QuestionsPerRun = 3;

    public sealed record StoredResult(int Subsection, int NumRight, DateTime Expire);

    public static int Progress(SectionShape section, IEnumerable<StoredResult> results, DateTime localNow)
    {
        int count = QuestionsPerRun * section.Subsections.Count;
        if (count == 0) return 0;
        int sum = results.Where(r => section.Subsections.Contains(r.Subsection) && DaysUntil(r.Expire, localNow) >= 1)
            .GroupBy(r => r.Subsection).Sum(g => g.Last().NumRight);
        return (int)MathF.Round((float)sum / count * 100f, MidpointRounding.ToEven);
    }

    /// <summary>Whole days to the date, rounded (halves to even) when ahead, else 0.</summary>
    public static int DaysUntil(DateTime date, DateTime now)
    {
        double days = (date - now).TotalDays;
        return days > 0 ? (int)Math.Round(days, MidpointRounding.ToEven) : 0;
    }
}
