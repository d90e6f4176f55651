using Vitaro.Account;
using Vitaro.Quiz;
using Vitaro.Tests.Support;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Quiz;

/// <summary>Reminders handed to the user's systemd while the app is closed, against a fake
/// systemctl that records its calls.</summary>
[Collection("app-state")]
public sealed class SystemRemindersTests : IDisposable
{
    private readonly AppEnv env = new();
    private readonly string units;
    private readonly string calls;
    private readonly string systemctl;
    private readonly string data;

    public SystemRemindersTests()
    {
        env.StartEngine();
        LocaManager.ResetForTests();
        Platform.PreferredLocale = "de_DE";
        new GameObject("loca").AddComponent<LocaManager>();
        units = Path.Combine(env.Root, "config", "systemd", "user");
        calls = Path.Combine(env.Root, "systemctl.log");
        systemctl = FakeProgram(env.Root, "systemctl", calls, failOn: null);
        // A data directory whose path needs quoting in a unit file.
        data = Path.Combine(env.Root, "my data 100% \"x\" $HOME");
        Directory.CreateDirectory(data);
        env.SignIn();
    }

    public void Dispose()
    {
        SettingsManager.ResetForTests();
        LocaManager.ResetForTests();
        env.Dispose();
    }

    internal static string FakeProgram(string dir, string name, string log, string? failOn, string output = "")
    {
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        var path = Path.Combine(bin, name);
        var fail = failOn is null ? "" : $"case \"$*\" in *{failOn}*) exit 1;; esac\n";
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$*\" >> '{log}'\n{fail}printf '{output}'\nexit 0\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private SystemdReminders Systemd(string? program = null) =>
        new(units, data, ["/opt/vitaro/vitaro", "--data-dir", data], program ?? systemctl);

    private string[] Calls() => File.Exists(calls) ? File.ReadAllLines(calls) : [];

    [Fact]
    public void Leaving_hands_exactly_the_computed_set_to_systemd_and_a_new_start_withdraws_it()
    {
        var section = Sections.Make(101, subsections: 3);
        env.StoreSection(section);
        QuizData.LoadQuizFiles();
        var record = QuizData.GetSectionDataByID(101)!;
        record.subsections[0].info!.SetDaysLeft(30); // reminders in 10 and 25 days
        record.subsections[2].info!.SetDaysLeft(10); // only the one in 5 days
        var systemd = Systemd();
        var facility = new DesktopNotificationFacility(Path.Combine(env.Root, "n"), handOver: systemd);
        AppServices.notifications = facility;
        new GameObject("notifications").AddComponent<NotificationManager>();

        env.Host!.Pause(true);

        var expected = ReminderSchedule.ComputeReminders(env.Now, [20, 5], [QuizData.GetSectionExpires(0)]).Select(r => r.due).ToList();
        Assert.Equal(3, expected.Count);
        var timers = Directory.GetFiles(units, "*.timer").OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.Equal(expected.Count, timers.Count);
        var calendar = timers.Select(f => File.ReadAllLines(f).Single(l => l.StartsWith("OnCalendar=", StringComparison.Ordinal))[11..]).ToList();
        Assert.Equal(expected.Select(d => d.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)), calendar);
        var service = File.ReadAllText(Path.ChangeExtension(timers[0], ".service"));
        Assert.Contains("ExecStart=\"/opt/vitaro/vitaro\" \"--data-dir\" \"" + data.Replace("%", "%%").Replace("\"", "\\\"").Replace("$", "$$") + "\" \"--show-reminder\" \"0\"", service);
        Assert.Contains("--user daemon-reload", Calls());
        Assert.Contains(Calls(), c => c.StartsWith("--user enable --now " + systemd.UnitPrefix + "0.timer", StringComparison.Ordinal));
        // While handed over the app does not show them itself as well.
        env.Clock.Set(env.Now.AddDays(6));
        env.Host.Step(2);
        Assert.Equal(3, facility.Scheduled.Count);

        env.Host.Pause(false);
        Assert.Empty(Directory.GetFiles(units));
        Assert.Contains(Calls(), c => c.StartsWith("--user disable --now", StringComparison.Ordinal));

        // Leave again, then sign out: nothing is left behind.
        env.Host.Pause(true);
        Assert.NotEmpty(Directory.GetFiles(units));
        UserData.LogOut();
        Assert.Empty(Directory.GetFiles(units));
    }

    [Fact]
    public void Switched_off_reminders_hand_nothing_over()
    {
        var section = Sections.Make(101, subsections: 1);
        env.StoreSection(section);
        QuizData.LoadQuizFiles();
        QuizData.GetSectionDataByID(101)!.subsections[0].info!.SetDaysLeft(30);
        AppServices.notifications = new DesktopNotificationFacility(Path.Combine(env.Root, "n"), handOver: Systemd());
        new GameObject("notifications").AddComponent<NotificationManager>();
        new GameObject("settings").AddComponent<SettingsManager>();
        env.Host!.Step(1);
        env.Host.Pause(true);
        Assert.NotEmpty(Directory.GetFiles(units));

        SettingsManager.SetReminders(false);
        Assert.Empty(Directory.GetFiles(units));
        env.Host.Pause(false);
        env.Host.Pause(true);
        Assert.False(Directory.Exists(units) && Directory.GetFiles(units).Length > 0);
    }

    [Fact]
    public void A_refused_enable_leaves_no_unit_and_the_app_shows_them_itself()
    {
        var failing = FakeProgram(Path.Combine(env.Root, "failing"), "systemctl", calls, failOn: "enable");
        var facility = new DesktopNotificationFacility(Path.Combine(env.Root, "n"), show: (_, _) => { }, handOver: Systemd(failing));
        Assert.True(facility.Initialize());
        facility.Schedule(env.Now.AddMinutes(-1), "t", "x", 1);
        facility.HandOver();
        Assert.Empty(Directory.GetFiles(units));
        facility.Deliver(env.Now);
        Assert.Empty(facility.Scheduled);
    }

    [Fact]
    public void Withdrawing_touches_no_other_installations_units()
    {
        Directory.CreateDirectory(units);
        var other = new SystemdReminders(units, Path.Combine(env.Root, "other"), ["x"], systemctl);
        Assert.True(other.HandOver([env.Now.AddDays(2)]));
        File.WriteAllText(Path.Combine(units, "unrelated.timer"), "");
        Systemd().Withdraw();
        Assert.Equal(3, Directory.GetFiles(units).Length);
    }

    [Fact]
    public void A_clicked_reminder_opens_the_app_and_the_agent_shows_each_once_at_its_time()
    {
        var facility = new DesktopNotificationFacility(data);
        Assert.True(facility.Initialize());
        var start = new DateTime(2027, 3, 1, 9, 0, 0);
        facility.Schedule(start.AddHours(2), "Zeit", "Hygiene", 100);
        facility.Schedule(start.AddHours(1), "Zeit", "Sturz", 200);

        int opened = 0;
        Assert.Equal(0, ReminderNotice.Show(data, 1, (t, x) => x == "Sturz", () => opened++));
        Assert.Equal(1, opened);
        Assert.Equal(1, ReminderNotice.Show(data, 5, (_, _) => true, () => opened++));

        var now = start;
        var shown = new List<(int index, DateTime at)>();
        Assert.Equal(0, ReminderAgent.Run(data, i => shown.Add((i, now)), () => now, d => now += d));
        Assert.Equal([(1, start.AddHours(1)), (0, start.AddHours(2))], shown);
        Assert.True(File.Exists(Path.Combine(data, ReminderAgent.pidFileName)));
    }

    [Trait("Category", "Window")]
    [Fact]
    public void Uninstall_reminders_removes_the_units_through_systemctl_on_the_path()
    {
        var dir = Path.Combine(env.Root, "app-data");
        Directory.CreateDirectory(dir);
        var config = Path.Combine(env.Root, "cfg");
        var userUnits = Path.Combine(config, "systemd", "user");
        Assert.True(new SystemdReminders(userUnits, dir, ["x"], systemctl).HandOver([env.Now.AddDays(3), env.Now.AddDays(4)]));
        Assert.Equal(4, Directory.GetFiles(userUnits).Length);
        var r = AppChildProcess.Run(false, new Dictionary<string, string>
        {
            ["PATH"] = Path.GetDirectoryName(systemctl) + ":" + Environment.GetEnvironmentVariable("PATH"),
            ["XDG_CONFIG_HOME"] = config,
        }, "--uninstall-reminders", "--data-dir", dir);
        Assert.True(r.exitCode == 0, r.output);
        Assert.Empty(Directory.GetFiles(userUnits));
        Assert.Contains(File.ReadAllLines(calls), c => c.StartsWith("--user disable --now", StringComparison.Ordinal));
    }
}
