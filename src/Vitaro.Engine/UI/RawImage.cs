using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>Draws a whole texture (or a <see cref="uvRect"/> of it), e.g. a camera's render texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }

    /// <summary>The part of the texture shown, in UV units (origin top-left).</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    public override float preferredWidth => texture?.width ?? 0;
    public override float preferredHeight => texture?.height ?? 0;

    internal override void Populate(UIMesh mesh)
    {
        var r = transform.worldRect;
        if (r.width <= 0 || r.height <= 0) return;
        if (texture is { isReleased: true }) return;
        var col = mesh.Tint(drawColor);
        if (col.a == 0) return;
        var uv = uvRect;
        mesh.AddRect(texture, r, new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMax, uv.yMax), col);
    }
}
