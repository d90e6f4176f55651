using System.Numerics;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, and whether it catches the pointer. Drawing order
/// is the hierarchy's; the final colour is <see cref="color"/> × the selectable's transition
/// tint, with the alpha of the enclosing canvas groups.
/// </summary>
public abstract class Graphic : Component
{
    private Color colorValue = Color.white;
    internal Color stateTint = Color.white;
    internal bool populateFailed;

    public Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    /// <summary>Whether the pointer stops at this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => transform;

    /// <summary>Colour with the transition tint applied (before group alpha).</summary>
    internal Color drawColor
    {
        get
        {
            var c = colorValue;
            var t = stateTint;
            return new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a);
        }
    }

    /// <summary>Emits this graphic's triangles or glyphs.</summary>
    internal abstract void Populate(UIMesh mesh);

    /// <summary>Whether a canvas point inside the rectangle really hits (e.g. a circle's corners do not).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 worldPoint) => true;

    /// <summary>The size this graphic would like (text height, sprite size); -1 when it has no preference.</summary>
    public virtual float preferredWidth => -1;
    public virtual float preferredHeight => -1;

    /// <summary>Asks layouts above to run again (content that changes size calls this).</summary>
    public void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
}
