using Vitaro.App;

namespace Vitaro.Quiz;

/// <summary>Picks how this desktop takes reminders while the app is closed.</summary>
public static class SystemReminders
{
    /// <summary>User systemd timers where a user systemd runs, else the app's own reminder agent
    /// (Linux); null elsewhere, where reminders are shown while the app runs.</summary>
    public static IReminderHandOver? For(string dataDirectory, string? server)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var command = AppCommand.Prefix().Concat(AppCommand.SameSetup(dataDirectory, server)).ToList();
        var systemd = new SystemdReminders(SystemdReminders.DefaultUnitDirectory(), dataDirectory, command);
        return systemd.Available() ? systemd : new ReminderAgent(dataDirectory, command);
    }

    /// <summary>Removes whatever either way handed over for this data directory.</summary>
    public static void Uninstall(string dataDirectory)
    {
        new SystemdReminders(SystemdReminders.DefaultUnitDirectory(), dataDirectory, []).Withdraw();
        new ReminderAgent(dataDirectory, []).Withdraw();
        var file = Path.Combine(dataDirectory, DesktopNotificationFacility.fileName);
        if (File.Exists(file)) File.Delete(file);
    }
}
