using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI.Layout;

/// <summary>
/// Runs layouts. Marked layouts rebuild once per frame in the layout phase (before drawing);
/// <see cref="ForceRebuildLayoutImmediate"/> rebuilds at once. A rebuild sets widths through
/// the whole subtree first, then heights, so text heights see their final widths.
/// </summary>
public sealed class LayoutRebuilder
{
    private readonly HashSet<RectTransform> dirty = new();
    private readonly List<RectTransform> batch = new();
    private readonly List<LayoutGroup> groups = new();
    private readonly List<ContentSizeFitter> fitters = new();
    private bool rebuilding;

    private static LayoutRebuilder Current => UIRuntime.state.layout;

    /// <summary>Asks for the layout that contains <paramref name="rect"/> to run before the next draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect is null || rect.isDestroyed) return;
        var r = Current;
        if (r.rebuilding) return;
        r.dirty.Add(LayoutRoot(rect));
    }

    /// <summary>Lays out <paramref name="rect"/>'s subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect is null || rect.isDestroyed) return;
        Current.Rebuild(rect);
    }

    /// <summary>True while a layout pass is placing children.</summary>
    public static bool isRebuilding => Current.rebuilding;

    private static RectTransform LayoutRoot(RectTransform rect)
    {
        var root = rect;
        for (var p = rect.parent; p is not null; p = p.parent)
        {
            if (LayoutUtility.Group(p) is null && LayoutUtility.Fitter(p) is null) break;
            root = p;
        }
        return root;
    }

    internal static void Register(LayoutGroup g) { var r = Current; if (!r.groups.Contains(g)) r.groups.Add(g); }
    internal static void Unregister(LayoutGroup g) => Current.groups.Remove(g);
    internal static void Register(ContentSizeFitter f) { var r = Current; if (!r.fitters.Contains(f)) r.fitters.Add(f); }
    internal static void Unregister(ContentSizeFitter f) => Current.fitters.Remove(f);

    internal static void NotifySizeChanged(RectTransform rect)
    {
        var r = Current;
        if (r.rebuilding) return;
        if (rect.parent is { } p && LayoutUtility.Group(p) is not null) r.dirty.Add(LayoutRoot(p));
        else if (LayoutUtility.Group(rect) is not null) r.dirty.Add(LayoutRoot(rect));
    }

    internal static void NotifyChildrenChanged(RectTransform parent)
    {
        var r = Current;
        if (r.rebuilding) return;
        if (LayoutUtility.Group(parent) is not null || LayoutUtility.Fitter(parent) is not null) r.dirty.Add(LayoutRoot(parent));
    }

    internal void RebuildMarked()
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            int sig = g.ComputeChildSignature();
            if (sig != g.childSignature)
            {
                g.childSignature = sig;
                dirty.Add(LayoutRoot(g.transform));
            }
        }
        // A rebuild can mark more (a text resized by a fitter); a few rounds settle it.
        for (int round = 0; round < 4 && dirty.Count > 0; round++)
        {
            batch.Clear();
            batch.AddRange(dirty);
            dirty.Clear();
            foreach (var rect in batch)
            {
                if (rect.isDestroyed || !rect.gameObject.activeInHierarchy) continue;
                Rebuild(rect);
            }
        }
    }

    private void Rebuild(RectTransform root)
    {
        bool outer = !rebuilding;
        rebuilding = true;
        try
        {
            Apply(root, 0);
            Apply(root, 1);
        }
        finally
        {
            if (outer) rebuilding = false;
        }
    }

    private static void Apply(RectTransform t, int axis)
    {
        if (!t.gameObject.activeSelf) return;
        try
        {
            LayoutUtility.Fitter(t)?.Fit(axis);
            LayoutUtility.Group(t)?.SetLayout(axis);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"layout of '{t.name}'");
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Apply(children[i], axis);
    }
}
