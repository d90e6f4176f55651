using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Rendering;

/// <summary>
/// One frame's drawing: commands in painting order (later on top) plus the shared vertex,
/// index and glyph arrays they point into. Triangle commands that follow each other with the
/// same texture are merged, so a backend can draw each command with one call. Buffers are
/// reused between frames (<see cref="Clear"/>), so steady frames allocate nothing.
/// </summary>
public sealed partial class DrawList
{
    private Vertex[] vertices = new Vertex[1024];
    private int[] indices = new int[1536];
    private GlyphPlacement[] glyphs = new GlyphPlacement[512];
    private DrawCommand[] commands = new DrawCommand[128];
    // Pixel bounds of each command's drawing (conservative), for reordering without changing the picture.
    private Rect[] bounds = new Rect[128];
    private int vertexCount, indexCount, glyphCount, commandCount;
    private int scissorDepth, targetDepth;

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, vertexCount);
    /// <summary>Indices into <see cref="Vertices"/> (absolute, three per triangle).</summary>
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);
    public ReadOnlySpan<GlyphPlacement> Glyphs => glyphs.AsSpan(0, glyphCount);
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, commandCount);

    public int VertexCount => vertexCount;
    public int CommandCount => commandCount;

    public void Clear()
    {
        vertexCount = indexCount = glyphCount = commandCount = 0;
        scissorDepth = targetDepth = 0;
    }

    /// <summary>Adds triangles; <paramref name="localIndices"/> index into <paramref name="verts"/>.</summary>
    public void AddTriangles(Texture? texture, ReadOnlySpan<Vertex> verts, ReadOnlySpan<int> localIndices)
    {
        if (localIndices.Length == 0) return;
        int baseVertex = vertexCount;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < verts.Length; i++)
        {
            var p = verts[i].position;
            if (p.X < x0) x0 = p.X;
            if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.Y > y1) y1 = p.Y;
        }
        nextBounds = Rect.MinMax(x0, y0, x1, y1);
        EnsureVertices(verts.Length);
        verts.CopyTo(vertices.AsSpan(vertexCount));
        vertexCount += verts.Length;
        int first = indexCount;
        EnsureIndices(localIndices.Length);
        for (int i = 0; i < localIndices.Length; i++) indices[indexCount++] = localIndices[i] + baseVertex;
        AppendTriangleCommand(texture, first, localIndices.Length);
    }

    /// <summary>Adds one quad; corners in order top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 color)
    {
        EnsureVertices(4);
        EnsureIndices(6);
        int b = vertexCount;
        vertices[b] = new Vertex(p0, uv0, color);
        vertices[b + 1] = new Vertex(p1, uv1, color);
        vertices[b + 2] = new Vertex(p2, uv2, color);
        vertices[b + 3] = new Vertex(p3, uv3, color);
        vertexCount += 4;
        int first = indexCount;
        indices[indexCount++] = b; indices[indexCount++] = b + 1; indices[indexCount++] = b + 2;
        indices[indexCount++] = b; indices[indexCount++] = b + 2; indices[indexCount++] = b + 3;
        nextBounds = Rect.MinMax(
            MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
            MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
        AppendTriangleCommand(texture, first, 6);
    }

    /// <summary>An axis-aligned rectangle in pixels, uv over the whole texture.</summary>
    public void AddRect(Texture? texture, float x0, float y0, float x1, float y1, Color32 color) =>
        AddQuad(texture, new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1),
            new(0, 0), new(1, 0), new(1, 1), new(0, 1), color);

    /// <param name="pixelBounds">The run's pen span × ascent..descent, when the caller knows it (tighter than the
    /// estimate, so more batching). Overhangs are allowed for when the run is compared with shapes.</param>
    public void AddGlyphs(FontFace face, int pixelSize, Color32 color, ReadOnlySpan<GlyphPlacement> run, Rect? pixelBounds = null)
    {
        if (run.Length == 0 || pixelSize <= 0) return;
        if (glyphCount + run.Length > glyphs.Length) Array.Resize(ref glyphs, System.Math.Max(glyphs.Length * 2, glyphCount + run.Length));
        int first = glyphCount;
        run.CopyTo(glyphs.AsSpan(glyphCount));
        glyphCount += run.Length;
        nextBounds = pixelBounds ?? GlyphBounds(run, pixelSize);
        if (commandCount > 0)
        {
            ref readonly var last = ref commands[commandCount - 1];
            if (last.kind == DrawCommandKind.Glyphs && last.face == face && last.pixelSize == pixelSize
                && last.color == color && last.firstGlyph + last.glyphCount == first)
            {
                commands[commandCount - 1] = DrawCommand.Glyphs(face, pixelSize, color, last.firstGlyph, last.glyphCount + run.Length);
                bounds[commandCount - 1] = Union(bounds[commandCount - 1], nextBounds);
                return;
            }
        }
        AddCommand(DrawCommand.Glyphs(face, pixelSize, color, first, run.Length));
    }

    public void PushScissor(RectInt rect)
    {
        scissorDepth++;
        AddCommand(DrawCommand.PushScissor(rect));
    }

    public void PopScissor()
    {
        if (scissorDepth == 0) throw new InvalidOperationException("PopScissor without a matching PushScissor.");
        scissorDepth--;
        AddCommand(DrawCommand.PopScissor());
    }

    /// <summary>Starts a pass into <paramref name="target"/>; passes do not nest.</summary>
    public void BeginTarget(RenderTexture target, Color clear)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (targetDepth != 0) throw new InvalidOperationException("Render-target passes do not nest.");
        if (scissorDepth != 0) throw new InvalidOperationException("Close every scissor before a render-target pass.");
        targetDepth = 1;
        AddCommand(DrawCommand.BeginTarget(target, clear));
    }

    public void EndTarget()
    {
        if (targetDepth == 0) throw new InvalidOperationException("EndTarget without BeginTarget.");
        if (scissorDepth != 0) throw new InvalidOperationException("Close every scissor before ending a render-target pass.");
        targetDepth = 0;
        AddCommand(DrawCommand.EndTarget());
    }

    private void AppendTriangleCommand(Texture? texture, int first, int count)
    {
        if (commandCount > 0)
        {
            ref readonly var last = ref commands[commandCount - 1];
            if (last.kind == DrawCommandKind.Triangles && ReferenceEquals(last.texture, texture)
                && last.firstIndex + last.indexCount == first)
            {
                commands[commandCount - 1] = DrawCommand.Triangles(texture, last.firstIndex, last.indexCount + count);
                bounds[commandCount - 1] = Union(bounds[commandCount - 1], nextBounds);
                return;
            }
        }
        AddCommand(DrawCommand.Triangles(texture, first, count));
    }

    private Rect nextBounds;

    private void AddCommand(in DrawCommand c)
    {
        if (commandCount == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
            Array.Resize(ref bounds, commands.Length);
        }
        bounds[commandCount] = c.kind is DrawCommandKind.Triangles or DrawCommandKind.Glyphs ? nextBounds : default;
        commands[commandCount++] = c;
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    private static Rect GlyphBounds(ReadOnlySpan<GlyphPlacement> run, int pixelSize)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in run)
        {
            if (g.x < x0) x0 = g.x;
            if (g.x > x1) x1 = g.x;
            if (g.y < y0) y0 = g.y;
            if (g.y > y1) y1 = g.y;
        }
        // Generous: glyphs reach about one pixel size above the baseline and half below, and
        // the widest ones about one and a half sizes to the right of their origin.
        return Rect.MinMax(x0 - pixelSize * 0.5f, y0 - pixelSize * 1.25f, x1 + pixelSize * 2f, y1 + pixelSize * 0.75f);
    }

    private void EnsureVertices(int extra)
    {
        if (vertexCount + extra > vertices.Length) Array.Resize(ref vertices, System.Math.Max(vertices.Length * 2, vertexCount + extra));
    }

    private void EnsureIndices(int extra)
    {
        if (indexCount + extra > indices.Length) Array.Resize(ref indices, System.Math.Max(indices.Length * 2, indexCount + extra));
    }
}
