using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Mascot;

/// <summary>
/// Paints a clothing object: each tinted shape takes the colour of the material its
/// <see cref="materialIndex"/> names (by default the shape's own position; past the end of the
/// list, the last material). Shapes that are not listed keep their colour.
/// </summary>
public sealed class ClothingRenderer : Component
{
    public List<Image> shapes = new();
    /// <summary>Per shape the material it takes; missing entries mean the shape's position.</summary>
    public List<int> materialIndex = new();
    List<Material> materialList = new();

    public List<Material> materials
    {
        get => materialList;
        set
        {
            materialList = value ?? new List<Material>();
            if (materialList.Count == 0)
                return;
            for (int i = 0; i < shapes.Count; i++)
            {
                int m = i < materialIndex.Count ? materialIndex[i] : i;
                shapes[i].color = materialList[Math.Clamp(m, 0, materialList.Count - 1)].color;
            }
        }
    }
}
