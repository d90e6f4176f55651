using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Engine.Rendering;

namespace Vitaro.Layout;

// Shoes (a 96 × 54 box on each foot) and the things held in the right hand (a 60 × 200 box whose
// point at 80 % of its height is the hand).
public static partial class ClothingArt
{
    static IEnumerable<Art> Shoes()
    {
        const Wardrobe.ClothingType t = Wardrobe.ClothingType.Shoes;
        yield return new Art(t, "sneakers", (pen, item) =>
        {
            pen.Tint(item, "shoe", Round, 0, 48, 27, 96, 54);
            pen.Tint(item, "sole", Box(4), 1, 48, 6, 84, 8);
            pen.Fixed(item, "stripe", Box(4), Color.white, 48, 22, 70, 8);
        });
        yield return new Art(t, "boots", (pen, item) =>
        {
            pen.Tint(item, "shaft", Box(18), 0, 44, 48, 72, 56);
            pen.Tint(item, "foot", Round, 0, 50, 24, 100, 48);
            pen.Tint(item, "cuff", Box(6), 1, 44, 72, 78, 14);
            pen.Tint(item, "sole", Box(4), 1, 50, 4, 94, 10);
        });
        yield return new Art(t, "clogs", (pen, item) =>
        {
            pen.Tint(item, "clog", Round, 0, 48, 28, 100, 56);
            pen.Tint(item, "sole", Box(4), 1, 48, 4, 92, 10);
            foreach (var (x, y) in new[] { (30f, 34f), (48f, 40f), (66f, 34f), (39f, 22f), (57f, 22f) })
                pen.Fixed(item, "hole" + x + y, Round, new Color(1, 1, 1, 0.6f), x, y, 9, 9);
        });
        yield return new Art(t, "slippers", (pen, item) =>
        {
            pen.Tint(item, "slipper", Round, 0, 48, 24, 98, 50);
            pen.Tint(item, "fluff", Box(8), 1, 48, 40, 74, 14);
            pen.Tint(item, "pompom", Round, 1, 48, 48, 30, 28);
        });
    }

    static IEnumerable<Art> Canes()
    {
        const Wardrobe.ClothingType t = Wardrobe.ClothingType.Canes;
        yield return new Art(t, "cane", (pen, item) =>
        {
            var stick = Lines("cane", 0.12f, MascotShapes.Arc(0.5f, 0.12f, 0.3f, 180, 360).Concat(new Vector2[] { new(0.8f, 0.97f) }).ToArray());
            pen.Tint(item, "stick", stick, 0, 30, 100, 60, 200);
            pen.Tint(item, "tip", Box(3), 1, 53, 6, 12, 10);
        });
        yield return new Art(t, "umbrella", (pen, item) =>
        {
            pen.Tint(item, "handle", Lines("umbrella handle", 0.16f, MascotShapes.Arc(0.5f, 0.3f, 0.28f, 180, 360).Concat(new Vector2[] { new(0.78f, 1f) }).ToArray()),
                1, 22, 176, 40, 50);
            pen.Tint(item, "canopy", Poly("canopy", new(0.5f, 0f), new(0.95f, 0.8f), new(0.5f, 1f), new(0.05f, 0.8f)), 0, 33, 80, 44, 126);
            pen.Tint(item, "strap", Box(3), 1, 33, 96, 30, 8);
            pen.Tint(item, "tip", Box(2), 1, 33, 10, 6, 18);
        });
        yield return new Art(t, "wand", (pen, item) =>
        {
            pen.Tint(item, "stick", Box(4), 1, 30, 186, 9, 86);
            pen.Tint(item, "star", MascotShapes.star, 0, 30, 236, 58, 58);
            pen.Fixed(item, "sparkle", MascotShapes.sparkle, Style.gold, 58, 258, 20, 20);
        });
        yield return new Art(t, "flower", (pen, item) =>
        {
            pen.Tint(item, "stem", Lines("stem", 0.3f, [new(0.5f, 0f), new(0.45f, 1f)]), 1, 30, 196, 12, 92);
            pen.Tint(item, "leaf", Round, 1, 42, 196, 26, 12);
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5 + MathF.PI / 2;
                pen.Tint(item, "petal" + i, Round, 0, 30 + 14 * MathF.Cos(a), 246 + 14 * MathF.Sin(a), 24, 24);
            }
            pen.Fixed(item, "centre", Round, Style.gold, 30, 246, 16, 16);
        });
    }
}
