using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Mascot;

namespace Vitaro.Layout;

/// <summary>
/// Small face pictures of each character by progress level (0 = no progress … 3 = best),
/// drawn as line icons so they take the colour of the image that shows them.
/// </summary>
public static class MascotExpressions
{
    public static Sprite?[] For(CharType type)
    {
        var faces = new Sprite?[4];
        for (int level = 0; level < 4; level++)
            faces[level] = Face(type, level);
        return faces;
    }

    static Sprite Face(CharType type, int level)
    {
        var strokes = new List<Vector2[]> { MascotShapes.Ellipse(0.5f, 0.56f, 0.4f, 0.38f, 28).Append(new Vector2(0.9f, 0.56f)).ToArray() };
        var fills = new List<Vector2[]>();
        if (type == CharType.Lumoa)
        {
            fills.Add([new(0.66f, 0.2f), new(0.56f, 0.08f), new(0.56f, 0.32f)]);
            fills.Add([new(0.66f, 0.2f), new(0.78f, 0.08f), new(0.78f, 0.32f)]);
        }
        else
            strokes.Add([new(0.5f, 0.18f), new(0.53f, 0.06f), new(0.62f, 0.04f)]);

        switch (level)
        {
            case 0: // grumpy: angry brows, frown
                strokes.Add([new(0.3f, 0.4f), new(0.43f, 0.46f)]);
                strokes.Add([new(0.7f, 0.4f), new(0.57f, 0.46f)]);
                fills.Add(MascotShapes.Ellipse(0.38f, 0.53f, 0.04f, 0.05f));
                fills.Add(MascotShapes.Ellipse(0.62f, 0.53f, 0.04f, 0.05f));
                strokes.Add(MascotShapes.Arc(0.5f, 0.82f, 0.13f, 210, 330, 8));
                break;
            case 1: // ok: dots and a straight mouth
                fills.Add(MascotShapes.Ellipse(0.38f, 0.52f, 0.045f, 0.055f));
                fills.Add(MascotShapes.Ellipse(0.62f, 0.52f, 0.045f, 0.055f));
                strokes.Add([new(0.4f, 0.72f), new(0.6f, 0.72f)]);
                break;
            case 2: // happy: dots and a smile
                fills.Add(MascotShapes.Ellipse(0.38f, 0.5f, 0.045f, 0.055f));
                fills.Add(MascotShapes.Ellipse(0.62f, 0.5f, 0.045f, 0.055f));
                strokes.Add(MascotShapes.Arc(0.5f, 0.6f, 0.14f, 30, 150, 8));
                break;
            default: // ecstatic: happy arcs and an open laugh
                strokes.Add(MascotShapes.Arc(0.38f, 0.53f, 0.06f, 200, 340, 6));
                strokes.Add(MascotShapes.Arc(0.62f, 0.53f, 0.06f, 200, 340, 6));
                fills.Add(MascotShapes.Arc(0.5f, 0.64f, 0.15f, 0, 180, 10));
                break;
        }
        return Sprite.Icon(strokes, 0.07f, fills, name: type + " expression " + level);
    }
}
