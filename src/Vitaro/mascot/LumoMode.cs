namespace Vitaro.Mascot;

/// <summary>The mascot's display mode; each screen asks for one.</summary>
public enum LumoMode
{
    off = 0,
    standard = 1,
    result = 2,
    head = 3,
    wardrobe = 4,
    selectionScreen = 5,
}
