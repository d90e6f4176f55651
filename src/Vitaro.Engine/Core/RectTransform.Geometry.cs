using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Engine.Core;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// Geometry: the rectangle of a transform is placed in its parent's rectangle by anchors
/// (fractions of the parent), a pivot (fraction of its own size), an anchored position
/// (pivot offset from the anchor reference point) and a size delta (size beyond the anchor
/// span). World space is canvas units (origin bottom-left, y up). A top-level transform is
/// placed in a parent rectangle of the canvas reference size at the origin.
/// </summary>
public sealed partial class RectTransform
{
    // Any geometry change anywhere invalidates every cached world placement; steady frames
    // then hit the caches, and a change costs one lazy recompute per transform that is asked.
    private static int geometryVersion = 1;

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100, 100);
    private Vector3 localScaleValue = Vector3.One;

    private int cachedVersion;
    private Rect cachedRect;
    private Vector2 cachedWorldPivot;
    private Vector2 cachedWorldScale;

    /// <summary>Bumped on every geometry change of any transform (layout and drawing caches key on it).</summary>
    public static int GeometryVersion => geometryVersion;

    internal static void GeometryChanged() => geometryVersion++;

    public Vector2 anchorMin { get => anchorMinValue; set { if (anchorMinValue != value) { anchorMinValue = value; Changed(true); } } }
    public Vector2 anchorMax { get => anchorMaxValue; set { if (anchorMaxValue != value) { anchorMaxValue = value; Changed(true); } } }
    public Vector2 pivot { get => pivotValue; set { if (pivotValue != value) { pivotValue = value; Changed(false); } } }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set { if (anchoredPositionValue != value) { anchoredPositionValue = value; Changed(false); } } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { if (sizeDeltaValue != value) { sizeDeltaValue = value; Changed(true); } } }
    public Vector3 localScale { get => localScaleValue; set { if (localScaleValue != value) { localScaleValue = value; Changed(false); } } }

    /// <summary>The bottom-left corner as an offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var offsetMaxOld = offsetMax;
            var size = offsetMaxOld - value;
            sizeDelta = size;
            anchoredPosition = value + size * pivotValue;
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var min = offsetMin;
            var size = value - min;
            sizeDelta = size;
            anchoredPosition = min + size * pivotValue;
        }
    }

    private void Changed(bool sizeMayChange)
    {
        geometryVersion++;
        if (sizeMayChange) LayoutRebuilder.NotifySizeChanged(this);
    }

    /// <summary>The rectangle in this transform's own space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return cachedRect;
        }
    }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 worldPosition
    {
        get
        {
            Refresh();
            return cachedWorldPivot;
        }
    }

    /// <summary>Scale from this transform's space to canvas units (product of local scales).</summary>
    public Vector2 lossyScale
    {
        get
        {
            Refresh();
            return cachedWorldScale;
        }
    }

    /// <summary>The pivot position in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 localPosition
    {
        get
        {
            var pr = ParentRect();
            return AnchorReference(pr) + anchoredPositionValue;
        }
        set => anchoredPosition = value - AnchorReference(ParentRect());
    }

    /// <summary>Places the pivot at a canvas position (keeps anchors and size).</summary>
    public void SetWorldPosition(Vector2 world)
    {
        Vector2 local = world;
        if (parentTransform is not null)
        {
            var ps = parentTransform.lossyScale;
            local = (world - parentTransform.worldPosition) / new Vector2(ps.X == 0 ? 1 : ps.X, ps.Y == 0 ? 1 : ps.Y);
        }
        localPosition = local;
    }

    /// <summary>The four corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = worldRect;
        corners[0] = new(r.xMin, r.yMin);
        corners[1] = new(r.xMin, r.yMax);
        corners[2] = new(r.xMax, r.yMax);
        corners[3] = new(r.xMax, r.yMin);
    }

    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The rectangle in canvas units (scales may be negative: the result is normalised).</summary>
    public Rect worldRect
    {
        get
        {
            Refresh();
            var r = cachedRect;
            float x0 = cachedWorldPivot.X + r.xMin * cachedWorldScale.X, x1 = cachedWorldPivot.X + r.xMax * cachedWorldScale.X;
            float y0 = cachedWorldPivot.Y + r.yMin * cachedWorldScale.Y, y1 = cachedWorldPivot.Y + r.yMax * cachedWorldScale.Y;
            return Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    /// <summary>The rectangle in window pixels (origin top-left) for the current window.</summary>
    public Rect screenRect => UIRuntime.viewport.ToPixels(worldRect);

    /// <summary>Converts a canvas point into this transform's own space (origin at the pivot).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        Refresh();
        var s = cachedWorldScale;
        return new((world.X - cachedWorldPivot.X) / (s.X == 0 ? 1 : s.X), (world.Y - cachedWorldPivot.Y) / (s.Y == 0 ? 1 : s.Y));
    }

    public Vector2 LocalToWorld(Vector2 local)
    {
        Refresh();
        return cachedWorldPivot + local * cachedWorldScale;
    }

    /// <summary>Sets the size along one axis, keeping the anchors: the size delta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var pr = ParentRect();
        int i = (int)axis;
        var sd = sizeDeltaValue;
        float span = i == 0 ? pr.width * (anchorMaxValue.X - anchorMinValue.X) : pr.height * (anchorMaxValue.Y - anchorMinValue.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Places the rectangle at an inset from one parent edge with a fixed size (anchors move to that edge).</summary>
    public void SetInsetAndSizeFromParentEdge(RectAxis axis, bool fromMaxEdge, float inset, float size)
    {
        int i = (int)axis;
        var amin = anchorMinValue; var amax = anchorMaxValue; var sd = sizeDeltaValue; var ap = anchoredPositionValue;
        float edge = fromMaxEdge ? 1 : 0;
        float p = i == 0 ? pivotValue.X : pivotValue.Y;
        float pos = fromMaxEdge ? -inset - size * (1 - p) : inset + size * p;
        if (i == 0) { amin.X = amax.X = edge; sd.X = size; ap.X = pos; }
        else { amin.Y = amax.Y = edge; sd.Y = size; ap.Y = pos; }
        anchorMin = amin; anchorMax = amax; sizeDelta = sd; anchoredPosition = ap;
    }

    private Rect ParentRect() =>
        parentTransform is not null
            ? parentTransform.rect
            : new Rect(0, 0, CanvasViewport.ReferenceWidth, CanvasViewport.ReferenceHeight);

    private Vector2 AnchorReference(Rect pr)
    {
        float ax = anchorMinValue.X + (anchorMaxValue.X - anchorMinValue.X) * pivotValue.X;
        float ay = anchorMinValue.Y + (anchorMaxValue.Y - anchorMinValue.Y) * pivotValue.Y;
        return new(pr.x + pr.width * ax, pr.y + pr.height * ay);
    }

    private void Refresh()
    {
        if (cachedVersion == geometryVersion) return;
        var pr = ParentRect();
        float w = pr.width * (anchorMaxValue.X - anchorMinValue.X) + sizeDeltaValue.X;
        float h = pr.height * (anchorMaxValue.Y - anchorMinValue.Y) + sizeDeltaValue.Y;
        cachedRect = new Rect(-pivotValue.X * w, -pivotValue.Y * h, w, h);
        var local = AnchorReference(pr) + anchoredPositionValue;
        var scale = new Vector2(localScaleValue.X, localScaleValue.Y);
        if (parentTransform is null)
        {
            cachedWorldPivot = local;
            cachedWorldScale = scale;
        }
        else
        {
            var pp = parentTransform.worldPosition;
            var ps = parentTransform.lossyScale;
            cachedWorldPivot = pp + local * ps;
            cachedWorldScale = ps * scale;
        }
        cachedVersion = geometryVersion;
    }

    partial void OnBeforeParentChange(RectTransform? newParent, bool worldPositionStays)
    {
        if (worldPositionStays) pendingWorldPosition = worldPosition;
        else pendingWorldPosition = null;
    }

    private Vector2? pendingWorldPosition;

    partial void OnAfterParentChange(RectTransform? oldParent, bool worldPositionStays)
    {
        geometryVersion++;
        if (pendingWorldPosition is { } wp)
        {
            pendingWorldPosition = null;
            SetWorldPosition(wp);
        }
        if (oldParent is not null) LayoutRebuilder.NotifyChildrenChanged(oldParent);
        if (parentTransform is not null) LayoutRebuilder.NotifyChildrenChanged(parentTransform);
    }

    partial void OnSiblingOrderChanged()
    {
        geometryVersion++;
        if (parentTransform is not null) LayoutRebuilder.NotifyChildrenChanged(parentTransform);
    }
}
