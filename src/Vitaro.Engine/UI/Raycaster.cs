using System.Numerics;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// Finds what is under a canvas point: every graphic that accepts the pointer (running,
/// raycast target, inside its rectangle and every enclosing mask, not under a group that
/// stops raycasts, not inside a camera's off-screen subtree), topmost first.
/// </summary>
internal static class Raycaster
{
    private static readonly List<GameObject> drawOrder = new();

    public static void RaycastAll(UIState s, Vector2 world, List<GameObject> results)
    {
        results.Clear();
        drawOrder.Clear();
        var canvases = UIRuntime.SortedCanvases(s);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            Visit(c.transform, world, false);
        }
        for (int i = drawOrder.Count - 1; i >= 0; i--) results.Add(drawOrder[i]);
    }

    private static void Visit(RectTransform t, Vector2 p, bool blocked)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.components;
        bool clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.running:
                    blocked = g.ignoreParentGroups ? !g.blocksRaycasts : blocked || !g.blocksRaycasts;
                    break;
                case Camera cam when cam.running && cam.targetTexture is not null:
                    return;
                case Mask m when m.running:
                    clips = true;
                    break;
                case RectMask2D r when r.running:
                    clips = true;
                    break;
            }
        }
        bool inside = t.worldRect.Contains(p);
        if (!blocked && inside)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.running && gr.raycastTarget && gr.IsRaycastLocationValid(p))
                {
                    drawOrder.Add(go);
                    break;
                }
            }
        }
        if (clips && !inside) return;
        var children = t.children;
        for (int c = 0; c < children.Count; c++) Visit(children[c], p, blocked);
    }
}
