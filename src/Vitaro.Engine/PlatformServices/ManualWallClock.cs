namespace Vitaro.Engine.PlatformServices;

/// <summary>A clock that moves only when told to (tests).</summary>
public sealed class ManualWallClock : IWallClock
{
    private readonly Lock gate = new();
    private DateTime utcNow;

    /// <param name="now">The starting time; see <see cref="Set"/>.</param>
    public ManualWallClock(DateTime now) => Set(now);

    public DateTime UtcNow { get { lock (gate) return utcNow; } }

    /// <summary>Sets the time. A time of unspecified kind is taken as local time, like one of kind Local.</summary>
    public void Set(DateTime now)
    {
        var utc = now.Kind == DateTimeKind.Utc ? now : DateTime.SpecifyKind(now, DateTimeKind.Local).ToUniversalTime();
        lock (gate) utcNow = utc;
    }

    public void Advance(TimeSpan by)
    {
        lock (gate) utcNow = utcNow.Add(by);
    }
}
