using Vitaro.Engine.Core;

namespace Vitaro.Engine.PlatformServices;

/// <summary>
/// The one "now" every date rule uses. Tests replace the clock with <see cref="Use"/>; a
/// developer shifts it by whole or fractional days (the app's "--time-offset-days N" flag) to
/// try long schedules without waiting.
/// </summary>
public static class WallClock
{

    /// <summary>Days added to the clock's time.</summary>
    public static double OffsetDays
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref EngineContext.Services.wallClockOffsetTicks)).TotalDays;
        set
        {
            if (!double.IsFinite(value) || Math.Abs(value) > 36500)
                throw new ArgumentOutOfRangeException(nameof(value), value, "offset must be a finite number of days within a century");
            Interlocked.Exchange(ref EngineContext.Services.wallClockOffsetTicks, TimeSpan.FromDays(value).Ticks);
        }
    }

    public static DateTime UtcNow
    {
        get
        {
            var s = EngineContext.Services;
            return s.wallClock.UtcNow.AddTicks(Interlocked.Read(ref s.wallClockOffsetTicks));
        }
    }

    /// <summary>Local time (kind Local).</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>The local date of <see cref="Now"/>.</summary>
    public static DateTime Today => Now.Date;

    public static IWallClock Clock => EngineContext.Services.wallClock;

    /// <summary>Uses the given clock; null goes back to the machine's clock.</summary>
    public static void Use(IWallClock? wallClock) => EngineContext.Services.wallClock = wallClock ?? SystemWallClock.Instance;
}
