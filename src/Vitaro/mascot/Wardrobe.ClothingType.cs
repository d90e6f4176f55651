using Vitaro.Ui;

namespace Vitaro.Mascot;

// The clothing categories; the mascot rig has one slot per category from the start.
public partial class Wardrobe : IScreen
{
    public enum ClothingType
    {
        All = -1,
        Headwear = 0,
        Glasses = 1,
        Shirts = 2,
        Trousers = 3,
        Shoes = 4,
        Canes = 5,
        Scarf = 6,
        Accessories = 7,
    }
}
