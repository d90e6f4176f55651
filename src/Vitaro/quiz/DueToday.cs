using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Quiz;

/// <summary>
/// How many played subsections are due now or within a day, kept current for the main menu and
/// the window title (checked once a second, so a finished run and midnight show at once).
/// </summary>
public sealed class DueToday : Component
{
    public static int count { get; private set; }

    /// <summary>Raised when the count changes.</summary>
    public static event Action? changed;

    private float nextCheck;

    /// <summary>Subsections of the downloaded sections whose expiry lies before <paramref name="now"/> + 1 day;
    /// never played ones have no expiry and are not due.</summary>
    public static int Count(DateTime now)
    {
        var limit = now.AddDays(1);
        int n = 0;
        for (int s = 0; s < QuizData.numSections; s++)
            foreach (var e in QuizData.GetSectionExpires(s))
                if (e != DateTime.MinValue && e <= limit) n++;
        return n;
    }

    protected override void Update()
    {
        if (Time.unscaledTime < nextCheck) return;
        nextCheck = Time.unscaledTime + 1f;
        Refresh();
    }

    public static void Refresh()
    {
        int now = Count(WallClock.Now);
        if (now == count) return;
        count = now;
        changed?.Invoke();
        WindowTitle.Show();
    }

    internal static void ResetForTests()
    {
        count = 0;
        changed = null;
    }
}
