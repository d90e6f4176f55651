using Vitaro.Engine.Core;

namespace Vitaro.Engine.Rendering;

/// <summary>The rendering services the engine uses; the program entry installs the window's.</summary>
public static class Graphics
{
    /// <summary>Where frames go. Null draws nothing (the UI still lays out and handles input).</summary>
    public static IRenderBackend? backend
    {
        get => EngineContext.Services.renderer;
        set => EngineContext.Services.renderer = value;
    }

    public static ITextureService textures
    {
        get => EngineContext.Services.textures;
        set => EngineContext.Services.textures = value ?? new PngTextureService();
    }
}
