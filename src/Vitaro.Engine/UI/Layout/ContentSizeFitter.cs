using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI.Layout;

/// <summary>Sizes its own rectangle to its content's minimum or preferred size on each axis.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode h, v;

    public FitMode horizontalFit { get => h; set { h = value; Dirty(); } }
    public FitMode verticalFit { get => v; set { v = value; Dirty(); } }

    private void Dirty() => LayoutRebuilder.MarkLayoutForRebuild(transform);

    protected override void OnEnable()
    {
        LayoutRebuilder.Register(this);
        Dirty();
    }

    protected override void OnDisable() => LayoutRebuilder.Unregister(this);

    internal void Fit(int axis)
    {
        var mode = axis == 0 ? h : v;
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(transform, axis) : LayoutUtility.GetPreferredSize(transform, axis);
        transform.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, size);
    }
}
