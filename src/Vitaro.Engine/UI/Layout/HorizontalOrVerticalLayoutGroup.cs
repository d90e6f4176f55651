using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI.Layout;

/// <summary>
/// Children in a row or column with <see cref="spacing"/>. With child size control a child
/// gets between its minimum and preferred size, plus a share of the leftover space by its
/// flexible size (force-expand counts every child as flexible 1); without it children keep
/// their own size and are only positioned.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingValue;
    private bool controlW = true, controlH = true, expandW = true, expandH = true;

    public float spacing { get => spacingValue; set { spacingValue = value; SetDirty(); } }
    public bool childControlWidth { get => controlW; set { controlW = value; SetDirty(); } }
    public bool childControlHeight { get => controlH; set { controlH = value; SetDirty(); } }
    public bool childForceExpandWidth { get => expandW; set { expandW = value; SetDirty(); } }
    public bool childForceExpandHeight { get => expandH; set { expandH = value; SetDirty(); } }

    protected abstract bool isVertical { get; }

    private bool Control(int axis) => axis == 0 ? controlW : controlH;
    private bool Expand(int axis) => axis == 0 ? expandW : expandH;

    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        if (Control(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = pref = ChildSize(child, axis);
            flex = 0;
        }
        if (Expand(axis)) flex = MathF.Max(flex, 1);
    }

    private void Totals(int axis, out float totalMin, out float totalPref, out float totalFlex)
    {
        CollectChildren();
        bool main = (axis == 1) == isVertical;
        totalMin = totalPref = totalFlex = 0;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            ChildSizes(rectChildren[i], axis, out float min, out float pref, out float flex);
            if (main)
            {
                totalMin += min;
                totalPref += pref;
                totalFlex += flex;
            }
            else
            {
                totalMin = MathF.Max(totalMin, min);
                totalPref = MathF.Max(totalPref, pref);
                totalFlex = MathF.Max(totalFlex, flex);
            }
        }
        if (main && rectChildren.Count > 1)
        {
            totalMin += spacingValue * (rectChildren.Count - 1);
            totalPref += spacingValue * (rectChildren.Count - 1);
        }
        totalMin += Padding(axis);
        totalPref += Padding(axis);
    }

    internal override float CalcMin(int axis)
    {
        Totals(axis, out float min, out _, out _);
        return min;
    }

    internal override float CalcPreferred(int axis)
    {
        Totals(axis, out _, out float pref, out _);
        return pref;
    }

    internal override void SetLayout(int axis)
    {
        Totals(axis, out float totalMin, out float totalPref, out float totalFlex);
        float size = Size(axis);
        bool main = (axis == 1) == isVertical;
        float fraction = AlignmentFraction(axis);
        if (!main)
        {
            float inner = size - Padding(axis);
            for (int i = 0; i < rectChildren.Count; i++)
            {
                var child = rectChildren[i];
                ChildSizes(child, axis, out float min, out float pref, out float flex);
                float required = System.Math.Clamp(inner, min, flex > 0 ? MathF.Max(min, size) : pref);
                float start = StartOffset(axis, required);
                if (Control(axis)) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - ChildSize(child, axis)) * fraction, ChildSize(child, axis));
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            if (totalFlex == 0) pos = StartOffset(axis, totalPref - Padding(axis));
            else flexMultiplier = surplus / totalFlex;
        }
        float lerp = 0;
        if (totalMin != totalPref) lerp = System.Math.Clamp((size - totalMin) / (totalPref - totalMin), 0, 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            ChildSizes(child, axis, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (Control(axis)) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - ChildSize(child, axis)) * fraction, ChildSize(child, axis));
            pos += childSize + spacingValue;
        }
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}
