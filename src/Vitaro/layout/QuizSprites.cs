using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Quiz;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>
/// The vector sprites of the quiz screens (diamond badges, right/wrong badges, answer marks,
/// section stars, certificates and hint boxes) and the names under which <see cref="Stars"/>
/// refers to the star and certificate sprites. All are single-colour shapes; the images tint them.
/// </summary>
public static class QuizSprites
{
    const float stroke = 2.6f / 24f;

    static Vector2 P(float x, float y) => new(x / 24f, y / 24f);

    /// <summary>A diamond (cut gem) of width <paramref name="w"/> centred at (cx, cy), icon units.</summary>
    static Vector2[] Diamond(float cx, float cy, float w)
    {
        float h = w * 0.8f;
        return
        [
            P(cx - w * 0.28f, cy - h * 0.5f), P(cx + w * 0.28f, cy - h * 0.5f), P(cx + w * 0.5f, cy - h * 0.15f),
            P(cx, cy + h * 0.5f), P(cx - w * 0.5f, cy - h * 0.15f),
        ];
    }

    static Vector2[] Circle(float cx, float cy, float r, int segments = 36)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            points[i] = P(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return points;
    }

    static Vector2[] StarPoints(float cx, float cy, float r, float inner = 0.45f)
    {
        var points = new Vector2[11];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float k = i % 2 == 0 ? r : r * inner;
            points[i] = P(cx + k * MathF.Cos(a), cy + k * MathF.Sin(a));
        }
        points[10] = points[0];
        return points;
    }

    /// <summary>A single diamond, for diamond counters.</summary>
    public static readonly Sprite diamond = Sprite.Icon([], stroke, [Diamond(12, 12, 22)], "quiz-diamond");

    /// <summary>Badges with one, two and three diamonds (index = diamonds − 1).</summary>
    public static readonly Sprite[] gemBadges =
    [
        Sprite.Icon([], stroke, [Diamond(12, 12, 18)], "quiz-gems-1"),
        Sprite.Icon([], stroke, [Diamond(6.5f, 12, 10.5f), Diamond(17.5f, 12, 10.5f)], "quiz-gems-2"),
        Sprite.Icon([], stroke, [Diamond(12, 6.5f, 10), Diamond(6.5f, 16.5f, 10), Diamond(17.5f, 16.5f, 10)], "quiz-gems-3"),
    ];

    public static readonly Sprite resultRight = Sprite.Icon([Circle(12, 12, 10), [P(7, 12.5f), P(10.5f, 16), P(17, 8.5f)]],
        stroke, null, "quiz-result-right");

    public static readonly Sprite resultWrong = Sprite.Icon([Circle(12, 12, 10), [P(8.5f, 8.5f), P(15.5f, 15.5f)], [P(15.5f, 8.5f), P(8.5f, 15.5f)]],
        stroke, null, "quiz-result-wrong");

    /// <summary>The check in the round mark beside the correct answer.</summary>
    public static readonly Sprite check = Sprite.Icon([[P(6.5f, 12.5f), P(10.5f, 16.5f), P(17.5f, 8)]], 3.2f / 24f, null, "quiz-check");

    // ---- stars and certificates by star class (0 = not reached) ----

    public static readonly string[] sectionStarNames = ["quiz-star-0", "quiz-star-1", "quiz-star-2", "quiz-star-3"];
    public static readonly string[] certificateNames = ["quiz-certificate-0", "quiz-certificate-1", "quiz-certificate-2", "quiz-certificate-3"];

    static readonly Sprite starOutline = Sprite.Icon([StarPoints(12, 12.6f, 10.5f)], 1.8f / 24f, null, sectionStarNames[0]);
    static readonly Sprite starFilled = Sprite.Star(5, 0.45f, "quiz-star-filled");

    // A medal: the ribbon's two tails and the round face.
    static Sprite Medal(string name) => Sprite.Icon([], stroke,
    [
        [P(7, 2), P(11, 2), P(13.5f, 10), P(9.5f, 10)],
        [P(13, 2), P(17, 2), P(14.5f, 10), P(10.5f, 10)],
        Circle(12, 15, 7.5f),
    ], name);

    static readonly Sprite medalEmpty = Sprite.Icon([Circle(12, 15, 7), [P(8, 2.5f), P(10.5f, 8.5f)], [P(16, 2.5f), P(13.5f, 8.5f)]],
        1.8f / 24f, null, certificateNames[0]);

    static readonly Dictionary<string, Sprite> named = new(StringComparer.Ordinal)
    {
        [sectionStarNames[0]] = starOutline,
        [sectionStarNames[1]] = starFilled,
        [sectionStarNames[2]] = starFilled,
        [sectionStarNames[3]] = starFilled,
        [certificateNames[0]] = medalEmpty,
        [certificateNames[1]] = Medal(certificateNames[1]),
        [certificateNames[2]] = Medal(certificateNames[2]),
        [certificateNames[3]] = Medal(certificateNames[3]),
    };

    /// <summary>The sprite a name of <see cref="Stars"/> stands for, or null.</summary>
    public static Sprite? ByName(string? name) =>
        name != null && named.TryGetValue(name, out var sprite) ? sprite : null;

    /// <summary>Hint box of a first certificate and of a better one.</summary>
    public static readonly Sprite hintNew = Sprite.RoundedRect(Style.radiusCard, "quiz-hint-new");
    public static readonly Sprite hintImproved = Sprite.RoundedRect(Style.radiusCard + 12, "quiz-hint-improved");

    /// <summary>Puts the star table on <paramref name="host"/> unless one exists already.</summary>
    public static Stars EnsureStars(GameObject host)
    {
        if (Stars.instance != null)
            return Stars.instance;
        var stars = host.AddComponent<Stars>();
        stars.stars = [sectionStarNames[1], sectionStarNames[2], sectionStarNames[3]];
        stars.starsSection = [.. sectionStarNames];
        stars.starsMainmenu = [.. sectionStarNames];
        stars.certificates = [.. certificateNames];
        return stars;
    }
}
