using System.Numerics;
using Vitaro.Engine.UI;

namespace Vitaro.Layout;

/// <summary>The helpers every line-icon set draws with: a 24-unit grid (y down), the app's
/// 2-unit stroke and arcs given in degrees.</summary>
public static class IconStrokes
{
    public const float stroke = 2f / 24f;

    public static Vector2 P(float x, float y) => new(x / 24f, y / 24f);

    public static Sprite Lines(string name, params Vector2[][] strokes) => Sprite.Icon(strokes, stroke, null, name);

    public static Vector2[] Arc(float cx, float cy, float r, float fromDeg, float toDeg, int segments = 16)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / segments) * MathF.PI / 180f;
            points[i] = P(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return points;
    }
}
