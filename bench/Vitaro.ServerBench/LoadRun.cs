using System.Diagnostics;

namespace Vitaro.ServerBench;

/// <summary>Figures of one scenario: requests per second, latency percentiles, failed requests.</summary>
internal sealed record LoadFigures(string Name, long Requests, long Errors, double Seconds, double P50Ms, double P99Ms, double MaxMs)
{
    public double RequestsPerSecond => Requests / Seconds;
}

/// <summary>
/// Runs a fixed number of concurrent clients against one request for a fixed time; each client
/// sends its next request as soon as the previous answer is read. Latency samples are bounded.
/// </summary>
internal static class LoadRun
{
    private const int MaxSamplesPerClient = 200_000;

    public static async Task<LoadFigures> RunAsync(string name, int clients, TimeSpan warmup, TimeSpan duration,
        Func<int, Task<bool>> request, Func<Task>? measuring = null)
    {
        await Drive(clients, warmup, request, record: false);
        if (measuring is not null) await measuring();
        var (samples, counts, errors, seconds) = await Drive(clients, duration, request, record: true);
        var all = new List<long>();
        for (int i = 0; i < clients; i++) all.AddRange(samples[i].AsSpan(0, (int)Math.Min(counts[i], MaxSamplesPerClient)).ToArray());
        all.Sort();
        double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        double Pct(double p) => all.Count == 0 ? 0 : ToMs(all[Math.Min(all.Count - 1, (int)(p * all.Count))]);
        return new LoadFigures(name, counts.Sum(), errors.Sum(), seconds, Pct(0.50), Pct(0.99), all.Count == 0 ? 0 : ToMs(all[^1]));
    }

    private static async Task<(long[][], long[], long[], double)> Drive(int clients, TimeSpan duration, Func<int, Task<bool>> request, bool record)
    {
        var samples = new long[clients][];
        var counts = new long[clients];
        var errors = new long[clients];
        long stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var start = Stopwatch.GetTimestamp();
        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            samples[c] = record ? new long[MaxSamplesPerClient] : [];
            while (true)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (t0 >= stopAt) break;
                bool ok;
                try { ok = await request(c); }
                catch (Exception) { ok = false; }
                long t1 = Stopwatch.GetTimestamp();
                if (!ok) errors[c]++;
                if (record && counts[c] < MaxSamplesPerClient) samples[c][counts[c]] = t1 - t0;
                counts[c]++;
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        double seconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        return (samples, counts, errors, seconds);
    }
}
