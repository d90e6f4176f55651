using Vitaro.Engine.Text;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Rendering;

public enum DrawCommandKind
{
    /// <summary>Indexed triangles: <see cref="DrawCommand.indexCount"/> indices from <see cref="DrawCommand.firstIndex"/>.</summary>
    Triangles,
    /// <summary>Glyphs <see cref="DrawCommand.firstGlyph"/> .. + <see cref="DrawCommand.glyphCount"/> of one face, size and colour.</summary>
    Glyphs,
    /// <summary>Clip to <see cref="DrawCommand.scissor"/> intersected with the current clip.</summary>
    PushScissor,
    /// <summary>Back to the clip before the matching push.</summary>
    PopScissor,
    /// <summary>Draw into <see cref="DrawCommand.target"/> (cleared to <see cref="DrawCommand.clearColor"/>) until the matching end.</summary>
    BeginTarget,
    EndTarget,
}

/// <summary>One command of a <see cref="DrawList"/>. Which fields matter depends on <see cref="kind"/>.</summary>
public readonly struct DrawCommand
{
    public readonly DrawCommandKind kind;
    /// <summary>Triangles: the texture (a <see cref="RenderTexture"/> is possible) or null for plain colour.</summary>
    public readonly Texture? texture;
    public readonly int firstIndex;
    public readonly int indexCount;
    /// <summary>Glyphs: the face, its pixel size (see <see cref="FontMetrics.PixelScale"/>) and colour.</summary>
    public readonly FontFace face;
    public readonly int pixelSize;
    public readonly Color32 color;
    public readonly int firstGlyph;
    public readonly int glyphCount;
    /// <summary>PushScissor: the clip rectangle in target pixels.</summary>
    public readonly RectInt scissor;
    /// <summary>BeginTarget: the render texture and its clear colour.</summary>
    public readonly RenderTexture? target;
    public readonly Color clearColor;

    private DrawCommand(DrawCommandKind kind, Texture? texture = null, int firstIndex = 0, int indexCount = 0,
        FontFace face = default, int pixelSize = 0, Color32 color = default, int firstGlyph = 0, int glyphCount = 0,
        RectInt scissor = default, RenderTexture? target = null, Color clearColor = default)
    {
        this.kind = kind;
        this.texture = texture;
        this.firstIndex = firstIndex;
        this.indexCount = indexCount;
        this.face = face;
        this.pixelSize = pixelSize;
        this.color = color;
        this.firstGlyph = firstGlyph;
        this.glyphCount = glyphCount;
        this.scissor = scissor;
        this.target = target;
        this.clearColor = clearColor;
    }

    public static DrawCommand Triangles(Texture? texture, int firstIndex, int indexCount) =>
        new(DrawCommandKind.Triangles, texture, firstIndex, indexCount);

    public static DrawCommand Glyphs(FontFace face, int pixelSize, Color32 color, int firstGlyph, int glyphCount) =>
        new(DrawCommandKind.Glyphs, face: face, pixelSize: pixelSize, color: color, firstGlyph: firstGlyph, glyphCount: glyphCount);

    public static DrawCommand PushScissor(RectInt rect) => new(DrawCommandKind.PushScissor, scissor: rect);

    public static DrawCommand PopScissor() => new(DrawCommandKind.PopScissor);

    public static DrawCommand BeginTarget(RenderTexture target, Color clear) =>
        new(DrawCommandKind.BeginTarget, target: target, clearColor: clear);

    public static DrawCommand EndTarget() => new(DrawCommandKind.EndTarget);
}
