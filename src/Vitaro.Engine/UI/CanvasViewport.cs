using System.Numerics;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// Where the canvas sits in the window. The canvas is always the reference size
/// (768 × 1366 units; origin bottom-left, y up), scaled by
/// <c>min(windowWidth / 768, windowHeight / 1366)</c> and centred (letter-boxed portrait).
/// Every conversion between canvas units and window pixels (origin top-left, y down) goes through here.
/// </summary>
public readonly record struct CanvasViewport(int windowWidth, int windowHeight, float scaleFactor, float offsetX, float offsetY)
{
    public const float ReferenceWidth = 768f;
    public const float ReferenceHeight = 1366f;

    public static CanvasViewport For(int windowWidth, int windowHeight)
    {
        windowWidth = System.Math.Max(1, windowWidth);
        windowHeight = System.Math.Max(1, windowHeight);
        float scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        float ox = (windowWidth - ReferenceWidth * scale) * 0.5f;
        float oy = (windowHeight - ReferenceHeight * scale) * 0.5f;
        return new CanvasViewport(windowWidth, windowHeight, scale, ox, oy);
    }

    /// <summary>The canvas area in window pixels.</summary>
    public Rect pixelRect => new(offsetX, offsetY, ReferenceWidth * scaleFactor, ReferenceHeight * scaleFactor);

    public Vector2 ToPixels(Vector2 canvasPoint) =>
        new(offsetX + canvasPoint.X * scaleFactor, offsetY + (ReferenceHeight - canvasPoint.Y) * scaleFactor);

    public Vector2 ToCanvas(Vector2 pixel) =>
        new((pixel.X - offsetX) / scaleFactor, ReferenceHeight - (pixel.Y - offsetY) / scaleFactor);

    /// <summary>A canvas rectangle (y up) as a pixel rectangle (y down).</summary>
    public Rect ToPixels(Rect canvasRect)
    {
        var a = ToPixels(new Vector2(canvasRect.xMin, canvasRect.yMax));
        return new Rect(a.X, a.Y, canvasRect.width * scaleFactor, canvasRect.height * scaleFactor);
    }

    /// <summary>Whole pixels covering <paramref name="canvasRect"/> (for scissors).</summary>
    public RectInt ToPixelsInt(Rect canvasRect)
    {
        var r = ToPixels(canvasRect);
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        return new RectInt(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
    }
}
