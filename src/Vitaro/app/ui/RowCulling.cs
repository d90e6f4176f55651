using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.App.Ui;

/// <summary>
/// Keeps only the rows of a laid-out list drawn that are in (or near) the viewport. A row off the
/// screen keeps its place in the layout (the row object stays active and keeps its height) but its
/// parts are switched off, so they are neither laid out nor drawn. Rows hidden by their list
/// (filtered out) are left alone. Unlike <see cref="ListVisibilityManager"/>, this follows rows
/// that the list creates, reuses and moves while it runs.
/// </summary>
public sealed class RowCulling : Component
{
    /// <summary>How far outside the viewport a row stays drawn, so it is ready when scrolled in.</summary>
    public const float margin = 256f;

    public RectTransform? viewport;
    /// <summary>The container whose children are the rows.</summary>
    public RectTransform? content;

    readonly Dictionary<RectTransform, List<GameObject>> culled = new();
    readonly List<RectTransform> gone = new();

    public int culledCount => culled.Count;

    protected override void LateUpdate()
    {
        if (viewport == null || content == null)
            return;
        // The viewport's span in the content's own coordinates: rows are then placed by their local
        // position alone, without working out each row's place on the screen.
        var view = viewport.worldRect;
        var own = content.worldRect;
        var local = content.rect;
        float scale = own.height > 0 && local.height > 0 ? own.height / local.height : 1f;
        float low = local.yMin + (view.yMin - margin - own.yMin) / scale;
        float high = local.yMin + (view.yMax + margin - own.yMin) / scale;
        for (int i = 0; i < content.childCount; i++)
        {
            var row = content.GetChild(i);
            if (!row.gameObject.activeSelf)
                continue;
            var r = row.rect;
            float y = row.localPosition.Y;
            bool inside = y + r.yMax >= low && y + r.yMin <= high;
            bool isCulled = culled.ContainsKey(row);
            if (inside && isCulled)
                Restore(row);
            else if (!inside && !isCulled)
                Cull(row);
        }
        // Rows destroyed by their list are forgotten.
        gone.Clear();
        foreach (var row in culled.Keys)
            if (row == null || row.parent != content)
                gone.Add(row!);
        foreach (var row in gone)
        {
            if (row != null)
                Restore(row);
            culled.Remove(row!);
        }
    }

    void Cull(RectTransform row)
    {
        var parts = new List<GameObject>();
        for (int i = 0; i < row.childCount; i++)
        {
            var child = row.GetChild(i).gameObject;
            if (child.activeSelf)
            {
                child.SetActive(false);
                parts.Add(child);
            }
        }
        foreach (var g in row.gameObject.GetComponents<Graphic>())
            g.enabled = false;
        culled[row] = parts;
    }

    void Restore(RectTransform row)
    {
        if (!culled.Remove(row, out var parts))
            return;
        foreach (var child in parts)
            if (child != null)
                child.SetActive(true);
        foreach (var g in row.gameObject.GetComponents<Graphic>())
            g.enabled = true;
    }

    /// <summary>Draws every row again (before the list is read or filled as a whole).</summary>
    public void RestoreAll()
    {
        foreach (var row in culled.Keys.ToArray())
            if (row != null)
                Restore(row);
        culled.Clear();
    }
}
