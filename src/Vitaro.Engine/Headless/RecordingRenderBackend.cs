using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Headless;

/// <summary>
/// A render backend without a display: it keeps figures about each frame's draw list
/// (tests read the list itself from <see cref="UI.UIRuntime.lastDrawList"/>). Pixels it
/// returns are transparent, since it rasterises nothing.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    public int frames { get; private set; }
    public int lastCommandCount { get; private set; }
    public int lastVertexCount { get; private set; }
    public int lastGlyphCount { get; private set; }
    public int lastScreenWidth { get; private set; }
    public int lastScreenHeight { get; private set; }

    public void Execute(DrawList list, int screenWidth, int screenHeight)
    {
        frames++;
        lastCommandCount = list.CommandCount;
        lastVertexCount = list.VertexCount;
        lastGlyphCount = list.Glyphs.Length;
        lastScreenWidth = screenWidth;
        lastScreenHeight = screenHeight;
    }

    public PixelImage ReadPixels(RenderTexture target) =>
        new(target.width, target.height, new byte[target.width * target.height * 4]);

    public PixelImage ReadScreen() =>
        new(System.Math.Max(1, lastScreenWidth), System.Math.Max(1, lastScreenHeight),
            new byte[System.Math.Max(1, lastScreenWidth) * System.Math.Max(1, lastScreenHeight) * 4]);
}
