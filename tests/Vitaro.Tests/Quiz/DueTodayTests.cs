using Vitaro.Quiz;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Quiz;

[Collection("app-state")]
public sealed class DueTodayTests : IDisposable
{
    private readonly AppEnv env = new();

    public DueTodayTests()
    {
        env.StartEngine();
        LocaManager.ResetForTests();
        Platform.PreferredLocale = "de_DE";
        new GameObject("loca").AddComponent<LocaManager>();
        env.SignIn();
    }

    public void Dispose()
    {
        DueToday.ResetForTests();
        LocaManager.ResetForTests();
        env.Dispose();
    }

    [Fact]
    public void Counts_played_subsections_due_within_a_day_and_the_title_follows_after_a_run_and_at_midnight()
    {
        env.StoreSection(Sections.Make(101, subsections: 5));
        QuizData.LoadQuizFiles();
        var subs = QuizData.GetSectionDataByID(101)!.subsections;
        subs[0].info!.expires = env.Now.AddDays(-3);   // overdue
        subs[1].info!.expires = env.Now.AddHours(20);  // due within a day
        subs[2].info!.expires = env.Now.AddHours(30);  // tomorrow evening: not yet
        subs[3].info!.expires = env.Now.AddDays(40);
        // subs[4] never played: no expiry, not due
        Assert.Equal(2, DueToday.Count(env.Now));

        new GameObject("due").AddComponent<DueToday>();
        env.Host!.Step(1);
        Assert.Equal(2, DueToday.count);
        Assert.Equal("Vitaro · 2 fällig", Application.windowTitle);

        // A run pushes one far out; the title follows within a second.
        subs[0].info!.expires = env.Now.AddDays(30);
        env.Host.Step(2, dt: 0.6f);
        Assert.Equal("Vitaro · 1 fällig", Application.windowTitle);

        // Ten hours later the next one falls within a day.
        env.Clock.Set(env.Now.AddHours(10));
        env.Host.Step(2, dt: 0.6f);
        Assert.Equal(2, DueToday.count);
    }

    [Theory]
    [InlineData(0, false, "Vitaro")]
    [InlineData(3, false, "Vitaro · 3 fällig")]
    [InlineData(1, true, "Vitaro · 1 fällig (offline)")]
    public void Window_title(int due, bool offline, string expected) => Assert.Equal(expected, WindowTitle.Compose(due, offline));
}
