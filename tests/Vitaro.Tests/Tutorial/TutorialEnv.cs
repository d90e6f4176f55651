using System.Numerics;
using Vitaro.Engine.Headless;
using Vitaro.Tests.Ui;
using Vitaro.Tutorial;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Tutorial;

/// <summary>
/// The real UI root (plain screens, the tutorial overlay on top) with a tutorial manager and a
/// test page of elements for hand-placed steps; the block is lifted unless asked otherwise.
/// </summary>
public sealed class TutorialEnv : IDisposable
{
    public UiEnv Ui { get; }
    public TutorialManager Manager { get; private set; } = null!;
    public RectTransform Page { get; private set; } = null!;

    public TutorialEnv(bool blocked = false, UiEnv? ui = null)
    {
        TutorialManager.ResetForTests();
        Ui = ui ?? new UiEnv();
        if (ui == null)
            Ui.Build();
        StartManager();
        Page = Widgets.Node(UISystem.instance!.transform.Find("screens"), "testPage").transform;
        Widgets.Stretch(Page);
        TutorialManager.blockTutorial = blocked;
        Ui.Settle(2);
    }

    /// <summary>A manager as the app starts it: it reads the played steps from the stored settings.</summary>
    public void StartManager()
    {
        Manager = new GameObject("tutorial-manager").AddComponent<TutorialManager>();
        Manager.tutorialUI = TutorialUI.instance;
    }

    public TutorialUI Overlay => TutorialUI.instance!;
    public Vitaro.Engine.Headless.HeadlessUI Input => Ui.Host.UI();

    /// <summary>An element of the given size on the test page, inactive until shown.</summary>
    public RectTransform Element(string name, float width = 100, float height = 60, Vector2? pivot = null, Vector2? position = null, bool active = false)
    {
        var go = Widgets.Node(Page, name);
        go.SetActive(active);
        var t = go.transform;
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        t.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        t.sizeDelta = new Vector2(width, height);
        t.anchoredPosition = position ?? Vector2.Zero;
        return t;
    }

    public T Step<T>(RectTransform on, string id, MaskType type, string prev = "", float delay = 0) where T : TutorialStep, new()
    {
        // As in a layout: the fields are set before the step wakes.
        bool wasActive = on.gameObject.activeSelf;
        on.gameObject.SetActive(false);
        var step = on.gameObject.AddComponent<T>();
        step.stepData = new TutorialStepData(id, type, typeof(T) == typeof(QuestionTutorialStep) ? null : on);
        step.prevTutorialStep = prev;
        step.delay = delay;
        on.gameObject.SetActive(wasActive);
        return step;
    }

    public TutorialStep Step(RectTransform on, string id, MaskType type = MaskType.Circle, string prev = "", float delay = 0) =>
        Step<TutorialStep>(on, id, type, prev, delay);

    public string Shown => Overlay.isShown ? Overlay.currID : "";

    public void Dispose()
    {
        Time.timeScale = 1;
        TutorialManager.ResetForTests();
        Ui.Dispose();
    }
}
