
namespace Vitaro.Engine.Text;

/// <summary>
/// The font file and metrics of each face, loaded once. The text layout and the window
/// backend both take the file from here, so what is measured is what is drawn.
/// </summary>
public static class Fonts
{
    private static readonly object gate = new();
    private static readonly string?[] paths = new string?[3];
    private static readonly FontMetrics?[] metrics = new FontMetrics?[3];

    /// <summary>Uses <paramref name="path"/> for <paramref name="face"/> instead of the located file.</summary>
    public static void SetPath(FontFace face, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (gate)
        {
            paths[(int)face] = path;
            metrics[(int)face] = null;
        }
    }

    public static string PathOf(FontFace face)
    {
        lock (gate)
        {
            return paths[(int)face] ??= FontLocator.Find(face);
        }
    }

    public static FontMetrics Get(FontFace face)
    {
        var m = metrics[(int)face];
        if (m is not null) return m;
        lock (gate)
        {
            return metrics[(int)face] ??= FontMetrics.Load(PathOf(face));
        }
    }
}
