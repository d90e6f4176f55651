using System.Numerics;
using Vitaro.App;
using Vitaro.Engine.Core;

namespace Vitaro.Ui;

/// <summary>
/// The slim strip at the top of every screen while the app is offline: it shows and moves the
/// screens down by its height, so nothing of a screen hides behind it; online it is gone.
/// </summary>
public sealed class OfflineBanner : Component
{
    /// <summary>Height of the strip in canvas units.</summary>
    public const float height = 32;

    public GameObject? strip;
    /// <summary>The layer holding the screens; its top edge moves below the strip.</summary>
    public RectTransform? screens;

    bool? shown;

    public bool isShown => shown == true;

    protected override void Start() => Apply(!OnlineTester.online);

    // Read every frame: the monitor's answer can change without telling (a test resets it, a probe ends).
    protected override void Update()
    {
        bool offline = !OnlineTester.online;
        if (shown != offline) Apply(offline);
    }

    void Apply(bool offline)
    {
        shown = offline;
        strip?.SetActive(offline);
        if (screens != null)
            screens.offsetMax = new Vector2(screens.offsetMax.X, offline ? -height : 0);
    }
}
