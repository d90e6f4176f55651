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
/// mascot standing below them (a tap makes him react). One column from the top: each part
/// follows the one above, so a taller bar or a larger text pushes the rest down.
/// </summary>
public static class MainMenuLayout
{
    public const float mascotWidth = 236;
    // The pills and the tool buttons hold one line of text: they grow with the text size.
    static float pillHeight => Style.Grown(72, 30);
    static float toolHeight => Style.Grown(80, 30);
    const float toolWidth = 330;

    public static IScreen Build(RectTransform parent)
    {
        var menu = UiLayout.NewScreen<MainMenu>(parent, ScreenID.MainMenu, Vitaro.Mascot.LumoMode.standard);
        var root = menu.transform;
        var page = Widgets.Column(root, "page", 0).transform;
        TopBar(page, menu);
        Widgets.Spacer(page, Style.grid);
        Stats(page, menu);
        Widgets.Spacer(page, Style.gap);
        Tools(page, menu);
        // Room for the tiles' shadows and the swell of their highlights.
        Widgets.Spacer(page, 5 * Style.grid);
        List(page, menu);
        Widgets.Spacer(page, Style.grid);
        Dots(page, menu);
        Widgets.Spacer(page, Style.gap);
        FilterLine(page, menu);

        MascotLayout.Display(root, Vitaro.Mascot.LumoMode.standard, new Vector2(0.5f, 0), mascotWidth, new Vector2(0, -8), tappable: true);

        var popup = FilterPopupLayout.Build(root, menu);
        menu.filterPopup = popup;
        popup.gameObject.SetActive(false);
        return menu;
    }

    // The burger opens the slide-in menu (sound, glossary, pages, links); options and account sit on the right.
    static void TopBar(RectTransform page, MainMenu menu)
    {
        var bar = Widgets.Panel(page, "topbar", Style.background, 0);
        Widgets.Height(bar, Style.headerBarHeight);
        var row = Widgets.Row(bar.transform, "items", 0, Widgets.EdgeIcons).transform;
        Widgets.IconButton(row, "burger", Icons.burger, menu, Style.textPrimary);
        // As wide as the options button, so the title is centred on the bar.
        Widgets.Spacer(row, Style.tapTarget);
        var title = Widgets.PlainText(row, "title", "Vitaro", Style.title, Style.brand, true, TextAlignment.Center);
        title.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Expand(title);
        Widgets.IconButton(row, "options", Icons.settings, menu, Style.textPrimary);
        Widgets.IconButton(row, "account", Icons.person, menu, Style.textPrimary);
    }

    // Diamonds, what is due today, friends and the wardrobe with its affordable items.
    static void Stats(RectTransform page, MainMenu menu)
    {
        var stats = Widgets.Row(page, "stats", Style.gap, Widgets.Sides(Style.margin)).transform;
        Widgets.Height(stats, MathF.Max(Style.tapTarget, pillHeight));

        var diamondPill = Pill(stats, "diamonds", 12, new RectOffset(20, Style.gap, 0, 0));
        Widgets.Width(diamondPill.face, 200 + (Style.textScale - 1) * 40);
        var diamond = Widgets.Picture(diamondPill.row, "diamond", MenuIcons.diamond, Style.diamond);
        Widgets.Size(diamond, 44, 44);
        var count = Widgets.ValueText(diamondPill.row, "txtDiamonds", "", Style.body, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Expand(count);
        menu.diamond = diamond.gameObject;
        menu.txtDiamonds = count;

        // The pill takes the room between the diamonds and the buttons.
        var duePill = Pill(stats, "dueToday", Style.grid, new RectOffset(Style.gap, Style.grid, 0, 0));
        Widgets.Flexible(duePill.face);
        duePill.face.raycastTarget = false;
        var dueIcon = Widgets.Picture(duePill.row, "dueIcon", MenuIcons.calendar, Style.textSecondary);
        Widgets.Size(dueIcon, 36, 36);
        var dueText = Widgets.ValueText(duePill.row, "txtDueToday", "", Style.small, Style.textSecondary, false, TextAlignment.Left);
        Widgets.Expand(dueText);
        var dueLabel = duePill.face.gameObject.AddComponent<DueTodayLabel>();
        dueLabel.text = dueText;
        dueLabel.icon = dueIcon;
        dueLabel.calm = Style.textSecondary;
        dueLabel.urgent = Style.urgent;

        var buttons = Widgets.Row(stats, "buttons", 3 * Style.grid).transform;
        Widgets.IconButton(buttons, "friendlist", MenuIcons.friends, menu, Style.brand);
        var wardrobe = Widgets.IconButton(buttons, "wardrobe", MenuIcons.wardrobe, menu, Style.brand);
        var shop = wardrobe.gameObject.AddComponent<Animator>();
        shop.runtimeAnimatorController = WardrobeController;
        menu.shopAnimator = shop;
        // The count sits on the button's corner, half outside it.
        var badge = Widgets.Panel(wardrobe.transform, "badge", Style.urgent, 18);
        Widgets.Pin(badge.transform, new Vector2(1, 1), 40, 36, new Vector2(4, 4));
        badge.raycastTarget = false;
        var items = Widgets.ValueText(badge.transform, "buyableItems", "0", Style.caption, Style.textOnColor, true, TextAlignment.Center);
        Widgets.Stretch(items.transform);
        menu.buyableItems = items;
        menu.buyableBadge = badge.gameObject;
    }

    /// <summary>A rounded white pill in a row, holding a row of its own.</summary>
    static (Image face, RectTransform row) Pill(RectTransform parent, string name, float spacing, RectOffset padding)
    {
        var face = Widgets.Panel(parent, name, Style.card, Style.tapTarget / 2);
        Widgets.Height(face, pillHeight);
        return (face, Widgets.Row(face.transform, "row", spacing, padding).transform);
    }

    static void Tools(RectTransform page, MainMenu menu)
    {
        var tools = Widgets.Row(page, "tools", 0, Widgets.Sides(Style.margin)).transform;
        Widgets.Height(tools, toolHeight);
        var filter = ToolButton(tools, "filter", MenuIcons.filter, "FILTER_BUTTON");
        filter.onClick.AddListener(() => menu.OpenFilterPopup(false));
        Widgets.FlexibleSpace(tools);
        var sort = ToolButton(tools, "sort", MenuIcons.sort, "SORT_BUTTON");
        sort.onClick.AddListener(() => menu.OpenFilterPopup(true));
    }

    // The paged list: two by two tiles a page, pages side by side, scrolled a page at a time.
    static void List(RectTransform page, MainMenu menu)
    {
        var scrollGo = Widgets.Node(page, "list");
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
        pager.pageWidth = MainMenu.pageWidth;
        pager.cellSize = SectionTileLayout.size;
        pager.spacing = new Vector2(Style.gap, Style.gap);
        // Tiles grow with a large text size: a page then holds one row of two, so the page keeps its mascot.
        pager.rows = Style.textScale > 1 ? 1 : 2;
        menu.sectionsPerPage = pager.columns * pager.rows;
        Widgets.Height(scrollGo.transform, pager.pageHeight);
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
    }

    static void Dots(RectTransform page, MainMenu menu)
    {
        // The dots keep the size the template gives them.
        var row = Widgets.Row(page, "dots", Style.gap, align: TextAnchor.MiddleCenter);
        row.childControlWidth = false;
        row.childControlHeight = false;
        Widgets.Height(row, 4 * Style.grid);
        menu.indicatorParent = row.transform;
        menu.indicatorTemplate = Dot;
        menu.scrollIndicatorSprites = [DotSprites[0], DotSprites[1]];
    }

    static void FilterLine(RectTransform page, MainMenu menu)
    {
        var lane = Widgets.Row(page, "filterLine", 0, Widgets.Sides(Style.margin)).transform;
        Widgets.Height(lane, 5 * Style.grid);
        var line = Widgets.PlainText(lane, "filterText", "", Style.small, Style.textSecondary, false, TextAlignment.Center);
        line.wordWrap = false;
        line.spriteSheet = LineSprites;
        Widgets.Expand(line);
        menu.filterText = line;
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

    static Button ToolButton(RectTransform parent, string name, Sprite icon, string locaId)
    {
        var face = Widgets.Panel(parent, name, Style.card, Style.radiusButton);
        Widgets.Size(face, toolWidth, toolHeight);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var row = Widgets.Row(face.transform, "row", Style.gap, new RectOffset(Style.cardPadding, Style.gap, 0, 0)).transform;
        var glyph = Widgets.Picture(row, "icon", icon, Style.brand);
        Widgets.Size(glyph, 40, 40);
        var label = Widgets.Label(row, "label", locaId, Style.body, Style.textPrimary, true, TextAlignment.Left);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        label.wordWrap = false;
        Widgets.Expand(label);
        return button;
    }
}
