using System.Numerics;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// A root of drawn UI. Its rectangle is the whole canvas (768 × 1366 units); everything
/// below it is laid out, drawn and hit-tested. Canvases draw in <see cref="sortingOrder"/>
/// (then creation) order; a canvas inside another canvas draws as part of its parent.
/// </summary>
public sealed class Canvas : Component
{
    private int order;
    internal long creationIndex;
    private static long nextCreationIndex;

    public int sortingOrder
    {
        get => order;
        set { order = value; UIRuntime.state.canvasOrderDirty = true; }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor => UIRuntime.viewport.scaleFactor;

    protected override void Awake()
    {
        creationIndex = Interlocked.Increment(ref nextCreationIndex);
        var rt = transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    protected override void OnEnable() => UIRuntime.Register(this);

    protected override void OnDisable() => UIRuntime.Unregister(this);

    /// <summary>True when no enclosing canvas draws this one.</summary>
    internal bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { isActiveAndEnabled: true }) return false;
            return true;
        }
    }
}
