using Raylib_cs;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Text;
using static Raylib_cs.Raylib;
using EngineColor = Vitaro.Engine.Rendering.Color;
using EngineRenderTexture = Vitaro.Engine.Rendering.RenderTexture;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Raylib;

/// <summary>
/// Draws the engine's <see cref="DrawList"/> in the raylib window through rlgl's batch:
/// triangles and glyph quads go into one vertex stream and rlgl starts a new draw call only
/// when the texture changes (the engine already merges neighbouring runs of one texture).
/// A frame stays in the back buffer until <see cref="Present"/>, so the window can be read
/// back (with its multisampling resolved) before it is shown.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>Vertices per batch check; far below rlgl's buffer so a check always fits.</summary>
    private const int ChunkVertices = 3000;

    private readonly FontCache fonts = new();
    private readonly TextureStore textures = new();
    private readonly Stack<RectInt> scissors = new();
    private readonly ScreenReader screenReader = new();
    private int targetWidth, targetHeight;
    /// <summary>The atlas the last glyphs used; plain shapes borrow its solid texel.</summary>
    private FontAtlas? lastAtlas;
    private uint boundTexture;

    /// <summary>Counts a draw call whenever the texture changes or the batch was flushed.</summary>
    private void Bind(uint tex)
    {
        if (tex == boundTexture) return;
        boundTexture = tex;
        lastDrawCalls++;
    }
    private bool frameOpen;

    /// <summary>Shown where the portrait canvas does not cover the window.</summary>
    public EngineColor clearColor = new(0xE4 / 255f, 0xE1 / 255f, 0xDA / 255f, 1f);

    /// <summary>Draw calls of the last frame (texture changes and flushes).</summary>
    public int lastDrawCalls { get; private set; }
    public int lastVertices { get; private set; }

    /// <summary>True between <see cref="Execute"/> and <see cref="Present"/>.</summary>
    public bool hasUnpresentedFrame => frameOpen;

    /// <summary>Seconds the last <see cref="Execute"/> took: the draw commands turned into GL calls,
    /// with whatever the GL driver does right away (software GL also transforms the vertices here).</summary>
    public double lastExecuteSeconds { get; private set; }

    public void Execute(DrawList list, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(list);
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            ExecuteCommands(list);
        }
        finally
        {
            lastExecuteSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalSeconds;
        }
    }

    private void ExecuteCommands(DrawList list)
    {
        if (frameOpen) Present();
        fonts.RebuildRequested();
        fonts.NextFrame();
        textures.FreeReleased();
        BeginDrawing();
        frameOpen = true;
        ClearBackground(ToRaylib(clearColor));
        UseStraightAlphaBlending();
        // The engine's triangles come in either winding.
        Rlgl.DisableBackfaceCulling();
        targetWidth = GetRenderWidth();
        targetHeight = GetRenderHeight();
        lastDrawCalls = 0;
        lastVertices = 0;
        scissors.Clear();
        lastAtlas = null;
        boundTexture = 0;
        bool inTarget = false;
        foreach (ref readonly var cmd in list.Commands)
        {
            switch (cmd.kind)
            {
                case DrawCommandKind.Triangles:
                    DrawTriangles(list, cmd);
                    break;
                case DrawCommandKind.Glyphs:
                    DrawGlyphs(list, cmd);
                    break;
                case DrawCommandKind.PushScissor:
                    scissors.Push(scissors.Count == 0 ? cmd.scissor : Intersect(scissors.Peek(), cmd.scissor));
                    ApplyScissor();
                    break;
                case DrawCommandKind.PopScissor:
                    if (scissors.Count > 0) scissors.Pop();
                    ApplyScissor();
                    break;
                case DrawCommandKind.BeginTarget:
                    BeginTarget(cmd.target!, cmd.clearColor);
                    inTarget = true;
                    break;
                case DrawCommandKind.EndTarget:
                    if (inTarget) EndTarget();
                    inTarget = false;
                    break;
            }
        }
        if (inTarget) EndTarget();
        if (scissors.Count > 0)
        {
            scissors.Clear();
            ApplyScissor();
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Shows the frame drawn by the last <see cref="Execute"/> (or a cleared window
    /// when nothing was drawn) and polls the window's events.</summary>
    public void Present()
    {
        lastAtlas = null;
        if (!frameOpen)
        {
            BeginDrawing();
            ClearBackground(ToRaylib(clearColor));
        }
        EndDrawing();
        frameOpen = false;
    }

    public PixelImage ReadPixels(EngineRenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Rlgl.DrawRenderBatchActive();
        return ScreenReader.ReadTexture(textures.Target(target).target.Texture, flip: true);
    }

    /// <summary>The window as drawn by the last <see cref="Execute"/>, anti-aliased as shown.
    /// Only valid before <see cref="Present"/>: after the swap the back buffer is undefined.</summary>
    public PixelImage ReadScreen()
    {
        if (!frameOpen) throw new InvalidOperationException("The window can be read only after Execute and before Present.");
        Rlgl.DrawRenderBatchActive();
        return screenReader.Read(GetRenderWidth(), GetRenderHeight());
    }

    internal int loadedFontAtlases => fonts.loadedCount;

    public void Dispose()
    {
        if (frameOpen) Present();
        fonts.Dispose();
        textures.Dispose();
        screenReader.Dispose();
    }

    private void DrawTriangles(DrawList list, in DrawCommand cmd)
    {
        uint tex = Rlgl.GetTextureIdDefault();
        bool flipV = false;
        System.Numerics.Vector2? solid = null;
        if (cmd.texture is not null)
        {
            tex = textures.IdOf(cmd.texture, out flipV);
            if (tex == 0) return;
        }
        else if (lastAtlas?.solidUv is { } uv)
        {
            // Text and shapes alternate in UI drawing; drawing the shapes from the text's atlas
            // keeps them in one draw call.
            tex = lastAtlas.textureId;
            solid = uv;
        }
        var verts = list.Vertices;
        var idx = list.Indices.Slice(cmd.firstIndex, cmd.indexCount);
        // Everything goes through rlgl's quad mode (a triangle is a quad with its last corner
        // doubled): switching modes inside a batch would reset its texture.
        Bind(tex);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        for (int start = 0; start < idx.Length; start += ChunkVertices)
        {
            int end = Math.Min(idx.Length, start + ChunkVertices);
            end -= (end - start) % 3;
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            for (int i = start; i < end; i += 3)
            {
                Emit(verts[idx[i]], flipV, solid);
                Emit(verts[idx[i + 1]], flipV, solid);
                ref readonly var last = ref verts[idx[i + 2]];
                Emit(last, flipV, solid);
                Emit(last, flipV, solid);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        lastVertices += idx.Length;
    }

    private static void Emit(in Vertex v, bool flipV, System.Numerics.Vector2? solid)
    {
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        if (solid is { } s) Rlgl.TexCoord2f(s.X, s.Y);
        else Rlgl.TexCoord2f(v.uv.X, flipV ? 1f - v.uv.Y : v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    private void DrawGlyphs(DrawList list, in DrawCommand cmd)
    {
        var atlas = fonts.Get(cmd.face, cmd.pixelSize);
        lastAtlas = atlas;
        var run = list.Glyphs.Slice(cmd.firstGlyph, cmd.glyphCount);
        float iw = 1f / atlas.textureWidth, ih = 1f / atlas.textureHeight;
        var c = cmd.color;
        Bind(atlas.textureId);
        Rlgl.SetTexture(atlas.textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (int start = 0; start < run.Length; start += ChunkVertices / 4)
        {
            int end = Math.Min(run.Length, start + ChunkVertices / 4);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            for (int i = start; i < end; i++)
            {
                var g = run[i];
                if (g.codepoint == ' ') continue;
                if (!atlas.TryGet(g.codepoint, out var glyph))
                {
                    fonts.RequestCodepoint(cmd.face, g.codepoint);
                    continue;
                }
                // Whole-pixel pen positions keep the rasterised glyphs sharp.
                float x0 = MathF.Round(g.x) + glyph.offset.X;
                float y0 = MathF.Round(g.y) - atlas.ascent + glyph.offset.Y;
                var s = glyph.source;
                float x1 = x0 + s.Width, y1 = y0 + s.Height;
                float u0 = s.X * iw, v0 = s.Y * ih, u1 = (s.X + s.Width) * iw, v1 = (s.Y + s.Height) * ih;
                Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
                lastVertices += 4;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void BeginTarget(EngineRenderTexture target, EngineColor clear)
    {
        var gpu = textures.Target(target);
        BeginTextureMode(gpu.target);
        boundTexture = 0;
        ClearBackground(ToRaylib(clear));
        targetWidth = target.width;
        targetHeight = target.height;
        scissors.Clear();
        ApplyScissor();
    }

    private void EndTarget()
    {
        if (scissors.Count > 0)
        {
            scissors.Clear();
            ApplyScissor();
        }
        EndTextureMode();
        boundTexture = 0;
        targetWidth = GetRenderWidth();
        targetHeight = GetRenderHeight();
    }

    private void ApplyScissor()
    {
        Rlgl.DrawRenderBatchActive();
        boundTexture = 0;
        if (scissors.Count == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var r = scissors.Peek();
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom of the target.
        Rlgl.Scissor(r.x, targetHeight - (r.y + r.height), Math.Max(0, r.width), Math.Max(0, r.height));
    }

    private static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.x + a.width, b.x + b.width), y1 = Math.Min(a.y + a.height, b.y + b.height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Colour blends as usual; alpha accumulates so render targets keep their coverage.</summary>
    private static void UseStraightAlphaBlending()
    {
        Rlgl.SetBlendFactorsSeparate(NativeGl.SrcAlpha, NativeGl.OneMinusSrcAlpha, NativeGl.One, NativeGl.OneMinusSrcAlpha,
            NativeGl.FuncAdd, NativeGl.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        var b = Color32.From(c);
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }
}
