
namespace Vitaro.Engine.Text;

/// <summary>
/// Lets the app ask for glyphs ahead of use (the characters of a loaded text table), so the
/// backend rasterises them before the first frame that needs them. A backend reads
/// <see cref="Requested"/> when it starts and listens to <see cref="requested"/> afterwards.
/// </summary>
public static class GlyphPreparation
{
    private static readonly object gate = new();
    private static readonly HashSet<int>[] pending = { new(), new(), new() };

    public static event Action<FontFace, IReadOnlyCollection<int>>? requested;

    public static void Request(FontFace face, string characters)
    {
        var codepoints = new List<int>();
        lock (gate)
        {
            var set = pending[(int)face];
            foreach (var rune in characters.EnumerateRunes())
            {
                if (rune.Value >= 32 && set.Add(rune.Value))
                    codepoints.Add(rune.Value);
            }
        }
        if (codepoints.Count > 0)
            requested?.Invoke(face, codepoints);
    }

    /// <summary>Every codepoint asked for so far for <paramref name="face"/>.</summary>
    public static int[] Requested(FontFace face)
    {
        lock (gate)
            return pending[(int)face].ToArray();
    }
}
