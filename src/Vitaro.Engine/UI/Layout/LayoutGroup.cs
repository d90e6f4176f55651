using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI.Layout;

/// <summary>
/// Places its active children (those without <see cref="LayoutElement.ignoreLayout"/>)
/// inside its rectangle minus <see cref="padding"/>, aligned by <see cref="childAlignment"/>.
/// Runs when marked for rebuild (property changes, children added, removed, reordered,
/// shown or hidden, a child's size changing), once per frame before drawing.
/// </summary>
public abstract class LayoutGroup : Component
{
    private RectOffset paddingValue;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    internal int childSignature;
    protected readonly List<RectTransform> rectChildren = new();

    public RectOffset padding { get => paddingValue; set { paddingValue = value; SetDirty(); } }
    public TextAnchor childAlignment { get => alignment; set { alignment = value; SetDirty(); } }

    protected void SetDirty() => LayoutRebuilder.MarkLayoutForRebuild(transform);

    protected override void OnEnable()
    {
        LayoutRebuilder.Register(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.Unregister(this);
        SetDirty();
    }

    /// <summary>A cheap fingerprint of which children take part, to notice shows and hides.</summary>
    internal int ComputeChildSignature()
    {
        var h = new HashCode();
        var children = transform.children;
        h.Add(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            h.Add(children[i].GetHashCode());
            h.Add(children[i].gameObject.activeSelf);
        }
        return h.ToHashCode();
    }

    protected void CollectChildren()
    {
        rectChildren.Clear();
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.gameObject.activeSelf && !LayoutUtility.Ignored(c)) rectChildren.Add(c);
        }
    }

    internal abstract float CalcMin(int axis);
    internal abstract float CalcPreferred(int axis);
    /// <summary>Sizes and places the children along one axis (0 = horizontal, 1 = vertical).</summary>
    internal abstract void SetLayout(int axis);

    protected float AlignmentFraction(int axis) => axis == 0 ? (int)alignment % 3 * 0.5f : (int)alignment / 3 * 0.5f;

    protected float Padding(int axis) => axis == 0 ? paddingValue.horizontal : paddingValue.vertical;

    protected float Size(int axis) => axis == 0 ? transform.rect.width : transform.rect.height;

    /// <summary>Where content of <paramref name="required"/> size starts (from the left or top edge).</summary>
    protected float StartOffset(int axis, float required)
    {
        float available = Size(axis) - Padding(axis);
        float surplus = available - required;
        return (axis == 0 ? paddingValue.left : paddingValue.top) + surplus * AlignmentFraction(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge with <paramref name="size"/>.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        if (axis == 0) child.SetInsetAndSizeFromParentEdge(RectAxis.Horizontal, false, pos, size);
        else child.SetInsetAndSizeFromParentEdge(RectAxis.Vertical, true, pos, size);
    }

    protected static float ChildSize(RectTransform child, int axis) => axis == 0 ? child.rect.width : child.rect.height;
}
