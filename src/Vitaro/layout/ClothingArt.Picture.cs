using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

// The wardrobe's pictures of the items: the same drawings as on the model, in the design's colours.
public static partial class ClothingArt
{
    /// <summary>What a picture of a category shows, in slot units (x, y, width, height): the box plus what sticks out of it.</summary>
    static Rect View(Wardrobe.ClothingType type) => type switch
    {
        Wardrobe.ClothingType.Headwear => new(-40, -16, 280, 126),
        Wardrobe.ClothingType.Glasses => new(2, -4, 196, 88),
        Wardrobe.ClothingType.Shirts => new(0, 0, MascotRigLayout.bodyW, 112),
        Wardrobe.ClothingType.Trousers => new(-18, -12, MascotRigLayout.bodyW + 36, 66),
        Wardrobe.ClothingType.Shoes => new(-56, -2, 208, 84),
        Wardrobe.ClothingType.Canes => new(-14, 0, 88, 276),
        Wardrobe.ClothingType.Scarf => new(24, -44, MascotRigLayout.bodyW - 48, 110),
        _ => new(-2, -2, 50, 56),
    };

    static RectTransform UiNode(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var t = Widgets.Node(parent, name).transform;
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.pivot = new Vector2(0.5f, 0.5f);
        t.sizeDelta = new Vector2(w, h);
        t.anchoredPosition = new Vector2(x, y);
        return t;
    }

    /// <summary>The picture of <paramref name="design"/> for its tile and the purchase question.</summary>
    public static DesignPicture PictureOf(LumoDesigner.Design design) => parent => DrawPicture(parent, design);

    static void DrawPicture(RectTransform parent, LumoDesigner.Design design)
    {
        var box = parent.sizeDelta;
        var art = Find(design.type, design.targetName);
        if (art == null)
        {
            // The bare look: an empty hanger ring with a slash.
            var none = UiNode(parent, "none", box.X / 2, box.Y / 2, MathF.Min(box.X, box.Y) * 0.6f, MathF.Min(box.X, box.Y) * 0.6f);
            none.anchorMin = none.anchorMax = new Vector2(0.5f, 0.5f);
            none.anchoredPosition = Vector2.Zero;
            var pen0 = new Pen(UiNode, null);
            var d = none.sizeDelta.X;
            pen0.Fixed(none, "ring", MascotShapes.ring, Style.empty, d / 2, d / 2, d, d);
            pen0.Fixed(none, "slash", Lines("none slash", 0.08f, [new(0.2f, 0.8f), new(0.8f, 0.2f)]), Style.empty, d / 2, d / 2, d, d);
            return;
        }
        var view = View(design.type);
        float scale = MathF.Min(box.X / view.width, box.Y / view.height);
        var holder = Widgets.Node(parent, "picture").transform;
        Widgets.Centered(holder, view.width, view.height);
        holder.localScale = new Vector3(scale, scale, 1);
        var size = SlotSize(design.type);
        bool pair = design.type == Wardrobe.ClothingType.Shoes;
        float[] offsets = pair ? [-52, 52] : [0];
        foreach (float dx in offsets)
        {
            var item = UiNode(holder, art.name, size.X / 2 - view.x + dx, size.Y / 2 - view.y, size.X, size.Y);
            var renderer = item.gameObject.AddComponent<ClothingRenderer>();
            if (art.clipped)
                item.gameObject.AddComponent<RectMask2D>();
            art.draw(new Pen(UiNode, renderer), item);
            renderer.materials = design.mat;
        }
    }
}
