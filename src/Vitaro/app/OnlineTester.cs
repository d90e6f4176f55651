using System.Collections;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.App;

public delegate void OnlineStateChangeDelegate(bool _online);

/// <summary>
/// Answers "is the device online?": follows the platform's reachability every frame and, when
/// its kind changes, probes a web address to learn whether data really flows. A probe's answer
/// holds until the next probe; while the last one failed and the network is up, it probes again
/// every <see cref="reprobeSeconds"/>, and a request that got no answer at all asks for a probe
/// at once, so an unreachable server shows as offline and a returning one as online.
/// </summary>
public sealed class OnlineTester : Component
{
    public static OnlineTester? instance { get; private set; }
    static bool onlineValue = true;
    public static NetworkReachability prevState { get; private set; } = NetworkReachability.NotReachable;
    static readonly List<OnlineStateChangeDelegate> callbacks = new();

    public static readonly TimeSpan probeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Seconds (real time) between probes while the last probe failed and the network is up.</summary>
    public static float reprobeSeconds { get; set; } = 10f;

    /// <summary>The probe address (a setting): answers 200 when the server can be reached.</summary>
    public static string probeAddress { get; set; } = "";

    // The last probe's outcome; true until a probe says otherwise.
    static bool probeOk = true;
    static int probesInFlight;
    static float lastProbeEnd;
    // Set from any thread by a request that got no answer; read on the main loop.
    static int transportFailures;

    public static bool online
    {
        get => onlineValue;
        set => Log.Info("Nope");
    }

    protected override void Awake()
    {
        instance = this;
        Check();
    }

    protected override void Update()
    {
        Check();
        bool noAnswer = Interlocked.Exchange(ref transportFailures, 0) > 0;
        if (prevState == NetworkReachability.NotReachable || probesInFlight > 0) return;
        // Online: a request without an answer makes the probe look again. Offline: look every few seconds.
        if (onlineValue ? noAnswer : Time.unscaledTime - lastProbeEnd >= reprobeSeconds) StartProbe();
    }

    public static void AddCallback(OnlineStateChangeDelegate _callback) => callbacks.Add(_callback);

    public static void RemoveCallback(OnlineStateChangeDelegate _callback) => callbacks.Remove(_callback);

    /// <summary>A request got no answer (transport failure or time-out); any thread may call this.</summary>
    public static void ReportNoAnswer() => Interlocked.Increment(ref transportFailures);

    /// <summary>The server is known not to answer (the start-up check failed): offline until a probe succeeds.</summary>
    public static void MarkUnreachable()
    {
        probeOk = false;
        lastProbeEnd = Time.unscaledTime;
        if (!onlineValue) return;
        onlineValue = false;
        Tell();
    }

    void Check()
    {
        var r = Platform.Reachability;
        onlineValue = r != NetworkReachability.NotReachable && probeOk;
        if (r == prevState)
            return;
        prevState = r;
        Log.Info("reachability: " + r);
        if (r is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork)
        {
            StartProbe();
            probeOk = true;
            onlineValue = true;
        }
        else
            onlineValue = false;
        Tell();
    }

    void StartProbe()
    {
        probesInFlight++;
        StartCoroutine(Probe());
    }

    IEnumerator Probe()
    {
        var request = Uri.TryCreate(probeAddress, UriKind.Absolute, out var uri)
            ? SharedHttp.SendAsync(new HttpRequestMessage(HttpMethod.Get, uri), probeTimeout)
            : Task.FromResult(new HttpOutcome(0, Array.Empty<byte>(), new Dictionary<string, string>(), "no probe address"));
        try
        {
            yield return request;
        }
        finally
        {
            probesInFlight = Math.Max(0, probesInFlight - 1);
            lastProbeEnd = Time.unscaledTime;
        }
        var ok = request.Result.status == 200;
        Log.Info("OnlineTester: probe " + (ok ? "answered 200" : "failed (" + (request.Result.error ?? request.Result.status.ToString()) + ")"));
        probeOk = ok;
        onlineValue = ok && Platform.Reachability != NetworkReachability.NotReachable;
        Tell();
    }

    static void Tell()
    {
        // Copy: a listener may remove itself while being told.
        foreach (var callback in callbacks.ToArray())
            callback(onlineValue);
    }

    /// <summary>Forget all state so each test starts like a fresh process.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        onlineValue = true;
        prevState = NetworkReachability.NotReachable;
        callbacks.Clear();
        probeOk = true;
        probesInFlight = 0;
        lastProbeEnd = 0;
        transportFailures = 0;
    }
}
