using Vitaro.Engine.Input;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.App;
using Vitaro.Mascot;
using Vitaro.Screens;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Ui;

/// <summary>
/// The app's screen manager on the UI root: the one current screen (<see cref="actualScreen"/>),
/// every change of screen, the back key, the start-up decision with the token check, and the
/// shared UI services screens reach through its static operations (error popup, question popup,
/// loading overlay, mascot displays, rating tables, cross-fader, input blocking).
/// Not to be confused with the toolkit's per-frame driver <see cref="Vitaro.Engine.UI.UIRuntime"/>.
/// </summary>
public sealed partial class UISystem : Component
{
    public const string monthlyInvKey = "monthlyInvite";
    /// <summary>Seconds without any screen reporting itself shown before the current screen is forced visible.</summary>
    public const float activationTimeout = 1.0f;

    public ErrorPopup? errorPopup;
    public List<IScreen> screens = new();
    public Sprite? comingSoonSprite;
    public YesNoQuestion? questionPopup;
    public Rating[] starRatings = Array.Empty<Rating>();
    public Rating[] certificateRating = Array.Empty<Rating>();
    public LumoSwitcher[] lumoRender = Array.Empty<LumoSwitcher>();
    public Animator? animFriendlistButton;
    public AlphaFader? alphaFaderComponent;
    public Sprite? spriteWhite;
    public GameObject? star;
    public RawImage? backgroundImage;
    public float aniCounter;
    public IInvitePopup? invPopup;
    public LoadingScreen? loadingScreen;
    public bool loading;
    public int repeatCount = 1;
    public int maxRepeatCount = 3;

    public static UISystem? instance { get; private set; }
    public static Animator? animator { get; private set; }
    /// <summary>The section screen shall play its star animation (set by the result screen).</summary>
    public static bool showSectionStar;
    public static IScreen? activeScreen { get; private set; }
    public static ScreenID actualScreen { get; private set; } = ScreenID.undef;
    static List<IPopup>? popupList;
    public static IReadOnlyList<IPopup> popups => (IReadOnlyList<IPopup>?)popupList ?? Array.Empty<IPopup>();

    /// <summary>The toolkit's input system (the engine has one per running engine).</summary>
    static Vitaro.Engine.UI.EventSystem inputSystem => Vitaro.Engine.UI.EventSystem.current;

    public static Sprite? ComingSoonSprite => instance?.comingSoonSprite;
    public static AlphaFader? alphaFader => instance?.alphaFaderComponent;

    protected override void Awake()
    {
        repeatCount = 1;
        maxRepeatCount = 3;
        instance = this;
        OnlineTester.AddCallback(OnOnlineChanged);
        activeScreen = null;
        actualScreen = ScreenID.undef;
        AppServices.showServerError = ShowError;

        loadingScreen?.Show(true);
        animator = GetComponent<Animator>();
        star?.SetActive(true);
        questionPopup?.Init();

        inputSystem.enabled = true;
        if (GetComponent<Canvas>() is { } canvas)
            inputSystem.dragThreshold = MathF.Ceiling(canvas.scaleFactor) * 5f;

        foreach (var screen in screens)
            if (screen != null)
                screen.gameObject.SetActive(false);

        lumoRender = GetComponentsInChildren<LumoSwitcher>(true);
        foreach (var l in lumoRender)
            l.Initialize();
    }

    protected override void Start()
    {
        var accepted = Prefs.Store.HasKey(EulaPopup.key) ? Prefs.GetString(EulaPopup.key) : null;
        if (accepted != null && accepted == Platform.AppVersion)
            VerifyUser();
        else
        {
            loadingScreen?.Show(false);
            GotoScreen(ScreenID.StartScreen);
        }
    }

    protected override void Update()
    {
        // The event system has already given the key to an open popup; only a free back key reaches the screens.
        if (inputSystem.backPressed)
            GoBack();
        foreach (var press in Vitaro.Engine.Input.InputSystem.frame.keys)
        {
            if (press.key == Key.Q && press.shortcut)
                Application.Quit();
            else if (press.key is Key.Enter or Key.Space && !press.shortcut)
                PressEnterButton();
        }

        if (activeScreen == null && actualScreen != ScreenID.undef && aniCounter > activationTimeout)
        {
            if (animator != null && animator.isInitialized && animator.IsPlayingClip(0))
                return;
            foreach (var screen in screens)
                if (screen != null && screen.id == actualScreen)
                    screen.gameObject.SetActive(true);
            if (animator != null)
                animator.enabled = false;
            aniCounter = 0;
            return;
        }
        aniCounter += Time.deltaTime;
    }

    /// <summary>Enter with no popup open and nothing focused presses the screen's own continue area.</summary>
    static void PressEnterButton()
    {
        if (!inputSystem.enabled || inputSystem.modalThisFrame != null || inputSystem.topModal != null)
            return;
        if (inputSystem.currentSelectedGameObject?.GetComponent<Selectable>() is { isActiveAndEnabled: true })
            return;
        if (activeScreen is { enterButton: { } b } && b.isActiveAndEnabled && b.IsInteractable())
            b.onClick.Invoke();
    }

    protected override void OnDestroy()
    {
        OnlineTester.RemoveCallback(OnOnlineChanged);
        if (instance == this)
        {
            instance = null;
            if (AppServices.showServerError == (Action<ServerError, string>)ShowError)
                AppServices.showServerError = null;
        }
    }

    // ---- shared services ----

    public static IScreen? GetScreen(ScreenID id)
    {
        if (instance == null)
            return null;
        foreach (var screen in instance.screens)
            if (screen != null && screen.id == id)
                return screen;
        return null;
    }

    /// <summary>True blocks every touch and the back key (used while screen animations run).</summary>
    public static void BlockInput(bool block) => inputSystem.enabled = !block;

    public static bool inputBlocked => !inputSystem.enabled;

    public static void OnStateEnter(AnimatorStateInfo info)
    {
        foreach (var screen in ScreensWith(actualScreen))
            screen.OnStateEnter(info);
    }

    public static void OnStateExit(AnimatorStateInfo info)
    {
        foreach (var screen in ScreensWith(actualScreen))
            screen.OnStateExit(info);
    }

    public static void OnEnterMainMenu() => instance?.animFriendlistButton?.SetTrigger("highlight");

    public static void ShowError(string text) => instance?.errorPopup?.ShowMessage(text);

    public static void ShowError(ServerError error, string raw) => instance?.errorPopup?.ShowMessage(error, raw);

    public static void AddPopup(IPopup popup)
    {
        popupList ??= new List<IPopup>();
        popupList.Add(popup);
    }

    public static void OnScreenEnabled(IScreen screen) => activeScreen = screen;

    public static Rating? GetStarRating(float progress) => instance?.GetStarRatingSprite(progress);

    public static Rating? GetCertificateRating(float progress) => instance?._GetCertificateRating(progress);

    public Rating? GetStarRatingSprite(float progress) => Rating.Lookup(starRatings, progress);

    public Rating? _GetCertificateRating(float progress) => Rating.Lookup(certificateRating, progress);

    public static void SetLumo(LumoMode mode) => instance?.SetLumoMode(mode);

    public void SetLumoMode(LumoMode mode)
    {
        foreach (var l in lumoRender)
            if (l != null)
                l.gameObject.SetActive(l.Mode == mode);
    }

    public static LumoSwitcher[] GetLumoSwitcher() => instance?.lumoRender ?? Array.Empty<LumoSwitcher>();

    public static float GetCanvasScaleFactor() =>
        instance?.GetComponent<Canvas>() is { } canvas ? canvas.scaleFactor : 1f;

    public static GameObject? GetSelectedElement() => inputSystem.currentSelectedGameObject;

    public static bool AlreadySelecting() => inputSystem.alreadySelecting;

    static IEnumerable<IScreen> ScreensWith(ScreenID id)
    {
        if (instance == null)
            yield break;
        foreach (var screen in instance.screens.ToArray())
            if (screen != null && screen.id == id)
                yield return screen;
    }

    /// <summary>Forgets the static state between headless runs.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        animator = null;
        activeScreen = null;
        actualScreen = ScreenID.undef;
        popupList = null;
        showSectionStar = false;
        tokenUnchecked = false;
        recheckRunning = false;
    }
}
