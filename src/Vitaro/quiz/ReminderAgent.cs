using System.Diagnostics;
using Vitaro.Engine.Core;

namespace Vitaro.Quiz;

/// <summary>
/// Where no user systemd runs: one background process of the app per data directory
/// (<c>--reminder-agent</c>) that waits for the stored reminders and shows them, and ends when
/// none is left or the app takes them back.
/// </summary>
public sealed class ReminderAgent : IReminderHandOver
{
    public const string pidFileName = "reminder-agent.pid";
    public const string flag = "--reminder-agent";

    private readonly string dataDirectory;
    private readonly IReadOnlyList<string> command;

    /// <param name="command">the app's command line up to <c>--reminder-agent</c></param>
    public ReminderAgent(string dataDirectory, IReadOnlyList<string> command)
    {
        this.dataDirectory = dataDirectory;
        this.command = command;
    }

    private string PidFile => Path.Combine(dataDirectory, pidFileName);

    public bool HandOver(IReadOnlyList<DateTime> due)
    {
        Withdraw();
        if (due.Count == 0) return true;
        try
        {
            // setsid: the agent leaves the terminal's process group, so closing the terminal or
            // Ctrl+C on the app does not end it.
            bool detach = File.Exists("/usr/bin/setsid") || File.Exists("/bin/setsid");
            var info = new ProcessStartInfo(detach ? "setsid" : command[0]) { UseShellExecute = false };
            foreach (var a in command.Skip(detach ? 0 : 1)) info.ArgumentList.Add(a);
            info.ArgumentList.Add(flag);
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Reminders: could not start the reminder agent: " + e.Message);
            return false;
        }
    }

    public void Withdraw()
    {
        if (!File.Exists(PidFile)) return;
        if (int.TryParse(File.ReadAllText(PidFile).Trim(), out int pid) && IsAgent(pid))
        {
            try
            {
                using var p = Process.GetProcessById(pid);
                p.Kill();
                p.WaitForExit(2000);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        File.Delete(PidFile);
    }

    /// <summary>Only a process whose command line carries the agent flag is ours to end.</summary>
    private static bool IsAgent(int pid)
    {
        try
        {
            return File.ReadAllText($"/proc/{pid}/cmdline").Split('\0').Contains(flag);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The agent's own loop: shows each stored reminder at its time; returns when none is left.</summary>
    public static int Run(string dataDirectory, Action<int> show, Func<DateTime> now, Action<TimeSpan> sleep)
    {
        File.WriteAllText(Path.Combine(dataDirectory, pidFileName), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string file = Path.Combine(dataDirectory, DesktopNotificationFacility.fileName);
        var shown = new HashSet<int>();
        while (true)
        {
            // Read again each time: the app may have replaced or withdrawn the set meanwhile.
            var reminders = DesktopNotificationFacility.ReadStored(file);
            var pending = reminders.Select((r, i) => (due: DesktopNotificationFacility.DueTime(r), i)).Where(x => !shown.Contains(x.i)).ToList();
            if (pending.Count == 0) return 0;
            var next = pending.MinBy(x => x.due);
            var wait = next.due - now();
            if (wait > TimeSpan.Zero)
            {
                sleep(wait < TimeSpan.FromMinutes(1) ? wait : TimeSpan.FromMinutes(1));
                continue;
            }
            show(next.i);
            shown.Add(next.i);
        }
    }
}
