using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>Clips the children to this object's rectangle; its own graphic is drawn unless
/// <see cref="showMaskGraphic"/> is false. Clipping is rectangular.</summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic { get; set; } = true;
}

/// <summary>Clips the children to this object's rectangle (the scroll view's viewport uses it).</summary>
public sealed class RectMask2D : Component
{
}
