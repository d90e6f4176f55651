namespace Vitaro.Quiz;

/// <summary>Hands the pending reminders to the operating system, so they are shown while the
/// app is closed, and takes them back.</summary>
public interface IReminderHandOver
{
    /// <summary>Replaces whatever this data directory handed over before with <paramref name="count"/>
    /// reminders due at <paramref name="due"/>; each is shown by starting the app with
    /// <c>--show-reminder INDEX</c>. False when the system cannot take them.</summary>
    bool HandOver(IReadOnlyList<DateTime> due);

    /// <summary>Removes every reminder this data directory handed over; nothing is left behind.</summary>
    void Withdraw();
}
