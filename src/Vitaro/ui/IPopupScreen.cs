using System.Collections;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Ui;

/// <summary>
/// Base of the question popups: they fade their canvas group in 0.05 steps every 0.01 s of real
/// time (20 steps, 0.2 s) and call back with the answer. They do not take the screen manager's
/// back key; as modal layers Escape answers "no" (<see cref="OnModalCancel"/>) and Enter "yes".
/// </summary>
public abstract class IPopupScreen : Component
{
    public const float fadeStep = 0.05f;
    public const float fadeStepSeconds = 0.01f;

    public CanvasGroup? canvasGroup;
    public float targetAlpha;
    public bool animate;
    public bool init;

    /// <summary>The popup's modal layer (made on first use).</summary>
    public Modal modal => PopupModal.For(gameObject, () => isShown, OnModalCancel);

    /// <summary>What Escape does when the layout named no cancel button.</summary>
    protected virtual void OnModalCancel() => Hide();

    protected override void OnEnable() => _ = modal;

    public virtual void Init()
    {
        if (init)
            return;
        init = true;
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup != null)
            canvasGroup.alpha = 0;
    }

    public virtual void ShowPopup()
    {
        Init();
        targetAlpha = 1;
        if (animate)
            return;
        if (canvasGroup != null)
            canvasGroup.alpha = 0;
        gameObject.SetActive(true);
        StartFade();
    }

    public virtual void Hide()
    {
        targetAlpha = 0;
        if (!animate && gameObject.activeInHierarchy)
            StartFade();
    }

    public bool isShown => gameObject.activeSelf && targetAlpha > 0;

    void StartFade()
    {
        if (canvasGroup == null)
        {
            gameObject.SetActive(targetAlpha > 0);
            return;
        }
        StartCoroutine(Fade());
    }

    IEnumerator Fade()
    {
        animate = true;
        var group = canvasGroup!;
        yield return StepFade.Run(group, () => targetAlpha, fadeStep, fadeStepSeconds);
        animate = false;
        if (targetAlpha == 0)
            gameObject.SetActive(false);
    }

    protected override void OnDisable() => animate = false;
}
