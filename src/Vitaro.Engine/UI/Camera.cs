using Vitaro.Engine.Rendering;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// Renders its own subtree into <see cref="targetTexture"/> as a separate pass before the
/// screen: the camera's rectangle (canvas units) fills the texture, and only objects whose
/// layer is in <see cref="cullingMask"/> are drawn. The subtree is not drawn on the screen;
/// a <see cref="RawImage"/> elsewhere shows the texture.
/// </summary>
public sealed class Camera : Component
{
    public RenderTexture? targetTexture { get; set; }
    public int cullingMask { get; set; } = -1;
    public Color backgroundColor { get; set; } = Color.clear;

    protected override void OnEnable() => UIRuntime.Register(this);

    protected override void OnDisable() => UIRuntime.Unregister(this);
}
