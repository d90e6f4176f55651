using System.Numerics;
using Vitaro.Engine.Input;
using Vitaro.Engine.Core;

namespace Vitaro.App.Automation;

/// <summary>The pointer as the script drives it; once the script has moved it, it wins over the real mouse.</summary>
internal sealed class ScriptPointer
{
    public bool active;
    public Vector2 position;
    public PointerButtons down;
    public PointerButtons pressed;
    public PointerButtons released;

    public void MoveTo(Vector2 p)
    {
        active = true;
        position = p;
    }

    public void Press(PointerButtons b)
    {
        down |= b;
        pressed |= b;
    }

    public void Release(PointerButtons b)
    {
        down &= ~b;
        released |= b;
    }

    public void Apply(InputFrame frame)
    {
        if (!active) return;
        frame.pointerInWindow = true;
        frame.pointerPosition = position;
        frame.buttonsDown = down;
        frame.buttonsPressed |= pressed;
        frame.buttonsReleased |= released;
        pressed = released = PointerButtons.None;
    }
}

/// <summary>The frame-by-frame input of the pointer steps.</summary>
internal sealed class StepAction(ScriptPointer pointer)
{
    public Vector2 target;

    /// <summary>Frame 0 moves onto the target, 1 presses, 2 releases; true on the release frame.</summary>
    public bool Tap(int frame)
    {
        switch (frame)
        {
            case 0: pointer.MoveTo(target); return false;
            case 1: pointer.Press(PointerButtons.Left); return false;
            default: pointer.Release(PointerButtons.Left); return true;
        }
    }

    public bool PressBack(int frame)
    {
        if (frame == 0)
        {
            pointer.Press(PointerButtons.Back);
            if (!pointer.active) pointer.MoveTo(target);
            return false;
        }
        pointer.Release(PointerButtons.Back);
        return true;
    }

    /// <summary>Seconds the pointer rests at the end of a drag before letting go, so the drag stops
    /// there instead of flinging on (scroll views carry the last movement's speed for a while).</summary>
    public const float RestSeconds = 0.5f;
    private float restStart;

    /// <summary>Presses on the target, moves by <paramref name="delta"/> pixels over <paramref name="moves"/> frames,
    /// rests, releases; true on the release frame.</summary>
    public bool Drag(int frame, Vector2 delta, int moves)
    {
        if (frame == 0) { pointer.MoveTo(target); return false; }
        if (frame == 1) { pointer.Press(PointerButtons.Left); return false; }
        int step = frame - 1;
        if (step <= moves)
        {
            pointer.MoveTo(target + delta * (step / (float)moves));
            restStart = Time.unscaledTime;
            return false;
        }
        if (Time.unscaledTime - restStart < RestSeconds) return false;
        pointer.Release(PointerButtons.Left);
        return true;
    }
}
