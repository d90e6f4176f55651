using System.Text;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Text = Vitaro.Engine.UI.Text;
using Vitaro.Engine.Core;

namespace Vitaro.App.Automation;

/// <summary>Finds what a script names: an active object by its name, else a text shown on screen.
/// Screen positions use <see cref="viewport"/>: the window size of the frame being played,
/// which the UI system only takes over after the input was read.</summary>
public static class ScreenElements
{
    public static CanvasViewport viewport = CanvasViewport.For((int)CanvasViewport.ReferenceWidth, (int)CanvasViewport.ReferenceHeight);

    /// <summary>Where <paramref name="rt"/> is in the window, in pixels.</summary>
    public static Rect ScreenRect(RectTransform rt) => viewport.ToPixels(rt.worldRect);

    /// <summary>The element called <paramref name="query"/>, else the text that reads exactly
    /// <paramref name="query"/>, else the first text containing it; null when none is on screen.</summary>
    public static RectTransform? Find(string query)
    {
        var go = GameObject.Find(query);
        if (go is not null && go.activeInHierarchy && OnScreen(go.transform)) return go.transform;
        RectTransform? partial = null;
        foreach (var t in ShownTexts())
        {
            var shown = Visible(t);
            if (shown == query) return t.transform;
            if (partial is null && shown.Contains(query, StringComparison.Ordinal)) partial = t.transform;
        }
        return partial;
    }

    /// <summary>True when some text on screen contains <paramref name="text"/>.</summary>
    public static bool ShowsText(string text)
    {
        foreach (var t in ShownTexts())
            if (Visible(t).Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The texts on screen, for a failure report.</summary>
    public static string Describe(int max = 60)
    {
        var sb = new StringBuilder();
        int n = 0;
        foreach (var t in ShownTexts())
        {
            var s = Visible(t).Replace('\n', ' ');
            if (s.Length == 0) continue;
            if (n == max) { sb.Append(" | …"); break; }
            if (n > 0) sb.Append(" | ");
            sb.Append('"').Append(s.Length > 60 ? s[..60] + "…" : s).Append('"');
            n++;
        }
        return n == 0 ? "(no text)" : sb.ToString();
    }

    /// <summary>The text as shown: rich-text tags removed.</summary>
    public static string Visible(Text t) => t.richText ? RichText.StripTags(t.text) : t.text ?? "";

    private static IEnumerable<Text> ShownTexts()
    {
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
            if (t.isActiveAndEnabled && t.color.a > 0 && OnScreen(t.transform)) yield return t;
    }

    /// <summary>Inside the window and inside every clipping parent (a scrolled-away list row is not on screen).</summary>
    private static bool OnScreen(RectTransform rt)
    {
        var vp = viewport;
        var r = ScreenRect(rt);
        float x0 = MathF.Max(r.xMin, 0), y0 = MathF.Max(r.yMin, 0);
        float x1 = MathF.Min(r.xMax, vp.windowWidth), y1 = MathF.Min(r.yMax, vp.windowHeight);
        for (var p = rt.parent; p is not null; p = p.parent)
        {
            if (p.GetComponent<RectMask2D>() is null && p.GetComponent<Mask>() is null) continue;
            var c = ScreenRect(p);
            x0 = MathF.Max(x0, c.xMin); y0 = MathF.Max(y0, c.yMin);
            x1 = MathF.Min(x1, c.xMax); y1 = MathF.Min(y1, c.yMax);
        }
        return x1 > x0 && y1 > y0;
    }
}
