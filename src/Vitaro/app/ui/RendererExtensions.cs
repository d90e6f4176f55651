using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.App.Ui;

/// <summary>How much of a user-interface rectangle lies on the screen.</summary>
public static class RendererExtensions
{
    /// <summary>How many of the rectangle's four corners lie inside the window (0..4).</summary>
    public static int CountCornersVisible(this RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var viewport = UIRuntime.viewport;
        var count = 0;
        foreach (var corner in corners)
        {
            var p = viewport.ToPixels(corner);
            if (p.X >= 0 && p.X <= viewport.windowWidth && p.Y >= 0 && p.Y <= viewport.windowHeight)
                count++;
        }
        return count;
    }

    public static bool IsFullyVisible(this RectTransform rect) => rect.CountCornersVisible() == 4;

    public static bool IsVisibleFrom(this RectTransform rect) => rect.CountCornersVisible() > 0;
}
