using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>The filter popup over the main menu: a header, one row per option and a close button.</summary>
public static class FilterPopupLayout
{
    public static readonly FilterType[] filters =
    {
        new("FILTER_ALL", SectionCategories.Alle),
        new("FILTER_EXPERTENSTANDARD", SectionCategories.Expertenstandard),
        new("FILTER_PFLEGEFACHTHEMA", SectionCategories.Pflegefachthema),
        new("FILTER_PFLICHTUNTERWEISUNG", SectionCategories.Pflichtunterweisung),
    };

    public static readonly SortingTypes[] sortings =
    {
        new("SORT_DEFAULT", Sorting.Default, true),
        new("SORT_DAYS", Sorting.Days, true),
        new("SORT_PERCENTAGE", Sorting.Percentage, true),
    };

    static float headerHeight => Style.Grown(72, 36);
    static float listTop => headerHeight + 16;

    public static FilterPopup Build(RectTransform parent, MainMenu menu)
    {
        var root = Widgets.Node(parent, "FilterPopup");
        Widgets.Stretch(root.transform);
        var dim = root.AddComponent<Image>();
        dim.color = Style.dim;
        var popup = root.AddComponent<FilterPopup>();
        var dimClose = root.AddComponent<Button>();
        dimClose.useColorTransition = false;
        dimClose.keyboardFocusable = false;
        dimClose.onClick.AddListener(popup.Close);

        var card = Widgets.MakeCard(root.transform, "card");
        Widgets.Centered(card.root, PopupLayout.cardWidth, 640, 0, 40);
        var header = Widgets.PlainText(card.content, "header", "", Style.header, Style.textPrimary, true, TextAlignment.Left);
        header.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.TopBand(header.transform, 0, headerHeight, 0, Style.tapTarget);
        Widgets.Shrink(header);
        var close = Widgets.IconButton(card.content, "close", Icons.close, null, Style.textSecondary);
        Widgets.Pin(close.transform, new Vector2(1, 1), Style.tapTarget, Style.tapTarget, new Vector2(8, 8));
        close.onClick.AddListener(popup.Close);

        var list = Widgets.Node(card.content, "options").transform;
        Widgets.Stretch(list, 0, listTop, 0, 0);
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 8;
        column.childControlWidth = true;
        column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;

        card.root.gameObject.AddComponent<FitToOptions>().list = list;

        popup.mainMenu = menu;
        popup.header = header;
        popup.filter = filters;
        popup.sorting = sortings;
        popup.target = list;
        popup.template = Option;
        return popup;
    }

    static GameObject Option()
    {
        var face = new GameObject("option").AddComponent<Image>();
        face.sprite = Widgets.Rounded(Style.radiusButton);
        face.color = Style.brandLight;
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var option = face.gameObject.AddComponent<FilterSortBtn>();
        option.btn = button;

        var mark = Widgets.Panel(face.transform, "indicator", Style.brand, 22);
        Widgets.Pin(mark.transform, new Vector2(0, 0.5f), 44, 44, new Vector2(24, 0));
        mark.raycastTarget = false;
        var check = Widgets.Picture(mark.transform, "check", MenuIcons.check, Style.textOnColor);
        Widgets.Centered(check.transform, 30, 30);
        option.indicator = mark.gameObject;
        // The empty mark: a teal disc with a light centre (a solid ring at any scale).
        var ring = Widgets.Panel(face.transform, "unchecked", Style.brand, 22);
        ring.raycastTarget = false;
        Widgets.Pin(ring.transform, new Vector2(0, 0.5f), 44, 44, new Vector2(24, 0));
        var hole = Widgets.Panel(ring.transform, "hole", Style.brandLight, 18);
        hole.raycastTarget = false;
        Widgets.Centered(hole.transform, 36, 36);
        ring.transform.SetAsFirstSibling();
        face.transform.Find("indicator")!.SetAsLastSibling();

        // One line at 100 %; at a large text size the label wraps and the row grows.
        var label = Widgets.PlainText(face.transform, "label", "", Style.body, Style.textPrimary, true, TextAlignment.Left);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        label.wordWrap = Style.textScale > 1;
        Widgets.Stretch(label.transform, 88, 0, Style.tapTarget + 16, 0);
        Widgets.FitHeight(face, label, 2 * Widgets.buttonTextPadding, Style.rowHeight);
        option.Label = label;

        var arrowBtn = Widgets.IconButton(face.transform, "direction", MenuIcons.arrowUp, null, Style.brand);
        Widgets.Pin(arrowBtn.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(-8, 0));
        arrowBtn.onClick.AddListener(option.ToogleSortDir);
        option.sortingDir = arrowBtn.transform.Find("icon")!.GetComponent<Image>();
        option.sortASC = MenuIcons.arrowUp;
        option.sortDESC = MenuIcons.arrowDown;
        return face.gameObject;
    }

    /// <summary>Keeps the card as tall as the options it shows (filters and sorts differ in number).</summary>
    sealed class FitToOptions : Component
    {
        public RectTransform? list;

        protected override void LateUpdate()
        {
            if (list == null)
                return;
            float height = listTop + LayoutUtility.GetPreferredHeight(list) + 2 * Style.cardPadding + 8;
            var t = transform;
            if (MathF.Abs(t.sizeDelta.Y - height) > 0.5f)
                t.sizeDelta = new Vector2(t.sizeDelta.X, height);
        }
    }
}
