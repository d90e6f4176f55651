using System.Text.Json;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Analytics;

/// <summary>
/// Desktop analytics: one JSON object per line in a file of the data directory, so an operator
/// can collect the events. Timed events get their duration in seconds when they end.
/// </summary>
public sealed class FileAnalyticsService : IAnalyticsService
{
    readonly string path;
    readonly Func<DateTime> now;
    readonly Dictionary<string, DateTime> timedStarts = new(StringComparer.Ordinal);
    bool started;

    public FileAnalyticsService(string path, Func<DateTime>? now = null)
    {
        this.path = path;
        this.now = now ?? (() => WallClock.UtcNow);
    }

    public void Start(string key)
    {
        started = true;
        Append(new Dictionary<string, object?> { ["event"] = "_session_start" });
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters, bool timed)
    {
        if (!started)
            return;
        if (timed)
            timedStarts[name] = now();
        Append(new Dictionary<string, object?>
        {
            ["event"] = name,
            ["params"] = parameters,
            ["timed"] = timed ? true : null,
        });
    }

    public void EndTimedEvent(string name)
    {
        if (!started || !timedStarts.Remove(name, out var start))
            return;
        Append(new Dictionary<string, object?>
        {
            ["event"] = name,
            ["ended"] = true,
            ["duration"] = Math.Round((now() - start).TotalSeconds, 3),
        });
    }

    void Append(Dictionary<string, object?> record)
    {
        record["time"] = now().ToString("o");
        try
        {
            var line = JsonSerializer.Serialize(record, Options) + "\n";
            File.AppendAllText(path, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never disturb the app.
            Log.Warning("analytics: cannot write " + path + ": " + e.Message);
        }
    }

    static readonly JsonSerializerOptions Options = new()
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };
}
