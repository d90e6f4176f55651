using System.Collections;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Mascot;

/// <summary>
/// A mascot display below the screen manager, serving one <see cref="LumoMode"/>. The manager
/// shows exactly the displays of the current screen's mode; a display that becomes visible
/// tells the mascot its mode and fades in.
/// </summary>
public sealed class LumoSwitcher : Component
{
    public const float fadeStep = 0.03f;

    public LumoMode mode;
    public RawImage? image;
    public Graphic? trigger;
    public CanvasGroup? canvasGroup;

    public LumoMode Mode => mode;

    public void Initialize()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        // Without a chosen character there is no render texture; an empty picture would draw as a white box.
        if (image != null)
            image.enabled = image.texture != null;
        if (trigger != null)
        {
            var button = trigger.GetComponent<Button>() ?? trigger.gameObject.AddComponent<Button>();
            button.useColorTransition = false;
            button.onClick.AddListener(() => AppServices.mascotClicked?.Invoke());
        }
    }

    public void SetRenderTexture(Texture? texture)
    {
        if (image != null)
        {
            image.texture = texture;
            image.enabled = texture != null;
        }
    }

    protected override void OnEnable()
    {
        AppServices.setMascotMode?.Invoke(mode);
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 0;
            StartCoroutine(FadeIn());
        }
    }

    protected override void OnDisable()
    {
        if (canvasGroup != null)
            canvasGroup.alpha = 0;
    }

    IEnumerator FadeIn()
    {
        var group = canvasGroup!;
        while (group.alpha < 1)
        {
            group.alpha = 1 - group.alpha <= fadeStep ? 1 : group.alpha + fadeStep;
            yield return new WaitForSecondsRealtime(fadeStep);
        }
    }
}
