using Vitaro.Engine.Text;
using Vitaro.Engine.UI;

namespace Vitaro.Engine.Raylib;

/// <summary>
/// Raster fonts per face and pixel size, loaded the first time a size is drawn (text drawn
/// larger than its raster is blurry, so every size gets its own atlas). Each atlas holds
/// U+0020–U+017F (Latin-1 and Latin Extended-A); other codepoints the font has are added on
/// demand: the atlases of that face are rebuilt before the next frame.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int FirstPreloaded = 0x20;
    public const int LastPreloaded = 0x17F;
    /// <summary>FULL BLOCK: its solid middle serves plain shapes (see <see cref="FontAtlas.solidUv"/>).</summary>
    public const int SolidBlock = 0x2588;

    /// <summary>Frames an atlas may go unused before it is freed (resizing the window passes
    /// through many pixel sizes; only the current ones are worth keeping).</summary>
    public const int UnusedFramesBeforeFree = 180;

    private readonly Dictionary<(FontFace, int), FontAtlas> atlases = new();
    private readonly Dictionary<(FontFace, int), int> lastUsed = new();
    private readonly List<(FontFace, int)> scratch = new();
    private int frame;
    private readonly SortedSet<int>[] codepoints = new SortedSet<int>[3];
    private readonly bool[] faceDirty = new bool[3];
    private readonly HashSet<int>[] refused = [new(), new(), new()];

    public FontCache()
    {
        for (int f = 0; f < codepoints.Length; f++)
        {
            codepoints[f] = new SortedSet<int>();
            for (int cp = FirstPreloaded; cp <= LastPreloaded; cp++)
                if (cp < 0x7F || cp >= 0xA0) codepoints[f].Add(cp);
            codepoints[f].Add(SolidBlock);
        }
    }

    public int loadedCount => atlases.Count;

    public FontAtlas Get(FontFace face, int pixelSize)
    {
        var key = (face, pixelSize);
        if (!atlases.TryGetValue(key, out var atlas))
        {
            atlas = new FontAtlas(face, pixelSize, Fonts.PathOf(face), codepoints[(int)face]);
            atlases[key] = atlas;
        }
        lastUsed[key] = frame;
        return atlas;
    }

    /// <summary>Starts a frame: frees atlases nothing drew for a while (call between frames, never mid-batch).</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        scratch.Clear();
        foreach (var (key, used) in lastUsed)
            if (frame - used > UnusedFramesBeforeFree) scratch.Add(key);
        foreach (var key in scratch)
        {
            lastUsed.Remove(key);
            if (atlases.Remove(key, out var a)) a.Dispose();
        }
    }

    /// <summary>Notes a codepoint an atlas lacks; true when the font has it and the atlas will get it.</summary>
    public bool RequestCodepoint(FontFace face, int codepoint)
    {
        int f = (int)face;
        if (codepoints[f].Contains(codepoint) || refused[f].Contains(codepoint)) return false;
        if (!Fonts.Get(face).HasGlyph(codepoint))
        {
            refused[f].Add(codepoint);
            return false;
        }
        codepoints[f].Add(codepoint);
        faceDirty[f] = true;
        return true;
    }

    /// <summary>Drops atlases that miss requested codepoints (call between frames, never mid-batch).</summary>
    public void RebuildRequested()
    {
        for (int f = 0; f < faceDirty.Length; f++)
        {
            if (!faceDirty[f]) continue;
            faceDirty[f] = false;
            var stale = atlases.Where(kv => (int)kv.Key.Item1 == f).Select(kv => kv.Key).ToList();
            foreach (var key in stale)
            {
                atlases[key].Dispose();
                atlases.Remove(key);
                lastUsed.Remove(key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
        lastUsed.Clear();
    }
}
