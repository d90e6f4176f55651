using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI.Layout;

/// <summary>Sizes layout reads from an element: layout element overrides, then a layout group's
/// own calculation, then a graphic's preference (text height, sprite size); 0 otherwise.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform t, int axis)
    {
        var le = Element(t);
        float v = le is null ? -1 : axis == 0 ? le.minWidth : le.minHeight;
        if (v >= 0) return v;
        if (Group(t) is { } g) return g.CalcMin(axis);
        return 0;
    }

    public static float GetPreferredSize(RectTransform t, int axis)
    {
        var le = Element(t);
        float v = le is null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
        float min = GetMinSize(t, axis);
        if (v >= 0) return MathF.Max(v, min);
        if (Group(t) is { } g) return MathF.Max(g.CalcPreferred(axis), min);
        float best = -1;
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.running)
            {
                float p = axis == 0 ? gr.preferredWidth : gr.preferredHeight;
                if (p > best) best = p;
            }
        }
        return MathF.Max(MathF.Max(best, 0), min);
    }

    public static float GetFlexibleSize(RectTransform t, int axis)
    {
        var le = Element(t);
        float v = le is null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        return v >= 0 ? v : 0;
    }

    public static float GetPreferredWidth(RectTransform t) => GetPreferredSize(t, 0);
    public static float GetPreferredHeight(RectTransform t) => GetPreferredSize(t, 1);

    internal static LayoutElement? Element(RectTransform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is LayoutElement le && le.running) return le;
        return null;
    }

    internal static LayoutGroup? Group(RectTransform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is LayoutGroup g && g.running) return g;
        return null;
    }

    internal static ContentSizeFitter? Fitter(RectTransform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ContentSizeFitter f && f.running) return f;
        return null;
    }

    internal static bool Ignored(RectTransform t) => Element(t) is { ignoreLayout: true };
}
