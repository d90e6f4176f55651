using System.Collections;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Ui;

/// <summary>
/// Base of every full screen. The screen manager shows and hides screens through
/// <see cref="Enable"/> / <see cref="Disable"/>; both fade the canvas group on the screen's
/// own object in 0.05 steps every 0.025 s of real time (20 steps, about half a second).
/// A plain <see cref="IScreen"/> serves the simple menu pages that need no logic of their own.
/// </summary>
public class IScreen : IClickReciever
{
    public const float fadeStep = 0.05f;
    public const float fadeStepSeconds = 0.025f;

    public ScreenID id;
    public LumoMode lumoMode;
    public bool initialized;
    /// <summary>The input system whose drag threshold the screen sets when shown (null: leave it).</summary>
    public Vitaro.Engine.UI.EventSystem? eventSystem;
    public CanvasGroup? canvasRender;
    public float targetAlpha;
    public bool init;
    public ScreenID backOverride = ScreenID.undef;
    /// <summary>Pressed by Enter or Space while no control has the focus (a screen that continues on a tap anywhere).</summary>
    public Vitaro.Engine.UI.Button? enterButton;
    public int stateOverride = -1;

    protected override void Awake() => Init();

    public virtual void CamAtTarget() { }

    public virtual void Initialize() => initialized = true;

    public virtual void OnAnimationEvent(string name) { }

    public virtual void OnStateEnter(AnimatorStateInfo info) { }

    public virtual void OnStateExit(AnimatorStateInfo info) { }

    /// <summary>True when the screen handled the back key itself.</summary>
    public virtual bool OnBackButton() => false;

    /// <summary>Bound to the back buttons drawn on screens: the back override, else the main menu.</summary>
    public virtual void BackButtonPressed()
    {
        if (backOverride != ScreenID.undef)
        {
            var target = backOverride;
            backOverride = ScreenID.undef;
            UISystem.GotoScreen(target);
        }
        else
            UISystem.GotoScreen(ScreenID.MainMenu);
    }

    public void Init()
    {
        if (init)
            return;
        init = true;
        canvasRender = GetComponent<CanvasGroup>();
        if (canvasRender != null)
            canvasRender.alpha = 0;
    }

    /// <summary>Called by screens when they become visible: first-time setup, drag threshold, report to the manager.</summary>
    public void Show()
    {
        if (!initialized)
            Initialize();
        var canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
        if (canvas != null && eventSystem != null)
            eventSystem.dragThreshold = MathF.Ceiling(canvas.scaleFactor * 5f);
        UISystem.OnScreenEnabled(this);
    }

    public void Enable(ScreenID backOverride)
    {
        Init();
        UISystem.SetLumo(lumoMode);
        ChangeState(true);
        this.backOverride = backOverride;
    }

    public void Disable() => ChangeState(false);

    /// <summary>The back override, which reading uses up.</summary>
    public ScreenID GetBackOverride()
    {
        var value = backOverride;
        backOverride = ScreenID.undef;
        return value;
    }

    public void ChangeState(bool show)
    {
        if (canvasRender != null)
        {
            targetAlpha = show ? 1f : 0f;
            if (show)
                gameObject.SetActive(true);
            if (gameObject.activeInHierarchy)
            {
                StartCoroutine(Fade());
                return;
            }
        }
        gameObject.SetActive(show);
    }

    IEnumerator Fade()
    {
        var group = canvasRender!;
        yield return StepFade.Run(group, () => targetAlpha, fadeStep, fadeStepSeconds);
        yield return new WaitForSecondsRealtime(fadeStepSeconds);
        gameObject.SetActive(targetAlpha > 0);
    }
}
