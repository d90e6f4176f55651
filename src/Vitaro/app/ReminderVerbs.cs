using Vitaro.Quiz;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.App;

/// <summary>The app's reminder commands that run without a window: show one handed-over
/// reminder, be the reminder agent, remove what was handed over.</summary>
public static class ReminderVerbs
{
    public static bool Applies(AppOptions o) => o.showReminder != null || o.reminderAgent || o.uninstallReminders;

    public static int Run(AppOptions o)
    {
        if (o.dataDir != null) Platform.DataDirectory = o.dataDir;
        string data = Platform.DataDirectory;
        if (o.uninstallReminders)
        {
            SystemReminders.Uninstall(data);
            Console.WriteLine("vitaro: reminders removed for " + data);
            return 0;
        }
        var reopen = AppCommand.Prefix().Concat(AppCommand.SameSetup(data, o.server)).ToList();
        if (o.showReminder is int index)
            return SystemReminders.Show(data, index, reopen);
        return ReminderAgent.Run(data, i => ReminderNotice.Show(data, i, ReminderNotice.NotifySend, () => ReminderNotice.Open(reopen)),
            () => DateTime.Now, Thread.Sleep);
    }
}
