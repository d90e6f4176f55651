using System.Globalization;
using System.Text;
using System.Xml;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI;

namespace Vitaro.Quiz;

/// <summary>
/// Reminders as Windows scheduled tasks: one task per reminder in the task folder <c>\Vitaro</c>,
/// named after the data directory so two installations never touch each other's. Each task starts
/// the app with <c>--show-reminder INDEX</c>, only while the user is logged on; the app then shows a
/// toast whose click opens a per-user URL protocol that starts the app.
/// </summary>
public sealed class TaskSchedulerReminders : IReminderHandOver
{
    public const string folder = "Vitaro";
    public const string taskNamespace = "http://schemas.microsoft.com/windows/2004/02/mit/task";

    /// <summary>How long after its time a missed reminder (computer off) may still be shown; after
    /// that the task expires and the scheduler deletes it.</summary>
    public static readonly TimeSpan lateness = TimeSpan.FromDays(30);

    private readonly string dataDirectory;
    private readonly IReadOnlyList<string> command;
    private readonly string userId;
    private readonly string schtasks;
    private readonly string reg;
    private readonly string prefix;
    private readonly bool thorough;

    /// <summary>Left in the data directory while tasks may be handed over: listing every task of
    /// the machine takes long, and a start with nothing handed over need not wait for it.</summary>
    public const string markerFileName = "reminder-tasks";

    /// <param name="command">the app's command line up to <c>--show-reminder</c> (program, then flags such as --data-dir)</param>
    /// <param name="userId">the account the tasks run as (DOMAIN\user)</param>
    /// <param name="thorough">withdraw looks for tasks even when the data directory says none was handed over</param>
    public TaskSchedulerReminders(string dataDirectory, IReadOnlyList<string> command, string userId,
        string schtasks = "schtasks", string reg = "reg", bool thorough = false)
    {
        this.thorough = thorough;
        this.dataDirectory = dataDirectory;
        this.command = command;
        this.userId = userId;
        this.schtasks = schtasks;
        this.reg = reg;
        prefix = SystemReminders.NamePrefix(dataDirectory);
    }

    public static string CurrentUser() => Environment.UserDomainName + "\\" + Environment.UserName;

    /// <summary>The task path of reminder <paramref name="index"/>: \Vitaro\vitaro-reminder-HASH-INDEX.</summary>
    public string TaskName(int index) => "\\" + folder + "\\" + prefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The URL scheme a toast click opens: one per data directory.</summary>
    public static string Protocol(string dataDirectory) => SystemReminders.NamePrefix(dataDirectory).TrimEnd('-');

    /// <summary>Where the scheme is registered for this user.</summary>
    public static string ProtocolKey(string dataDirectory) => "HKCU\\Software\\Classes\\" + Protocol(dataDirectory);

    public bool HandOver(IReadOnlyList<DateTime> due)
    {
        Withdraw();
        if (due.Count == 0) return true;
        if (command.Count == 0 || !WindowsCommandLine.Passable(command) || command[0].Contains('"')) return false;
        string file = Path.Combine(dataDirectory, "reminder-task.xml");
        try
        {
            Directory.CreateDirectory(dataDirectory);
            File.WriteAllText(Marker, "");
            if (!RegisterProtocol()) { Withdraw(); return false; }
            for (int i = 0; i < due.Count; i++)
            {
                File.WriteAllText(file, TaskXml(due[i], i), Encoding.Unicode);
                if (!SchedulerProgram.Run(schtasks, ["/Create", "/XML", file, "/TN", TaskName(i)[1..], "/F"]).ok)
                {
                    Withdraw();
                    return false;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Reminders: could not write a task: " + e.Message);
            Withdraw();
            return false;
        }
        finally
        {
            if (File.Exists(file)) File.Delete(file);
        }
        return true;
    }

    private string Marker => Path.Combine(dataDirectory, markerFileName);

    public void Withdraw()
    {
        if (!thorough && !File.Exists(Marker)) return;
        var listed = SchedulerProgram.Run(schtasks, ["/Query", "/FO", "CSV", "/NH"]);
        if (listed.ok)
        {
            foreach (var name in OursIn(listed.output))
                SchedulerProgram.Run(schtasks, ["/Delete", "/TN", name, "/F"]);
        }
        if (SchedulerProgram.Run(reg, ["query", ProtocolKey(dataDirectory)]).ok)
            SchedulerProgram.Run(reg, ["delete", ProtocolKey(dataDirectory), "/f"]);
        // Kept when the listing failed, so the next start tries again.
        if (listed.ok && File.Exists(Marker)) File.Delete(Marker);
    }

    /// <summary>This data directory's tasks in the CSV listing of schtasks (the first column is the
    /// task's full path; other installations and other folders are left out).</summary>
    private IEnumerable<string> OursIn(string csv)
    {
        string start = "\\" + folder + "\\" + prefix;
        foreach (var line in csv.Split('\n'))
        {
            var t = line.Trim();
            if (!t.StartsWith('"')) continue;
            int end = t.IndexOf('"', 1);
            if (end < 0) continue;
            string name = t[1..end];
            string rest = name.StartsWith(start, StringComparison.OrdinalIgnoreCase) ? name[start.Length..] : "";
            if (rest.Length > 0 && rest.All(char.IsAsciiDigit)) yield return name;
        }
    }

    /// <summary>vitaro-reminder-HASH: opens the app on this data directory; nothing of the URL reaches the command.</summary>
    private bool RegisterProtocol()
    {
        string key = ProtocolKey(dataDirectory);
        return SchedulerProgram.Run(reg, ["add", key, "/ve", "/d", "URL:Vitaro reminder", "/f"]).ok
            && SchedulerProgram.Run(reg, ["add", key, "/v", "URL Protocol", "/d", "", "/f"]).ok
            && SchedulerProgram.Run(reg, ["add", key + "\\shell\\open\\command", "/ve", "/d", OpenCommand(), "/f"]).ok;
    }

    /// <summary>The app's own command line, as the shell starts it for the protocol.</summary>
    internal string OpenCommand() => WindowsCommandLine.Join(command);

    /// <summary>The task definition: one time trigger in local time, run only in the user's own
    /// session, started late when the computer was off, deleted once expired.</summary>
    internal string TaskXml(DateTime due, int index)
    {
        var local = due.Kind == DateTimeKind.Utc ? due.ToLocalTime() : due;
        var sb = new StringBuilder();
        var settings = new XmlWriterSettings { Indent = true, Encoding = Encoding.Unicode };
        using (var w = XmlWriter.Create(new Utf16StringWriter(sb), settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement("Task", taskNamespace);
            w.WriteAttributeString("version", "1.2");

            w.WriteStartElement("RegistrationInfo", taskNamespace);
            w.WriteElementString("Author", taskNamespace, "Vitaro");
            w.WriteElementString("Description", taskNamespace, "Vitaro reminder");
            w.WriteElementString("URI", taskNamespace, TaskName(index));
            w.WriteEndElement();

            w.WriteStartElement("Triggers", taskNamespace);
            w.WriteStartElement("TimeTrigger", taskNamespace);
            // The sequence of a trigger is fixed: Enabled, StartBoundary, EndBoundary.
            w.WriteElementString("Enabled", taskNamespace, "true");
            w.WriteElementString("StartBoundary", taskNamespace, LocalTime(local));
            w.WriteElementString("EndBoundary", taskNamespace, LocalTime(local + lateness));
            w.WriteEndElement();
            w.WriteEndElement();

            w.WriteStartElement("Principals", taskNamespace);
            w.WriteStartElement("Principal", taskNamespace);
            w.WriteAttributeString("id", "Author");
            w.WriteElementString("UserId", taskNamespace, userId);
            w.WriteElementString("LogonType", taskNamespace, "InteractiveToken");
            w.WriteElementString("RunLevel", taskNamespace, "LeastPrivilege");
            w.WriteEndElement();
            w.WriteEndElement();

            w.WriteStartElement("Settings", taskNamespace);
            w.WriteElementString("MultipleInstancesPolicy", taskNamespace, "IgnoreNew");
            w.WriteElementString("DisallowStartIfOnBatteries", taskNamespace, "false");
            w.WriteElementString("StopIfGoingOnBatteries", taskNamespace, "false");
            w.WriteElementString("StartWhenAvailable", taskNamespace, "true");
            w.WriteElementString("DeleteExpiredTaskAfter", taskNamespace, "P1D");
            w.WriteElementString("ExecutionTimeLimit", taskNamespace, "PT10M");
            w.WriteElementString("Enabled", taskNamespace, "true");
            w.WriteEndElement();

            w.WriteStartElement("Actions", taskNamespace);
            w.WriteAttributeString("Context", "Author");
            w.WriteStartElement("Exec", taskNamespace);
            w.WriteElementString("Command", taskNamespace, WindowsCommandLine.Program(command[0]));
            w.WriteElementString("Arguments", taskNamespace,
                WindowsCommandLine.Join(command.Skip(1).Append(ReminderNotice.flag).Append(index.ToString(CultureInfo.InvariantCulture))));
            w.WriteEndElement();
            w.WriteEndElement();

            w.WriteEndElement();
            w.WriteEndDocument();
        }
        return sb.ToString();
    }

    private static string LocalTime(DateTime t) => t.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Makes the declaration say UTF-16, the encoding the file is written in.</summary>
    private sealed class Utf16StringWriter(StringBuilder sb) : StringWriter(sb, CultureInfo.InvariantCulture)
    {
        public override Encoding Encoding => Encoding.Unicode;
    }
}
