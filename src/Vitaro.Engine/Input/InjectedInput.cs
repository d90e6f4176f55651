using System.Numerics;
using Vitaro.Engine.UI;

namespace Vitaro.Engine.Input;

/// <summary>
/// Input made by code: tests, UI scripts. Each queued step is applied to one frame, after
/// an optional real source (so a script can drive a live window). Pointer position and
/// held buttons persist between steps like a real mouse.
/// </summary>
public sealed class InjectedInput : IInputSource
{
    private readonly Queue<Action<InputFrame>> steps = new();
    private Vector2 pointer;
    private PointerButtons held;

    public InjectedInput(IInputSource? inner = null) => this.inner = inner;

    private readonly IInputSource? inner;

    public int windowWidth { get; set; } = (int)UI.CanvasViewport.ReferenceWidth;
    public int windowHeight { get; set; } = (int)UI.CanvasViewport.ReferenceHeight;

    /// <summary>Steps not yet applied.</summary>
    public int pending => steps.Count;

    public Vector2 pointerPosition => pointer;

    public void Poll(InputFrame frame)
    {
        if (inner is not null) inner.Poll(frame);
        else
        {
            frame.windowWidth = windowWidth;
            frame.windowHeight = windowHeight;
            frame.pointerInWindow = true;
        }
        if (steps.Count == 0 && inner is not null) return;
        frame.pointerPosition = pointer;
        frame.buttonsDown = held;
        if (steps.TryDequeue(out var step))
        {
            step(frame);
            pointer = frame.pointerPosition;
            held = frame.buttonsDown;
        }
    }

    /// <summary>Queues a raw step (one frame).</summary>
    public void Enqueue(Action<InputFrame> step) => steps.Enqueue(step);

    public void PointerMove(Vector2 pixel) => Enqueue(f => f.pointerPosition = pixel);

    public void PointerDown(Vector2 pixel, PointerButtons button = PointerButtons.Left) => Enqueue(f =>
    {
        f.pointerPosition = pixel;
        f.buttonsPressed |= button;
        f.buttonsDown |= button;
    });

    public void PointerUp(Vector2 pixel, PointerButtons button = PointerButtons.Left) => Enqueue(f =>
    {
        f.pointerPosition = pixel;
        f.buttonsReleased |= button;
        f.buttonsDown &= ~button;
    });

    public void Text(string text) => Enqueue(f => f.typedText.Append(text));

    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None) => Enqueue(f => f.keys.Add(new KeyPress(key, modifiers)));

    public void Wheel(Vector2 pixel, Vector2 notches) => Enqueue(f =>
    {
        f.pointerPosition = pixel;
        f.wheelDelta += notches;
    });

    /// <summary>An idle frame (lets inertia, layout and animations run between steps).</summary>
    public void Idle() => Enqueue(_ => { });

    public void WindowEvent(bool focusLost = false, bool focusGained = false, bool close = false) => Enqueue(f =>
    {
        f.focusLost |= focusLost;
        f.focusGained |= focusGained;
        f.closeRequested |= close;
    });
}
