namespace Vitaro.Engine.Core;

/// <summary>App-wide state the loop and the window backend honour.</summary>
public static class Application
{
    private static EngineContext Ctx => EngineContext.Current;

    /// <summary>Frames per second the window caps to; -1 = the backend's default.</summary>
    /// <summary>The window's title; the window backend shows changes on the next frame.</summary>
    public static string windowTitle { get; set; } = "Vitaro";

    public static int targetFrameRate
    {
        get => Ctx.targetFrameRate;
        set => Ctx.targetFrameRate = value;
    }

    /// <summary>True while the engine runs frames (false after quitting).</summary>
    public static bool isPlaying => Ctx.isPlaying && !Ctx.hasQuit;

    /// <summary>True while the app is in the background.</summary>
    public static bool isPaused => Ctx.paused;

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool isQuitRequested => Ctx.quitRequested;

    /// <summary>Raised after OnApplicationQuit went to every running component; the platform
    /// layer ends the process from here.</summary>
    public static event Action? quitting
    {
        add => Ctx.quitting += value;
        remove => Ctx.quitting -= value;
    }

    /// <summary>Raised after OnApplicationPause went to every running component.</summary>
    public static event Action<bool>? pauseChanged
    {
        add => Ctx.pauseChanged += value;
        remove => Ctx.pauseChanged -= value;
    }

    /// <summary>Asks the app to quit: the current frame finishes, then OnApplicationQuit runs
    /// and no further frame is run.</summary>
    public static void Quit() => Ctx.quitRequested = true;

    internal static void RaiseQuitting() => Raise(Ctx.quitting);

    internal static void RaisePauseChanged(bool paused)
    {
        var handlers = Ctx.pauseChanged;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(paused); }
            catch (Exception e) { Log.Exception(e, "pauseChanged handler"); }
        }
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "quitting handler"); }
        }
    }
}
