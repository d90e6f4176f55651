using System.Numerics;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// A scroll view: its <see cref="content"/> moves inside the clipped <see cref="viewport"/>
/// by drag (with begin/end events), mouse wheel and, after a drag, inertia. Beyond the ends it
/// springs back (elastic), stops (clamped) or moves freely (unrestricted).
/// <see cref="normalizedPosition"/>: 0 = left / bottom, 1 = right / top.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private RectTransform? viewportValue;
    private Vector2 velocityValue;
    private bool dragging;
    private Vector2 pointerStartWorld;
    private Vector2 contentStartPosition;
    private Vector2 prevPosition;
    private Scrollbar? hBar, vBar;
    private bool updatingBars;

    public RectTransform? content { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds-ish the spring takes to bring elastic content back.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    public UIEvent<Vector2> onValueChanged { get; } = new();
    public UIEvent<PointerEventData> onBeginDrag { get; } = new();
    public UIEvent<PointerEventData> onEndDrag { get; } = new();

    /// <summary>The clipped window onto the content (this object when not set); it gets a <see cref="RectMask2D"/>.</summary>
    public RectTransform viewport
    {
        get => viewportValue is { isDestroyed: false } v ? v : transform;
        set
        {
            viewportValue = value;
            EnsureClip();
        }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => hBar;
        set { hBar?.onValueChanged.RemoveListener(SetHorizontalFromBar); hBar = value; hBar?.onValueChanged.AddListener(SetHorizontalFromBar); }
    }

    public Scrollbar? verticalScrollbar
    {
        get => vBar;
        set { vBar?.onValueChanged.RemoveListener(SetVerticalFromBar); vBar = value; vBar?.onValueChanged.AddListener(SetVerticalFromBar); }
    }

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }

    public bool isDragging => dragging;

    private void SetHorizontalFromBar(float v) { if (!updatingBars) horizontalNormalizedPosition = v; }
    private void SetVerticalFromBar(float v) { if (!updatingBars) verticalNormalizedPosition = v; }

    protected override void OnEnable() => EnsureClip();

    private void EnsureClip()
    {
        var v = viewport;
        if (v.gameObject.GetComponent<RectMask2D>() is null && v.gameObject.GetComponent<Mask>() is null)
            v.gameObject.AddComponent<RectMask2D>();
    }

    public void StopMovement() => velocityValue = Vector2.Zero;

    // Bounds in canvas units.
    private Rect ViewBounds() => viewport.worldRect;
    private Rect ContentBounds() => content is { isDestroyed: false } c ? c.worldRect : ViewBounds();

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        var v = ViewBounds();
        var c = ContentBounds();
        float vMin = axis == 0 ? v.xMin : v.yMin, cMin = axis == 0 ? c.xMin : c.yMin;
        float hidden = axis == 0 ? c.width - v.width : c.height - v.height;
        if (hidden <= 0.0001f) return vMin > cMin + 0.001f ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is not { isDestroyed: false } ct) return;
        if (float.IsNaN(value)) return;
        var v = ViewBounds();
        var c = ContentBounds();
        float hidden = axis == 0 ? c.width - v.width : c.height - v.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, cMin = axis == 0 ? c.xMin : c.yMin;
        float newMin = vMin - value * hidden;
        float delta = newMin - cMin;
        if (MathF.Abs(delta) < 1e-5f) return;
        var scale = ct.parent?.lossyScale ?? Vector2.One;
        float s = axis == 0 ? scale.X : scale.Y;
        var p = ct.anchoredPosition;
        if (axis == 0) p.X += delta / (s == 0 ? 1 : s); else p.Y += delta / (s == 0 ? 1 : s);
        ct.anchoredPosition = p;
        Changed();
    }

    private void Changed()
    {
        UpdateScrollbars();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How far (canvas units) the content must move to be back within bounds if moved by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var v = ViewBounds();
        var c = ContentBounds();
        var offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(c.xMin + delta.X, c.xMax + delta.X, v.xMin, v.xMax);
        if (vertical) offset.Y = AxisOffset(c.yMin + delta.Y, c.yMax + delta.Y, v.yMin, v.yMax);
        return offset;
    }

    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax)
    {
        // Content smaller than the view is handled by OffsetWithSmallContent.
        if (cMax - cMin <= vMax - vMin) return 0f;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <summary>Like <see cref="CalculateOffset"/>, and content smaller than the view sticks to
    /// its start: the left edge, or the top edge for vertical lists.</summary>
    private Vector2 OffsetWithSmallContent(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var v = ViewBounds();
        var c = ContentBounds();
        var o = CalculateOffset(delta);
        if (horizontal && c.width <= v.width) o.X = v.xMin - (c.xMin + delta.X);
        if (vertical && c.height <= v.height) o.Y = v.yMax - (c.yMax + delta.Y);
        return o;
    }

    private void MoveContentWorld(Vector2 worldDelta)
    {
        if (content is not { isDestroyed: false } ct || worldDelta == Vector2.Zero) return;
        var s = ct.parent?.lossyScale ?? Vector2.One;
        ct.anchoredPosition += new Vector2(worldDelta.X / (s.X == 0 ? 1 : s.X), worldDelta.Y / (s.Y == 0 ? 1 : s.Y));
        Changed();
    }

    public virtual void OnInitializePotentialDrag(PointerEventData e) => velocityValue = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!isActiveAndEnabled || content is null) return;
        // A drag mostly across this view's direction belongs to an enclosing scroll view.
        var d = e.position - e.pressPosition;
        bool mine = (horizontal && MathF.Abs(d.X) >= MathF.Abs(d.Y)) || (vertical && MathF.Abs(d.Y) >= MathF.Abs(d.X));
        if (!mine && transform.parent is { } p && EventSystem.FindComponent<IBeginDragHandler>(p.gameObject) is { } outer)
        {
            e.pointerDrag = outer.gameObject;
            return;
        }
        dragging = true;
        // From the press point, so the content follows the finger exactly (threshold included).
        pointerStartWorld = UIRuntime.viewport.ToCanvas(e.pressPosition);
        contentStartPosition = content.worldPosition;
        prevPosition = contentStartPosition;
        onBeginDrag.Invoke(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || content is not { isDestroyed: false } ct) return;
        var pointerDelta = e.worldPosition - pointerStartWorld;
        if (!horizontal) pointerDelta.X = 0;
        if (!vertical) pointerDelta.Y = 0;
        var target = contentStartPosition + pointerDelta;
        var delta = target - ct.worldPosition;
        var offset = OffsetWithSmallContent(delta);
        if (movementType == MovementType.Clamped) delta += offset;
        else if (movementType == MovementType.Elastic)
        {
            // Past an end the content follows less and less (it springs back after the drag).
            var v = ViewBounds();
            if (offset.X != 0) delta.X += offset.X - RubberDelta(offset.X, v.width);
            if (offset.Y != 0) delta.Y += offset.Y - RubberDelta(offset.Y, v.height);
        }
        MoveContentWorld(delta);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        if (!inertia) velocityValue = Vector2.Zero;
        onEndDrag.Invoke(e);
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!isActiveAndEnabled || content is null) return;
        var d = e.scrollDelta;
        if (!vertical && d.X == 0) d.X = -d.Y; // a wheel on a horizontal pager scrolls it
        var move = new Vector2(horizontal ? -d.X * scrollSensitivity : 0, vertical ? -d.Y * scrollSensitivity : 0);
        if (movementType != MovementType.Unrestricted) move += OffsetWithSmallContent(move);
        velocityValue = Vector2.Zero;
        MoveContentWorld(move);
    }

    /// <summary>Elastic resistance: the further out, the less the content follows.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1)) * MathF.Max(viewSize, 1f) * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (content is not { isDestroyed: false } ct) return;
        float dt = Time.unscaledDeltaTime;
        var offset = OffsetWithSmallContent(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
        {
            var pos = ct.worldPosition;
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? velocityValue.X : velocityValue.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float np = p;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    np = SmoothDamp(p, p + off, ref vel, elasticity, dt);
                    if (MathF.Abs(np - (p + off)) < 0.01f) { np = p + off; vel = 0; }
                }
                else if (inertia)
                {
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    np = p + vel * dt;
                }
                else vel = 0;
                if (axis == 0) { move.X = np - p; velocityValue.X = vel; } else { move.Y = np - p; velocityValue.Y = vel; }
            }
            if (movementType == MovementType.Clamped) move += OffsetWithSmallContent(move);
            MoveContentWorld(move);
        }
        if (dragging && inertia && dt > 0)
        {
            var pos = ct.worldPosition;
            var newVelocity = (pos - prevPosition) / dt;
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, MathF.Min(1, dt * 10));
        }
        prevPosition = ct.worldPosition;
        UpdateScrollbars();
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    private void UpdateScrollbars()
    {
        if (hBar is null && vBar is null) return;
        var v = ViewBounds();
        var c = ContentBounds();
        updatingBars = true;
        try
        {
            if (hBar is { isDestroyed: false } h)
            {
                h.size = c.width > 0 ? System.Math.Clamp(v.width / c.width, 0, 1) : 1;
                h.SetValueWithoutNotify(System.Math.Clamp(horizontalNormalizedPosition, 0, 1));
            }
            if (vBar is { isDestroyed: false } vb)
            {
                vb.size = c.height > 0 ? System.Math.Clamp(v.height / c.height, 0, 1) : 1;
                vb.SetValueWithoutNotify(System.Math.Clamp(verticalNormalizedPosition, 0, 1));
            }
        }
        finally
        {
            updatingBars = false;
        }
    }
}
