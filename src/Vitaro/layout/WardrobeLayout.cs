using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// The wardrobe: header with the diamonds, the active character full size with the switch button,
/// a row of category buttons and below it the item tiles (three a row, scrolling) or, in their
/// place, the purchase question.
/// </summary>
public static class WardrobeLayout
{
    const float stageHeight = 400;
    const float categoryHeight = Style.tapTarget;
    public const float tileWidth = 224, tileHeight = 256;

    public static IScreen Build(RectTransform parent)
    {
        var screen = UiLayout.NewScreen<Wardrobe>(parent, ScreenID.Wardrobe, LumoMode.wardrobe);
        screen.gameObject.SetActive(false);
        var root = screen.transform;
        var header = Widgets.Header(root, "WARDROBE_TITLE", screen);
        screen.txtDiamonds = DiamondPill(header.root);
        // The title ends before the diamonds pill.
        header.title.transform.offsetMax = new Vector2(-(168 + Style.margin), 0);

        float top = Style.headerBarHeight + Style.gap;
        Stage(screen, root, top);
        top += stageHeight + Style.gap;
        Categories(root, top);
        top += categoryHeight + Style.gap;

        var items = Widgets.Node(root, "wardrobe");
        Widgets.Stretch(items.transform, Style.margin, top, Style.margin, Style.margin);
        screen.wardrobe = items;
        screen.itemParent = ItemGrid(items.transform);
        screen.itemTemplate = Tile;

        Question(screen, root, top);
        return screen;
    }

    static Text DiamondPill(RectTransform header)
    {
        var pill = Widgets.Panel(header, "diamonds", Style.card, 32);
        Widgets.Pin(pill.transform, new Vector2(1, 0.5f), 168, 64, new Vector2(-Style.margin + 8, 0));
        var gem = Widgets.Picture(pill.transform, "diamond", MenuIcons.diamond, Style.diamond);
        Widgets.Pin(gem.transform, new Vector2(0, 0.5f), 40, 40, new Vector2(16, 0));
        var count = Widgets.ValueText(pill.transform, "txtDiamonds", "", Style.body, Style.textPrimary, true, TextAlignment.Right);
        Widgets.Stretch(count.transform, 60, 0, 20, 0);
        return count;
    }

    static void Stage(Wardrobe screen, RectTransform root, float top)
    {
        var card = Widgets.MakeCard(root, "stage");
        Widgets.TopBand(card.root, top, stageHeight, Style.margin, Style.margin);
        var floor = Widgets.Panel(card.root, "floor", Style.brandLight, Style.radiusCard);
        float h = stageHeight - 16, w = h * MascotLayout.textureWidth / MascotLayout.textureHeight;
        Widgets.Pin(floor.transform, new Vector2(0, 0.5f), w, h, new Vector2(16, 0));
        floor.raycastTarget = false;
        var view = Widgets.Node(card.root, "character").AddComponent<RawImage>();
        Widgets.Pin(view.transform, new Vector2(0, 0.5f), w, h, new Vector2(16, 0));
        view.raycastTarget = false;
        screen.characterView = view;

        var side = Widgets.Node(card.content, "side").transform;
        side.anchorMin = new Vector2(0, 0);
        side.anchorMax = new Vector2(1, 1);
        side.offsetMin = new Vector2(w, 0);
        side.offsetMax = Vector2.Zero;
        var hint = Widgets.Label(side, "hint", "WARDROBE_HINT", Style.small, Style.textSecondary, false, TextAlignment.Center);
        // Between the top and the switch button; a long hint at a large text size takes a smaller size.
        Widgets.Stretch(hint.transform, 0, 24, 0, 8 + Style.primaryButtonHeight + 8);
        Widgets.Shrink(hint, Widgets.minTextSize);
        var switchBtn = MascotSelectionLayout.SwitchButton(side);
        Widgets.BottomBand(switchBtn.transform, 8, Style.primaryButtonHeight);
        Widgets.Shrink(switchBtn.GetComponentInChildren<Text>(true)!, Widgets.minTextSize);
        switchBtn.wardrobe = screen;
    }

    static void Categories(RectTransform root, float top)
    {
        var row = Widgets.Node(root, "categories").transform;
        Widgets.TopBand(row, top, categoryHeight, Style.margin, Style.margin);
        var types = Enum.GetValues<Wardrobe.ClothingType>().Where(t => t != Wardrobe.ClothingType.All).ToArray();
        float width = (Style.canvasWidth - 2 * Style.margin) / types.Length;
        for (int i = 0; i < types.Length; i++)
        {
            var node = Widgets.Node(row, "category_" + types[i]);
            Widgets.Pin(node.transform, new Vector2(0, 0.5f), width, categoryHeight, new Vector2(i * width, 0));
            var hit = node.AddComponent<Image>();
            hit.color = Color.clear;
            var mark = Widgets.Panel(node.transform, "activeMark", Style.brand, Style.radiusButton);
            Widgets.Centered(mark.transform, width - 8, categoryHeight - 8);
            mark.raycastTarget = false;
            var icon = Widgets.Picture(node.transform, "icon", WardrobeIcons.For(types[i]), Style.brand);
            Widgets.Centered(icon.transform, 48, 48);
            var button = node.AddComponent<Button>();
            button.targetGraphic = hit;
            button.useColorTransition = false;
            var category = node.AddComponent<WardrobeCategoryBtn>();
            category.btn = button;
            category.image = icon;
            category.category = types[i];
            category.activeMark = mark.gameObject;
            node.AddComponent<CategoryTint>().icon = icon;
        }
    }

    /// <summary>The open category's icon is white on the teal mark.</summary>
    sealed class CategoryTint : Component
    {
        public Image? icon;
        GameObject? mark;

        protected override void Awake() => mark = transform.Find("activeMark")?.gameObject;

        protected override void LateUpdate()
        {
            if (icon != null && mark != null)
                icon.color = mark.activeSelf ? Style.textOnColor : Style.brand;
        }
    }

    static RectTransform ItemGrid(RectTransform area)
    {
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        var hit = area.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.viewport = area;
        var content = Widgets.Node(area, "items").transform;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.offsetMin = content.offsetMax = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(tileWidth, tileHeight);
        grid.spacing = new Vector2(Style.gap, Style.gap);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.padding = new RectOffset(0, 0, 8, 24);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        return content;
    }

    static WardrobeEntry Tile(RectTransform parent)
    {
        var go = Widgets.Node(parent, "item");
        // Built inactive: the tile wakes with its parts assigned.
        go.SetActive(false);
        var entry = go.AddComponent<WardrobeEntry>();
        var t = go.transform;
        t.sizeDelta = new Vector2(tileWidth, tileHeight);

        var worn = Widgets.Panel(t, "isActive", Style.brand, Style.radiusTile + 6);
        Widgets.Stretch(worn.transform, -5, -5, -5, -5);
        worn.raycastTarget = false;
        var outline = Widgets.Panel(t, "outline", Style.divider, Style.radiusTile + 2);
        Widgets.Stretch(outline.transform, -2, -2, -2, -2);
        outline.raycastTarget = false;
        var face = Widgets.Panel(t, "face", Style.card, Style.radiusTile);
        Widgets.Stretch(face.transform);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;

        var picture = Widgets.Node(t, "picture").transform;
        Widgets.Pin(picture, new Vector2(0.5f, 1), tileWidth - 40, 150, new Vector2(0, -20));

        var price = Widgets.Node(t, "price").transform;
        Widgets.BottomBand(price, 16, 52, 20, 20);
        var gem = Widgets.Picture(price, "gem", MenuIcons.diamond, Style.diamond);
        Widgets.Pin(gem.transform, new Vector2(0.5f, 0.5f), 36, 36, new Vector2(-40, 0));
        var tag = Widgets.ValueText(price, "priceTag", "", Style.body, Style.brand, true, TextAlignment.Left);
        Widgets.Pin(tag.transform, new Vector2(0.5f, 0.5f), 100, 52, new Vector2(32, 0));

        var owned = Widgets.Panel(t, "bought", Style.right, 20);
        Widgets.Pin(owned.transform, new Vector2(1, 1), 40, 40, new Vector2(-10, -10));
        owned.raycastTarget = false;
        Widgets.Stretch(Widgets.Picture(owned.transform, "check", Icons.check, Style.textOnColor).transform, 6, 6, 6, 6);

        entry.uiSprite = picture;
        entry.priceTag = tag;
        entry.bought = owned.gameObject;
        entry.isActive = worn.gameObject;
        entry.btnComponent = button;
        entry.disabled = Style.textSecondary.WithAlpha(0.6f);
        entry.gem = gem;
        entry.gemActive = MenuIcons.diamond;
        entry.gemDisabled = WardrobeIcons.gemEmpty;
        entry.outline = outline;

        var anim = go.AddComponent<Animation>();
        entry.highlight = Highlight(gem.transform, price);
        anim.AddClip(entry.highlight, WardrobeEntry.highlightClip);
        anim.AddClip(Pop(worn.transform), WardrobeEntry.selectedClip);
        entry.selected = anim;
        worn.gameObject.SetActive(false);
        owned.gameObject.SetActive(false);
        go.SetActive(true);
        return entry;
    }

    /// <summary>An affordable item's price swells once.</summary>
    static AnimationClip Highlight(RectTransform gem, RectTransform price) =>
        new AnimationClip(WardrobeEntry.highlightClip, 0.6f).AddTrack((_, u) =>
        {
            float s = 1f + 0.18f * MathF.Sin(MathF.PI * u);
            price.localScale = new Vector3(s, s, 1);
        });

    /// <summary>The worn frame pops in.</summary>
    static AnimationClip Pop(RectTransform frame) =>
        new AnimationClip(WardrobeEntry.selectedClip, 0.25f).AddTrack((_, u) =>
        {
            float s = u < 0.6f ? 0.9f + 0.17f * (u / 0.6f) : 1.07f - 0.07f * ((u - 0.6f) / 0.4f);
            frame.localScale = new Vector3(s, s, 1);
        });

    static void Question(Wardrobe screen, RectTransform root, float top)
    {
        var card = Widgets.MakeCard(root, "popup");
        Widgets.Stretch(card.root, Style.margin, top, Style.margin, Style.margin);
        var column = Widgets.Column(card.content, "column", Style.gap * 2);
        column.childAlignment = TextAnchor.MiddleCenter;
        var picture = Widgets.Node(column.transform, "pictureRow").transform;
        Widgets.Height(picture, 220);
        var holder = Widgets.Node(picture, "popupSprite").transform;
        Widgets.Centered(holder, 300, 210);
        var text = Widgets.Label(column.transform, "popupText", "", Style.body, Style.textPrimary, true, TextAlignment.Center);
        Widgets.Height(text, 120);
        text.verticalAlignment = TextVerticalAlignment.Middle;
        var buttons = Widgets.Node(column.transform, "buttons").transform;
        Widgets.Height(buttons, Style.primaryButtonHeight);
        var no = Widgets.SecondaryButton(buttons, "no", "", null);
        no.transform.anchorMin = Vector2.Zero;
        no.transform.anchorMax = new Vector2(0.5f, 1);
        no.transform.offsetMin = Vector2.Zero;
        no.transform.offsetMax = new Vector2(-Style.gap / 2, 0);
        var yes = Widgets.PrimaryButton(buttons, "yes", "", null);
        yes.transform.anchorMin = new Vector2(0.5f, 0);
        yes.transform.anchorMax = Vector2.One;
        yes.transform.offsetMin = new Vector2(Style.gap / 2, 0);
        yes.transform.offsetMax = Vector2.Zero;
        yes.onClick.AddListener(() => screen.BackToWardrobe(true));
        no.onClick.AddListener(() => screen.BackToWardrobe(false));
        screen.popup = card.root.gameObject;
        screen.popupText = text;
        screen.popupSprite = holder;
        screen.popupYesBtn = yes.GetComponentInChildren<Text>(true);
        screen.popupNoBtn = no.GetComponentInChildren<Text>(true);
        card.root.gameObject.SetActive(false);
    }
}
