using Vitaro.Account;
using Vitaro.Engine.Headless;
using Vitaro.Net;
using Vitaro.Tests.Quiz;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Net;

/// <summary>Records analytics events as "name k=v,k=v".</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> events { get; } = new();
    public void Start(string key) { }
    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters, bool timed) =>
        events.Add(name + (parameters == null ? "" : " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))));
    public void EndTimedEvent(string name) { }
}

/// <summary>
/// The app state of <see cref="AppEnv"/>, a running headless engine with the server client on an
/// object, and a scripted loopback server the client is pointed at. Popups and analytics are recorded.
/// </summary>
public sealed class NetEnv : IDisposable
{
    private readonly string previousServer = Paths.production;

    public NetEnv()
    {
        App = new AppEnv();
        Host = App.StartEngine();
        OnlineTester.ResetForTests();
        DataExchange2.ResetState();
        Server = new ScriptedServer();
        Paths.production = Server.baseAddress;
        AppServices.showServerError = (e, detail) => Popups.Add((e, detail));
        AppServices.analytics = Analytics;
        var analytics = new GameObject("analytics");
        analytics.SetActive(false);
        analytics.AddComponent<AnalyticsHandler>().apiKeyAndroid = "test-key";
        analytics.SetActive(true);
        new GameObject("net").AddComponent<DataExchange2>();
    }

    public AppEnv App { get; }
    public HeadlessHost Host { get; }
    public ScriptedServer Server { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public List<(ServerError error, string detail)> Popups { get; } = new();

    /// <summary>Signs a user in with a token (the profile the tests start from).</summary>
    public void SignIn(string token = "tok-1")
    {
        App.SignIn();
        UserData.SetAuthToken(token);
    }

    /// <summary>The connectivity monitor sees no network from now on.</summary>
    public void GoOffline()
    {
        Platform.ReachabilityService = new FixedReachability(NetworkReachability.NotReachable);
        new GameObject("online").AddComponent<OnlineTester>();
        Assert.False(OnlineTester.online);
    }

    /// <summary>Steps frames until the condition holds; fails the test after 5 s.</summary>
    public void Until(Func<bool> condition, string what = "condition") =>
        Assert.True(App.StepUntil(condition), "timed out waiting for " + what);

    /// <summary>Steps a few frames, giving a request that should not happen a chance to show up.</summary>
    public void Frames(int n = 10)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    public IReadOnlyList<string> LogLines => Host.Log.Entries.Select(e => e.Message).ToList();

    public void Dispose()
    {
        Paths.production = previousServer;
        App.Dispose();
        DataExchange2.ResetState();
        OnlineTester.ResetForTests();
        Server.Dispose();
    }
}
