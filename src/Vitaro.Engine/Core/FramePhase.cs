
namespace Vitaro.Engine.Core;

/// <summary>The steps of one frame, in the order <see cref="EngineLoop.RunFrame"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Between frames (boot, or after a frame finished).</summary>
    Idle,
    /// <summary>Work posted from other threads, then input and event hooks.</summary>
    Input,
    Start,
    FixedUpdate,
    Update,
    Routines,
    /// <summary>Animator hooks.</summary>
    Animation,
    LateUpdate,
    /// <summary>Layout hooks (rebuild of marked layouts).</summary>
    Layout,
    /// <summary>Render hooks (draw command list, backend drawing).</summary>
    Render,
    EndOfFrame,
    /// <summary>Deferred destroys, then a due scene switch.</summary>
    Destroy,
}

/// <summary>Work plugged into one of the hook phases of the frame (input, animation, layout, render).</summary>
public interface IFrameHook
{
    void RunFrameHook(FramePhase phase);
}
