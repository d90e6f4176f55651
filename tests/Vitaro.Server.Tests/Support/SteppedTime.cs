namespace Vitaro.Server.Tests.Support;

/// <summary>A monotonic clock moved by hand (the caches' lifetimes run on timestamps).</summary>
internal sealed class SteppedTime : TimeProvider
{
    public long Ticks { get; set; } = 1_000_000;
    public override long GetTimestamp() => Ticks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public void Advance(TimeSpan by) => Ticks += by.Ticks;
}
