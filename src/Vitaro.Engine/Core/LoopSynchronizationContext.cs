namespace Vitaro.Engine.Core;

/// <summary>Sends <c>await</c> continuations back onto the engine loop (they run at the start of the next frame).</summary>
internal sealed class LoopSynchronizationContext(EngineLoop loop) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => loop.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Synchronous sends to the engine loop would deadlock; use Post.");

    public override SynchronizationContext CreateCopy() => this;
}
