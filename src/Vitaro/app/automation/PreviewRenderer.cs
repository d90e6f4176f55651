using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Text;
using Vitaro.Engine.Core;

namespace Vitaro.App.Automation;

/// <summary>
/// Paints a draw list on the CPU for screenshots of headless runs, which have no GPU: shapes
/// in their colours with scissors and render-target passes, text as grey bars at the glyphs'
/// places (there is no glyph rasteriser without the window), image textures as their tint.
/// A layout preview, not the window's picture.
/// </summary>
public sealed class PreviewRenderer
{
    private readonly Dictionary<RenderTexture, PixelImage> targets = new(ReferenceEqualityComparer.Instance);
    private static readonly Color clear = new(0xE4 / 255f, 0xE1 / 255f, 0xDA / 255f, 1f);

    /// <summary>What the last <see cref="Render"/> painted into a render texture, or null when it drew none.</summary>
    public PixelImage? Target(RenderTexture target) => targets.TryGetValue(target, out var image) ? image : null;

    public PixelImage Render(DrawList list, int width, int height)
    {
        var screen = NewImage(width, height, clear);
        var canvas = screen;
        var clips = new Stack<RectInt>();
        foreach (ref readonly var cmd in list.Commands)
        {
            var clip = clips.Count > 0 ? clips.Peek() : new RectInt(0, 0, canvas.width, canvas.height);
            switch (cmd.kind)
            {
                case DrawCommandKind.Triangles:
                    var idx = list.Indices.Slice(cmd.firstIndex, cmd.indexCount);
                    PixelImage? source = cmd.texture is RenderTexture rt && targets.TryGetValue(rt, out var t) ? t : null;
                    for (int i = 0; i + 2 < idx.Length; i += 3)
                        Triangle(canvas, clip, list.Vertices[idx[i]], list.Vertices[idx[i + 1]], list.Vertices[idx[i + 2]], source);
                    break;
                case DrawCommandKind.Glyphs:
                    Glyphs(canvas, clip, list.Glyphs.Slice(cmd.firstGlyph, cmd.glyphCount), cmd);
                    break;
                case DrawCommandKind.PushScissor:
                    clips.Push(Intersect(clip, cmd.scissor));
                    break;
                case DrawCommandKind.PopScissor:
                    if (clips.Count > 0) clips.Pop();
                    break;
                case DrawCommandKind.BeginTarget:
                    canvas = NewImage(cmd.target!.width, cmd.target.height, cmd.clearColor);
                    targets[cmd.target] = canvas;
                    clips.Clear();
                    break;
                case DrawCommandKind.EndTarget:
                    canvas = screen;
                    clips.Clear();
                    break;
            }
        }
        for (int i = 3; i < screen.rgba.Length; i += 4) screen.rgba[i] = 255;
        return screen;
    }

    private static PixelImage NewImage(int w, int h, Color c)
    {
        var px = new byte[w * h * 4];
        var b = Color32.From(c);
        for (int i = 0; i < px.Length; i += 4) { px[i] = b.r; px[i + 1] = b.g; px[i + 2] = b.b; px[i + 3] = b.a; }
        return new PixelImage(w, h, px);
    }

    private static void Glyphs(PixelImage img, RectInt clip, ReadOnlySpan<GlyphPlacement> run, in DrawCommand cmd)
    {
        var m = Fonts.Get(cmd.face);
        float scale = m.PixelScale(cmd.pixelSize);
        float xHeight = m.ascender * scale * 0.62f;
        var c = cmd.color with { a = (byte)(cmd.color.a * 0.55f) };
        foreach (var g in run)
        {
            if (g.codepoint == ' ') continue;
            float adv = m.Advance(g.codepoint) * scale;
            Rect(img, clip, g.x + adv * 0.12f, g.y - xHeight, g.x + adv * 0.88f, g.y, c);
        }
    }

    private static void Rect(PixelImage img, RectInt clip, float x0, float y0, float x1, float y1, Color32 c)
    {
        int ix0 = Math.Max(clip.x, (int)MathF.Round(x0)), iy0 = Math.Max(clip.y, (int)MathF.Round(y0));
        int ix1 = Math.Min(clip.x + clip.width, (int)MathF.Round(x1)), iy1 = Math.Min(clip.y + clip.height, (int)MathF.Round(y1));
        for (int y = Math.Max(0, iy0); y < Math.Min(img.height, iy1); y++)
        for (int x = Math.Max(0, ix0); x < Math.Min(img.width, ix1); x++)
            Blend(img, x, y, c);
    }

    private static void Triangle(PixelImage img, RectInt clip, in Vertex a, in Vertex b, in Vertex c, PixelImage? source)
    {
        float area = Edge(a.position, b.position, c.position);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = (int)MathF.Floor(MathF.Min(a.position.X, MathF.Min(b.position.X, c.position.X)));
        int y0 = (int)MathF.Floor(MathF.Min(a.position.Y, MathF.Min(b.position.Y, c.position.Y)));
        int x1 = (int)MathF.Ceiling(MathF.Max(a.position.X, MathF.Max(b.position.X, c.position.X)));
        int y1 = (int)MathF.Ceiling(MathF.Max(a.position.Y, MathF.Max(b.position.Y, c.position.Y)));
        x0 = Math.Max(x0, Math.Max(0, clip.x)); y0 = Math.Max(y0, Math.Max(0, clip.y));
        x1 = Math.Min(x1, Math.Min(img.width, clip.x + clip.width)); y1 = Math.Min(y1, Math.Min(img.height, clip.y + clip.height));
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            // Sampling a hair off the pixel centre keeps a pixel on the edge shared by two
            // triangles (a quad's diagonal) from being painted twice.
            var p = new Vector2(x + 0.5003f, y + 0.5007f);
            float w0 = Edge(b.position, c.position, p) / area, w1 = Edge(c.position, a.position, p) / area, w2 = 1 - w0 - w1;
            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
            var col = Mix(a.color, b.color, c.color, w0, w1, w2);
            if (source is not null)
            {
                var uv = a.uv * w0 + b.uv * w1 + c.uv * w2;
                int sx = Math.Clamp((int)(uv.X * source.width), 0, source.width - 1);
                int sy = Math.Clamp((int)(uv.Y * source.height), 0, source.height - 1);
                var s = source.GetPixel(sx, sy);
                col = new Color32((byte)(col.r * s.r / 255), (byte)(col.g * s.g / 255), (byte)(col.b * s.b / 255), (byte)(col.a * s.a / 255));
            }
            Blend(img, x, y, col);
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Color32 Mix(Color32 a, Color32 b, Color32 c, float w0, float w1, float w2) => new(
        (byte)(a.r * w0 + b.r * w1 + c.r * w2 + 0.5f), (byte)(a.g * w0 + b.g * w1 + c.g * w2 + 0.5f),
        (byte)(a.b * w0 + b.b * w1 + c.b * w2 + 0.5f), (byte)(a.a * w0 + b.a * w1 + c.a * w2 + 0.5f));

    private static void Blend(PixelImage img, int x, int y, Color32 c)
    {
        if (c.a == 0) return;
        int i = (y * img.width + x) * 4;
        var px = img.rgba;
        int a = c.a, ia = 255 - a;
        px[i] = (byte)((c.r * a + px[i] * ia) / 255);
        px[i + 1] = (byte)((c.g * a + px[i + 1] * ia) / 255);
        px[i + 2] = (byte)((c.b * a + px[i + 2] * ia) / 255);
        px[i + 3] = (byte)Math.Min(255, a + px[i + 3] * ia / 255);
    }

    private static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.x + a.width, b.x + b.width), y1 = Math.Min(a.y + a.height, b.y + b.height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
