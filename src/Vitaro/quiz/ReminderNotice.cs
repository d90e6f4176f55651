using System.Diagnostics;
using Vitaro.Engine.Core;

namespace Vitaro.Quiz;

/// <summary>
/// Shows one handed-over reminder while the app is closed (<c>--show-reminder INDEX</c>) and opens
/// the app when the notification is clicked; on Linux through the desktop's notification service
/// (Windows and macOS: <see cref="SystemReminders.Show"/>).
/// </summary>
public static class ReminderNotice
{
    public const string flag = "--show-reminder";

    /// <summary>Shows reminder <paramref name="index"/> of the stored set; 1 when there is none.</summary>
    /// <param name="notify">shows title and text and returns true when the user clicked it</param>
    /// <param name="open">starts the app</param>
    public static int Show(string dataDirectory, int index, Func<string, string, bool> notify, Action open)
    {
        var stored = DesktopNotificationFacility.ReadStored(Path.Combine(dataDirectory, DesktopNotificationFacility.fileName));
        if (index < 0 || index >= stored.Count) return 1;
        var r = stored[index];
        if (notify(r.title, r.text)) open();
        return 0;
    }

    /// <summary>notify-send with a default action; waits for the click or the notification closing.</summary>
    public static bool NotifySend(string title, string text)
    {
        try
        {
            var info = new ProcessStartInfo("notify-send") { UseShellExecute = false, RedirectStandardOutput = true };
            info.ArgumentList.Add("--app-name=Vitaro");
            info.ArgumentList.Add("--action=default=Vitaro");
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(title);
            info.ArgumentList.Add(text);
            using var p = Process.Start(info)!;
            string answer = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return answer == "default";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Reminders: no desktop notification service: " + e.Message);
            return false;
        }
    }

    /// <summary>Starts the app on its own, detached from this process.</summary>
    public static void Open(IReadOnlyList<string> command)
    {
        try
        {
            var info = new ProcessStartInfo(command[0]) { UseShellExecute = false };
            foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Reminders: could not open the app: " + e.Message);
        }
    }
}
