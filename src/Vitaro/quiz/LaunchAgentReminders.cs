using System.Globalization;
using System.Text;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI;

namespace Vitaro.Quiz;

/// <summary>
/// Reminders as macOS launch agents: one property list per reminder in the user's
/// <c>~/Library/LaunchAgents</c>, labelled after the data directory so two installations never
/// touch each other's, loaded into the user's GUI session. Each starts the app with
/// <c>--show-reminder INDEX</c> at its calendar time and is retired once it has been shown
/// (a calendar interval has no year, so it would come round again).
/// </summary>
public sealed class LaunchAgentReminders : IReminderHandOver
{
    public const string labelStart = "app.vitaro.";

    private readonly string agentDirectory;
    private readonly IReadOnlyList<string> command;
    private readonly Func<string> uid;
    private readonly string launchctl;
    private readonly string prefix;

    /// <param name="agentDirectory">the user's LaunchAgents directory</param>
    /// <param name="command">the app's command line up to <c>--show-reminder</c></param>
    /// <param name="uid">the user's numeric id (the GUI domain is gui/UID)</param>
    public LaunchAgentReminders(string agentDirectory, string dataDirectory, IReadOnlyList<string> command, Func<string> uid,
        string launchctl = "launchctl")
    {
        this.agentDirectory = agentDirectory;
        this.command = command;
        this.uid = uid;
        this.launchctl = launchctl;
        prefix = labelStart + SystemReminders.NamePrefix(dataDirectory);
    }

    public static string DefaultAgentDirectory(string home) => Path.Combine(home, "Library", "LaunchAgents");

    /// <summary>The user's id as <c>id -u</c> tells it.</summary>
    public static string CurrentUid(string id = "id")
    {
        var r = SchedulerProgram.Run(id, ["-u"]);
        return r.ok ? r.output.Trim() : "";
    }

    public string Label(int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    public string PlistPath(int index) => Path.Combine(agentDirectory, Label(index) + ".plist");

    public bool HandOver(IReadOnlyList<DateTime> due)
    {
        Withdraw();
        if (due.Count == 0) return true;
        // A property list cannot carry control characters, and launchd would get a different command.
        if (command.Count == 0 || command.Any(a => a.Any(char.IsControl))) return false;
        string domain = "gui/" + uid();
        try
        {
            Directory.CreateDirectory(agentDirectory);
            for (int i = 0; i < due.Count; i++)
            {
                string path = PlistPath(i);
                File.WriteAllText(path, Plist(Label(i), due[i], i), new UTF8Encoding(false));
                if (!SchedulerProgram.Run(launchctl, ["bootstrap", domain, path]).ok
                    && !SchedulerProgram.Run(launchctl, ["load", path]).ok)
                {
                    Withdraw();
                    return false;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Reminders: could not write a launch agent: " + e.Message);
            Withdraw();
            return false;
        }
        return true;
    }

    public void Withdraw()
    {
        if (!Directory.Exists(agentDirectory)) return;
        var ours = Directory.GetFiles(agentDirectory, prefix + "*.plist").Where(IsOurs).ToList();
        if (ours.Count == 0) return;
        string domain = "gui/" + uid();
        foreach (var path in ours)
        {
            if (!SchedulerProgram.Run(launchctl, ["bootout", domain + "/" + Path.GetFileNameWithoutExtension(path)]).ok)
                SchedulerProgram.Run(launchctl, ["unload", path]);
            Delete(path);
        }
    }

    /// <summary>Takes reminder <paramref name="index"/> out once it has been shown; called by that
    /// reminder's own job, so the file goes first: whatever launchctl then does to the running job,
    /// the agent is not loaded again at the next login.</summary>
    public void Retire(int index)
    {
        string path = PlistPath(index);
        if (!File.Exists(path)) return;
        Delete(path);
        SchedulerProgram.Run(launchctl, ["bootout", "gui/" + uid() + "/" + Label(index)]);
    }

    private static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Reminders: could not remove " + path + ": " + e.Message); }
    }

    private bool IsOurs(string path)
    {
        string rest = Path.GetFileNameWithoutExtension(path)[prefix.Length..];
        return rest.Length > 0 && rest.All(char.IsAsciiDigit);
    }

    /// <summary>The agent's property list: its label, the app's command as an argument array (no
    /// shell), and the due time as a calendar interval in local time.</summary>
    internal string Plist(string label, DateTime due, int index)
    {
        var local = due.Kind == DateTimeKind.Utc ? due.ToLocalTime() : due;
        return PropertyList.Write(w =>
        {
            PropertyList.String(w, "Label", label);
            w.WriteElementString("key", "ProgramArguments");
            w.WriteStartElement("array");
            foreach (var a in command.Append(ReminderNotice.flag).Append(index.ToString(CultureInfo.InvariantCulture)))
                w.WriteElementString("string", a);
            w.WriteEndElement();
            w.WriteElementString("key", "StartCalendarInterval");
            w.WriteStartElement("dict");
            foreach (var (key, value) in new[] { ("Month", local.Month), ("Day", local.Day), ("Hour", local.Hour), ("Minute", local.Minute) })
                PropertyList.Integer(w, key, value);
            w.WriteEndElement();
            PropertyList.String(w, "LimitLoadToSessionType", "Aqua");
            // The notifier the app starts must outlive it.
            PropertyList.Boolean(w, "AbandonProcessGroup", true);
        });
    }
}
