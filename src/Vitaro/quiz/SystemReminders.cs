using System.Security.Cryptography;
using System.Text;
using Vitaro.App;

namespace Vitaro.Quiz;

/// <summary>Picks how this desktop takes reminders while the app is closed, and how it shows one.</summary>
public static class SystemReminders
{
    /// <summary>"vitaro-reminder-HASH-": the start of every name a data directory gives the
    /// system's scheduler, so installations on other data directories are left alone.</summary>
    public static string NamePrefix(string dataDirectory)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDirectory)));
        return "vitaro-reminder-" + Convert.ToHexString(hash, 0, 4).ToLowerInvariant() + "-";
    }

    /// <summary>Linux: user systemd timers where a user systemd runs, else the app's own reminder
    /// agent. Windows: scheduled tasks. macOS: launch agents. Null elsewhere, where reminders are
    /// shown while the app runs.</summary>
    public static IReminderHandOver? For(string dataDirectory, string? server, ReminderHost? host = null)
    {
        host ??= ReminderHost.Current();
        var command = AppCommand.Prefix(host.executable).Concat(AppCommand.SameSetup(dataDirectory, server)).ToList();
        switch (host.platform)
        {
            case ReminderPlatform.Linux:
                var systemd = new SystemdReminders(SystemdReminders.DefaultUnitDirectory(), dataDirectory, command, host.Program("systemctl"));
                return systemd.Available() ? systemd : new ReminderAgent(dataDirectory, command);
            case ReminderPlatform.Windows:
                return TaskScheduler(host, dataDirectory, command);
            case ReminderPlatform.MacOS:
                return LaunchAgents(host, dataDirectory, command);
            default:
                return null;
        }
    }

    /// <summary>Removes whatever was handed over for this data directory, and the stored set.</summary>
    public static void Uninstall(string dataDirectory, ReminderHost? host = null)
    {
        host ??= ReminderHost.Current();
        switch (host.platform)
        {
            case ReminderPlatform.Linux:
                new SystemdReminders(SystemdReminders.DefaultUnitDirectory(), dataDirectory, [], host.Program("systemctl")).Withdraw();
                new ReminderAgent(dataDirectory, []).Withdraw();
                break;
            case ReminderPlatform.Windows:
                new TaskSchedulerReminders(dataDirectory, [], "", host.Program("schtasks"), host.Program("reg"), thorough: true).Withdraw();
                break;
            case ReminderPlatform.MacOS:
                LaunchAgents(host, dataDirectory, []).Withdraw();
                break;
        }
        var file = Path.Combine(dataDirectory, DesktopNotificationFacility.fileName);
        if (File.Exists(file)) File.Delete(file);
    }

    /// <summary>Shows reminder <paramref name="index"/> the way this desktop does (a toast, a user
    /// notification, the notification service); a click opens the app with <paramref name="reopen"/>.
    /// 1 when there is no such reminder.</summary>
    public static int Show(string dataDirectory, int index, IReadOnlyList<string> reopen, ReminderHost? host = null)
    {
        host ??= ReminderHost.Current();
        switch (host.platform)
        {
            case ReminderPlatform.Windows:
                // The toast's click goes to the protocol the hand-over registered; nothing to wait for.
                string protocol = TaskSchedulerReminders.Protocol(dataDirectory);
                return ReminderNotice.Show(dataDirectory, index,
                    (title, text) => { WindowsToast.Show(title, text, protocol, host.Program("powershell")); return false; }, () => { });
            case ReminderPlatform.MacOS:
                // From inside the app bundle the notification is the bundle's own, and a click opens it.
                var own = AppBundle.Containing(host.executable ?? Environment.ProcessPath) == null ? null
                    : host.bundleNotifier ?? MacUserNotification.Deliver;
                string? notifier = MacNotification.FindTerminalNotifier(host.programDirectory);
                int shown = ReminderNotice.Show(dataDirectory, index,
                    (title, text) =>
                    {
                        MacNotification.Show(title, text, NamePrefix(dataDirectory) + index, reopen, own, notifier, host.Program("osascript"));
                        return false;
                    }, () => { });
                LaunchAgents(host, dataDirectory, []).Retire(index);
                return shown;
            default:
                return ReminderNotice.Show(dataDirectory, index, ReminderNotice.NotifySend, () => ReminderNotice.Open(reopen));
        }
    }

    private static TaskSchedulerReminders TaskScheduler(ReminderHost host, string dataDirectory, IReadOnlyList<string> command) =>
        new(dataDirectory, command, TaskSchedulerReminders.CurrentUser(), host.Program("schtasks"), host.Program("reg"));

    private static LaunchAgentReminders LaunchAgents(ReminderHost host, string dataDirectory, IReadOnlyList<string> command) =>
        new(LaunchAgentReminders.DefaultAgentDirectory(host.home), dataDirectory, command,
            () => LaunchAgentReminders.CurrentUid(host.Program("id")), host.Program("launchctl"));
}
