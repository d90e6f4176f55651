using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>The section screen: header with back, a card with image, progress and star, the certificate button, the subsection rows, and the mascot below them.</summary>
public static class SectionScreenLayout
{
    public const float mascotWidth = 216;
    static float MascotHeight => mascotWidth * MascotLayout.textureHeight / MascotLayout.textureWidth;

    /// <summary>
    /// The summary card's height: the section image and the certificate button with the card padding.
    /// At a large text size the certificate button takes a line of its own below the image and the progress.
    /// </summary>
    static bool Stacked => Style.textScale > 1;
    static float summaryHeight => Stacked ? 2 * Style.cardPadding + imageSize + Style.gap + certificateHeight : 208;
    static float imageSize => Stacked ? 96 + (Style.textScale - 1) * 40 : 136;
    static float certificateHeight => Style.Grown(Style.tapTarget, 20);
    // The teal panel behind the rows reaches a grid step past the screen margin.
    const float listBleed = Style.grid;

    public static IScreen Build(RectTransform parent)
    {
        var screen = UiLayout.NewScreen<SectionScreen>(parent, ScreenID.Section, Vitaro.Mascot.LumoMode.standard);
        var root = screen.transform;
        // Header, summary card and the rows, top to bottom; the mascot stands below them.
        var page = Widgets.Column(root, "page", Style.gap, new RectOffset(0, 0, 0, MascotHeight)).transform;
        var header = Widgets.Header(page, "", screen);
        screen.header = header.title;

        var summaryLane = Widgets.Row(page, "summaryLane", 0, Widgets.Sides(Style.margin)).transform;
        Widgets.Height(summaryLane, summaryHeight);
        var card = Widgets.MakeCard(summaryLane, "summary");
        Widgets.Expand(card.root);
        Summary(screen, card.content);

        var listLane = Widgets.Row(page, "listLane", 0, Widgets.Sides(Style.margin - listBleed)).transform;
        Widgets.Flexible(listLane);
        var bg = Widgets.Panel(listLane, "subSectionBg", Style.brandLight, Style.radiusCard);
        Widgets.Expand(bg);
        screen.subSectionBg = bg;
        var viewport = Widgets.Node(bg.transform, "scroll");
        Widgets.Stretch(viewport.transform, 0, listBleed, 0, listBleed);
        viewport.AddComponent<Image>().color = Color.clear;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var column = Widgets.FittedColumn(viewport.transform, "rows", 12, new RectOffset(Style.gap, Style.gap, 12, 12));
        scroll.viewport = viewport.transform;
        scroll.content = column.transform;
        screen.buttonParent = column.transform;
        screen.rowTemplate = Row;
        MascotLayout.Display(root, Vitaro.Mascot.LumoMode.standard, new Vector2(0.5f, 0), mascotWidth, Vector2.Zero, tappable: true);
        screen.requestScreen = CertificateLayout.BuildDialog(root);

        screen.spriteQuestionEmpty = Widgets.circle;
        screen.spriteQuestionRight = MenuIcons.check;
        screen.spriteQuestionWrong = MenuIcons.cross;
        return screen;
    }

    /// <summary>Image, then the progress caption over star, number and percent sign, then the certificate button at the right.</summary>
    static void Summary(SectionScreen screen, RectTransform content)
    {
        var holder = content;
        if (Stacked)
        {
            holder = Widgets.Column(content, "stack", Style.gap).transform;
            holder.GetComponent<VerticalLayoutGroup>()!.childForceExpandWidth = true;
        }
        var row = Widgets.Row(holder, "row", Style.cardPadding).transform;
        if (Stacked) Widgets.Height(row, imageSize);
        // A fixed slot: the text keeps its place while the picture is still missing.
        var slot = Widgets.Size(Widgets.Node(row, "imageSlot").transform, imageSize, imageSize);
        var image = Widgets.Node(slot, "sectionImage").AddComponent<RawImage>();
        Widgets.Stretch(image.transform);
        image.raycastTarget = false;
        screen.sectionImage = image;

        var progress = Widgets.Column(row, "progress", 12, new RectOffset(0, 0, 4, 0));
        progress.childForceExpandWidth = false;
        progress.childAlignment = TextAnchor.UpperLeft;
        Widgets.Expand(progress);
        var caption = Widgets.Label(progress.transform, "progressCaption", "SECTION_PROGRESS", Style.small, Style.textSecondary);
        Widgets.Size(caption, 260 * Style.textScale, Style.Grown(36, 24));
        var value = Widgets.Row(progress.transform, "value", 0).transform;
        var star = Widgets.Picture(value, "starImage", Icons.star, Style.empty);
        Widgets.Size(star, valueHeight, valueHeight);
        screen.starImage = star;
        Widgets.Spacer(value, Style.grid);
        // Right-aligned in a fixed box so the percent sign follows the number closely whether it shows 0 or 100.
        var number = Widgets.ValueText(value, "progressLabel", "0", Style.title, Style.textPrimary, true, TextAlignment.Right);
        Widgets.Size(number, 96 * Style.textScale, valueHeight);
        screen.progressLabel = number;
        Widgets.Spacer(value, 6);
        var percent = Widgets.PlainText(value, "percent", "%", Style.body, Style.textSecondary);
        percent.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Size(percent, 48 * Style.textScale, valueHeight);

        var certificate = Widgets.Panel(Stacked ? holder : row, "certificate", Style.brand, Style.radiusButton);
        if (Stacked) Widgets.Height(certificate, certificateHeight);
        else Widgets.Size(certificate, 200, Style.tapTarget);
        var certButton = certificate.gameObject.AddComponent<Button>();
        certButton.targetGraphic = certificate;
        var certRow = Widgets.Row(certificate.transform, "row", Style.grid, new RectOffset(Style.gap, 12, 0, 0)).transform;
        var certIcon = Widgets.Picture(certRow, "icon", MenuIcons.certificate, Style.textOnColor);
        Widgets.Size(certIcon, 40, 40);
        var certText = Widgets.Label(certRow, "label", "SECTION_CERTIFICATE", Style.caption, Style.textOnColor, true);
        certText.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Expand(certText);
        screen.GetCertificateBtn = certButton;
    }

    /// <summary>The star and the progress number: one line of the title size.</summary>
    static float valueHeight => Style.Grown(64, 44);
    const float markSize = 36;
    const float playSize = 64;
    /// <summary>Holds the calendar or, in its place, the play button; wide enough for "jetzt fällig" and "13 dagen".</summary>
    static float statusWidth => 168 + (Style.textScale - 1) * 40;

    /// <summary>Moves the name into a column of the row, where the marks follow below it.</summary>
    static RectTransform NameColumn(RectTransform items, Text label)
    {
        var column = Widgets.Column(items, "name", 4);
        column.childForceExpandWidth = false;
        column.childAlignment = TextAnchor.MiddleLeft;
        Widgets.Expand(column);
        column.transform.SetSiblingIndex(label.transform.GetSiblingIndex());
        label.transform.SetParent(column.transform, false);
        Widgets.Fill(label);
        return column.transform;
    }

    /// <summary>A subsection row: the name takes what the three marks and the status (calendar or play) leave.</summary>
    static GameObject Row()
    {
        var face = new GameObject("row").AddComponent<Image>();
        face.sprite = Widgets.Rounded(Style.radiusButton);
        face.color = Style.card;
        
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var row = face.gameObject.AddComponent<SubSectionButton>();
        row.btn = button;
        var items = Widgets.Row(face.transform, "items", Style.gap, new RectOffset(Style.cardPadding, Style.gap, 0, 0)).transform;

        var label = Widgets.PlainText(items, "label", "", Style.small, Style.textPrimary, true);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Expand(label);
        // A long name wraps; the row grows with it.
        Widgets.FitHeight(face, label, 2 * Widgets.buttonTextPadding + (Style.textScale > 1 ? markSize + 4 : 0), Style.rowHeight + Style.grid);
        row.label = label;
        // At a large text size the marks sit under the name, so the name keeps the row's width.
        var marks = Widgets.Row(Style.textScale > 1 ? NameColumn(items, label) : items, "marks", Style.grid).transform;
        row.questionIndicator1 = Mark(marks, 0);
        row.questionIndicator2 = Mark(marks, 1);
        row.questionIndicator3 = Mark(marks, 2);

        // The calendar and the play button take turns in one slot, so nothing moves when they swap.
        var status = Widgets.Size(Widgets.Node(items, "status").transform, statusWidth, playSize);
        var calender = Widgets.Row(status, "calender", 6);
        var calIcon = Widgets.Picture(calender.transform, "icon", MenuIcons.calendar, Style.textPrimary);
        Widgets.Size(calIcon, 32, 32);
        var days = Widgets.ValueText(calender.transform, "days", "", Style.small, Style.textPrimary, true, TextAlignment.Right);
        Widgets.Expand(days);
        // "180 dagen" is the longest count; at any text size it takes a smaller size rather than running under the icon.
        Widgets.Shrink(days, Widgets.minTextSize);
        row.calenderObj = calender.gameObject;
        row.calenderText = days;
        row.calenderIcon = calIcon;

        var play = Widgets.Panel(status, "play", Style.brand, playSize / 2);
        Widgets.Pin(play.transform, new Vector2(1, 0.5f), playSize, playSize, new Vector2(-Style.grid, 0));
        play.raycastTarget = false;
        var glyph = Widgets.Picture(play.transform, "icon", MenuIcons.play, Style.textOnColor);
        Widgets.Centered(glyph.transform, 34, 34, 2, 0);
        row.playObj = play.gameObject;
        return face.gameObject;
    }

    static Image Mark(RectTransform marks, int index)
    {
        var mark = Widgets.Node(marks, "mark" + (index + 1)).AddComponent<Image>();
        mark.raycastTarget = false;
        mark.color = Style.brand;
        Widgets.Size(mark, markSize, markSize);
        mark.gameObject.AddComponent<MarkTint>();
        return mark;
    }
}

/// <summary>Colours an answer mark by its sprite: right green, wrong red, empty grey.</summary>
public sealed class MarkTint : Component
{
    Sprite? last;

    protected override void LateUpdate()
    {
        var image = GetComponent<Image>();
        if (image == null || image.sprite == last)
            return;
        last = image.sprite;
        image.color = last == MenuIcons.check ? Style.right : last == MenuIcons.cross ? Style.wrong : Style.empty;
    }
}
