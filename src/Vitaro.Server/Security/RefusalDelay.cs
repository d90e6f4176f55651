namespace Vitaro.Server.Security;

/// <summary>
/// Holds a refused request for a moment before its 429 goes out. A client that ignores Retry-After
/// and asks again at once would otherwise get tens of thousands of cheap refusals a second, which
/// still cost every other request its share of the cores. Only so many are held at once; beyond
/// that the refusal is immediate, so holding never ties up more than a bounded number of requests.
/// </summary>
internal sealed class RefusalDelay(TimeSpan delay)
{
    private const int MaxHeld = 1024;
    private int _held;

    public async Task HoldAsync(CancellationToken ct)
    {
        if (delay <= TimeSpan.Zero) return;
        if (Interlocked.Increment(ref _held) > MaxHeld)
        {
            Interlocked.Decrement(ref _held);
            return;
        }
        try { await Task.Delay(delay, ct); }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { }
        finally { Interlocked.Decrement(ref _held); }
    }
}
