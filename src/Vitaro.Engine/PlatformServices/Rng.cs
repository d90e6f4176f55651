using Vitaro.Engine.Core;

namespace Vitaro.Engine.PlatformServices;

/// <summary>
/// The app's general random numbers: uniform, seedable for tests, safe to call from several
/// threads. Not for secrets (tokens use a cryptographic generator).
/// </summary>
public static class Rng
{
    private static readonly Lock Gate = new();

    /// <summary>Restarts the sequence from a seed, so runs repeat exactly.</summary>
    public static void Seed(int seed)
    {
        lock (Gate) EngineContext.Services.random = new Random(seed);
    }

    /// <summary>A uniform integer with minInclusive ≤ n &lt; maxExclusive; minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (Gate) return EngineContext.Services.random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A uniform float with minInclusive ≤ x ≤ maxInclusive.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * Value;

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value
    {
        get { lock (Gate) return EngineContext.Services.random.NextSingle(); }
    }
}
