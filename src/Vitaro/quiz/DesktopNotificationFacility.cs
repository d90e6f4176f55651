using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Quiz;

/// <summary>
/// Local notifications on the desktop: scheduled reminders are kept in a file of the data
/// directory. With a hand-over (the window app) the set goes to the operating system when the app
/// leaves the foreground or quits, so it is shown with the app closed; otherwise due reminders are
/// shown through "notify-send" while the app runs. Without a notification service due reminders
/// are logged and dropped; nothing ever fails.
/// </summary>
public sealed class DesktopNotificationFacility : INotificationFacility
{
    public const string fileName = "notifications.json";

    /// <summary>One scheduled reminder as stored.</summary>
    public sealed class Reminder
    {
        public string due = "";
        public string title = "";
        public string text = "";
        public int id;
    }

    private sealed class Stored
    {
        public List<Reminder> data = new();
    }

    private readonly string? directory;
    private readonly Action<string, string> show;
    private List<Reminder> scheduled = new();
    private string path = "";
    private DateTime nextCheck = DateTime.MinValue;
    private bool serviceMissing;
    private readonly IReminderHandOver? handOver;
    private bool handedOver;

    /// <param name="directory">where the reminders are kept; the data directory when null</param>
    /// <param name="show">shows one notification (title, text); notify-send when null</param>
    /// <param name="handOver">gives the set to the operating system; none: shown only while the app runs</param>
    public DesktopNotificationFacility(string? directory = null, Action<string, string>? show = null, IReminderHandOver? handOver = null)
    {
        this.directory = directory;
        this.show = show ?? NotifySend;
        this.handOver = handOver;
    }

    public IReadOnlyList<Reminder> Scheduled => scheduled;

    public bool Initialize()
    {
        try
        {
            string dir = directory ?? Platform.DataDirectory;
            Directory.CreateDirectory(dir);
            path = Path.Combine(dir, fileName);
            scheduled = ReadFile();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Notifications: unavailable: " + e.Message);
            return false;
        }
    }

    public void CancelAll()
    {
        scheduled.Clear();
        WriteFile();
        if (handOver == null) return;
        handOver.Withdraw();
        handedOver = false;
    }

    public void HandOver()
    {
        if (handOver == null) return;
        handedOver = handOver.HandOver(scheduled.Select(DueTime).ToList());
        if (!handedOver) Log.Info("Notifications: the system took no reminders; they are shown while the app runs");
    }

    public void Schedule(DateTime due, string title, string text, int id)
    {
        scheduled.Add(new Reminder { due = due.ToString("o"), title = title, text = text, id = id });
        WriteFile();
    }

    public void Deliver(DateTime now)
    {
        // Handed over: the system shows them, not the app as well.
        if (handedOver || now < nextCheck || scheduled.Count == 0) return;
        nextCheck = now.AddSeconds(1);
        var due = scheduled.Where(r => DueTime(r) <= now).ToList();
        if (due.Count == 0) return;
        foreach (var r in due)
        {
            scheduled.Remove(r);
            show(r.title, r.text);
        }
        WriteFile();
    }

    public static DateTime DueTime(Reminder r) =>
        DateTime.TryParse(r.due, null, System.Globalization.DateTimeStyles.RoundtripKind, out var t) ? t : DateTime.MinValue;

    private List<Reminder> ReadFile() => ReadStored(path);

    /// <summary>The reminders stored in <paramref name="file"/>; empty when there is none or it is unreadable.</summary>
    public static List<Reminder> ReadStored(string file)
    {
        if (!File.Exists(file)) return new();
        try
        {
            return Json.FromJson<Stored>(File.ReadAllText(file, Encoding.UTF8)).data ?? new();
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Notifications: stored reminders unreadable, starting empty: " + e.Message);
            return new();
        }
    }

    private void WriteFile()
    {
        if (path.Length == 0) return;
        try
        {
            string temp = path + ".tmp";
            File.WriteAllText(temp, Json.ToJson(new Stored { data = scheduled }), new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Notifications: could not store reminders: " + e.Message);
        }
    }

    private void NotifySend(string title, string text)
    {
        if (serviceMissing)
        {
            Log.Info("Notification: " + title + " - " + text);
            return;
        }
        try
        {
            var info = new ProcessStartInfo("notify-send") { UseShellExecute = false };
            info.ArgumentList.Add("--app-name=Vitaro");
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(title);
            info.ArgumentList.Add(text);
            using var process = Process.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            serviceMissing = true;
            Log.Info("Notifications: no desktop notification service (" + e.Message + "); " + title + " - " + text);
        }
    }
}
