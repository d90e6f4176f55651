using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Social;
using Vitaro.Mascot;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>The certificates screen: header, the year selector, one row per section, the personal history behind a button, and the request dialog on top.</summary>
public static class ListScreenLayout
{
    public static float introHeight => Style.Grown(72, 24, 3);
    public const float yearBarHeight = Style.tapTarget;

    public static IScreen Build(RectTransform parent)
    {
        var screen = UiLayout.NewScreen<ListScreen>(parent, ScreenID.Certificates, LumoMode.off);
        var root = screen.transform;
        var header = Widgets.Header(root, "CERTIFICATES_TITLE", screen);
        var share = ShareLayout.ShareButton(header.root, "Certificates");
        Widgets.Pin(share.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(-(Style.margin - 20), 0));

        var panel = Widgets.Node(root, "certificates");
        Widgets.Stretch(panel.transform, 0, Style.headerBarHeight, 0, 0);
        var list = panel.AddComponent<CertificateList>();
        screen.list = list;

        var intro = Widgets.Label(panel.transform, "intro", "CERTIFICATES_INTRO", Style.small, Style.textSecondary, false, TextAlignment.Center);
        Widgets.TopBand(intro.transform, Style.gap, introHeight, Style.margin, Style.margin);
        Widgets.Shrink(intro, Widgets.minTextSize);

        float barTop = Style.gap + introHeight + 8;
        var bar = Widgets.Node(panel.transform, "yearSelector");
        Widgets.TopBand(bar.transform, barTop, yearBarHeight, Style.margin, Style.margin);
        var prev = Widgets.IconButton(bar.transform, "prevYear", Icons.back, null, Style.brand);
        Widgets.Pin(prev.transform, new Vector2(0, 0.5f), Style.tapTarget, Style.tapTarget);
        var next = Widgets.IconButton(bar.transform, "nextYear", Icons.chevronRight, null, Style.brand);
        Widgets.Pin(next.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget);
        var label = Widgets.ValueText(bar.transform, "yearLabel", "", Style.header, Style.textPrimary, true, TextAlignment.Center);
        Widgets.Stretch(label.transform, Style.tapTarget, 0, Style.tapTarget, 0);
        list.prevYear = prev;
        list.nextYear = next;
        list.yearLabel = label;

        float listTop = barTop + yearBarHeight + 8;
        var rows = Widgets.ScrollColumn(panel.transform, "rows", listTop, Style.primaryButtonHeight + 2 * Style.gap, Style.gap,
            new RectOffset(Style.margin, Style.margin, 8, Style.margin));
        list.contentList = rows.transform;
        list.rowTemplate = CertificateLayout.Row;

        var empty = Widgets.Label(panel.transform, "emptyHint", "CERTIFICATES_NONE", Style.body, Style.textSecondary, false, TextAlignment.Center);
        Widgets.TopBand(empty.transform, listTop + 80, 160, Style.margin * 2, Style.margin * 2);
        empty.gameObject.SetActive(false);
        list.emptyHint = empty.gameObject;

        var history = Widgets.SecondaryButton(panel.transform, "history", "SHOW_HISTORY", screen);
        Widgets.BottomBand(history.transform, Style.gap, Style.primaryButtonHeight, Style.margin, Style.margin);
        screen.historyBtn = history.gameObject;

        list.loadingObj = ScreenKit.LoadingOverlay(panel.transform);

        // The personal history in place of the list; its back button returns to the certificates.
        var historyArea = Widgets.Node(root, "personal");
        Widgets.Stretch(historyArea.transform, 0, Style.headerBarHeight + Style.gap, 0, 0);
        screen.history = HistoryLayout.Build(historyArea.transform, screen, "certificates");

        list.requestScreen = CertificateLayout.BuildDialog(root);
        return screen;
    }
}
