namespace Vitaro.Server.Security;

/// <summary>
/// Bounds the slow password hashes that run at once, so a flood of sign-ups or logins can take
/// a few cores but never every thread the reads need. A hash that cannot start within the
/// queue time, or finds the queue full, is refused (503 with Retry-After) instead of making
/// every answer slow.
/// </summary>
internal sealed class HashPool(int concurrency, int queueLimit, TimeSpan queueTime) : IDisposable
{
    private readonly SemaphoreSlim _slots = new(Math.Max(1, concurrency), Math.Max(1, concurrency));
    private int _waiting;

    public static int DefaultConcurrency => Math.Max(1, Environment.ProcessorCount / 4);

    public async Task<T> RunAsync<T>(Func<T> hash, CancellationToken ct)
    {
        if (Interlocked.Increment(ref _waiting) > Math.Max(1, concurrency) + queueLimit)
        {
            Interlocked.Decrement(ref _waiting);
            throw Busy();
        }
        bool entered;
        try { entered = await _slots.WaitAsync(queueTime, ct); }
        catch { Interlocked.Decrement(ref _waiting); throw; }
        if (!entered)
        {
            Interlocked.Decrement(ref _waiting);
            throw Busy();
        }
        try { return hash(); }
        finally
        {
            _slots.Release();
            Interlocked.Decrement(ref _waiting);
        }
    }

    private static Wire.WireException Busy()
        => new(StatusCodes.Status503ServiceUnavailable, Wire.ServerErrorCode.UnknownAction, "password hashing is busy") { RetryAfterSeconds = 2 };

    public void Dispose() => _slots.Dispose();
}
