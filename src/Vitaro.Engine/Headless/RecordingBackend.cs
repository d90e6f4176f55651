using Vitaro.Engine.Core;

namespace Vitaro.Engine.Headless;

/// <summary>
/// The display-less backend: it draws nothing and records which frame phases its hooks saw,
/// so tests can check that input, animation, layout and render ran once per frame in order.
/// </summary>
public sealed class RecordingBackend : IFrameHook
{
    private const int MaxCalls = 1024;
    private readonly List<(int frame, FramePhase phase)> calls = new(MaxCalls);

    public int RenderedFrames { get; private set; }

    /// <summary>Hook calls in order (frame number, phase). Kept for the last 1024 calls only.</summary>
    public IReadOnlyList<(int frame, FramePhase phase)> Calls => calls;

    public void RunFrameHook(FramePhase phase)
    {
        if (calls.Count == MaxCalls) calls.RemoveRange(0, MaxCalls / 2);
        calls.Add((Time.frameCount, phase));
        if (phase == FramePhase.Render) RenderedFrames++;
    }

    internal void Install(EngineLoop loop)
    {
        loop.AddHook(FramePhase.Input, this);
        loop.AddHook(FramePhase.Animation, this);
        loop.AddHook(FramePhase.Layout, this);
        loop.AddHook(FramePhase.Render, this);
    }
}
