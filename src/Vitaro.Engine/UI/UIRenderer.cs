using Vitaro.Engine.Rendering;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// Walks the canvases (parents before children, siblings in order; later on top), applies
/// canvas-group alpha, turns masks into scissors and lets each graphic emit its geometry.
/// Camera subtrees with a target texture draw first, each as its own pass.
/// </summary>
internal sealed class UIRenderer
{
    private readonly UIMesh mesh = new();
    private static readonly Rect Everything = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public void Build(UIState s)
    {
        var list = s.drawList;
        mesh.list = list;
        for (int i = 0; i < s.cameras.Count; i++)
        {
            var cam = s.cameras[i];
            if (!cam.isActiveAndEnabled || cam.targetTexture is not { isReleased: false } rt) continue;
            list.BeginTarget(rt, cam.backgroundColor);
            mesh.map = PixelMapping.ForView(cam.transform.worldRect, rt.width, rt.height);
            mesh.alpha = 1f;
            mesh.clip = Everything;
            var children = cam.transform.children;
            for (int c = 0; c < children.Count; c++) DrawNode(children[c], 1f, cam.cullingMask, cam);
            list.EndTarget();
        }

        mesh.map = PixelMapping.ForViewport(s.viewport);
        var canvases = UIRuntime.SortedCanvases(s);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            mesh.clip = Everything;
            DrawNode(canvas.transform, 1f, -1, null);
        }
        if (batching) list.Batch();
    }

    /// <summary>Regroup draw commands by texture / font atlas where that leaves the picture unchanged.</summary>
    public bool batching = true;

    private void Populate(Graphic g)
    {
        try
        {
            g.Populate(mesh);
            g.populateFailed = false;
        }
        catch (Exception e)
        {
            // Reported once per failure streak, so a broken graphic does not flood the log every frame.
            if (!g.populateFailed) g.Report(e, "drawing");
            g.populateFailed = true;
        }
    }

    private void DrawNode(RectTransform t, float alpha, int layerMask, Camera? pass)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.components;
        bool clips = false;
        bool showOwn = true;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.running:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Camera cam when cam.running && cam.targetTexture is not null && !ReferenceEquals(cam, pass):
                    return;
                case Mask m when m.running:
                    clips = true;
                    if (!m.showMaskGraphic) showOwn = false;
                    break;
                case RectMask2D r when r.running:
                    clips = true;
                    break;
            }
        }
        if (alpha <= 0f) return;

        if (showOwn && (layerMask & (1 << go.layer)) != 0)
        {
            mesh.alpha = alpha;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.running && t.worldRect.Overlaps(mesh.clip))
                    Populate(gr);
            }
        }

        var children = t.children;
        if (children.Count == 0) return;
        Rect savedClip = mesh.clip;
        if (clips)
        {
            var r = t.worldRect;
            mesh.clip = savedClip.Intersect(r);
            mesh.list.PushScissor(mesh.map.ToPixelsInt(r));
        }
        for (int c = 0; c < children.Count; c++) DrawNode(children[c], alpha, layerMask, pass);
        if (clips)
        {
            mesh.list.PopScissor();
            mesh.clip = savedClip;
        }
    }
}
