using Vitaro.Engine.Core;

namespace Vitaro.Engine.Headless;

/// <summary>
/// Runs a fresh engine without a display: a stepped real-time clock, the recording backend
/// and a captured log. Creating a host replaces the current engine (see
/// <see cref="EngineContext.Reset"/>), so hosts must not be used from tests running in parallel.
/// </summary>
/// <example>
/// using var host = new HeadlessHost();
/// host.RegisterScene("first", () => new GameObject("root").AddComponent&lt;MyComponent&gt;());
/// host.Boot("first");
/// host.Step(10);
/// </example>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 30f;

    private static int liveHosts;

    private readonly ILogSink previousSink;
    private bool disposed;

    /// <param name="echoLog">Also write log lines to the console.</param>
    public HeadlessHost(bool echoLog = false)
    {
        if (Interlocked.Increment(ref liveHosts) != 1)
        {
            Interlocked.Decrement(ref liveHosts);
            throw new InvalidOperationException(
                "Another HeadlessHost is alive. The engine is process-wide: run engine tests one at a time (one non-parallel test collection) and dispose each host.");
        }
        Context = EngineContext.Reset();
        Clock = new SteppedClock();
        Context.RealtimeClock = Clock;
        Backend = new RecordingBackend();
        Backend.Install(Context.Loop);
        previousSink = Vitaro.Engine.Core.Log.Sink;
        Log = new RecordingLogSink(echoLog ? previousSink : null);
        Vitaro.Engine.Core.Log.Sink = Log;
    }

    public EngineContext Context { get; }
    public EngineLoop Loop => Context.Loop;
    public SteppedClock Clock { get; }
    public RecordingBackend Backend { get; }
    public RecordingLogSink Log { get; }

    public void RegisterScene(string name, Action build) => SceneManager.Register(name, build);

    /// <summary>Loads a registered scene at once, before the next frame (app start).</summary>
    public void Boot(string sceneName) => Loop.BootScene(sceneName);

    /// <summary>Registers a scene under <paramref name="sceneName"/> and boots it.</summary>
    public void Boot(string sceneName, Action build)
    {
        RegisterScene(sceneName, build);
        Boot(sceneName);
    }

    /// <summary>Runs <paramref name="frames"/> frames of exactly <paramref name="dt"/> seconds of real time.</summary>
    public void Step(int frames = 1, float dt = DefaultFrameTime)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames && !Loop.HasQuit; i++) StepOne(dt);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked before each frame).
    /// Returns false when it still does not hold after <paramref name="maxFrames"/> frames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000, float dt = DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Loop.HasQuit) return false;
            StepOne(dt);
        }
        return condition();
    }

    private void StepOne(float dt)
    {
        Clock.Advance(dt);
        Loop.RunFrame(dt);
    }

    public void Pause(bool paused) => Loop.SetPaused(paused);

    public void Quit() => Loop.Quit();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(Vitaro.Engine.Core.Log.Sink, Log)) Vitaro.Engine.Core.Log.Sink = previousSink;
        if (ReferenceEquals(EngineContext.Current, Context)) EngineContext.Reset();
        Interlocked.Decrement(ref liveHosts);
    }
}
