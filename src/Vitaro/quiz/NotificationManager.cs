using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Quiz;

/// <summary>
/// Reminders before subsections expire: scheduled whenever the app goes to the background or
/// quits, withdrawn whenever it comes back, so they are pending only while the app is not in use.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string titleId = "NOTIFICATION_TITLE_ANDROID";

    public static NotificationManager? instance { get; private set; }

    /// <summary>Days before an expiry at which a reminder is due, one reminder per value.</summary>
    public int[] minDaysLeftForNotification = [20, 5];

    public bool initialized { get; private set; }

    protected override void Awake()
    {
        instance = this;
        if (!EnsureInitialized()) return;
        AppServices.notifications.CancelAll();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (initialized) AppServices.notifications.Deliver(WallClock.Now);
    }

    protected override void OnApplicationPause(bool pause)
    {
        EnsureInitialized();
        if (pause) ScheduleNotifications();
        else if (initialized) AppServices.notifications.CancelAll();
    }

    protected override void OnApplicationQuit()
    {
        Log.Info("NotificationManager: application quit - clearing old notifications and enabling new notifications");
        ScheduleNotifications();
    }

    private bool EnsureInitialized()
    {
        if (!initialized) initialized = AppServices.notifications.Initialize();
        return initialized;
    }

    /// <summary>Replaces every scheduled reminder with a fresh set computed from the current expiries.</summary>
    public void ScheduleNotifications()
    {
        if (!initialized) return;
        AppServices.notifications.CancelAll();
        if (!SettingsManager.reminders) return;
        Log.Info("NotificationManager: enable notifications");
        string title = LocaManager.GetString(titleId);
        var now = WallClock.Now;
        var expiries = new List<DateTime[]>();
        for (int s = 0; s < QuizData.numSections; s++)
        {
            var e = QuizData.GetSectionExpires(s);
            if (e.Length == 0) Log.Info("NotificationManager: section " + s + " has no subsections!");
            expiries.Add(e);
        }
        foreach (var r in ReminderSchedule.ComputeReminders(now, minDaysLeftForNotification, expiries))
            AppServices.notifications.Schedule(r.due, title, QuizData.GetSectionNotificationText(r.section), r.id);
        AppServices.notifications.HandOver();
    }

    /// <summary>Takes every pending reminder back (sign-out, reminders switched off).</summary>
    public static void WithdrawAll()
    {
        if (instance is { initialized: true }) AppServices.notifications.CancelAll();
    }
}
