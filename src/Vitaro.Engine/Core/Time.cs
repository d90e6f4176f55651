namespace Vitaro.Engine.Core;

/// <summary>
/// The game clock (scaled by <see cref="timeScale"/>) and the real clock (unscaled) of the
/// current frame. Inside FixedUpdate, <see cref="deltaTime"/> is the fixed step and
/// <see cref="time"/> the time of that step.
/// </summary>
public static class Time
{
    private static EngineContext Ctx => EngineContext.Current;

    /// <summary>Game time of this frame: real frame time × timeScale (0 while the clock is stopped).</summary>
    public static float deltaTime => Ctx.inFixedStep ? Ctx.fixedDeltaTime : Ctx.deltaTime;

    /// <summary>Real time of this frame, ignoring timeScale.</summary>
    public static float unscaledDeltaTime => Ctx.unscaledDeltaTime;

    /// <summary>Game time since start (sum of deltaTime).</summary>
    public static float time => (float)(Ctx.inFixedStep ? Ctx.fixedTime : Ctx.time);

    /// <summary>Real time since start at the beginning of this frame (sum of unscaledDeltaTime).</summary>
    public static float unscaledTime => (float)Ctx.unscaledTime;

    /// <summary>Game time at which the current (or last) fixed step ran.</summary>
    public static float fixedTime => (float)Ctx.fixedTime;

    /// <summary>Scale of game time: 1 normal, 0 stopped. Negative values are refused.</summary>
    public static float timeScale
    {
        get => Ctx.timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                Log.Error($"timeScale must be 0 or more (got {value}).");
                return;
            }
            Ctx.timeScale = value;
        }
    }

    /// <summary>Number of frames run so far (1 during the first frame).</summary>
    public static int frameCount => Ctx.frameCount;

    /// <summary>The fixed step in seconds of game time (0.02 unless changed).</summary>
    public static float fixedDeltaTime
    {
        get => Ctx.fixedDeltaTime;
        set
        {
            if (!(value > 0))
            {
                Log.Error($"fixedDeltaTime must be more than 0 (got {value}).");
                return;
            }
            Ctx.fixedDeltaTime = value;
        }
    }

    /// <summary>At most this much game time of fixed steps runs in one frame.</summary>
    public static float maximumDeltaTime
    {
        get => Ctx.maximumDeltaTime;
        set { if (value > 0) Ctx.maximumDeltaTime = value; }
    }

    /// <summary>Real seconds since the engine started, read now (not at frame start).</summary>
    public static float realtimeSinceStartup => (float)Ctx.realtimeClock.Seconds;
}
