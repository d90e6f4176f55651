using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using Vitaro.Account;
using Vitaro.Quiz;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;
using Vitaro.Loca;
using Vitaro.Tests.Support;

namespace Vitaro.Tests.Quiz;

/// <summary>Reminders handed to the Windows task scheduler and to macOS launchd while the app is
/// closed, with the platform chosen by value and fake scheduler programs that keep what they get.</summary>
[Collection("app-state")]
public sealed class TaskSchedulerAndLaunchdTests : IDisposable
{
    private readonly AppEnv env = new();
    private readonly string data;

    public TaskSchedulerAndLaunchdTests()
    {
        env.StartEngine();
        LocaManager.ResetForTests();
        Platform.PreferredLocale = "de_DE";
        new GameObject("loca").AddComponent<LocaManager>();
        // Spaces, quotes, a backslash before a quote and a trailing backslash: each changes a
        // command line that is not quoted right.
        data = Path.Combine(env.Root, "my data \"q\" it's a\\\"b \\");
        Directory.CreateDirectory(data);
        env.SignIn();
    }

    public void Dispose()
    {
        SettingsManager.ResetForTests();
        LocaManager.ResetForTests();
        env.Dispose();
    }

    [Theory]
    [InlineData(ReminderPlatform.Windows)]
    [InlineData(ReminderPlatform.MacOS)]
    public void Leaving_hands_over_exactly_the_rules_set_and_every_way_back_withdraws_it(ReminderPlatform platform)
    {
        var fake = new FakeSchedulers(env.Root, platform);
        var other = Path.Combine(env.Root, "other");
        Assert.True(SystemReminders.For(other, null, fake.Host)!.HandOver([env.Now.AddDays(3)]));
        string foreign = platform == ReminderPlatform.Windows
            ? Path.Combine(fake.store, "Microsoft#Windows#Defrag#ScheduledDefrag.xml")
            : Path.Combine(fake.home, "Library", "LaunchAgents", "com.example.agent.plist");
        File.WriteAllText(foreign, "<x/>");

        env.StoreSection(Sections.Make(101, subsections: 3));
        QuizData.LoadQuizFiles();
        var record = QuizData.GetSectionDataByID(101)!;
        record.subsections[0].info!.SetDaysLeft(30); // reminders in 10 and 25 days
        record.subsections[2].info!.SetDaysLeft(10); // only the one in 5 days
        const string server = "http://127.0.0.1:5999/";
        var handOver = SystemReminders.For(data, server, fake.Host);
        Assert.IsType(platform == ReminderPlatform.Windows ? typeof(TaskSchedulerReminders) : typeof(LaunchAgentReminders), handOver);
        AppServices.notifications = new DesktopNotificationFacility(data, handOver: handOver);
        new GameObject("notifications").AddComponent<NotificationManager>();
        new GameObject("settings").AddComponent<SettingsManager>();
        env.Host!.Step(1);

        env.Host.Pause(true);

        var expected = ReminderSchedule.ComputeReminders(env.Now, [20, 5], [QuizData.GetSectionExpires(0)]).Select(r => r.due).ToList();
        Assert.Equal(3, expected.Count);
        var handed = fake.HandedOver(data);
        Assert.Equal(expected.Select(fake.DueKey), handed.Select(h => h.due));
        var app = AppCommand.Prefix().Concat(AppCommand.SameSetup(data, server)).ToList();
        Assert.Equal(handed.Select((_, i) => app.Append("--show-reminder").Append(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList()),
            handed.Select(h => h.command));
        if (platform == ReminderPlatform.Windows) Assert.Equal(app, fake.ProtocolCommand(data));

        env.Host.Pause(false);
        AssertNothingLeft(fake);
        env.Host.Pause(true);
        Assert.Equal(3, fake.HandedOver(data).Count);
        SettingsManager.SetReminders(false);
        AssertNothingLeft(fake);
        env.Host.Pause(false);
        env.Host.Pause(true);
        AssertNothingLeft(fake);
        SettingsManager.SetReminders(true);
        env.Host.Pause(false);
        env.Host.Pause(true);
        Assert.Equal(3, fake.HandedOver(data).Count);
        UserData.LogOut();
        AssertNothingLeft(fake);

        if (platform == ReminderPlatform.Windows)
        {
            // With nothing handed over a start does not list the machine's tasks.
            int calls = fake.Calls().Length;
            handOver!.Withdraw();
            Assert.Equal(calls, fake.Calls().Length);
        }
        Assert.True(handOver!.HandOver([env.Now.AddDays(2)]));
        // Uninstalling finds them even when the data directory lost its note of them.
        File.Delete(Path.Combine(data, TaskSchedulerReminders.markerFileName));
        SystemReminders.Uninstall(data, fake.Host);
        AssertNothingLeft(fake);
        Assert.False(File.Exists(Path.Combine(data, DesktopNotificationFacility.fileName)));

        Assert.Single(fake.HandedOver(other));
        Assert.True(File.Exists(foreign));
    }

    private void AssertNothingLeft(FakeSchedulers fake)
    {
        Assert.Empty(fake.HandedOver(data));
        if (fake.platform == ReminderPlatform.Windows) Assert.Null(fake.ProtocolCommand(data));
    }

    [Theory]
    [InlineData(ReminderPlatform.Windows, "/Create*-1?/F", "data", false)]
    // The task scheduler expands %NAME% in a task's command and has no escape for it.
    [InlineData(ReminderPlatform.Windows, null, "100% %USERPROFILE%", false)]
    [InlineData(ReminderPlatform.MacOS, "bootstrap*-1.plist|load*-1.plist", "data", false)]
    // An older launchctl without bootstrap still loads them.
    [InlineData(ReminderPlatform.MacOS, "bootstrap*", "data", true)]
    public void A_refused_hand_over_leaves_nothing_and_the_app_shows_them_itself(ReminderPlatform platform, string? fail, string name, bool taken)
    {
        var dir = Path.Combine(env.Root, name);
        Directory.CreateDirectory(dir);
        var fake = new FakeSchedulers(env.Root, platform, fail);
        var shown = new List<string>();
        var facility = new DesktopNotificationFacility(dir, show: (_, text) => shown.Add(text), handOver: SystemReminders.For(dir, null, fake.Host));
        Assert.True(facility.Initialize());
        facility.Schedule(env.Now.AddDays(1), "t", "a", 1);
        facility.Schedule(env.Now.AddDays(2), "t", "b", 2);

        facility.HandOver();

        Assert.Equal(taken ? 2 : 0, fake.HandedOver(dir).Count);
        if (platform == ReminderPlatform.Windows) Assert.Null(fake.ProtocolCommand(dir));
        facility.Deliver(env.Now.AddDays(3));
        Assert.Equal(taken ? [] : ["a", "b"], shown);
    }

    [Fact]
    public void A_windows_reminder_is_a_toast_whose_texts_never_become_script_and_whose_click_opens_the_protocol()
    {
        var fake = new FakeSchedulers(env.Root, ReminderPlatform.Windows);
        var facility = new DesktopNotificationFacility(data);
        Assert.True(facility.Initialize());
        const string title = "Zeit'; Remove-Item -Recurse C:\\ #";
        const string text = "<b>Hygiene</b> & $(Get-Process) \"x\" \u00e4\U0001F600";
        facility.Schedule(env.Now.AddHours(1), title, text, 100);

        Assert.Equal(0, SystemReminders.Show(data, 0, ["app"], fake.Host));

        var args = fake.LastArgs("powershell");
        Assert.Equal(["-NoProfile", "-NonInteractive", "-EncodedCommand"], args[..3]);
        Assert.Equal(WindowsToast.script, Encoding.Unicode.GetString(Convert.FromBase64String(args[3])));
        Assert.Equal(4, args.Length);
        var toast = XDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(fake.store, "toast.b64")))));
        Assert.Equal([title, text], toast.Descendants("text").Select(e => e.Value));
        Assert.Equal("protocol", (string?)toast.Root!.Attribute("activationType"));
        Assert.Equal(TaskSchedulerReminders.Protocol(data) + ":open", (string?)toast.Root.Attribute("launch"));
        Assert.Equal(WindowsToast.appId, File.ReadAllText(Path.Combine(fake.store, "toast.app")));
        Assert.Equal(1, SystemReminders.Show(data, 3, ["app"], fake.Host));
    }

    [Trait("Category", "Window")]
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_macos_reminder_gets_its_texts_as_arguments_and_retires_its_agent(bool terminalNotifier)
    {
        var fake = new FakeSchedulers(env.Root, ReminderPlatform.MacOS);
        if (terminalNotifier) fake.AddTerminalNotifier();
        var facility = new DesktopNotificationFacility(data);
        Assert.True(facility.Initialize());
        const string title = "-Zeit \"x\" '";
        const string text = "Hygiene'; do shell script \"rm -rf ~\" --";
        facility.Schedule(env.Now.AddHours(1), "t", "first", 100);
        facility.Schedule(env.Now.AddHours(2), title, text, 200);
        var agents = new LaunchAgentReminders(LaunchAgentReminders.DefaultAgentDirectory(fake.home), data, ["/opt/x"], () => "501",
            fake.Host.Program("launchctl"));
        Assert.True(agents.HandOver([env.Now.AddHours(1), env.Now.AddHours(2)]));
        string[] reopen = ["/opt/Vitaro app/vitaro", "--data-dir", data];

        Assert.Equal(0, SystemReminders.Show(data, 1, reopen, fake.Host));

        if (!terminalNotifier)
        {
            Assert.Equal(["-e", MacNotification.script[0], "-e", MacNotification.script[1], "-e", MacNotification.script[2], "vitaro", title, text],
                fake.LastArgs("osascript"));
        }
        else
        {
            var args = fake.LastArgs("terminal-notifier");
            string Value(string option) => args[Array.IndexOf(args, option) + 1];
            Assert.Equal("\\" + title, Value("-title"));
            Assert.Equal(text, Value("-message"));
            // The click's shell command gives the app exactly its arguments back.
            var sh = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", "printf '%s\\0' " + Value("-execute")]) { RedirectStandardOutput = true })!;
            string words = sh.StandardOutput.ReadToEnd();
            sh.WaitForExit();
            Assert.Equal(reopen, words.Split('\0')[..^1]);
        }
        Assert.False(File.Exists(agents.PlistPath(1)));
        Assert.True(File.Exists(agents.PlistPath(0)));
        Assert.Contains("launchctl bootout gui/501/" + agents.Label(1), fake.Calls());
    }

    /// <summary>Vitaro.app laid out around a stand-in build, and a link to its executable as a user might start it by.</summary>
    private (string executable, string link) Bundle()
    {
        string publish = Path.Combine(env.Root, "publish");
        Directory.CreateDirectory(publish);
        File.WriteAllText(Path.Combine(publish, "Vitaro"), "build");
        string executable = AppBundle.ExecutablePath(AppBundle.WriteBeside(Path.Combine(publish, "Vitaro"), null));
        string link = Path.Combine(env.Root, "vitaro-link");
        if (!File.Exists(link)) File.CreateSymbolicLink(link, executable);
        return (executable, link);
    }

    [Fact]
    public void From_an_app_bundle_each_launch_agent_runs_the_bundles_own_executable_with_the_delivery_argument()
    {
        var fake = new FakeSchedulers(env.Root, ReminderPlatform.MacOS);
        var (executable, link) = Bundle();
        const string server = "http://127.0.0.1:5999/";
        var handOver = (LaunchAgentReminders)SystemReminders.For(data, server, fake.Host with { executable = link })!;

        Assert.True(handOver.HandOver([env.Now.AddDays(3), env.Now.AddDays(9)]));

        var handed = fake.HandedOver(data);
        Assert.Equal([fake.DueKey(env.Now.AddDays(3)), fake.DueKey(env.Now.AddDays(9))], handed.Select(h => h.due));
        Assert.Equal([[executable, "--data-dir", data, "--server", server, "--show-reminder", "0"],
            [executable, "--data-dir", data, "--server", server, "--show-reminder", "1"]], handed.Select(h => h.command));
        // The app reads those arguments as the delivery of reminder 1 for this data directory and server.
        var delivery = AppOptions.Parse(handed[1].command.Skip(1).ToList());
        Assert.True(ReminderVerbs.Applies(delivery));
        Assert.Equal((1, data, server), (delivery.showReminder, delivery.dataDir, delivery.server));
        // What launchd loads is a property list macOS reads.
        var agent = PlistReader.ReadDict(File.ReadAllText(handOver.PlistPath(1)));
        Assert.Equal(handOver.Label(1), agent["Label"]);
        Assert.Equal(true, agent["AbandonProcessGroup"]);
    }

    /// <param name="ownPosts">what the bundle's own notifier answers; null: the real one, which off macOS declines</param>
    /// <param name="tried">the ways that were tried, in order</param>
    [Theory]
    [InlineData(true, true, "works", "bundle")]
    [InlineData(true, false, "works", "bundle>terminal-notifier")]
    [InlineData(true, false, "fails", "bundle>terminal-notifier>osascript")]
    [InlineData(true, false, "none", "bundle>osascript")]
    [InlineData(true, null, "works", "terminal-notifier")]
    [InlineData(true, null, "none", "osascript")]
    // Outside a bundle a notification of its own is not even tried.
    [InlineData(false, true, "works", "terminal-notifier")]
    [InlineData(false, true, "none", "osascript")]
    public void A_macos_reminder_takes_the_first_way_that_shows_it(bool bundled, bool? ownPosts, string terminalNotifier, string tried)
    {
        var fake = new FakeSchedulers(env.Root, ReminderPlatform.MacOS);
        if (terminalNotifier != "none") fake.AddTerminalNotifier(works: terminalNotifier == "works");
        var posted = new List<(string title, string text, string id)>();
        Func<string, string, string, bool>? own = ownPosts is bool answer ? (t, x, id) => { posted.Add((t, x, id)); return answer; } : null;
        var host = fake.Host with { executable = bundled ? Bundle().link : Path.Combine(env.Root, "plain", "vitaro"), bundleNotifier = own };
        var facility = new DesktopNotificationFacility(data);
        Assert.True(facility.Initialize());
        facility.Schedule(env.Now.AddHours(1), "Zeit", "Hygiene auffrischen", 100);
        var agents = (LaunchAgentReminders)SystemReminders.For(data, null, host)!;
        Assert.True(agents.HandOver([env.Now.AddHours(1)]));

        Assert.Equal(0, SystemReminders.Show(data, 0, ["app"], host));

        var ways = new List<string>();
        if (posted.Count > 0) ways.Add("bundle");
        if (File.Exists(Path.Combine(fake.store, "terminal-notifier.args"))) ways.Add("terminal-notifier");
        if (File.Exists(Path.Combine(fake.store, "osascript.args"))) ways.Add("osascript");
        Assert.Equal(tried, string.Join('>', ways));
        if (posted.Count > 0) Assert.Equal([("Zeit", "Hygiene auffrischen", SystemReminders.NamePrefix(data) + "0")], posted);
        Assert.False(File.Exists(agents.PlistPath(0)));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("with space")]
    [InlineData("quote\"inside")]
    [InlineData("C:\\dir\\")]
    [InlineData("a\\\"b")]
    [InlineData("\\\\server\\share\\ x\\\\")]
    [InlineData("\"\"")]
    public void A_windows_argument_comes_back_whole(string arg) =>
        Assert.Equal([arg, "next"], WindowsArgs.Split(WindowsCommandLine.Join([arg, "next"])));
}
