using Vitaro.Engine.PlatformServices;


namespace Vitaro.Quiz;

/// <summary>Progress record of one subsection: last run's right answers, fail counter and dates.</summary>
public sealed class SubSectionInfo : InfoBase
{
    public int numRight;
    public int failCounter;

    public SubSectionInfo(int id)
    {
        this.id = id;
    }

    public void Clear()
    {
        numRight = 0;
        failCounter = 0;
        expires = DateTime.MinValue;
        updated = DateTime.MinValue;
    }

    /// <summary>Schedules the subsection after a finished run; returns the days the run added.</summary>
    public int ApplyRun(int numWrong) => ApplyRun(numWrong, WallClock.Now);

    public int ApplyRun(int numWrong, DateTime now)
    {
        int previousRight = numRight;
        if (!WasPlayedToday(now) || (previousRight == 3 && numWrong == 0))
            failCounter = 0;
        int days = Schedule.DaysAdded(updated == DateTime.MinValue, previousRight, numWrong);
        if (numWrong > 0) failCounter++;
        numRight = Schedule.numQuestionsPerQuiz - numWrong;
        SetDaysLeft(Math.Max(days, GetDaysLeft(now)), now);
        updated = now;
        return days;
    }
}
