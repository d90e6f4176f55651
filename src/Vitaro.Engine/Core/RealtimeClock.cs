using System.Diagnostics;

namespace Vitaro.Engine.Core;

/// <summary>Seconds of real time since the engine started.</summary>
public interface IRealtimeClock
{
    double Seconds { get; }
}

/// <summary>The wall-independent monotonic clock of a running app.</summary>
public sealed class StopwatchClock : IRealtimeClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(start).TotalSeconds;
}

/// <summary>A clock that only moves when told to: tests step frames of exact length.</summary>
public sealed class SteppedClock : IRealtimeClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Seconds += seconds;
    }
}
