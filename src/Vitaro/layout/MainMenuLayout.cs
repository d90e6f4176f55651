using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// The main menu: top bar (options, title, account), diamonds and wardrobe, friends, the filter
/// and sort buttons, the paged tiles (two by two per page), page dots, the filter line and the
/// mascot standing below them (a tap makes him react).
/// </summary>
public static class MainMenuLayout
{
    public const float listTop = 352;
    /// <summary>Tiles are only as tall as their contents; the room below goes to the mascot.</summary>
    public const float tileHeight = 304;
    public const float listHeight = 12 + 2 * tileHeight + 16 + 12;
    public const float mascotWidth = 236;

    public static IScreen Build(RectTransform parent)
    {
        var menu = UiLayout.NewScreen<MainMenu>(parent, ScreenID.MainMenu, Vitaro.Mascot.LumoMode.standard);
        var root = menu.transform;

        // Top bar.
        var bar = Widgets.Panel(root, "topbar", Style.background, 0);
        Widgets.TopBand(bar.transform, 0, Style.headerBarHeight);
        // The burger opens the slide-in menu (sound, glossary, pages, links); options and account sit on the right.
        var burger = Widgets.IconButton(bar.transform, "burger", Icons.burger, menu, Style.textPrimary);
        Widgets.Pin(burger.transform, new Vector2(0, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(Style.margin - 20, 0));
        var title = Widgets.PlainText(bar.transform, "title", "Vitaro", Style.title, Style.brand, true, TextAlignment.Center);
        title.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(title.transform, 200, 0, 200, 0);
        var options = Widgets.IconButton(bar.transform, "options", Icons.settings, menu, Style.textPrimary);
        Widgets.Pin(options.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(-Style.margin + 20 - Style.tapTarget, 0));
        var account = Widgets.IconButton(bar.transform, "account", Icons.person, menu, Style.textPrimary);
        Widgets.Pin(account.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(-Style.margin + 20, 0));

        // Diamonds, wardrobe with affordable items, friends.
        var stats = Widgets.Node(root, "stats").transform;
        Widgets.TopBand(stats, Style.headerBarHeight + 8, Style.tapTarget, Style.margin, Style.margin);
        var diamondPill = Widgets.Panel(stats, "diamonds", Style.card, Style.tapTarget / 2);
        Widgets.Pin(diamondPill.transform, new Vector2(0, 0.5f), 200, 72);
        var diamond = Widgets.Picture(diamondPill.transform, "diamond", MenuIcons.diamond, Style.diamond);
        Widgets.Pin(diamond.transform, new Vector2(0, 0.5f), 44, 44, new Vector2(20, 0));
        var count = Widgets.ValueText(diamondPill.transform, "txtDiamonds", "", Style.body, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Stretch(count.transform, 76, 0, 16, 0);
        menu.diamond = diamond.gameObject;
        menu.txtDiamonds = count;

        // What is due today, between the diamonds and the buttons.
        var duePill = Widgets.Panel(stats, "dueToday", Style.card, Style.tapTarget / 2);
        Widgets.Pin(duePill.transform, new Vector2(0, 0.5f), 272, 72, new Vector2(216, 0));
        duePill.raycastTarget = false;
        var dueIcon = Widgets.Picture(duePill.transform, "dueIcon", MenuIcons.calendar, Style.textSecondary);
        Widgets.Pin(dueIcon.transform, new Vector2(0, 0.5f), 36, 36, new Vector2(16, 0));
        var dueText = Widgets.ValueText(duePill.transform, "txtDueToday", "", Style.small, Style.textSecondary, false, TextAlignment.Left);
        dueText.wordWrap = false;
        Widgets.Stretch(dueText.transform, 60, 0, 8, 0);
        var dueLabel = duePill.gameObject.AddComponent<DueTodayLabel>();
        dueLabel.text = dueText;
        dueLabel.icon = dueIcon;
        dueLabel.calm = Style.textSecondary;
        dueLabel.urgent = Style.urgent;

        var friends = Widgets.IconButton(stats, "friendlist", MenuIcons.friends, menu, Style.brand);
        Widgets.Pin(friends.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(-112, 0));
        var wardrobe = Widgets.IconButton(stats, "wardrobe", MenuIcons.wardrobe, menu, Style.brand);
        Widgets.Pin(wardrobe.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(0, 0));
        var shop = wardrobe.gameObject.AddComponent<Animator>();
        shop.runtimeAnimatorController = WardrobeController;
        menu.shopAnimator = shop;
        var badge = Widgets.Panel(wardrobe.transform, "badge", Style.urgent, 18);
        Widgets.Pin(badge.transform, new Vector2(1, 1), 40, 36, new Vector2(4, 4));
        badge.raycastTarget = false;
        var items = Widgets.ValueText(badge.transform, "buyableItems", "0", Style.caption, Style.textOnColor, true, TextAlignment.Center);
        Widgets.Stretch(items.transform);
        menu.buyableItems = items;
        menu.buyableBadge = badge.gameObject;

        // Filter and sort.
        var tools = Widgets.Node(root, "tools").transform;
        Widgets.TopBand(tools, Style.headerBarHeight + 8 + Style.tapTarget + 16, 80, Style.margin, Style.margin);
        var filter = ToolButton(tools, "filter", MenuIcons.filter, "FILTER_BUTTON", new Vector2(0, 0.5f));
        filter.onClick.AddListener(() => menu.OpenFilterPopup(false));
        var sort = ToolButton(tools, "sort", MenuIcons.sort, "SORT_BUTTON", new Vector2(1, 0.5f));
        sort.onClick.AddListener(() => menu.OpenFilterPopup(true));

        // The paged list.
        var scrollGo = Widgets.Node(root, "list");
        Widgets.TopBand(scrollGo.transform, listTop, listHeight);
        var scroll = scrollGo.AddComponent<ScrollRect>();
        var viewport = Widgets.Node(scrollGo.transform, "viewport");
        Widgets.Stretch(viewport.transform);
        var catcher = viewport.AddComponent<Image>();
        catcher.color = Color.clear;
        var content = Widgets.Node(viewport.transform, "content").transform;
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(MainMenu.pageWidth, 0);
        content.anchoredPosition = Vector2.Zero;
        var pager = content.gameObject.AddComponent<TilePager>();
        pager.cellSize = new Vector2(344, tileHeight);
        scroll.viewport = viewport.transform;
        scroll.content = content;
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        menu.scrollRect = scroll;
        menu.parent = content;
        menu.buttonParent = content;
        menu.buttonTemplate = SectionTileLayout.Build;

        // Page dots.
        var dots = Widgets.Node(root, "dots");
        Widgets.TopBand(dots.transform, listTop + listHeight + 8, 32);
        var row = dots.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 16;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        menu.indicatorParent = dots.transform;
        menu.indicatorTemplate = Dot;
        menu.scrollIndicatorSprites = [DotSprites[0], DotSprites[1]];

        var line = Widgets.PlainText(root, "filterText", "", Style.small, Style.textSecondary, false, TextAlignment.Center);
        line.wordWrap = false;
        line.spriteSheet = LineSprites;
        Widgets.TopBand(line.transform, listTop + listHeight + 56, 40, Style.margin, Style.margin);
        menu.filterText = line;

        MascotLayout.Display(root, Vitaro.Mascot.LumoMode.standard, new Vector2(0.5f, 0), mascotWidth, new Vector2(0, -8), tappable: true);

        var popup = FilterPopupLayout.Build(root, menu);
        menu.filterPopup = popup;
        popup.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>The wardrobe button: idle, or (bool "animate") a gentle nudge every two seconds while something is affordable.</summary>
    static AnimatorController WardrobeController
    {
        get
        {
            var nudge = new AnimationClip("nudge", 2f, loop: true)
                .AnimateScale([new(0f, Vector3.One), new(0.2f, new Vector3(1.15f, 1.15f, 1), Ease.EaseOut), new(0.45f, Vector3.One), new(2f, Vector3.One)], "icon");
            var controller = new AnimatorController("wardrobe");
            controller.AddParameter("animate", AnimatorControllerParameterType.Bool);
            var layer = controller.layers[0];
            var idle = layer.AddState("idle");
            var nudging = layer.AddState("nudge", nudge);
            idle.AddTransition(nudging).If("animate");
            nudging.AddTransition(idle).IfNot("animate");
            return controller;
        }
    }

    /// <summary>The inline sprites of the filter line: index 2 the sort mark, 3 the filter mark.</summary>
    public static readonly IReadOnlyList<Sprite> LineSprites = [Icons.star, Icons.star, MenuIcons.sort, MenuIcons.filter];

    /// <summary>Page dots: 0 another page (a ring), 1 the current page (filled).</summary>
    public static readonly Sprite[] DotSprites = [Sprite.Ring(0.22f, "dot-ring"), Widgets.circle];

    static GameObject Dot()
    {
        var go = new GameObject("dot");
        go.transform.sizeDelta = new Vector2(18, 18);
        var image = go.AddComponent<Image>();
        image.sprite = Widgets.circle;
        image.color = Style.brand;
        image.raycastTarget = false;
        return go;
    }

    static Button ToolButton(RectTransform parent, string name, Sprite icon, string locaId, Vector2 anchor)
    {
        var face = Widgets.Panel(parent, name, Style.card, Style.radiusButton);
        Widgets.Pin(face.transform, anchor, 330, 80);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var glyph = Widgets.Picture(face.transform, "icon", icon, Style.brand);
        Widgets.Pin(glyph.transform, new Vector2(0, 0.5f), 40, 40, new Vector2(24, 0));
        var label = Widgets.Label(face.transform, "label", locaId, Style.body, Style.textPrimary, true, TextAlignment.Left);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        label.wordWrap = false;
        Widgets.Stretch(label.transform, 80, 0, 16, 0);
        return button;
    }
}
