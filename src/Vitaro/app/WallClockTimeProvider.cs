using Vitaro.Engine.PlatformServices;


namespace Vitaro.App;

/// <summary>The app's calendar (the machine's clock, shifted by --time-offset-days, or a test clock) as a time source.</summary>
public sealed class WallClockTimeProvider : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(WallClock.UtcNow, DateTimeKind.Utc));
}
