using Vitaro.Engine.Core;

namespace Vitaro.Engine.Input;

/// <summary>Where input comes from and this frame's input (filled at the start of each frame).</summary>
public static class InputSystem
{
    /// <summary>The window backend's input, or a test's. Null: no input (the pointer never moves).</summary>
    public static IInputSource? source
    {
        get => EngineContext.Services.input;
        set => EngineContext.Services.input = value;
    }

    /// <summary>This frame's input, after the source was polled.</summary>
    public static InputFrame frame { get; } = new();

    /// <summary>Called by the UI system at the start of a frame.</summary>
    internal static void Poll()
    {
        frame.BeginFrame();
        source?.Poll(frame);
    }
}
