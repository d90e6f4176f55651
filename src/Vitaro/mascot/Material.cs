using Vitaro.Engine.Rendering;


namespace Vitaro.Mascot;

/// <summary>A clothing colour: what a worn item is painted with.</summary>
public sealed class Material
{
    public string name;
    public Color color;

    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public override string ToString() => name;
}
