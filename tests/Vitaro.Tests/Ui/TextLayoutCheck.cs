using Vitaro.Engine.Core;
using Vitaro.Ui;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Engine.UI.Layout;
using UIText = Vitaro.Engine.UI.Text;

namespace Vitaro.Tests.Ui;

/// <summary>
/// Looks at the shown texts of one screen or popup as laid out: a text that needs more room than
/// its rectangle or splits a word across lines, two texts whose inked boxes overlap, a text drawn
/// over a picture beside it in its row or column, and a text that lies outside the canvas or
/// outside a clipping parent (where a scroll view clips, only across its scroll direction counts:
/// along it the text can be scrolled to). Each finding is a line naming the text's path.
/// </summary>
public static class TextLayoutCheck
{
    const float slack = 1f;

    public static List<string> Problems(GameObject root)
    {
        var problems = new List<string>();
        var shown = new List<(UIText text, Rect ink)>();
        foreach (var t in root.GetComponentsInChildren<UIText>())
        {
            if (!Shown(t)) continue;
            var r = t.rectTransform.rect;
            string name = $"{Path(t.transform)} '{Short(t.text)}'";
            // An input field's text scrolls to its caret instead.
            bool scrollsToCaret = t.GetComponentInParent<InputField>() is { } field && field.textComponent == t;
            if (!t.wordWrap && !t.ellipsis && !scrollsToCaret && t.preferredWidth > r.width + slack)
                problems.Add($"{name}: needs width {t.preferredWidth:F0}, has {r.width:F0}");
            if (t.preferredHeight > r.height + slack)
                problems.Add($"{name}: needs height {t.preferredHeight:F0}, has {r.height:F0}");
            if (t.wordWrap && ShrinkToFit.SplitsWord(t.GetLayout()))
                problems.Add($"{name}: a word is split across lines");
            var ink = Ink(t);
            if (ink.width <= 0 || ink.height <= 0) continue;
            foreach (var outside in Outside(t, ink))
                problems.Add($"{name}: {outside}");
            foreach (var icon in RunsOver(t))
                problems.Add($"{name}: runs over {icon}");
            // What a clipping parent hides (rows scrolled away) cannot overlap anything.
            var seen = Visible(t.rectTransform, ink);
            if (seen.width > 0 && seen.height > 0)
                shown.Add((t, seen));
        }
        // A popup or menu (a modal layer) lies over the texts below it by design: only texts of one layer are compared.
        var layers = shown.Select(s => Layer(s.text)).ToList();
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                if (layers[i] != layers[j]) continue;
                var cut = shown[i].ink.Intersect(shown[j].ink);
                if (cut.width > slack && cut.height > slack)
                    problems.Add($"{Path(shown[i].text.transform)} '{Short(shown[i].text.text)}' overlaps " +
                        $"{Path(shown[j].text.transform)} '{Short(shown[j].text.text)}'");
            }
        return problems;
    }

    /// <summary>
    /// The pictures beside the text in its row or column (a calendar icon before its day count) that
    /// its letters are drawn over: a text wider than its box spills past it, onto its neighbours.
    /// </summary>
    static IEnumerable<string> RunsOver(UIText t)
    {
        var group = t.transform.parent;
        if (group == null || group.GetComponent<LayoutGroup>() == null) yield break;
        var drawn = Ink(t, clampToBox: false);
        foreach (var sibling in group)
        {
            if (sibling == t.transform || !sibling.gameObject.activeInHierarchy) continue;
            var picture = sibling.GetComponent<Graphic>();
            if (picture == null || picture is UIText || !picture.enabled || picture.color.a <= 0) continue;
            var cut = drawn.Intersect(sibling.worldRect);
            if (cut.width > slack && cut.height > slack)
                yield return $"{sibling.name} ({cut.width:F0} units)";
        }
    }

    static RectTransform? Layer(UIText t)
    {
        for (var p = t.transform; p != null; p = p.parent)
            if (p.GetComponent<Modal>() != null) return p;
        return null;
    }

    static bool Shown(UIText t)
    {
        if (!t.isActiveAndEnabled || t.text.Trim().Length == 0 || t.color.a <= 0) return false;
        for (var p = t.transform; p != null; p = p.parent)
        {
            if (p.GetComponent<CanvasGroup>() is { } g && g.alpha <= 0) return false;
            if (p.localScale.X == 0 || p.localScale.Y == 0) return false;
        }
        return true;
    }

    /// <summary>The canvas box the text's lines cover (its own height; inside its rectangle's width, or with
    /// <paramref name="clampToBox"/> off as wide as the lines are drawn, past a box too narrow for them).</summary>
    public static Rect Ink(UIText t, bool clampToBox = true)
    {
        var lay = t.GetLayout();
        var world = t.transform.worldRect;
        var s = t.transform.lossyScale;
        float sx = MathF.Abs(s.X), sy = MathF.Abs(s.Y);
        float width = 0;
        foreach (var line in lay.lines) width = MathF.Max(width, line.width);
        width = (clampToBox ? MathF.Min(width, t.rectTransform.rect.width) : width) * sx;
        float left = t.alignment switch
        {
            TextAlignment.Center => world.center.X - width / 2,
            TextAlignment.Right => world.xMax - width,
            _ => world.xMin,
        };
        float top = world.yMax - lay.VerticalOffset(t.verticalAlignment, t.rectTransform.rect.height) * sy;
        float height = lay.preferredHeight * sy;
        return new Rect(left, top - height, width, height);
    }

    /// <summary>The part of <paramref name="ink"/> (drawn by <paramref name="t"/>) that its clipping parents let through; empty when none.</summary>
    internal static Rect Visible(RectTransform t, Rect ink)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p.GetComponent<RectMask2D>() != null || p.GetComponent<Mask>() != null)
            {
                var cut = ink.Intersect(p.worldRect);
                if (cut.width <= 0 || cut.height <= 0) return default;
                ink = cut;
            }
        return ink;
    }

    static IEnumerable<string> Outside(UIText t, Rect ink)
    {
        var canvas = t.transform.root.worldRect;
        bool scrollsX = false, scrollsY = false;
        for (var p = t.transform.parent; p != null; p = p.parent)
        {
            // A scroll view's viewport is its own object or a child of it.
            var scroll = p.GetComponent<ScrollRect>() ?? p.parent?.GetComponent<ScrollRect>();
            if (scroll != null && (scroll.viewport == p || scroll.transform == p))
            {
                scrollsX |= scroll.horizontal;
                scrollsY |= scroll.vertical;
            }
            bool clips = p.GetComponent<RectMask2D>() != null || p.GetComponent<Mask>() != null;
            if (clips && Leaves(ink, p.worldRect, scrollsX, scrollsY) is { } side)
                yield return $"cut off by {p.name} at the {side}";
        }
        if (Leaves(ink, canvas, scrollsX, scrollsY) is { } edge)
            yield return $"leaves the screen at the {edge}";
    }

    static string? Leaves(Rect ink, Rect box, bool scrollsX, bool scrollsY)
    {
        if (!scrollsX && ink.xMin < box.xMin - slack) return "left";
        if (!scrollsX && ink.xMax > box.xMax + slack) return "right";
        if (!scrollsY && ink.yMax > box.yMax + slack) return "top";
        if (!scrollsY && ink.yMin < box.yMin - slack) return "bottom";
        return null;
    }

    static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";

    static string Path(RectTransform t) => t.parent == null ? t.name : Path(t.parent) + "/" + t.name;
}
