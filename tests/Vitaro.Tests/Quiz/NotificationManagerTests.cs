using Vitaro.Quiz;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Quiz;

[Collection("app-state")]
public sealed class NotificationManagerTests : IDisposable
{
    private readonly AppEnv env = new();
    private readonly List<(string title, string text)> shown = new();
    private readonly DesktopNotificationFacility facility;
    private readonly string remindersFile;

    public NotificationManagerTests()
    {
        env.StartEngine();
        LocaManager.ResetForTests();
        Platform.PreferredLocale = "de_DE";
        new GameObject("loca").AddComponent<LocaManager>();
        string dir = Path.Combine(env.Root, "notifications");
        remindersFile = Path.Combine(dir, DesktopNotificationFacility.fileName);
        facility = new DesktopNotificationFacility(dir, (title, text) => shown.Add((title, text)));
        AppServices.notifications = facility;
        env.SignIn();
    }

    public void Dispose()
    {
        LocaManager.ResetForTests();
        env.Dispose();
    }

    [Fact]
    public void Leaving_the_app_schedules_reminders_and_coming_back_withdraws_them()
    {
        var data = Sections.Make(101, subsections: 2);
        data.name = "Hygiene";
        env.StoreSection(data);
        QuizData.LoadQuizFiles();
        var record = QuizData.GetSectionDataByID(101)!;
        record.subsections[1].info!.SetDaysLeft(30);
        var manager = new GameObject("notifications").AddComponent<NotificationManager>();
        Assert.True(manager.initialized);

        env.Host!.Pause(true);

        Assert.Equal([(env.Now.AddDays(10), 1), (env.Now.AddDays(25), 1)],
            facility.Scheduled.Select(r => (DateTime.Parse(r.due, null, System.Globalization.DateTimeStyles.RoundtripKind), r.id)));
        var reminder = facility.Scheduled[0];
        Assert.Equal("Zeit für eine Wiederholung", reminder.title);
        Assert.Contains("Hygiene", reminder.text);
        Assert.Contains("Hygiene", File.ReadAllText(remindersFile));

        // Due while the app is in the background: shown once, then gone.
        env.Clock.Set(env.Now.AddDays(10).AddMinutes(1));
        env.Host.Step(2);
        Assert.Equal([("Zeit für eine Wiederholung", reminder.text)], shown);
        Assert.Single(facility.Scheduled);

        env.Host.Pause(false);
        Assert.Empty(facility.Scheduled);
        Assert.DoesNotContain("Hygiene", File.ReadAllText(remindersFile));
    }

    [Fact]
    public void Reminders_survive_in_the_file_and_a_new_start_withdraws_them()
    {
        facility.Initialize();
        facility.Schedule(env.Now.AddDays(3), "t", "x", 7);
        var reopened = new DesktopNotificationFacility(Path.GetDirectoryName(remindersFile));
        Assert.True(reopened.Initialize());
        Assert.Equal(7, Assert.Single(reopened.Scheduled).id);

        AppServices.notifications = reopened;
        new GameObject("notifications").AddComponent<NotificationManager>();
        Assert.Empty(reopened.Scheduled);
    }

    [Fact]
    public void Without_a_notification_service_due_reminders_never_fail()
    {
        var dir = Path.Combine(env.Root, "plain");
        var plain = new DesktopNotificationFacility(dir);
        Assert.True(plain.Initialize());
        plain.Schedule(env.Now.AddMinutes(-1), "Titel", "Text", 1);
        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            Environment.SetEnvironmentVariable("PATH", dir);
            plain.Deliver(env.Now);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
        Assert.Empty(plain.Scheduled);
    }
}
