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
    const float pillWidth = 168;
    /// <summary>Around a tile's picture and price.</summary>
    const float tilePadding = 20, pictureHeight = 150;

    public static IScreen Build(RectTransform parent)
    {
        var screen = UiLayout.NewScreen<Wardrobe>(parent, ScreenID.Wardrobe, LumoMode.wardrobe);
        screen.gameObject.SetActive(false);
        var page = Widgets.Column(screen.transform, "page", 0).transform;
        var header = Widgets.Header(page, "WARDROBE_TITLE", screen);
        screen.txtDiamonds = DiamondPill(header.root);
        // The title ends before the diamonds pill.
        header.title.transform.offsetMax = new Vector2(-(pillWidth + Style.margin), 0);

        var body = Widgets.Column(page, "body", Style.gap, new RectOffset(Style.margin, Style.margin, Style.gap, Style.margin)).transform;
        Widgets.Flexible(body);
        Stage(screen, body);
        Categories(body);

        // The item tiles and the purchase question take turns in the rest of the page.
        var slot = Widgets.Node(body, "slot").transform;
        Widgets.Flexible(slot);
        var items = Widgets.Node(slot, "wardrobe");
        Widgets.Stretch(items.transform);
        screen.wardrobe = items;
        screen.itemParent = ItemGrid(items.transform);
        screen.itemTemplate = Tile;

        Question(screen, slot);
        return screen;
    }

    static Text DiamondPill(RectTransform header)
    {
        // The bar is not a row (its back button and title are pinned): the pill sits on its right edge.
        var pill = Widgets.Panel(header, "diamonds", Style.card, 32);
        Widgets.Pin(pill.transform, new Vector2(1, 0.5f), pillWidth, 64, new Vector2(-Style.margin + 8, 0));
        var row = Widgets.Row(pill.transform, "row", 4, new RectOffset(16, 20, 0, 0)).transform;
        Widgets.Size(Widgets.Picture(row, "diamond", MenuIcons.diamond, Style.diamond), 40, 40);
        var count = Widgets.ValueText(row, "txtDiamonds", "", Style.body, Style.textPrimary, true, TextAlignment.Right);
        Widgets.Expand(count);
        return count;
    }

    static void Stage(Wardrobe screen, RectTransform body)
    {
        var card = Widgets.MakeCard(body, "stage");
        Widgets.Height(card.root, stageHeight);
        // The preview is pinned to the card's left edge, the floor under the character.
        var floor = Widgets.Panel(card.root, "floor", Style.brandLight, Style.radiusCard);
        float h = stageHeight - 16, w = h * MascotLayout.textureWidth / MascotLayout.textureHeight;
        Widgets.Pin(floor.transform, new Vector2(0, 0.5f), w, h, new Vector2(16, 0));
        floor.raycastTarget = false;
        var view = Widgets.Node(card.root, "character").AddComponent<RawImage>();
        Widgets.Pin(view.transform, new Vector2(0, 0.5f), w, h, new Vector2(16, 0));
        view.raycastTarget = false;
        screen.characterView = view;

        // Beside the preview (it takes the card's padding and the preview's width): the hint above the switch button.
        var side = Widgets.Column(card.content, "side", 8, new RectOffset(w, 0, 24, 8)).transform;
        var hint = Widgets.Label(side, "hint", "WARDROBE_HINT", Style.small, Style.textSecondary, false, TextAlignment.Center);
        // A long hint at a large text size takes a smaller size.
        Widgets.Flexible(hint);
        Widgets.Shrink(hint, Widgets.minTextSize);
        var switchBtn = MascotSelectionLayout.SwitchButton(side);
        Widgets.Height(switchBtn, Style.primaryButtonHeight);
        Widgets.Shrink(switchBtn.GetComponentInChildren<Text>(true)!, Widgets.minTextSize);
        switchBtn.wardrobe = screen;
    }

    static void Categories(RectTransform body)
    {
        // The buttons share the row's width evenly.
        var row = Widgets.Row(body, "categories", 0).transform;
        Widgets.Height(row, categoryHeight);
        var types = Enum.GetValues<Wardrobe.ClothingType>().Where(t => t != Wardrobe.ClothingType.All).ToArray();
        for (int i = 0; i < types.Length; i++)
        {
            var node = Widgets.Node(row, "category_" + types[i]);
            Widgets.Expand(node.transform);
            var hit = node.AddComponent<Image>();
            hit.color = Color.clear;
            var mark = Widgets.Panel(node.transform, "activeMark", Style.brand, Style.radiusButton);
            Widgets.Stretch(mark.transform, 4, 4, 4, 4);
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

        // The picture on top, the price at the bottom.
        var column = Widgets.Column(t, "layout", 0, new RectOffset(tilePadding, tilePadding, tilePadding, 16)).transform;
        var picture = Widgets.Node(column, "picture").transform;
        Widgets.Height(picture, pictureHeight);
        // The item's picture is drawn to this box when the tile is filled, before the first layout.
        picture.sizeDelta = new Vector2(tileWidth - 2 * tilePadding, pictureHeight);
        Widgets.FlexibleSpace(column);

        // The gem and the number side by side, the pair centred.
        var price = Widgets.Row(column, "price", 4, align: TextAnchor.MiddleCenter).transform;
        Widgets.Height(price, 52);
        var gem = Widgets.Picture(price, "gem", MenuIcons.diamond, Style.diamond);
        Widgets.Size(gem, 36, 36);
        var tag = Widgets.ValueText(price, "priceTag", "", Style.body, Style.brand, true, TextAlignment.Left);
        Widgets.Fill(tag);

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

    static void Question(Wardrobe screen, RectTransform slot)
    {
        var card = Widgets.MakeCard(slot, "popup");
        Widgets.Stretch(card.root);
        var column = Widgets.Column(card.content, "column", Style.gap * 2);
        column.childAlignment = TextAnchor.MiddleCenter;
        var picture = Widgets.Node(column.transform, "pictureRow").transform;
        Widgets.Height(picture, 220);
        var holder = Widgets.Node(picture, "popupSprite").transform;
        Widgets.Centered(holder, 300, 210);
        var text = Widgets.Label(column.transform, "popupText", "", Style.body, Style.textPrimary, true, TextAlignment.Center);
        Widgets.Height(text, 120);
        // At a large text size the question would run into the buttons: it takes a smaller size instead.
        Widgets.Shrink(text, Widgets.minTextSize);
        text.verticalAlignment = TextVerticalAlignment.Middle;
        var buttons = Widgets.Row(column.transform, "buttons", Style.gap).transform;
        Widgets.Height(buttons, Style.primaryButtonHeight);
        var no = Widgets.SecondaryButton(buttons, "no", "", null);
        Widgets.Expand(no);
        var yes = Widgets.PrimaryButton(buttons, "yes", "", null);
        Widgets.Expand(yes);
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
