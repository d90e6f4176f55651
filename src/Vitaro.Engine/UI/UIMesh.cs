using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Text;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>Maps canvas units (y up) to target pixels (y down): px = ax + x·sx, py = ay − y·sy.</summary>
internal readonly record struct PixelMapping(float ax, float ay, float sx, float sy)
{
    public static PixelMapping ForViewport(CanvasViewport vp) =>
        new(vp.offsetX, vp.offsetY + CanvasViewport.ReferenceHeight * vp.scaleFactor, vp.scaleFactor, vp.scaleFactor);

    /// <summary>The world rectangle <paramref name="view"/> filling a target of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public static PixelMapping ForView(Rect view, int w, int h)
    {
        float sx = view.width > 0 ? w / view.width : 1, sy = view.height > 0 ? h / view.height : 1;
        return new(-view.x * sx, view.yMax * sy, sx, sy);
    }

    public Vector2 ToPixel(Vector2 p) => new(ax + p.X * sx, ay - p.Y * sy);

    public RectInt ToPixelsInt(Rect r)
    {
        float x0 = ax + r.xMin * sx, x1 = ax + r.xMax * sx;
        float y0 = ay - r.yMax * sy, y1 = ay - r.yMin * sy;
        int ix0 = (int)MathF.Floor(x0 + 1e-3f), iy0 = (int)MathF.Floor(y0 + 1e-3f);
        int ix1 = (int)MathF.Ceiling(x1 - 1e-3f), iy1 = (int)MathF.Ceiling(y1 - 1e-3f);
        return new RectInt(ix0, iy0, System.Math.Max(0, ix1 - ix0), System.Math.Max(0, iy1 - iy0));
    }
}

/// <summary>What graphics draw into: the frame's draw list, the mapping to pixels and the group alpha.</summary>
internal sealed class UIMesh
{
    private Vertex[] verts = new Vertex[256];
    private int[] idx = new int[384];
    private int vCount, iCount;
    private GlyphPlacement[] glyphs = new GlyphPlacement[256];

    public DrawList list = null!;
    public PixelMapping map;
    public float alpha = 1f;
    /// <summary>The clip in canvas units (everything when no mask is open).</summary>
    public Rect clip;

    public Color32 Tint(Color c) => Color32.From(new Color(c.r, c.g, c.b, c.a * alpha));

    public Vector2 ToPixel(Vector2 world) => map.ToPixel(world);

    public void Begin() { vCount = 0; iCount = 0; }

    public int VertexCount => vCount;

    public int AddVertex(Vector2 world, Vector2 uv, Color32 color)
    {
        if (vCount == verts.Length) Array.Resize(ref verts, verts.Length * 2);
        verts[vCount] = new Vertex(map.ToPixel(world), uv, color);
        return vCount++;
    }

    /// <summary>A vertex already in pixels.</summary>
    public int AddPixelVertex(Vector2 px, Vector2 uv, Color32 color)
    {
        if (vCount == verts.Length) Array.Resize(ref verts, verts.Length * 2);
        verts[vCount] = new Vertex(px, uv, color);
        return vCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (iCount + 3 > idx.Length) Array.Resize(ref idx, idx.Length * 2);
        idx[iCount++] = a; idx[iCount++] = b; idx[iCount++] = c;
    }

    public void End(Texture? texture)
    {
        if (iCount > 0) list.AddTriangles(texture, verts.AsSpan(0, vCount), idx.AsSpan(0, iCount));
        vCount = iCount = 0;
    }

    /// <summary>An axis-aligned world rectangle with a uv rectangle (u0,v0 = top-left).</summary>
    public void AddRect(Texture? texture, Rect world, Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 color)
    {
        var tl = map.ToPixel(new Vector2(world.xMin, world.yMax));
        var br = map.ToPixel(new Vector2(world.xMax, world.yMin));
        list.AddQuad(texture, tl, new Vector2(br.X, tl.Y), br, new Vector2(tl.X, br.Y),
            uvTopLeft, new Vector2(uvBottomRight.X, uvTopLeft.Y), uvBottomRight, new Vector2(uvTopLeft.X, uvBottomRight.Y), color);
    }

    public Span<GlyphPlacement> GlyphBuffer(int count)
    {
        if (glyphs.Length < count) glyphs = new GlyphPlacement[System.Math.Max(count, glyphs.Length * 2)];
        return glyphs.AsSpan(0, count);
    }

    public void AddGlyphs(FontFace face, int pixelSize, Color32 color, ReadOnlySpan<GlyphPlacement> run, Rect pixelBounds) =>
        list.AddGlyphs(face, pixelSize, color, run, pixelBounds);
}
