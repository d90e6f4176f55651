namespace Vitaro.Engine.Core;

/// <summary>Drives the engine's frames: a window, or the headless pacer.</summary>
public interface IFrameDriver : IDisposable
{
    /// <summary>Runs frames until the app quits or <paramref name="maxFrames"/> have run; returns the exit code.</summary>
    int Run(EngineLoop loop, int? maxFrames);
}
