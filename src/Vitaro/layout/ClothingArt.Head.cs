using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Engine.Rendering;

namespace Vitaro.Layout;

// Headwear (a 200 × 90 box on the top of the head, the crown at x 100, y 13) and glasses
// (a 200 × 80 box in the face, the eyes at x 52 and 148, y 40).
public static partial class ClothingArt
{
    static IEnumerable<Art> Headwear()
    {
        const Wardrobe.ClothingType t = Wardrobe.ClothingType.Headwear;
        yield return new Art(t, "cap", (pen, item) =>
        {
            var cap = Poly("cap", new(0.12f, 1f), new(0.22f, 0.15f), new(0.78f, 0.15f), new(0.88f, 1f));
            pen.Tint(item, "edge", cap, 1, 100, 41, 180, 88);
            pen.Tint(item, "crown", cap, 0, 100, 40, 166, 76);
            pen.Tint(item, "band", Box(8), 1, 100, 12, 180, 20);
            pen.Tint(item, "cross", Lines("cross", 0.28f, [new(0.5f, 0.15f), new(0.5f, 0.85f)], [new(0.15f, 0.5f), new(0.85f, 0.5f)]), 2, 100, 50, 34, 34);
        });
        yield return new Art(t, "beanie", (pen, item) =>
        {
            pen.Tint(item, "dome", Dome, 0, 100, 38, 176, 86);
            for (int i = -2; i <= 2; i++)
                pen.Fixed(item, "rib" + i, Box(3), new Color(1, 1, 1, 0.25f), 100 + i * 30, 40 - MathF.Abs(i) * 6, 6, 44 - MathF.Abs(i) * 10);
            pen.Tint(item, "cuff", Box(12), 1, 100, 6, 190, 28);
            pen.Tint(item, "pompom", Round, 2, 100, 86, 42, 40);
        });
        yield return new Art(t, "sunhat", (pen, item) =>
        {
            pen.Tint(item, "brim", Round, 0, 100, 10, 272, 42);
            pen.Tint(item, "top", Dome, 0, 100, 44, 150, 76);
            pen.Tint(item, "ribbon", Box(6), 1, 100, 18, 152, 16);
            pen.Tint(item, "flower", MascotShapes.sparkle, 2, 150, 22, 30, 30);
        });
        yield return new Art(t, "crown", (pen, item) =>
        {
            pen.Tint(item, "points", Poly("crown", new(0, 1), new(0.02f, 0.2f), new(0.22f, 0.55f), new(0.36f, 0f), new(0.5f, 0.5f),
                new(0.64f, 0f), new(0.78f, 0.55f), new(0.98f, 0.2f), new(1, 1)), 0, 100, 44, 150, 76);
            pen.Tint(item, "band", Box(6), 0, 100, 12, 158, 22);
            foreach (var (x, y) in new[] { (28f, 68f), (79f, 82f), (121f, 82f), (172f, 68f) })
                pen.Tint(item, "tip" + x, Round, 0, x, y, 14, 14);
            pen.Tint(item, "gemL", Round, 1, 62, 12, 16, 16);
            pen.Tint(item, "gemM", MascotShapes.star, 1, 100, 13, 22, 22);
            pen.Tint(item, "gemR", Round, 1, 138, 12, 16, 16);
        });
    }

    static IEnumerable<Art> Glasses()
    {
        const Wardrobe.ClothingType t = Wardrobe.ClothingType.Glasses;
        var bridge = Lines("bridge", 0.3f, [new(0.1f, 0.6f), new(0.5f, 0.4f), new(0.9f, 0.6f)]);
        yield return new Art(t, "glasses", (pen, item) =>
        {
            pen.Tint(item, "rimL", MascotShapes.ring, 0, 52, 40, 70, 74);
            pen.Tint(item, "rimR", MascotShapes.ring, 0, 148, 40, 70, 74);
            pen.Tint(item, "bridge", bridge, 0, 100, 46, 34, 16);
        });
        yield return new Art(t, "sunglasses", (pen, item) =>
        {
            pen.Tint(item, "lensL", Box(22), 0, 50, 38, 80, 60);
            pen.Tint(item, "lensR", Box(22), 0, 150, 38, 80, 60);
            pen.Tint(item, "bar", Box(5), 1, 100, 66, 196, 10);
            pen.Tint(item, "bridge", bridge, 1, 100, 52, 34, 16);
            var glint = Lines("glint", 0.2f, [new(0.2f, 0.8f), new(0.8f, 0.2f)]);
            pen.Fixed(item, "glintL", glint, shine, 34, 50, 22, 22);
            pen.Fixed(item, "glintR", glint, shine, 134, 50, 22, 22);
        });
        yield return new Art(t, "starglasses", (pen, item) =>
        {
            pen.Tint(item, "lensL", MascotShapes.star, 0, 50, 40, 92, 92);
            pen.Tint(item, "lensR", MascotShapes.star, 0, 150, 40, 92, 92);
            pen.Tint(item, "bridge", bridge, 1, 100, 48, 30, 16);
        });
        yield return new Art(t, "heartglasses", (pen, item) =>
        {
            pen.Tint(item, "lensL", MascotShapes.heart, 0, 50, 38, 88, 82);
            pen.Tint(item, "lensR", MascotShapes.heart, 0, 150, 38, 88, 82);
            pen.Tint(item, "bridge", bridge, 1, 100, 50, 30, 16);
        });
    }
}
