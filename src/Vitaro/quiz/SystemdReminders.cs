using System.Globalization;
using System.Text;
using Vitaro.Engine.Core;

namespace Vitaro.Quiz;

/// <summary>
/// Reminders as user systemd timers: one timer and one service unit per reminder under the
/// user's unit directory, named after the data directory so two installations never touch each
/// other's. The service starts the app with <c>--show-reminder INDEX</c>.
/// </summary>
public sealed class SystemdReminders : IReminderHandOver
{
    private readonly string unitDirectory;
    private readonly string prefix;
    private readonly IReadOnlyList<string> command;
    private readonly string systemctl;

    /// <param name="unitDirectory">where user units live (<c>~/.config/systemd/user</c>)</param>
    /// <param name="dataDirectory">the app's storage; names the units and goes into their command</param>
    /// <param name="command">the app's command line up to <c>--show-reminder</c> (program, then flags such as --data-dir)</param>
    /// <param name="systemctl">the systemctl program</param>
    public SystemdReminders(string unitDirectory, string dataDirectory, IReadOnlyList<string> command, string systemctl = "systemctl")
    {
        this.unitDirectory = unitDirectory;
        this.command = command;
        this.systemctl = systemctl;
        prefix = SystemReminders.NamePrefix(dataDirectory);
    }

    /// <summary>The user units directory of this session: $XDG_CONFIG_HOME/systemd/user.</summary>
    public static string DefaultUnitDirectory()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "systemd", "user");
    }

    /// <summary>True when a user systemd instance answers.</summary>
    public bool Available() => Run(["--user", "show-environment"]) == 0;

    public string UnitPrefix => prefix;

    public bool HandOver(IReadOnlyList<DateTime> due)
    {
        Withdraw();
        if (due.Count == 0) return true;
        if (command.Any(a => a.Any(char.IsControl))) return false;
        Directory.CreateDirectory(unitDirectory);
        var timers = new List<string>();
        for (int i = 0; i < due.Count; i++)
        {
            string name = prefix + i.ToString(CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(unitDirectory, name + ".service"), ServiceUnit(i), new UTF8Encoding(false));
            File.WriteAllText(Path.Combine(unitDirectory, name + ".timer"), TimerUnit(name, due[i]), new UTF8Encoding(false));
            timers.Add(name + ".timer");
        }
        if (Run(["--user", "daemon-reload"]) != 0) { Withdraw(); return false; }
        if (Run(["--user", "enable", "--now", .. timers]) != 0) { Withdraw(); return false; }
        return true;
    }

    public void Withdraw()
    {
        if (!Directory.Exists(unitDirectory)) return;
        var ours = Directory.GetFiles(unitDirectory, prefix + "*").Where(IsOurs).ToList();
        if (ours.Count == 0) return;
        var timers = ours.Where(f => f.EndsWith(".timer", StringComparison.Ordinal)).Select(Path.GetFileName).OfType<string>().ToList();
        if (timers.Count > 0) Run(["--user", "disable", "--now", .. timers]);
        foreach (var f in ours)
        {
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Reminders: could not remove " + f + ": " + e.Message); }
        }
        Run(["--user", "daemon-reload"]);
    }

    private bool IsOurs(string path)
    {
        string name = Path.GetFileName(path);
        string rest = Path.GetFileNameWithoutExtension(name)[prefix.Length..];
        return (name.EndsWith(".timer", StringComparison.Ordinal) || name.EndsWith(".service", StringComparison.Ordinal))
            && rest.Length > 0 && rest.All(char.IsAsciiDigit);
    }

    private string ServiceUnit(int index) =>
        "[Unit]\nDescription=Vitaro reminder\n\n[Service]\nType=oneshot\nExecStart="
        + string.Join(' ', command.Append("--show-reminder").Append(index.ToString(CultureInfo.InvariantCulture)).Select(Quote)) + "\n";

    private static string TimerUnit(string name, DateTime due) =>
        "[Unit]\nDescription=Vitaro reminder\n\n[Timer]\nOnCalendar=" + due.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
        + "\nPersistent=true\nAccuracySec=1min\nUnit=" + name + ".service\n\n[Install]\nWantedBy=timers.target\n";

    /// <summary>One argument of an ExecStart line: quoted, with systemd's specifiers and variables kept literal.</summary>
    internal static string Quote(string arg) =>
        "\"" + arg.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("%", "%%").Replace("$", "$$") + "\"";

    private int Run(IEnumerable<string> args) => SchedulerProgram.Run(systemctl, args).exitCode;
}
