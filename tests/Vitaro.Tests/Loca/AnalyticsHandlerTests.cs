using System.Text.Json;
using Vitaro.Engine.Headless;
using Vitaro.Analytics;
using Vitaro.Engine.Core;
using Vitaro.Engine.Input;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Loca;

[Collection("engine")]
public class AnalyticsHandlerTests : IDisposable
{
    sealed class Recorder : IAnalyticsService
    {
        public readonly List<string> calls = new();
        public void Start(string key) => calls.Add("start:" + key);
        public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters, bool timed) =>
            calls.Add((timed ? "timed:" : "event:") + name + (parameters == null ? "" : ":" + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))));
        public void EndTimedEvent(string name) => calls.Add("end:" + name);
    }

    readonly Recorder recorder = new();
    readonly HeadlessHost host = new();

    public AnalyticsHandlerTests() => AppServices.analytics = recorder;

    public void Dispose()
    {
        host.Dispose();
        AppServices.Reset();
    }

    void Create(string key)
    {
        host.Boot("test", () =>
        {
            var go = new GameObject("analytics");
            go.SetActive(false);
            go.AddComponent<AnalyticsHandler>().apiKeyAndroid = key;
            go.SetActive(true);
        });
        host.Step();
    }

    [Fact]
    public void EmptyKeyNeverReachesTheService()
    {
        Create("");
        AnalyticsHandler.LogEvent("EnterOptions");
        host.Pause(true);
        Assert.Empty(recorder.calls);
    }

    [Fact]
    public void PauseClosesOnceAndDropsEventsUntilResume()
    {
        Create("k1");
        AnalyticsHandler.LogEvent("MainMenu", "swipeTo", "2");
        host.Pause(true);
        host.Pause(true);
        AnalyticsHandler.LogEvent("Dropped");
        host.Pause(false);
        AnalyticsHandler.StartTimedEvent("ShowQuestion", "question", "7");
        AnalyticsHandler.EndTimedEvent("ShowQuestion");
        Assert.Equal(new[]
        {
            "start:k1", "event:MainMenu:swipeTo=2", "event:Close",
            "start:k1", "timed:ShowQuestion:question=7", "end:ShowQuestion",
        }, recorder.calls);
    }

    [Fact]
    public void FileServiceWritesJsonLinesWithDurations()
    {
        var path = Path.Combine(Path.GetTempPath(), $"analytics-{Guid.NewGuid():N}.jsonl");
        var t = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        try
        {
            var service = new FileAnalyticsService(path, () => t);
            service.LogEvent("before-start", null, false);
            service.Start("k");
            service.LogEvent("ShowQuestion", new Dictionary<string, string> { ["question"] = "3" }, true);
            t = t.AddSeconds(4.5);
            service.EndTimedEvent("ShowQuestion");
            var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Equal(3, lines.Length);
            Assert.Equal("ShowQuestion", lines[1].GetProperty("event").GetString());
            Assert.Equal("3", lines[1].GetProperty("params").GetProperty("question").GetString());
            Assert.Equal(4.5, lines[2].GetProperty("duration").GetDouble());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
