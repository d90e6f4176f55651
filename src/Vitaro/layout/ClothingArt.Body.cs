using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Engine.Rendering;

namespace Vitaro.Layout;

// Shirts (the lower 110 of the body), trousers (the lower 48), scarves (a 60 high band under the
// mouth, 44 above the body's bottom) and accessories (a 46 × 46 pin on the upper right chest).
// Garments that follow the body are the body's outline clipped to their band.
public static partial class ClothingArt
{
    const float cx = MascotRigLayout.bodyW / 2;

    static IEnumerable<Art> Shirts()
    {
        const Wardrobe.ClothingType t = Wardrobe.ClothingType.Shirts;
        yield return new Art(t, "shirt", (pen, item) =>
        {
            BodyCloth(pen, item, 0);
            pen.Fixed(item, "pocket", Box(6), shine, cx + 50, 78, 36, 26);
            pen.Tint(item, "button1", Round, 1, cx, 92, 10, 10);
            pen.Tint(item, "button2", Round, 1, cx, 66, 10, 10);
        }, clipped: true);
        yield return new Art(t, "stripes", (pen, item) =>
        {
            BodyCloth(pen, item, 0);
            foreach (float y in new[] { 22f, 52f, 82f })
                pen.Tint(item, "stripe" + y, Box(7), 1, cx, y, 2 * BodyHalfWidth(0, y - 7) - 4, 14);
        }, clipped: true);
        yield return new Art(t, "scrubs", (pen, item) =>
        {
            BodyCloth(pen, item, 0);
            pen.Tint(item, "collar", Lines("collar", 0.16f, [new(0.05f, 0.1f), new(0.5f, 0.9f), new(0.95f, 0.1f)]), 1, cx, 96, 64, 32);
            pen.Fixed(item, "pocket", Box(6), shine, cx - 52, 62, 42, 32);
            pen.Tint(item, "pen", Box(4), 1, cx - 44, 80, 8, 26);
        }, clipped: true);
        yield return new Art(t, "sweater", (pen, item) =>
        {
            BodyCloth(pen, item, 0);
            pen.Tint(item, "rib", Box(6), 1, cx, 104, 2 * BodyHalfWidth(0, 98) - 4, 12);
            pen.Tint(item, "heart", MascotShapes.heart, 1, cx, 58, 56, 50);
        }, clipped: true);
    }

    static IEnumerable<Art> Trousers()
    {
        const Wardrobe.ClothingType t = Wardrobe.ClothingType.Trousers;
        yield return new Art(t, "trousers", (pen, item) =>
        {
            BodyCloth(pen, item, 0);
            pen.Tint(item, "belt", Box(4), 1, cx, 44, 2 * BodyHalfWidth(0, 40), 8);
        }, clipped: true);
        yield return new Art(t, "jeans", (pen, item) =>
        {
            BodyCloth(pen, item, 0);
            pen.Tint(item, "seam", Lines("seam", 0.3f, [new(0.5f, 0f), new(0.5f, 1f)]), 1, cx, 24, 8, 48);
            pen.Tint(item, "stitch", Lines("stitch", 0.06f, [new(0f, 0.5f), new(1f, 0.5f)]), 1, cx, 38, 2 * BodyHalfWidth(0, 34) - 10, 12);
            pen.Tint(item, "rivetL", Round, 1, cx - 60, 30, 8, 8);
            pen.Tint(item, "rivetR", Round, 1, cx + 60, 30, 8, 8);
        }, clipped: true);
        yield return new Art(t, "dotted", (pen, item) =>
        {
            BodyCloth(pen, item, 0);
            int n = 0;
            foreach (float y in new[] { 14f, 36f })
                for (float x = -120; x <= 120; x += 30)
                {
                    float dx = y == 14f ? x + 15 : x;
                    if (MathF.Abs(dx) + 10 < BodyHalfWidth(0, y - 6))
                        pen.Tint(item, "dot" + n++, Round, 1, cx + dx, y, 14, 14);
                }
        }, clipped: true);
        yield return new Art(t, "tutu", (pen, item) =>
        {
            var frill = new List<Vector2> { new(0.17f, 0f), new(0.83f, 0f) };
            const int bumps = 7;
            for (int i = 0; i <= bumps * 2; i++)
            {
                float u = 1f - i / (float)(bumps * 2);
                frill.Add(new Vector2(u, i % 2 == 0 ? 0.82f : 1f));
            }
            pen.Tint(item, "frill", Poly("tutu", frill.ToArray()), 0, cx, 20, 300, 60);
            pen.Tint(item, "layer", Poly("tutu2", new(0.2f, 0f), new(0.8f, 0f), new(0.95f, 0.9f), new(0.5f, 1f), new(0.05f, 0.9f)), 1, cx, 26, 250, 44);
            pen.Tint(item, "waist", Box(6), 2, cx, 48, 200, 12);
        });
    }

    static IEnumerable<Art> Scarves()
    {
        const Wardrobe.ClothingType t = Wardrobe.ClothingType.Scarf;
        yield return new Art(t, "scarf", (pen, item) =>
        {
            pen.Tint(item, "wrap", Box(16), 0, cx, 34, MascotRigLayout.bodyW - 40, 30);
            pen.Tint(item, "tail", Box(10), 0, cx + 60, 10, 30, 50);
            pen.Tint(item, "fringe", Box(3), 1, cx + 60, -12, 30, 6);
        });
        yield return new Art(t, "bowtie", (pen, item) =>
        {
            pen.Tint(item, "wingL", Poly("wingL", new(1f, 0.5f), new(0f, 0f), new(0f, 1f)), 0, cx - 24, 28, 46, 36);
            pen.Tint(item, "wingR", Poly("wingR", new(0f, 0.5f), new(1f, 0f), new(1f, 1f)), 0, cx + 24, 28, 46, 36);
            pen.Tint(item, "knot", Box(6), 1, cx, 28, 18, 22);
        });
        yield return new Art(t, "stethoscope", (pen, item) =>
        {
            var tube = Lines("stethoscope", 0.05f,
                [new(0.08f, 0.05f), new(0.2f, 0.3f), new(0.5f, 0.42f), new(0.8f, 0.3f), new(0.92f, 0.05f)],
                [new(0.72f, 0.36f), new(0.74f, 0.62f), new(0.7f, 0.84f)]);
            pen.Tint(item, "tube", tube, 0, cx, 12, 200, 100);
            pen.Tint(item, "chestpiece", Round, 1, cx + 40, -24, 28, 28);
            pen.Fixed(item, "membrane", Round, new Color(1, 1, 1, 0.6f), cx + 40, -24, 14, 14);
        });
        yield return new Art(t, "pearls", (pen, item) =>
        {
            const int beads = 13;
            for (int i = 0; i < beads; i++)
            {
                float u = i / (float)(beads - 1);
                pen.Tint(item, "bead" + i, Round, 0, cx - 96 + u * 192, 46 - 30 * MathF.Sin(MathF.PI * u), 15, 15);
            }
            pen.Tint(item, "pendant", MascotShapes.drop, 1, cx, 2, 22, 28);
        });
    }

    static IEnumerable<Art> Accessories()
    {
        const Wardrobe.ClothingType t = Wardrobe.ClothingType.Accessories;
        yield return new Art(t, "badge", (pen, item) =>
        {
            pen.Tint(item, "plate", Box(8), 0, 23, 23, 40, 40);
            pen.Tint(item, "cross", Lines("badge cross", 0.26f, [new(0.5f, 0.2f), new(0.5f, 0.8f)], [new(0.2f, 0.5f), new(0.8f, 0.5f)]), 1, 23, 23, 26, 26);
        });
        yield return new Art(t, "heartpin", (pen, item) =>
        {
            pen.Tint(item, "heart", MascotShapes.heart, 0, 23, 22, 44, 40);
            pen.Fixed(item, "shine", Round, shine, 14, 28, 9, 7);
        });
        yield return new Art(t, "fobwatch", (pen, item) =>
        {
            pen.Tint(item, "clip", Box(4), 1, 23, 44, 16, 10);
            pen.Tint(item, "case", Round, 0, 23, 20, 40, 40);
            pen.Fixed(item, "dial", Round, Color.white, 23, 20, 30, 30);
            pen.Fixed(item, "hands", Lines("watch hands", 0.12f, [new(0.5f, 0.2f), new(0.5f, 0.5f), new(0.72f, 0.6f)]), ink, 23, 20, 24, 24);
        });
        yield return new Art(t, "medal", (pen, item) =>
        {
            pen.Tint(item, "ribbon", Poly("ribbon", new(0f, 0f), new(1f, 0f), new(0.62f, 1f), new(0.38f, 1f)), 1, 23, 40, 30, 22);
            pen.Tint(item, "disc", Round, 0, 23, 18, 36, 36);
            pen.Fixed(item, "star", MascotShapes.star, new Color(1, 1, 1, 0.85f), 23, 18, 20, 20);
        });
    }
}
