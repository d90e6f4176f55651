using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Layout;

/// <summary>
/// The clothing slots of a mascot model, one per <see cref="Wardrobe.ClothingType"/>: each holds an
/// empty default part (the bare look) and every item drawn for its category (<see cref="ClothingArt"/>),
/// hidden until worn. Worn items take their colours from the materials of the design.
/// </summary>
public static class MascotClothingLayout
{
    public delegate RectTransform NodeMaker(RectTransform parent, string name, float x, float y, float w, float h);

    static RectTransform Slot(NodeMaker node, RectTransform parent, Wardrobe.ClothingType type, float x, float y)
    {
        var size = ClothingArt.SlotSize(type);
        var slot = node(parent, type.ToString(), x, y, size.X, size.Y);
        var empty = node(slot, type.ToString().ToLowerInvariant() + "_default", size.X / 2, size.Y / 2, size.X, size.Y);
        var part = empty.gameObject.AddComponent<DesignableBodyPart>();
        part.type = type;
        part.isDefault = true;
        foreach (var art in ClothingArt.Of(type))
            Item(node, slot, art);
        return slot;
    }

    static void Item(NodeMaker node, RectTransform slot, ClothingArt.Art art)
    {
        var size = slot.sizeDelta;
        var item = node(slot, art.name, size.X / 2, size.Y / 2, size.X, size.Y);
        var part = item.gameObject.AddComponent<DesignableBodyPart>();
        part.type = art.type;
        var renderer = item.gameObject.AddComponent<ClothingRenderer>();
        if (art.clipped)
            item.gameObject.AddComponent<RectMask2D>();
        art.draw(new ClothingArt.Pen(node, renderer), item);
        item.gameObject.SetActive(false);
    }

    public static void HeadSlot(NodeMaker node, int layer, RectTransform torso, CharType type) =>
        Slot(node, torso, Wardrobe.ClothingType.Headwear, 200, 392);

    public static void FaceSlots(NodeMaker node, int layer, RectTransform face) =>
        Slot(node, face, Wardrobe.ClothingType.Glasses, 200, 268);

    /// <summary>Shirt, trousers, scarf and pin on the torso of a body centred at <paramref name="centre"/>; returns the pin's slot (seen only from the front).</summary>
    public static RectTransform BodySlots(NodeMaker node, int layer, RectTransform torso, Color body, Vector2 centre, float w, float h)
    {
        float bottom = centre.Y - h / 2;
        Slot(node, torso, Wardrobe.ClothingType.Shirts, centre.X, bottom + ClothingArt.SlotSize(Wardrobe.ClothingType.Shirts).Y / 2);
        Slot(node, torso, Wardrobe.ClothingType.Trousers, centre.X, bottom + ClothingArt.SlotSize(Wardrobe.ClothingType.Trousers).Y / 2);
        Slot(node, torso, Wardrobe.ClothingType.Scarf, centre.X, bottom + ClothingArt.scarfBottom + ClothingArt.SlotSize(Wardrobe.ClothingType.Scarf).Y / 2);
        return Slot(node, torso, Wardrobe.ClothingType.Accessories, centre.X + 62, bottom + 96);
    }

    public static void ShoeSlot(NodeMaker node, int layer, RectTransform foot) =>
        Slot(node, foot, Wardrobe.ClothingType.Shoes, 43, 23);

    public static RectTransform CaneSlot(NodeMaker node, int layer, RectTransform figure, Vector2 shoulder)
    {
        var slot = Slot(node, figure, Wardrobe.ClothingType.Canes, shoulder.X + 40, shoulder.Y - 60);
        slot.pivot = new Vector2(0.5f, 0.8f);
        return slot;
    }
}
