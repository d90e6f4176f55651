using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// What an <see cref="Image"/> shows: a region of a texture (optionally with 9-slice
/// borders) or a vector drawing that is tessellated at the size it is drawn, so it stays
/// crisp at any window size.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Texture? texture, Rect textureRect, Vector4 border, VectorShape? shape, float pixelsPerUnit)
    {
        this.name = name;
        this.texture = texture;
        this.textureRect = textureRect;
        this.border = border;
        this.shape = shape;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; }
    public Texture? texture { get; }
    /// <summary>The region in texture pixels (origin top-left).</summary>
    public Rect textureRect { get; }
    /// <summary>Slice borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    public VectorShape? shape { get; }
    /// <summary>Texture pixels per canvas unit (native size and slice borders).</summary>
    public float pixelsPerUnit { get; }

    public bool isVector => shape is not null;

    /// <summary>The size in canvas units when shown at native size.</summary>
    public Vector2 size => shape is not null ? shape.nativeSize : textureRect.size / pixelsPerUnit;

    public static Sprite Create(Texture texture, Rect? region = null, Vector4 border = default, float pixelsPerUnit = 1f, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        return new Sprite(name, texture, region ?? new Rect(0, 0, texture.width, texture.height), border, null, pixelsPerUnit);
    }

    public static Sprite FromShape(VectorShape shape, string name = "")
    {
        ArgumentNullException.ThrowIfNull(shape);
        return new Sprite(name, null, default, default, shape, 1f);
    }

    /// <summary>A rectangle whose corners are rounded by <paramref name="radius"/> canvas units.</summary>
    public static Sprite RoundedRect(float radius, string name = "") => FromShape(VectorShape.RoundedRect(radius), name);
    public static Sprite Circle(string name = "") => FromShape(VectorShape.Circle(), name);
    /// <summary>An elliptic ring with a band <paramref name="thickness"/> canvas units wide.</summary>
    public static Sprite Ring(float thickness, string name = "") => FromShape(VectorShape.Ring(thickness), name);
    /// <summary>A rounded rectangle's outline, <paramref name="thickness"/> canvas units wide inside its edge.</summary>
    public static Sprite Frame(float thickness, float radius = 0, string name = "") => FromShape(VectorShape.Frame(thickness, radius), name);
    /// <summary>A star with <paramref name="points"/> tips, inner radius = <paramref name="innerRatio"/> × outer, one tip up.</summary>
    public static Sprite Star(int points = 5, float innerRatio = 0.5f, string name = "") => FromShape(VectorShape.Star(points, innerRatio), name);
    /// <summary>A simple polygon; points in a unit box, (0,0) top-left, y down.</summary>
    public static Sprite Polygon(IReadOnlyList<Vector2> points, string name = "") => FromShape(VectorShape.Polygon(points), name);
    /// <summary>Stroked lines with round caps and joins (and optional filled polygons); unit box, y down;
    /// <paramref name="strokeWidth"/> is a fraction of the smaller side.</summary>
    public static Sprite Icon(IReadOnlyList<Vector2[]> strokes, float strokeWidth, IReadOnlyList<Vector2[]>? fills = null, string name = "") =>
        FromShape(VectorShape.Icon(strokes, strokeWidth, fills), name);

    public override string ToString() => $"Sprite '{name}'";
}
