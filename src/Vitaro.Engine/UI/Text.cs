using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Text;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Engine.UI;

/// <summary>
/// A text in its rectangle: word wrap, alignment, line height from the font (times
/// <see cref="lineSpacing"/>), and — with <see cref="richText"/> — the tags &lt;b&gt;,
/// &lt;color&gt;, &lt;link&gt;, &lt;sprite&gt; (from <see cref="spriteSheet"/>) and &lt;br&gt;.
/// The layout is cached: an unchanged text costs no layout work per frame.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private float size = 28f;
    private FontFace faceValue = FontFace.Regular;
    private bool wrap = true;
    private bool rich = true;
    private float spacing = 1f;
    private TextAlignment hAlign = TextAlignment.Left;
    private IReadOnlyList<Sprite>? sheet;
    private readonly TextLayout layout = new();
    private bool layoutValid;
    private readonly Dictionary<int, ShapeMesh> spriteMeshes = new();

    /// <summary>Units the text is shifted left (an input field scrolling to its caret).</summary>
    internal float scrollX;

    public string text
    {
        get => value;
        set
        {
            value ??= "";
            if (this.value == value) return;
            this.value = value;
            Changed();
        }
    }

    /// <summary>Em size in canvas units.</summary>
    public float fontSize { get => size; set { if (size != value) { size = value; Changed(); } } }
    public FontFace font { get => faceValue; set { if (faceValue != value) { faceValue = value; Changed(); } } }
    /// <summary>Sets the face to Bold (true) or Regular (false).</summary>
    public bool bold { get => faceValue == FontFace.Bold; set => font = value ? FontFace.Bold : FontFace.Regular; }
    public bool wordWrap { get => wrap; set { if (wrap != value) { wrap = value; Changed(); } } }
    public bool richText { get => rich; set { if (rich != value) { rich = value; Changed(); } } }
    /// <summary>A one-line plain text too wide for its rectangle ends in "…" instead of running past the edge.</summary>
    public bool ellipsis { get => ellipsize; set { if (ellipsize != value) { ellipsize = value; Changed(); } } }
    private bool ellipsize;
    private string shortened = "";
    private (string text, float width, float size, FontFace face, float scale) shortenedFor;
    public float lineSpacing { get => spacing; set { if (spacing != value) { spacing = value; Changed(); } } }
    public TextAlignment alignment { get => hAlign; set { if (hAlign != value) { hAlign = value; Changed(); } } }
    public TextVerticalAlignment verticalAlignment { get; set; } = TextVerticalAlignment.Top;

    /// <summary>The sprites &lt;sprite=N&gt; picks from.</summary>
    public IReadOnlyList<Sprite>? spriteSheet { get => sheet; set { sheet = value; Changed(); } }

    private void Changed()
    {
        layoutValid = false;
        spriteMeshes.Clear();
        if (gameObject is not null && !isDestroyed) LayoutRebuilder.MarkLayoutForRebuild(transform);
    }

    /// <summary>The current layout (rebuilt only when text, settings, width or window scale changed).</summary>
    public TextLayout GetLayout() => GetLayout(transform.rect.width);

    // pixelsPerUnit: the screen's scale, or a camera pass's own scale when drawn into a texture.
    private TextLayout GetLayout(float width, float pixelsPerUnit = 0)
    {
        float scale = pixelsPerUnit > 0 ? pixelsPerUnit : UIRuntime.viewport.scaleFactor;
        var shown = ellipsize && !wrap && !rich && width > 0 ? Shortened(width, scale) : value;
        var s = new TextLayoutSettings(shown, rich, size, faceValue, width, wrap, hAlign, spacing,
            scale, sheet?.Count ?? 0);
        if (!layoutValid || !SameSettings(layout.settings, s))
        {
            layout.Build(s);
            layoutValid = true;
        }
        return layout;
    }

    // The longest start of the text that fits with "…" after it (the whole text when it fits).
    private string Shortened(float width, float scale)
    {
        var key = (value, width, size, faceValue, scale);
        if (shortenedFor == key) return shortened;
        shortenedFor = key;
        shortened = value;
        if (Measure(value, scale) <= width + 0.5f) return shortened;
        int lo = 0, hi = value.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Measure(value[..mid].TrimEnd() + "…", scale) <= width + 0.5f) lo = mid;
            else hi = mid - 1;
        }
        shortened = value[..lo].TrimEnd() + "…";
        return shortened;
    }

    private float Measure(string text, float scale)
    {
        var probe = new TextLayout();
        probe.Build(new TextLayoutSettings(text, false, size, faceValue, 0, false, TextAlignment.Left, spacing, scale, 0));
        return probe.preferredWidth;
    }

    private static bool SameSettings(in TextLayoutSettings a, in TextLayoutSettings b) =>
        ReferenceEquals(a.text, b.text) ? a with { text = "" } == b with { text = "" } : a == b;

    public int lineCount => GetLayout().lines.Count;

    /// <summary>The height the text needs at the rectangle's current width.</summary>
    public override float preferredHeight => GetLayout().preferredHeight;

    private TextLayout? measure;

    /// <summary>The width of the widest line without wrapping (cached like the layout).</summary>
    public override float preferredWidth
    {
        get
        {
            var s = new TextLayoutSettings(value, rich, size, faceValue, 0, false, TextAlignment.Left, spacing,
                UIRuntime.viewport.scaleFactor, sheet?.Count ?? 0);
            if (measure is null || !SameSettings(measure.settings, s))
            {
                measure ??= new TextLayout();
                measure.Build(s);
            }
            return measure.preferredWidth;
        }
    }

    /// <summary>The id of the link under a canvas point, or "" when there is none.</summary>
    public string FindLinkAt(Vector2 worldPoint)
    {
        if (!isActiveAndEnabled) return "";
        var r = transform.worldRect;
        var s = transform.lossyScale;
        var lay = GetLayout();
        float sx = s.X == 0 ? 1 : MathF.Abs(s.X), sy = s.Y == 0 ? 1 : MathF.Abs(s.Y);
        var local = new Vector2((worldPoint.X - r.xMin) / sx, (r.yMax - worldPoint.Y) / sy);
        if (local.X < 0 || local.X > transform.rect.width) return "";
        local.X += scrollX;
        local.Y -= lay.VerticalOffset(verticalAlignment, transform.rect.height);
        return lay.LinkAt(local);
    }

    /// <summary>The link id under a window pixel, or "".</summary>
    public string FindLinkAtScreen(Vector2 pixel) => FindLinkAt(UIRuntime.viewport.ToCanvas(pixel));

    internal override void Populate(UIMesh mesh)
    {
        if (value.Length == 0) return;
        var localRect = transform.rect;
        var lay = GetLayout(localRect.width, mesh.map.sy);
        var r = transform.worldRect;
        var scale = transform.lossyScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        if (sx == 0 || sy == 0) return;
        var baseColor = drawColor;
        float top = lay.VerticalOffset(verticalAlignment, localRect.height);
        var items = lay.parsed.items;
        var styles = lay.parsed.styles;
        float pxScale = sy;
        int total = items.Count;
        var buffer = mesh.GlyphBuffer(total);

        int runStart = 0, runCount = 0;
        FontFace runFace = default;
        Color32 runColor = default;
        float bx0 = float.MaxValue, bx1 = float.MinValue, by0 = float.MaxValue, by1 = float.MinValue;
        float kx = mesh.map.sx * sx;
        for (int k = 0; k < lay.lines.Count; k++)
        {
            var line = lay.lines[k];
            float by = r.yMax - (top + line.baseline) * sy;
            // Lines outside the clip (a long text in a scroll view) are not drawn at all.
            float lineTop = r.yMax - (top + line.top) * sy;
            if (lineTop - lay.lineHeight * sy > mesh.clip.yMax || lineTop < mesh.clip.yMin) continue;
            for (int i = line.first; i < line.end; i++)
            {
                var it = items[i];
                var st = styles[it.style];
                var c = st.color is { } tag ? new Color(tag.r, tag.g, tag.b, tag.a * baseColor.a) : baseColor;
                if (it.sprite >= 0)
                {
                    DrawSprite(mesh, it.sprite, r.xMin + (lay.x[i] - scrollX) * sx, by - lay.descent * sy, lay.advance[i] * sx, size * sy, c);
                    continue;
                }
                int cp = it.codepoint;
                if (cp == ' ' || cp == '\n' || cp < 32) continue;
                var face = lay.FaceOfItem(i);
                var col = mesh.Tint(c);
                if (runCount > 0 && (face != runFace || col != runColor))
                {
                    Flush(mesh, lay, runFace, runColor, buffer.Slice(runStart, runCount), pxScale, RunBounds(lay, bx0, bx1, by0, by1, mesh.map.sy * sy));
                    runStart += runCount;
                    runCount = 0;
                    bx0 = by0 = float.MaxValue;
                    bx1 = by1 = float.MinValue;
                }
                runFace = face;
                runColor = col;
                var p = mesh.ToPixel(new Vector2(r.xMin + (lay.x[i] - scrollX) * sx, by));
                buffer[runStart + runCount++] = new GlyphPlacement(cp, p.X, p.Y);
                bx0 = MathF.Min(bx0, p.X);
                bx1 = MathF.Max(bx1, p.X + lay.advance[i] * kx);
                by0 = MathF.Min(by0, p.Y);
                by1 = MathF.Max(by1, p.Y);
            }
        }
        if (runCount > 0) Flush(mesh, lay, runFace, runColor, buffer.Slice(runStart, runCount), pxScale, RunBounds(lay, bx0, bx1, by0, by1, mesh.map.sy * sy));
    }

    /// <summary>Pixel box of a run: its pen span, ascent above and descent below its baselines
    /// (the draw list adds room for overhangs where it matters).</summary>
    private static Rect RunBounds(TextLayout lay, float x0, float x1, float baseline0, float baseline1, float unitToPixel)
    {
        float asc = lay.ascent * unitToPixel, desc = lay.descent * unitToPixel;
        return Rect.MinMax(x0, baseline0 - asc, x1, baseline1 + desc);
    }

    private static void Flush(UIMesh mesh, TextLayout lay, FontFace face, Color32 color, ReadOnlySpan<GlyphPlacement> run, float scale, Rect bounds)
    {
        if (color.a == 0) return;
        int px = lay.pixelSize[(int)face];
        if (scale != 1f) px = System.Math.Max(1, (int)MathF.Round(px * scale));
        mesh.AddGlyphs(face, px, color, run, bounds);
    }

    private void DrawSprite(UIMesh mesh, int index, float x, float bottom, float w, float h, Color tint)
    {
        if (sheet is null || index >= sheet.Count) return;
        var sp = sheet[index];
        var col = mesh.Tint(tint);
        var box = new Rect(x, bottom, w, h);
        if (sp.texture is { isReleased: false } tex)
        {
            var tr = sp.textureRect;
            mesh.AddRect(tex, box, new Vector2(tr.xMin / tex.width, tr.yMin / tex.height), new Vector2(tr.xMax / tex.width, tr.yMax / tex.height), col);
            return;
        }
        if (sp.shape is null) return;
        if (!spriteMeshes.TryGetValue(index, out var m))
        {
            m = new ShapeMesh();
            sp.shape.Tessellate(size, size, mesh.map.sx, m);
            spriteMeshes[index] = m;
        }
        float k = w / size;
        mesh.Begin();
        foreach (var p in m.positions) mesh.AddVertex(new Vector2(x + p.X * k, bottom + p.Y * (h / size)), Vector2.Zero, col);
        for (int i = 0; i < m.indices.Count; i += 3) mesh.AddTriangle(m.indices[i], m.indices[i + 1], m.indices[i + 2]);
        mesh.End(null);
    }
}
