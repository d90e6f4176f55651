using Raylib_cs;
using Vitaro.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineTexture = Vitaro.Engine.Rendering.Texture;
using EngineRenderTexture = Vitaro.Engine.Rendering.RenderTexture;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Raylib;

/// <summary>What the backend keeps in <see cref="EngineTexture.backendHandle"/>.</summary>
internal sealed class GpuTexture(Texture2D texture)
{
    public Texture2D texture = texture;
}

internal sealed class GpuTarget(RenderTexture2D target)
{
    public RenderTexture2D target = target;
}

/// <summary>Uploads engine textures on first use and frees released ones.</summary>
internal sealed class TextureStore : IDisposable
{
    private readonly List<object> released = new();
    private readonly List<object> live = new();

    /// <summary>The GL texture id to draw <paramref name="t"/> with, or 0 when it cannot be drawn.</summary>
    public uint IdOf(EngineTexture t, out bool flipV)
    {
        flipV = false;
        if (t.isReleased) return 0;
        if (t is EngineRenderTexture rt)
        {
            flipV = true; // GL keeps render targets bottom-up
            return Target(rt).target.Texture.Id;
        }
        if (t.backendHandle is GpuTexture g) return g.texture.Id;
        if (t.pngBytes is null) return 0;
        var image = LoadImageFromMemory(".png", t.pngBytes);
        if (image.Width <= 0)
        {
            Log.Error($"{t} could not be decoded; it is not drawn.");
            t.backendHandle = new GpuTexture(default);
            return 0;
        }
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        var handle = new GpuTexture(tex);
        t.backendHandle = handle;
        live.Add(handle);
        return tex.Id;
    }

    public GpuTarget Target(EngineRenderTexture rt)
    {
        if (rt.backendHandle is GpuTarget existing) return existing;
        var target = LoadRenderTexture(rt.width, rt.height);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        SetTextureWrap(target.Texture, TextureWrap.Clamp);
        var handle = new GpuTarget(target);
        rt.backendHandle = handle;
        live.Add(handle);
        return handle;
    }

    /// <summary>Frees the GPU objects of textures released since the last frame.</summary>
    public void FreeReleased()
    {
        EngineTexture.TakeReleasedHandles(released);
        foreach (var h in released)
        {
            Free(h);
            live.Remove(h);
        }
        released.Clear();
    }

    private static void Free(object h)
    {
        if (h is GpuTexture g && g.texture.Id != 0) UnloadTexture(g.texture);
        else if (h is GpuTarget r && r.target.Id != 0) UnloadRenderTexture(r.target);
    }

    public void Dispose()
    {
        foreach (var h in live) Free(h);
        live.Clear();
    }
}
