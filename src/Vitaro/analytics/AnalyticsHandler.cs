using Vitaro.Engine.Core;


namespace Vitaro.Analytics;

/// <summary>
/// The app's only contact with the analytics service. Without a key, or while no session runs
/// (the app is paused), every call does nothing, so callers never check.
/// </summary>
public sealed class AnalyticsHandler : Component
{
    public static AnalyticsHandler? instance { get; private set; }
    public static string key { get; private set; } = "";

    /// <summary>The service key (a setting; empty turns analytics off).</summary>
    public string apiKeyAndroid = "";

    bool analyticsActive;
    bool sessionActive;

    protected override void Awake()
    {
        instance = this;
        key = apiKeyAndroid ?? "";
        analyticsActive = key.Length > 0 && AppServices.analytics != null;
        StartSession();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
            EndSession();
        else
            StartSession();
    }

    protected override void OnDestroy() => EndSession();

    void StartSession()
    {
        if (!analyticsActive || sessionActive)
            return;
        sessionActive = true;
        AppServices.analytics!.Start(key);
    }

    void EndSession()
    {
        if (!analyticsActive || !sessionActive)
            return;
        AppServices.analytics!.LogEvent("Close", null, false);
        sessionActive = false;
    }

    static IAnalyticsService? Live =>
        instance != null && instance.analyticsActive && instance.sessionActive ? AppServices.analytics : null;

    public static void LogEvent(string _eventName) => Live?.LogEvent(_eventName, null, false);

    public static void LogEvent(string _eventName, string _key, string _value) =>
        Live?.LogEvent(_eventName, new Dictionary<string, string> { [_key] = _value }, false);

    public static void LogEvent(string _eventName, Dictionary<string, string> _params) =>
        Live?.LogEvent(_eventName, _params, false);

    public static void StartTimedEvent(string _eventName) => Live?.LogEvent(_eventName, null, true);

    public static void StartTimedEvent(string _eventName, string _key, string _value) =>
        Live?.LogEvent(_eventName, new Dictionary<string, string> { [_key] = _value }, true);

    public static void StartTimedEvent(string _eventName, Dictionary<string, string> _params) =>
        Live?.LogEvent(_eventName, _params, true);

    public static void EndTimedEvent(string _eventName) => Live?.EndTimedEvent(_eventName);
}
