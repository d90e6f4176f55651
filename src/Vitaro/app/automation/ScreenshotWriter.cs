using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Engine.Headless;

namespace Vitaro.App.Automation;

/// <summary>Saves the current frame as a PNG: the window as shown, or headless a <see cref="PreviewRenderer"/> picture.</summary>
public static class ScreenshotWriter
{
    private static readonly PreviewRenderer preview = new();

    /// <summary>Call in the render phase after the UI has drawn (or while quitting). Returns an error message, or null.</summary>
    public static string? TryWrite(string path)
    {
        try
        {
            PixelImage image;
            if (Graphics.backend is { } backend) image = backend.ReadScreen();
            else
            {
                var vp = Vitaro.Engine.UI.UIRuntime.viewport;
                image = preview.Render(Vitaro.Engine.UI.UIRuntime.lastDrawList, vp.windowWidth, vp.windowHeight);
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, image.EncodePng());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return $"could not save the screenshot {path}: {e.Message}";
        }
    }
}
