using System.Numerics;
using Vitaro.Engine.Core;
using Vitaro.Engine.Input;

namespace Vitaro.Engine.UI;

/// <summary>What a pointer event carries.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels (origin top-left).</summary>
    public Vector2 position;
    /// <summary>Movement since the previous event, in window pixels (y down).</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>Wheel movement in notches (+y = scroll up).</summary>
    public Vector2 scrollDelta;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    /// <summary>The object the pointer went down on (the raycast hit).</summary>
    public GameObject? pointerPressRaycast;
    /// <summary>The topmost object under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast;
    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    public bool used;

    /// <summary>The pointer in canvas units.</summary>
    public Vector2 worldPosition => UIRuntime.viewport.ToCanvas(position);

    /// <summary>The movement in canvas units (y up).</summary>
    public Vector2 worldDelta
    {
        get
        {
            float s = UIRuntime.viewport.scaleFactor;
            return new Vector2(delta.X / s, -delta.Y / s);
        }
    }

    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
/// <summary>Enter on the selected object (bubbles up the hierarchy: a form can submit).</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }

/// <summary>The focused object's keyboard input; return true when the key was used.</summary>
public interface IKeyboardHandler : IEventSystemHandler
{
    bool OnKey(Vitaro.Engine.Input.KeyPress key);
    void OnTextInput(string text);
}

/// <summary>A form that gives the Tab order of its fields.</summary>
public interface ISelectableOrder
{
    IReadOnlyList<Selectable> selectables { get; }
}
