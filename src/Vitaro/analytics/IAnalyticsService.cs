namespace Vitaro.Analytics;

/// <summary>The analytics package behind <see cref="AnalyticsHandler"/>.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service with its key (crash reporting on, own log and messaging off).</summary>
    void Start(string key);
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters, bool timed);
    void EndTimedEvent(string name);
}
