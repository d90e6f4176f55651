namespace Vitaro.Engine.Core;

public sealed partial class GameObject
{
    private int layerValue;

    /// <summary>The object's layer (0..31); cameras draw only the layers in their culling mask.</summary>
    public int layer
    {
        get => layerValue;
        set => layerValue = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
    }
}
