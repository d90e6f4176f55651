using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>
/// Builds the UI root of the scene "main": canvas, screen manager, every screen of
/// <see cref="ScreenCatalog"/> (below the popups), the overlay popups, the question popups and the
/// loading overlay on top. The root stays inactive while it is built, so every component wakes
/// with its layout fields set.
/// </summary>
public static class UiLayout
{
    public const string rootName = "UI";

    public static UISystem BuildUiRoot() => BuildUiRoot(ScreenCatalog.builders);

    public static UISystem BuildUiRoot(IEnumerable<Func<RectTransform, IScreen>> screenBuilders)
    {
        var root = new GameObject(rootName);
        root.SetActive(false);
        root.AddComponent<Canvas>();
        Widgets.Background(root.transform, "backgroundColor");
        var background = Widgets.Node(root.transform, "background").AddComponent<RawImage>();
        Widgets.Stretch(background.transform);
        background.color = Style.background;
        background.raycastTarget = false;

        var screenLayer = Widgets.Node(root.transform, "screens").transform;
        Widgets.Stretch(screenLayer);
        var screens = new List<IScreen>();
        foreach (var build in screenBuilders)
            screens.Add(build(screenLayer));

        OfflineBannerLayout.Build(root.transform, screenLayer);

        var menuLayer = Widgets.Node(root.transform, "menus").transform;
        Widgets.Stretch(menuLayer);
        BurgerMenuLayout.Build(menuLayer);
        root.AddComponent<BaseAnimManager>();

        var popupLayer = Widgets.Node(root.transform, "popups").transform;
        Widgets.Stretch(popupLayer);
        var error = PopupLayout.BuildErrorPopup(popupLayer);
        PopupLayout.BuildSimplePopup(popupLayer);
        PopupLayout.BuildSourcePopup(popupLayer);
        var question = PopupLayout.BuildYesNoQuestion(popupLayer);
        question.gameObject.SetActive(false);
        PopupLayout.BuildSecurityQuestionPopup(popupLayer).gameObject.SetActive(false);
        var share = ShareLayout.BuildStage(popupLayer);
        var invite = ShareLayout.BuildInvitePopup(popupLayer, share);
        ShareLayout.BuildShareSheet(popupLayer);
        var loading = PopupLayout.BuildLoadingScreen(popupLayer);
        TutorialLayout.Build(root.transform, screens);
        BuildFocusRing(root.transform);

        var ui = root.AddComponent<UISystem>();
        ui.screens = screens;
        ui.errorPopup = error;
        ui.questionPopup = question;
        ui.loadingScreen = loading;
        ui.invPopup = invite;
        ui.backgroundImage = background;
        ui.spriteWhite = Widgets.Rounded(0);
        ui.alphaFaderComponent = root.AddComponent<AlphaFader>();
        ui.starRatings = RatingTables.stars;
        ui.certificateRating = RatingTables.certificates;
        ui.comingSoonSprite = Widgets.Rounded(Style.radiusTile);
        root.SetActive(true);
        return ui;
    }

    /// <summary>The keyboard focus ring above everything (it keeps itself the last child of the root).</summary>
    static void BuildFocusRing(RectTransform root)
    {
        var holder = Widgets.Node(root, "focusRing");
        Widgets.Stretch(holder.transform);
        var ring = Widgets.Node(holder.transform, "ring").AddComponent<Image>();
        ring.sprite = Sprite.Frame(Style.focusRingWidth, Style.radiusButton + FocusRing.gap, "focus-ring");
        ring.color = Style.focusRing;
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        holder.AddComponent<FocusRing>().ring = ring;
    }

    /// <summary>A full-screen page named after its id, with the canvas group the screen fades.</summary>
    public static T NewScreen<T>(RectTransform parent, ScreenID id, LumoMode lumo = LumoMode.off) where T : IScreen, new()
    {
        var go = Widgets.Node(parent, id.ToString());
        Widgets.Stretch(go.transform);
        go.AddComponent<CanvasGroup>();
        Widgets.Background(go.transform);
        var screen = go.AddComponent<T>();
        screen.id = id;
        screen.lumoMode = lumo;
        screen.eventSystem = Vitaro.Engine.UI.EventSystem.current;
        return screen;
    }

    /// <summary>Finds the popup of type <typeparamref name="T"/> below the UI root (also when hidden).</summary>
    public static T? FindPopup<T>() where T : Component =>
        UISystem.instance?.GetComponentInChildren<T>(true);
}
