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

    /// <summary>Whether a subsection's right answers count towards its section's progress now.</summary>
    public static bool Counts(SectionShape section, int subsection, DateTime expire, DateTime localNow)
        => section.Subsections.Contains(subsection) && DaysUntil(expire, localNow) >= 1;

    /// <summary>The progress of <paramref name="rightAnswers"/> counted right answers, one result per subsection.</summary>
    public static int Percent(SectionShape section, int rightAnswers)
    {
        int count = QuestionsPerRun * section.Subsections.Count;
        if (count == 0) return 0;
        return (int)MathF.Round((float)rightAnswers / count * 100f, MidpointRounding.ToEven);
    }

    /// <summary>Whole days to the date, rounded (halves to even) when ahead, else 0.</summary>
    public static int DaysUntil(DateTime date, DateTime now)
    {
        double days = (date - now).TotalDays;
        return days > 0 ? (int)Math.Round(days, MidpointRounding.ToEven) : 0;
    }
}
