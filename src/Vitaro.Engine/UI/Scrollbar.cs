using System.Numerics;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// A bar whose handle covers <see cref="size"/> of the track (the fill) at position
/// <see cref="value"/> (0..1); dragging the handle changes the value.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float valueField;
    private float sizeField = 0.2f;
    private Vector2 dragStartPointer;
    private float dragStartValue;

    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.BottomToTop;
    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    /// <summary>Fraction of the track the handle covers.</summary>
    public float size
    {
        get => sizeField;
        set { sizeField = float.IsNaN(value) ? 0 : System.Math.Clamp(value, 0, 1); UpdateHandle(); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0 : System.Math.Clamp(v, 0, 1);
        if (v == valueField) { UpdateHandle(); return; }
        valueField = v;
        UpdateHandle();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool isVertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateHandle()
    {
        if (handleRect is not { isDestroyed: false } h) return;
        float start = (reversed ? 1 - valueField : valueField) * (1 - sizeField);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (isVertical) { min.Y = start; max.Y = start + sizeField; }
        else { min.X = start; max.X = start + sizeField; }
        h.anchorMin = min;
        h.anchorMax = max;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateHandle();
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        dragStartPointer = e.worldPosition;
        dragStartValue = valueField;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var track = transform.worldRect;
        float free = (isVertical ? track.height : track.width) * (1 - sizeField);
        if (free <= 0) return;
        var d = e.worldPosition - dragStartPointer;
        float delta = (isVertical ? d.Y : d.X) / free;
        if (reversed) delta = -delta;
        value = dragStartValue + delta;
    }
}
