using System.Numerics;
using Vitaro.Engine.UI;

using static Vitaro.Layout.IconStrokes;

namespace Vitaro.Layout;

/// <summary>Vector icons in one stroke style (2 units per 24, round caps), drawn at any size.</summary>
public static class Icons
{
    public static readonly Sprite back = Lines("icon-back", [P(15, 5), P(8, 12), P(15, 19)]);
    public static readonly Sprite close = Lines("icon-close", [P(6, 6), P(18, 18)], [P(18, 6), P(6, 18)]);
    public static readonly Sprite burger = Lines("icon-burger", [P(4, 7), P(20, 7)], [P(4, 12), P(20, 12)], [P(4, 17), P(20, 17)]);
    public static readonly Sprite check = Lines("icon-check", [P(5, 12.5f), P(10, 17), P(19, 7)]);
    public static readonly Sprite cross = close;
    public static readonly Sprite chevronRight = Lines("icon-chevron", [P(9, 5), P(16, 12), P(9, 19)]);
    public static readonly Sprite chevronDown = Lines("icon-chevron-down", [P(6, 9), P(12, 15), P(18, 9)]);
    public static readonly Sprite info = Lines("icon-info", [P(12, 11), P(12, 17)], [P(12, 7), P(12, 7.01f)], Circle(12, 12, 9));
    public static readonly Sprite settings = Lines("icon-settings", Circle(12, 12, 3.5f), Gear(12, 12, 7f, 9.5f, 8));
    public static readonly Sprite soundOn = Lines("icon-sound-on", [P(4, 9), P(8, 9), P(13, 5), P(13, 19), P(8, 15), P(4, 15), P(4, 9)],
        [P(16.5f, 9), P(17.5f, 12), P(16.5f, 15)], [P(19, 6.5f), P(21, 12), P(19, 17.5f)]);
    public static readonly Sprite soundOff = Lines("icon-sound-off", [P(4, 9), P(8, 9), P(13, 5), P(13, 19), P(8, 15), P(4, 15), P(4, 9)],
        [P(16, 9), P(21, 15)], [P(21, 9), P(16, 15)]);
    public static readonly Sprite glossary = Lines("icon-glossary", [P(3, 18), P(7, 6), P(11, 18)], [P(4.5f, 14), P(9.5f, 14)],
        Circle(17, 15, 3), [P(20, 12), P(20, 18)]);
    public static readonly Sprite mail = Lines("icon-mail", [P(3, 6), P(21, 6), P(21, 18), P(3, 18), P(3, 6)], [P(3, 6), P(12, 13), P(21, 6)]);
    public static readonly Sprite link = Lines("icon-link", [P(14, 4), P(20, 4), P(20, 10)], [P(20, 4), P(11, 13)],
        [P(17, 14), P(17, 20), P(4, 20), P(4, 7), P(10, 7)]);
    public static readonly Sprite person = Lines("icon-person", Circle(12, 8, 4), [P(4, 21), P(5, 17), P(9, 14.5f), P(15, 14.5f), P(19, 17), P(20, 21)]);
    public static readonly Sprite lockIcon = Lines("icon-lock", [P(5, 11), P(19, 11), P(19, 21), P(5, 21), P(5, 11)], [P(8, 11), P(8, 7), P(12, 3.5f), P(16, 7), P(16, 11)]);

    public static readonly Sprite building = Lines("icon-building", [P(3, 21), P(21, 21)], [P(5, 21), P(5, 4), P(14, 4), P(14, 21)],
        [P(14, 9), P(19, 9), P(19, 21)], [P(8, 8), P(11, 8)], [P(8, 12), P(11, 12)], [P(8, 16), P(11, 16)]);
    public static readonly Sprite help = Lines("icon-help", Circle(12, 12, 9), [P(9.3f, 9.5f), P(10.2f, 7.6f), P(12, 7), P(13.8f, 7.6f), P(14.7f, 9.5f), P(14, 11), P(12, 12.3f), P(12, 14)],
        [P(12, 17), P(12, 17.01f)]);
    public static readonly Sprite document = Lines("icon-document", [P(6, 3), P(14, 3), P(19, 8), P(19, 21), P(6, 21), P(6, 3)], [P(14, 3), P(14, 8), P(19, 8)],
        [P(9, 12), P(16, 12)], [P(9, 16), P(16, 16)]);
    /// <summary>A mail with a check: the account and its confirmed address.</summary>
    public static readonly Sprite verified = Lines("icon-verified", [P(3, 6), P(21, 6), P(21, 12)], [P(3, 6), P(3, 18), P(12, 18)], [P(3, 6), P(12, 13), P(21, 6)],
        [P(14, 17), P(16.5f, 19.5f), P(21, 15)]);
    public static readonly Sprite share = Lines("icon-share", Circle(18, 5, 2.5f, 16), Circle(6, 12, 2.5f, 16), Circle(18, 19, 2.5f, 16),
        [P(8.2f, 10.8f), P(15.8f, 6.2f)], [P(8.2f, 13.2f), P(15.8f, 17.8f)]);

    public static readonly Sprite star = Sprite.Star(5, 0.45f, "icon-star");
    public static readonly Sprite medal = Sprite.Circle("icon-medal");

    /// <summary>A cog outline with <paramref name="teeth"/> flat-topped teeth as a closed polyline (icon units).</summary>
    static Vector2[] Gear(float cx, float cy, float inner, float outer, int teeth)
    {
        var points = new List<Vector2>();
        float step = MathF.Tau / teeth, root = step * 0.36f, tip = step * 0.2f;
        for (int k = 0; k < teeth; k++)
        {
            float a = step * k;
            foreach (var (angle, r) in new[] { (a - root, inner), (a - tip, outer), (a + tip, outer), (a + root, inner) })
                points.Add(P(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle)));
        }
        points.Add(points[0]);
        return points.ToArray();
    }

    /// <summary>A circle as a closed polyline (icon units).</summary>
    static Vector2[] Circle(float cx, float cy, float r, int segments = 28)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            points[i] = P(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return points;
    }
}
