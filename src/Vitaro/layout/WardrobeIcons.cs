using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Mascot;

using static Vitaro.Layout.IconStrokes;

namespace Vitaro.Layout;

/// <summary>The wardrobe's category icons (24-unit grid, y down, the app's stroke style).</summary>
public static class WardrobeIcons
{
    public static readonly Sprite headwear = Lines("icon-headwear", [.. Arc(12, 15, 7, 180, 360), P(19, 15)], [P(3, 16), P(21, 16)]);
    public static readonly Sprite glasses = Lines("icon-glasses", Arc(7, 13, 4, 0, 360, 20), Arc(17, 13, 4, 0, 360, 20), [P(11, 13), P(13, 13)]);
    public static readonly Sprite shirts = Lines("icon-shirts",
        [P(8, 4), P(3, 8), P(5, 12), P(7, 11), P(7, 20), P(17, 20), P(17, 11), P(19, 12), P(21, 8), P(16, 4), P(14, 6), P(10, 6), P(8, 4)]);
    public static readonly Sprite trousers = Lines("icon-trousers", [P(6, 4), P(18, 4), P(19, 20), P(14, 20), P(12, 10), P(10, 20), P(5, 20), P(6, 4)]);
    public static readonly Sprite shoes = Lines("icon-shoes", [P(3, 9), P(9, 9), P(12, 13), P(20, 15), P(21, 18), P(3, 18), P(3, 9)], [P(3, 15), P(21, 15)]);
    public static readonly Sprite canes = Lines("icon-canes", [.. Arc(11, 7, 4, 180, 360), P(15, 21)]);
    public static readonly Sprite scarf = Lines("icon-scarf", [P(4, 6), P(20, 6), P(20, 10), P(4, 10), P(4, 6)], [P(14, 10), P(13, 20), P(17, 20), P(18, 10)]);
    public static readonly Sprite accessories = Sprite.Icon([[P(9, 3), P(12, 9), P(15, 3)]], stroke, [[.. Arc(12, 15, 6, 0, 360, 20)]], "icon-accessories");

    /// <summary>The diamond of a price the user cannot pay yet: outline only.</summary>
    public static readonly Sprite gemEmpty = Lines("icon-gem-empty", [P(7, 4), P(17, 4), P(21, 9), P(12, 20), P(3, 9), P(7, 4)]);

    public static Sprite For(Wardrobe.ClothingType type) => type switch
    {
        Wardrobe.ClothingType.Headwear => headwear,
        Wardrobe.ClothingType.Glasses => glasses,
        Wardrobe.ClothingType.Shirts => shirts,
        Wardrobe.ClothingType.Trousers => trousers,
        Wardrobe.ClothingType.Shoes => shoes,
        Wardrobe.ClothingType.Canes => canes,
        Wardrobe.ClothingType.Scarf => scarf,
        _ => accessories,
    };
}
