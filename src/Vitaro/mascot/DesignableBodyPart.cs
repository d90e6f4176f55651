using Vitaro.Engine.Core;


namespace Vitaro.Mascot;

/// <summary>
/// One clothing object on a character model. Items without a target object use the part of
/// their type marked <see cref="isDefault"/>.
/// </summary>
public sealed class DesignableBodyPart : Component
{
    public Wardrobe.ClothingType type;
    public bool isDefault;

    public ClothingRenderer? GetRenderer() => GetComponent<ClothingRenderer>();
}
