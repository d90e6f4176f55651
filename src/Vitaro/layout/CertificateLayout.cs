using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Social;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>The certificate request dialog, the certificate rows and their quarter buttons.</summary>
public static class CertificateLayout
{
    public const int quartersPerRow = 4;
    public const float barHeight = 80;
    public static float tileHeight => 176 + headerGrowth + valueGrowth;
    static float headerGrowth => Style.Grown(0, 20, 2);
    static float valueGrowth => Style.Grown(0, 24);
    /// <summary>The section icon in the bar and the medal in a quarter.</summary>
    const float iconSize = 56;
    /// <summary>Between the bar's icon and name; between the bar and the quarters, and between quarters.</summary>
    const float iconGap = 20, quarterGap = 12;

    /// <summary>The request dialog over a screen: a dimmed backdrop and a card; built hidden.</summary>
    public static CertificateScreen BuildDialog(RectTransform parent)
    {
        var f = PopupLayout.MakeFrame(parent, nameof(CertificateScreen));
        var col = f.column.transform;
        PopupLayout.Title(col, "CERTIFICATE_DIALOG_TITLE");
        var detail = Widgets.PlainText(col, "detail", " ", Style.body, Style.brand, true, TextAlignment.Center);

        var dialog = f.root.AddComponent<CertificateScreen>();
        dialog.detail = detail;
        dialog.namefield = Fact(col, "name", "CERTIFICATE_NAME");
        dialog.emailfield = Fact(col, "email", "CERTIFICATE_MAIL");

        var info = Widgets.Label(col, "infobox", "", Style.small, Style.textPrimary, false, TextAlignment.Left);
        info.text = " ";
        dialog.infobox = info;
        var copy = Widgets.ToggleRow(col, "sendCopy", "CERTIFICATE_SEND_COPY", null, true);
        dialog.sendCopy = copy;
        dialog.sendCopyPanel = copy.gameObject;

        var feedback = Widgets.Node(col, "errorPanel");
        Widgets.Height(feedback.transform, Style.small * Style.lineHeight * 2);
        var line = Widgets.Label(feedback.transform, "error", "", Style.small, Style.wrong, true, TextAlignment.Center);
        line.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(line.transform);
        dialog.errorPanel = feedback;
        dialog.error = line;

        var submit = Widgets.PrimaryButton(col, "submit", "", null);
        dialog.submitBtn = submit;
        dialog.submitBtnText = submit.transform.Find("label")!.GetComponent<Text>();
        dialog.accountBtn = Widgets.SecondaryButton(col, "accountDetails", "CERTIFICATE_ACCOUNT", null);

        var close = Widgets.IconButton(f.card.root, "close", Icons.close, null, Style.textSecondary);
        (close.GetComponent<LayoutElement>() ?? close.gameObject.AddComponent<LayoutElement>()).ignoreLayout = true;
        Widgets.Pin(close.transform, new Vector2(1, 1), Style.tapTarget, Style.tapTarget, new Vector2(-4, -4));
        close.onClick.AddListener(dialog.Back);
        // The backdrop swallows clicks so the screen below does not react while the dialog is open.
        f.root.AddComponent<Button>().useColorTransition = false;

        feedback.SetActive(false);
        f.root.SetActive(false);
        return dialog;
    }

    /// <summary>A caption with its value below; returns the value text.</summary>
    static Text Fact(RectTransform col, string name, string captionId)
    {
        var box = Widgets.Node(col, name);
        var group = box.AddComponent<VerticalLayoutGroup>();
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandHeight = false;
        group.spacing = 4;
        Widgets.Label(box.transform, "caption", captionId, Style.small, Style.textSecondary);
        return Widgets.PlainText(box.transform, "value", " ", Style.body, Style.textPrimary, true);
    }

    /// <summary>A certificate row: the section's bar with icon and name, then one button per quarter.</summary>
    public static GameObject Row()
    {
        var rowObj = new GameObject("certificateRow");
        Widgets.Height(rowObj.transform, barHeight + tileHeight + Style.cardPadding + 12);
        var element = rowObj.AddComponent<CertificateElement>();
        var card = Widgets.MakeCard(rowObj.transform, "card");
        Widgets.Stretch(card.root);

        // The bar on top, the quarters below it; the card's face and shadows stay behind both.
        var column = Widgets.Column(card.root, "layout", quarterGap, new RectOffset(0, 0, 0, Style.cardPadding));
        var bar = Widgets.Panel(column.transform, "background", Style.brand, Style.radiusCard);
        Widgets.Height(bar, barHeight);
        bar.raycastTarget = false;
        element.background = bar;
        var line = Widgets.Row(bar.transform, "line", iconGap, new RectOffset(Style.cardPadding - 4, Style.cardPadding, 0, 0));
        // The name starts at the same place whether the section has an icon or not.
        var iconSlot = Widgets.Node(line.transform, "iconSlot").transform;
        Widgets.Size(iconSlot, iconSize, iconSize);
        var icon = Widgets.Node(iconSlot, "icon").AddComponent<RawImage>();
        icon.raycastTarget = false;
        Widgets.Stretch(icon.transform);
        element.icon = icon;
        var header = Widgets.PlainText(line.transform, "header", "", Style.body, Style.textOnColor, true);
        header.verticalAlignment = TextVerticalAlignment.Middle;
        header.wordWrap = false;
        Widgets.Expand(header);
        // "Händehygiene und Infektionsschutz" is wider than the bar even at 100 %.
        Widgets.Shrink(header, Widgets.minTextSize);
        element.header = header;

        var tiles = Widgets.Node(column.transform, "quarters");
        var group = tiles.AddComponent<HorizontalLayoutGroup>();
        group.spacing = quarterGap;
        group.padding = Widgets.Sides(Style.gap);
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = group.childForceExpandHeight = true;
        Widgets.Flexible(tiles.transform);
        var buttons = new CertificateBtn[quartersPerRow];
        for (int i = 0; i < quartersPerRow; i++)
            buttons[i] = Tile(tiles.transform, i);
        element.certificates = buttons;
        return rowObj;
    }

    /// <summary>One quarter: its name, the medal in the rating's colour, the progress and the released marker.</summary>
    static CertificateBtn Tile(RectTransform parent, int index)
    {
        var face = Widgets.Panel(parent, "quarter" + (index + 1), Style.background, Style.radiusButton);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var tile = face.gameObject.AddComponent<CertificateBtn>();
        tile.btn = button;

        // Name on top, progress at the bottom, the medal centred in what is left between them.
        var column = Widgets.Column(face.transform, "layout", 0, new RectOffset(4, 4, 10, 8));
        var header = Widgets.PlainText(column.transform, "header", "", Style.caption, Style.textSecondary, true, TextAlignment.Center);
        Widgets.Height(header, Style.caption * Style.lineHeight * 2);
        Widgets.Shrink(header, Widgets.minTextSize);
        tile.Header = header;
        var medalSlot = Widgets.Node(column.transform, "medalSlot").transform;
        Widgets.Flexible(medalSlot);
        var medal = Widgets.Picture(medalSlot, "medal", Icons.medal, Style.empty);
        Widgets.Centered(medal.transform, iconSize, iconSize);
        tile.btnImage = medal;

        var number = Widgets.Node(column.transform, "value");
        Widgets.Height(number.transform, 40 + valueGrowth);
        var row = number.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = false;
        row.spacing = 2;
        var progress = Widgets.ValueText(number.transform, "progress", "", Style.small, Style.textPrimary, true, TextAlignment.Right);
        tile.progress = progress;
        var percent = Widgets.ValueText(number.transform, "percentageLabel", "%", Style.caption, Style.textSecondary, false, TextAlignment.Left);
        tile.percentageLabel = percent.gameObject;

        var released = Widgets.Picture(face.transform, "releasedIcon", Widgets.circle, Style.brand);
        Widgets.Pin(released.transform, new Vector2(1, 1), 32, 32, new Vector2(-6, -6));
        var check = Widgets.Picture(released.transform, "check", Icons.check, Style.textOnColor);
        Widgets.Centered(check.transform, 22, 22);
        tile.releasedIcon = released.gameObject;
        released.gameObject.SetActive(false);
        return tile;
    }
}
