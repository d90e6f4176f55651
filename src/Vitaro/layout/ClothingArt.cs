using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Layout;

/// <summary>
/// The drawings of every clothing item, shared by the mascot models and the wardrobe tiles.
/// An item is drawn in the local box of its clothing slot (origin bottom-left, y up); its tinted
/// shapes take the design's colours by material index, the rest keep theirs.
/// </summary>
public static partial class ClothingArt
{
    /// <summary>Draws one item into its slot box.</summary>
    public delegate void Draw(Pen pen, RectTransform item);

    /// <summary>One drawn item: its category, the body-part name designs point at, and whether the slot's box clips it.</summary>
    public sealed record Art(Wardrobe.ClothingType type, string name, Draw draw, bool clipped = false);

    /// <summary>Puts shapes into an item and registers the tinted ones with its renderer.</summary>
    public sealed class Pen(MascotClothingLayout.NodeMaker node, ClothingRenderer? renderer)
    {
        public RectTransform Node(RectTransform parent, string name, float x, float y, float w, float h) => node(parent, name, x, y, w, h);

        /// <summary>A shape painted with material <paramref name="material"/> of the design.</summary>
        public Image Tint(RectTransform parent, string name, Sprite sprite, int material, float x, float y, float w, float h)
        {
            var img = Fixed(parent, name, sprite, Color.white, x, y, w, h);
            if (renderer != null)
            {
                renderer.shapes.Add(img);
                renderer.materialIndex.Add(material);
            }
            return img;
        }

        /// <summary>A detail that keeps its own colour.</summary>
        public Image Fixed(RectTransform parent, string name, Sprite sprite, Color color, float x, float y, float w, float h)
        {
            var img = node(parent, name, x, y, w, h).gameObject.AddComponent<Image>();
            img.sprite = sprite;
            img.color = color;
            img.raycastTarget = false;
            return img;
        }
    }

    /// <summary>The slot box of each category in model units.</summary>
    public static Vector2 SlotSize(Wardrobe.ClothingType type) => type switch
    {
        Wardrobe.ClothingType.Headwear => new(200, 90),
        Wardrobe.ClothingType.Glasses => new(200, 80),
        Wardrobe.ClothingType.Shirts => new(MascotRigLayout.bodyW, 110),
        Wardrobe.ClothingType.Trousers => new(MascotRigLayout.bodyW, 48),
        Wardrobe.ClothingType.Shoes => new(96, 54),
        Wardrobe.ClothingType.Canes => new(60, 200),
        Wardrobe.ClothingType.Scarf => new(MascotRigLayout.bodyW, 60),
        _ => new(46, 46),
    };

    /// <summary>How far above the body's bottom the scarf's band starts.</summary>
    public const float scarfBottom = 44;

    static List<Art>? all;

    /// <summary>Every drawn item, grouped by category in catalogue order.</summary>
    public static IReadOnlyList<Art> All => all ??= [.. Headwear(), .. Glasses(), .. Shirts(), .. Trousers(), .. Shoes(), .. Canes(), .. Scarves(), .. Accessories()];

    public static IEnumerable<Art> Of(Wardrobe.ClothingType type) => All.Where(a => a.type == type);

    public static Art? Find(Wardrobe.ClothingType type, string name) => All.FirstOrDefault(a => a.type == type && a.name == name);

    /// <summary>The ink of faces and small details.</summary>
    static readonly Color ink = Color.FromHex("#2B2B2B");
    static readonly Color shine = new(1, 1, 1, 0.55f);

    // ---- shape helpers (unit box, y down) ----

    static readonly Dictionary<string, Sprite> cache = new();

    static Sprite Cached(string key, Func<Sprite> make)
    {
        if (!cache.TryGetValue(key, out var s))
            cache[key] = s = make();
        return s;
    }

    static Sprite Poly(string key, params Vector2[] points) => Cached(key, () => Sprite.Polygon(points, "clothing " + key));

    static Sprite Lines(string key, float width, Vector2[] stroke, Vector2[]? second = null) =>
        Cached(key, () => Sprite.Icon(second == null ? [stroke] : [stroke, second], width, null, "clothing " + key));

    /// <summary>The upper half of an ellipse filling the box: flat bottom, round top.</summary>
    static Sprite Dome => Cached("dome", () =>
    {
        var p = new Vector2[17];
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI + MathF.PI * i / 16;
            p[i] = new Vector2(0.5f + 0.5f * MathF.Cos(a), 1f + MathF.Sin(a));
        }
        return Sprite.Polygon(p, "clothing dome");
    });

    static Sprite Round => MascotShapes.circle;
    static Sprite Box(float radius) => Widgets.Rounded(radius);

    /// <summary>Half the width of the body at a height of a slot whose box starts <paramref name="slotBottom"/> above the body's bottom.</summary>
    static float BodyHalfWidth(float slotBottom, float y)
    {
        float dy = (slotBottom + y - MascotRigLayout.bodyH / 2) / (MascotRigLayout.bodyH / 2);
        return dy * dy >= 1 ? 0 : MascotRigLayout.bodyW / 2 * MathF.Sqrt(1 - dy * dy);
    }

    /// <summary>The body's outline as cloth, clipped by the slot box to the band the garment covers.</summary>
    static Image BodyCloth(Pen pen, RectTransform item, float slotBottom, int material = 0) =>
        pen.Tint(item, "cloth", Round, material, MascotRigLayout.bodyW / 2, MascotRigLayout.bodyH / 2 - slotBottom,
            MascotRigLayout.bodyW, MascotRigLayout.bodyH);
}
