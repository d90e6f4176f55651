using System.Numerics;
using Vitaro.Engine.UI;

using static Vitaro.Layout.IconStrokes;

namespace Vitaro.Layout;

/// <summary>Line icons of the social screen, in the stroke style of <see cref="Icons"/>.</summary>
public static class SocialIcons
{
    static Vector2[] Circle(float cx, float cy, float r, int segments = 24)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            points[i] = P(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return points;
    }

    public static readonly Sprite search = Lines("icon-search", Circle(10.5f, 10.5f, 6.5f), [P(15.5f, 15.5f), P(20.5f, 20.5f)]);
    public static readonly Sprite addPerson = Lines("icon-add-person", Circle(9, 8, 4),
        [P(2, 21), P(3, 17), P(6, 14.5f), P(12, 14.5f), P(15, 17), P(16, 21)], [P(19, 6), P(19, 12)], [P(16, 9), P(22, 9)]);
    public static readonly Sprite removePerson = Lines("icon-remove-person", Circle(9, 8, 4),
        [P(2, 21), P(3, 17), P(6, 14.5f), P(12, 14.5f), P(15, 17), P(16, 21)], [P(16, 9), P(22, 9)]);
    public static readonly Sprite team = Lines("icon-team", Circle(12, 7, 3),
        [P(6, 20), P(6.5f, 15), P(9, 12.5f), P(15, 12.5f), P(17.5f, 15), P(18, 20)], Circle(5, 9, 2, 16), Circle(19, 9, 2, 16),
        [P(1.5f, 18), P(2, 15), P(4, 13.5f)], [P(22.5f, 18), P(22, 15), P(20, 13.5f)]);
    public static readonly Sprite place = Lines("icon-place",
        [P(12, 21), P(6.5f, 14), P(5, 10), P(6, 6), P(9, 3.5f), P(12, 3), P(15, 3.5f), P(18, 6), P(19, 10), P(17.5f, 14), P(12, 21)],
        Circle(12, 10, 2.5f, 16));
    public static readonly Sprite history = Lines("icon-history", [P(4, 20), P(20, 20)], [P(6, 20), P(6, 13)], [P(10, 20), P(10, 9)],
        [P(14, 20), P(14, 11)], [P(18, 20), P(18, 5)]);
    public static readonly Sprite chevronLeft = Lines("icon-chevron-left", [P(15, 5), P(8, 12), P(15, 19)]);
    public static readonly Sprite chevronRight = Lines("icon-chevron-right", [P(9, 5), P(16, 12), P(9, 19)]);
    public static readonly Sprite swap = Lines("icon-swap", [P(4, 8), P(19, 8)], [P(15, 4), P(19, 8), P(15, 12)],
        [P(20, 16), P(5, 16)], [P(9, 12), P(5, 16), P(9, 20)]);
}
