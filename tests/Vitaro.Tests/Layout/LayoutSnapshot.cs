using System.Globalization;
using System.Text;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI.Layout;
using Vitaro.Ui;

namespace Vitaro.Tests.Layout;

/// <summary>
/// Where every shown node of a screen sits after layout: one line per node, "path x y w h" in
/// canvas units from the screen's top-left corner (y down), sorted. Nodes that only arrange
/// others (empty nodes, layout groups, spacers, height fitters) are left out of the lines and the paths, so
/// wrapping widgets in a row or column does not rename what they hold. Scales are ignored:
/// animations swell and shrink, the layout stays.
/// </summary>
public static class LayoutSnapshot
{
    /// <summary>Set to 1 to write the current layouts as the new references.</summary>
    public const string updateVariable = "VITARO_UPDATE_SNAPSHOTS";

    public static string Take(RectTransform screen)
    {
        var lines = new List<string>();
        var rootRect = screen.rect;
        Walk(screen, screen.name, screen, rootRect, lines);
        lines.Sort(StringComparer.Ordinal);
        return string.Join("\n", lines) + "\n";
    }

    static void Walk(RectTransform node, string path, RectTransform screen, Rect rootRect, List<string> lines)
    {
        if (node != screen)
            lines.Add(path + " " + Place(node, screen, rootRect));
        var used = new Dictionary<string, int>();
        foreach (var child in Shown(node))
        {
            string name = child.name;
            int n = used.GetValueOrDefault(name) + 1;
            used[name] = n;
            Walk(child, path + "/" + (n == 1 ? name : name + "#" + n), screen, rootRect, lines);
        }
    }

    /// <summary>The shown children of <paramref name="node"/>, looking through arranging-only nodes.</summary>
    static IEnumerable<RectTransform> Shown(RectTransform node)
    {
        foreach (var child in node)
        {
            if (!child.gameObject.activeSelf)
                continue;
            if (ArrangesOnly(child))
            {
                foreach (var inner in Shown(child))
                    yield return inner;
            }
            else
                yield return child;
        }
    }

    static bool ArrangesOnly(RectTransform t) =>
        t.gameObject.GetComponents<Component>().All(c => c is RectTransform or LayoutGroup or LayoutElement or ContentSizeFitter or FitToText);

    static string Place(RectTransform node, RectTransform screen, Rect rootRect)
    {
        // The pivot in the screen's space, summed without the scales of the chain.
        var pivot = System.Numerics.Vector2.Zero;
        for (var t = node; t != screen && t != null; t = t.parent)
            pivot += t.localPosition;
        var r = node.rect;
        float x = pivot.X + r.xMin - rootRect.xMin;
        float y = rootRect.yMax - (pivot.Y + r.yMax);
        return string.Join(" ", new[] { x, y, r.width, r.height }.Select(Number));
    }

    static string Number(float v)
    {
        var s = MathF.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }

    /// <summary>
    /// The differences between the reference file <paramref name="name"/> and <paramref name="actual"/>
    /// ("- " reference line, "+ " current line), empty when they agree. With the update variable
    /// set, writes <paramref name="actual"/> as the reference and reports nothing.
    /// </summary>
    public static string Compare(string name, string actual)
    {
        var file = Path.Combine(SnapshotDirectory(), name + ".txt");
        if (Environment.GetEnvironmentVariable(updateVariable) == "1")
        {
            File.WriteAllText(file, actual);
            return "";
        }
        if (!File.Exists(file))
            return $"no reference {file}; run with {updateVariable}=1 to write it";
        return Diff(File.ReadAllText(file), actual);
    }

    // From the test's output folder up to the checkout: a CI build maps source paths to "/_/",
    // so the compiler's idea of where this file lives cannot be trusted.
    static string SnapshotDirectory()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vitaro.slnx")))
            dir = dir.Parent;
        if (dir == null)
            throw new InvalidOperationException("checkout not found above " + AppContext.BaseDirectory);
        return Path.Combine(dir.FullName, "tests", "Vitaro.Tests", "Layout", "snapshots");
    }

    /// <summary>Line differences keyed by node path, in path order.</summary>
    public static string Diff(string expected, string actual)
    {
        // A line is the path and four numbers; the path is all before them.
        static Dictionary<string, string> ByPath(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .ToDictionary(l => string.Join(' ', l.Split(' ')[..^4]), l => l);
        var old = ByPath(expected);
        var now = ByPath(actual);
        var sb = new StringBuilder();
        foreach (var path in old.Keys.Union(now.Keys).Order(StringComparer.Ordinal))
        {
            old.TryGetValue(path, out var a);
            now.TryGetValue(path, out var b);
            if (a == b)
                continue;
            if (a != null) sb.Append("- ").AppendLine(a);
            if (b != null) sb.Append("+ ").AppendLine(b);
        }
        return sb.ToString();
    }
}
