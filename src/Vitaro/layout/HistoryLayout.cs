using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Social;
using Vitaro.Loca;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// The history view of a list: a button back to the list, and the two history displays (group and
/// personal), each a card with the section in its colour, the arrows, a legend and six week columns.
/// The certificates screen builds its personal history with the same builder.
/// </summary>
public static class HistoryLayout
{
    public const float barHeight = 360;
    const float barWidth = 48;
    const float barGap = 6;
    const float bandHeight = 120;
    const float labelInset = 6;
    public static readonly Color ownBar = Style.brand;
    public static readonly Color groupBar = Color.FromHex("#8A97A3");

    /// <summary>
    /// Builds the view under <paramref name="parent"/> (filling it); the back button sends
    /// <paramref name="backClickId"/> to <paramref name="receiver"/>. The view starts hidden.
    /// </summary>
    public static HistoryList Build(RectTransform parent, IClickReciever? receiver, string backClickId)
    {
        var root = Widgets.Node(parent, "history");
        Widgets.Stretch(root.transform);
        var list = root.AddComponent<HistoryList>();

        var back = Widgets.Panel(root.transform, backClickId, Style.brandLight, Style.radiusButton);
        Widgets.TopBand(back.transform, 0, Style.tapTarget, Style.margin, Style.margin);
        var backButton = back.gameObject.AddComponent<Button>();
        backButton.targetGraphic = back;
        Widgets.Bind(backButton, backClickId, receiver);
        var arrow = Widgets.Picture(back.transform, "icon", Icons.back, Style.brand);
        Widgets.Pin(arrow.transform, new Vector2(0, 0.5f), 40, 40, new Vector2(Style.cardPadding, 0));
        // Named by the list after whose history it shows ("SHOW_LIST" or "SHOW_CERT").
        var label = Widgets.PlainText(back.transform, "label", LocaManager.GetString("SHOW_LIST"), Style.body, Style.brand, true);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        label.wordWrap = false;
        Widgets.Stretch(label.transform, Style.cardPadding + 56, 0, Style.cardPadding, 0);
        list.backBtnLabel = label;

        float top = Style.tapTarget + Style.gap;
        list.groupHistory = Display(root.transform, "groupHistory", top);
        list.personalHistory = Display(root.transform, "personalHistory", top);
        list.personalHistory.gameObject.SetActive(false);
        list.groupHistory.gameObject.SetActive(false);
        list.loadingObj = SocialAreaLayout.Spinner(root.transform);
        root.SetActive(false);
        return list;
    }

    static HistoryElement Display(RectTransform parent, string name, float top)
    {
        var card = Widgets.MakeCard(parent, name);
        Widgets.TopBand(card.root, top, bandHeight + 72 + barHeight + 56 + Style.cardPadding * 2, Style.margin, Style.margin);
        var display = card.root.gameObject.AddComponent<HistoryElement>();

        var band = Widgets.Panel(card.root, "background", Style.brand, Style.radiusCard);
        Widgets.TopBand(band.transform, 0, bandHeight);
        band.raycastTarget = false;
        display.background = band;
        var icon = Widgets.Node(band.transform, "icon").AddComponent<RawImage>();
        Widgets.Pin(icon.transform, new Vector2(0, 0.5f), 80, 80, new Vector2(Style.tapTarget + 8, 0));
        icon.raycastTarget = false;
        display.icon = icon;
        var header = Widgets.PlainText(band.transform, "header", "", Style.body, Style.textOnColor, true);
        header.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(header.transform, Style.tapTarget + 104, 0, Style.tapTarget + 8, 0);
        display.header = header;
        display.prevBtn = Widgets.IconButton(band.transform, "prev", SocialIcons.chevronLeft, null, Style.textOnColor);
        Widgets.Pin(display.prevBtn.transform, new Vector2(0, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(4, 0));
        display.nextBtn = Widgets.IconButton(band.transform, "next", SocialIcons.chevronRight, null, Style.textOnColor);
        Widgets.Pin(display.nextBtn.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(-4, 0));

        var legend = Widgets.Node(card.root, "legend");
        Widgets.TopBand(legend.transform, bandHeight + 16, 40, Style.cardPadding, Style.cardPadding);
        Legend(legend.transform, 0, ownBar, "HISTORY_OWN");
        Legend(legend.transform, 1, groupBar, "HISTORY_GROUP");

        var weeks = Widgets.Node(card.root, "content");
        Widgets.TopBand(weeks.transform, bandHeight + 72, barHeight + 56, Style.cardPadding, Style.cardPadding);
        var row = weeks.AddComponent<HorizontalLayoutGroup>();
        row.childControlWidth = true;
        row.childControlHeight = true;
        row.childForceExpandWidth = true;
        row.childForceExpandHeight = true;
        row.spacing = 0;
        display.content = weeks.transform;
        display.weekTemplate = Week;
        var caption = Widgets.Label(card.root, "caption", "HISTORY_CAPTION", Style.caption, Style.textSecondary, false, TextAlignment.Center);
        Widgets.BottomBand(caption.transform, 12, 32, Style.cardPadding, Style.cardPadding);
        return display;
    }

    static void Legend(RectTransform parent, int index, Color color, string locaId)
    {
        var cell = Widgets.Node(parent, "legend" + index);
        Widgets.Pin(cell.transform, new Vector2(0, 0.5f), 320, 40, new Vector2(index * 330, 0));
        var dot = Widgets.Panel(cell.transform, "dot", color, 6);
        Widgets.Pin(dot.transform, new Vector2(0, 0.5f), 24, 24);
        dot.raycastTarget = false;
        var text = Widgets.Label(cell.transform, "label", locaId, Style.small, Style.textSecondary);
        text.verticalAlignment = TextVerticalAlignment.Middle;
        text.wordWrap = false;
        Widgets.Stretch(text.transform, 36, 0, 0, 0);
    }

    /// <summary>One week column: the user's bar and the group's bar side by side over the week label.</summary>
    static GameObject Week()
    {
        var go = new GameObject("week");
        var column = go.AddComponent<ProgressElement>();
        var time = Widgets.ValueText(go.transform, "time", "", Style.caption, Style.textSecondary, true, TextAlignment.Center);
        // Inset from the column's edges: at a large text size the label shrinks to this box, and the
        // insets keep "KW 19" and "KW 20" from running together.
        Widgets.BottomBand(time.transform, 0, 40, labelInset, labelInset);
        column.time = time;
        column.bar = [Bar(go.transform, "own", ownBar, -(barWidth + barGap) / 2), Bar(go.transform, "group", groupBar, (barWidth + barGap) / 2)];
        return go;
    }

    static ProgressBar Bar(RectTransform parent, string name, Color color, float x)
    {
        var track = Widgets.Panel(parent, name, Style.background, 10);
        var t = track.transform;
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0);
        t.pivot = new Vector2(0.5f, 0);
        t.sizeDelta = new Vector2(barWidth, barHeight);
        t.anchoredPosition = new Vector2(x, 48);
        track.raycastTarget = false;
        var fill = Widgets.Panel(t, "fill", color, 10);
        Widgets.Stretch(fill.transform);
        fill.raycastTarget = false;
        var scrollbar = track.gameObject.AddComponent<Scrollbar>();
        scrollbar.handleRect = fill.transform;
        scrollbar.direction = Scrollbar.Direction.BottomToTop;
        scrollbar.interactable = false;
        scrollbar.value = 0;
        scrollbar.size = 0;

        // The label hangs inside the top of the fill; for a short fill the panel's negative height
        // lifts it above the bar (see ProgressBar's layout rule).
        var panel = Widgets.Node(fill.transform, "starPanel").transform;
        panel.anchorMin = new Vector2(0, 1);
        panel.anchorMax = new Vector2(1, 1);
        panel.pivot = new Vector2(0.5f, 1);
        panel.sizeDelta = new Vector2(0, ProgressBar.panelOffBar);
        var label = Widgets.ValueText(panel, "progressLabel", "0%", Style.caption, ProgressBar.dark, false, TextAlignment.Center);
        label.transform.anchorMin = new Vector2(0.5f, 0);
        label.transform.anchorMax = new Vector2(0.5f, 0);
        label.transform.pivot = new Vector2(0.5f, 1);
        label.transform.sizeDelta = new Vector2(barWidth + barGap, 36);
        label.transform.anchoredPosition = new Vector2(0, -4);
        return new ProgressBar { starPanel = panel, progressLabel = label, progress = scrollbar };
    }
}
