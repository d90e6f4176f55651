using System.Diagnostics;

namespace Vitaro.App;

/// <summary>
/// With --timing, prints how long after the process started each step of the start-up
/// finished (to stderr), up to the first frames shown. Quiet otherwise.
/// </summary>
public static class StartupTiming
{
    public static bool enabled;

    // Taken once: the process start as the kernel saw it, not when Main began.
    static readonly DateTime processStart = Process.GetCurrentProcess().StartTime;

    /// <summary>Milliseconds since the process was started.</summary>
    public static double SinceStart() => (DateTime.Now - processStart).TotalMilliseconds;

    public static void Mark(string step)
    {
        if (enabled)
            Console.Error.WriteLine($"timing: {SinceStart(),6:F0} ms  {step}");
    }
}
