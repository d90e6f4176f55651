using Vitaro.Quiz;
using Vitaro.Engine.PlatformServices;

namespace QuizFiles;

public sealed partial class SectionData
{
    /// <summary>Recomputes progress, the previous progress and the earliest expiry; expired subsections lose their right answers.</summary>
    public void ComputeProgress() => ComputeProgress(WallClock.Now);

    public void ComputeProgress(DateTime now)
    {
        progressOld = progress;
        DateTime earliest = DateTime.MaxValue;
        int sum = 0, count = 0;
        foreach (var sub in subsections ?? [])
        {
            var info = sub.info ??= new SubSectionInfo(sub.subsection_id);
            if (info.GetDaysLeft(now) < 1) info.numRight = 0;
            else sum += info.numRight;
            var expiry = info.expires;
            if (expiry < earliest && expiry > DateTime.MinValue) earliest = expiry;
            count += Schedule.numQuestionsPerQuiz;
        }
        if (count >= 1) progress = Percent(sum, count);
        expires = earliest == DateTime.MaxValue ? DateTime.MinValue : earliest;
    }

    /// <summary>Progress and days left as of now, without changing any record.</summary>
    public void GetPlayData(out int daysLeft, out int progress) => GetPlayData(WallClock.Now, out daysLeft, out progress);

    public void GetPlayData(DateTime now, out int daysLeft, out int progress)
    {
        progress = 0;
        daysLeft = -1;
        DateTime earliest = DateTime.MaxValue;
        int sum = 0, count = 0;
        foreach (var sub in subsections ?? [])
        {
            var info = sub.info;
            if (info == null) continue;
            if (info.GetDaysLeft(now) > 0) sum += info.numRight;
            count += Schedule.numQuestionsPerQuiz;
            var expiry = info.expires;
            if (expiry < earliest && expiry > DateTime.MinValue) earliest = expiry;
        }
        if (count > 0) progress = Percent(sum, count);
        if (earliest == DateTime.MaxValue) return;
        daysLeft = InfoBase.DaysUntil(earliest, now);
    }

    /// <summary>Percentage in single precision, halves to the even neighbour.</summary>
    internal static int Percent(int sum, int count) =>
        (int)MathF.Round((float)sum / count * 100f, MidpointRounding.ToEven);

    /// <summary>Merges one result into its subsection; a newer local record stays. timeDiff &lt; 0: the local record was older.</summary>
    public void UpdateSubsectionInfo(QuizResultServer result, out int timeDiff)
    {
        timeDiff = 0;
        if (subsections == null || subsections.Length == 0) return;
        var sub = GetSubsectionByID(result.subSection);
        if (sub == null) return;
        var info = sub.info ??= new SubSectionInfo(sub.subsection_id);
        timeDiff = info.updated.CompareTo(result.updated);
        if (timeDiff > 0) return;
        info.updated = result.updated;
        info.expires = result.expires;
        info.numRight = result.right;
        info.failCounter = result.fails;
    }
}
