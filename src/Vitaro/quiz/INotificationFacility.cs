namespace Vitaro.Quiz;

/// <summary>The platform's local notifications: scheduled reminders shown at their due time.</summary>
public interface INotificationFacility
{
    /// <summary>Prepares the facility; false when notifications cannot be used.</summary>
    bool Initialize();

    void CancelAll();

    void Schedule(DateTime due, string title, string text, int id);

    /// <summary>Called once the whole set is scheduled: hands it to the system where the app can.</summary>
    void HandOver() { }

    /// <summary>Called every frame; shows the reminders that are due.</summary>
    void Deliver(DateTime now);
}
