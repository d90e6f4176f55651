using System.Numerics;
using Raylib_cs;
using Vitaro.Engine.Text;
using static Raylib_cs.Raylib;
using Vitaro.Engine.UI;

namespace Vitaro.Engine.Raylib;

/// <summary>One face rasterised at one pixel size: the atlas texture and where each glyph is in it.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Where a glyph sits in the atlas and how its box is offset from the line's top-left.</summary>
    public readonly struct Glyph(Rectangle source, Vector2 offset)
    {
        public readonly Rectangle source = source;
        public readonly Vector2 offset = offset;
    }

    private const int DenseLimit = 0x180;
    private readonly Glyph[] dense = new Glyph[DenseLimit];
    private readonly bool[] denseHas = new bool[DenseLimit];
    private readonly Dictionary<int, Glyph> sparse = new();
    private Font font;

    public FontFace face { get; }
    public int pixelSize { get; }
    public uint textureId => font.Texture.Id;
    /// <summary>Pixels from the line's top to the baseline, truncated as raylib does when it places glyphs in the atlas.</summary>
    public int ascent { get; }

    public FontAtlas(FontFace face, int pixelSize, string path, IReadOnlyCollection<int> codepoints)
    {
        this.face = face;
        this.pixelSize = pixelSize;
        var cps = codepoints.ToArray();
        font = LoadFontEx(path, pixelSize, cps, cps.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
            throw new InvalidDataException($"raylib could not rasterise the font {path} at {pixelSize} px.");
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var metrics = Fonts.Get(face);
        ascent = (int)(metrics.ascender * metrics.PixelScale(pixelSize));
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            // The atlas keeps a padding around each glyph; drawing it with the padding keeps
            // the bilinear edge intact.
            var g = new Glyph(new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                new Vector2(info.OffsetX - pad, info.OffsetY - pad));
            int cp = info.Value;
            if ((uint)cp < DenseLimit) { dense[cp] = g; denseHas[cp] = true; }
            else sparse[cp] = g;
        }
        FindSolidTexel();
    }

    /// <summary>A fully opaque white texel (the middle of U+2588 FULL BLOCK), as uv; plain shapes
    /// drawn with it can share the atlas's draw call with the text around them.</summary>
    public System.Numerics.Vector2? solidUv { get; private set; }

    private void FindSolidTexel()
    {
        if (!TryGet(FontCache.SolidBlock, out var g) || g.source.Width < 6 || g.source.Height < 6) return;
        solidUv = new System.Numerics.Vector2((g.source.X + g.source.Width / 2f) / font.Texture.Width,
            (g.source.Y + g.source.Height / 2f) / font.Texture.Height);
    }

    public int textureWidth => font.Texture.Width;
    public int textureHeight => font.Texture.Height;

    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if ((uint)codepoint < DenseLimit)
        {
            glyph = dense[codepoint];
            return denseHas[codepoint];
        }
        return sparse.TryGetValue(codepoint, out glyph);
    }

    public void Dispose()
    {
        if (font.Texture.Id != 0) UnloadFont(font);
        font = default;
    }
}
