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

    public static IScreen Build(RectTransform parent)
    {
        var screen = UiLayout.NewScreen<SectionScreen>(parent, ScreenID.Section, Vitaro.Mascot.LumoMode.standard);
        var root = screen.transform;
        var header = Widgets.Header(root, "", screen);
        screen.header = header.title;

        var card = Widgets.MakeCard(root, "summary");
        Widgets.TopBand(card.root, Style.headerBarHeight + Style.gap, 208, Style.margin, Style.margin);
        var image = Widgets.Node(card.content, "sectionImage").AddComponent<RawImage>();
        Widgets.Pin(image.transform, new Vector2(0, 0.5f), 136, 136);
        image.raycastTarget = false;
        screen.sectionImage = image;
        var caption = Widgets.Label(card.content, "progressCaption", "SECTION_PROGRESS", Style.small, Style.textSecondary);
        Widgets.Pin(caption.transform, new Vector2(0, 1), 260, 36, new Vector2(160, -4));
        var star = Widgets.Picture(card.content, "starImage", Icons.star, Style.empty);
        Widgets.Pin(star.transform, new Vector2(0, 0), 64, 64, new Vector2(160, 44));
        screen.starImage = star;
        // Right-aligned so the percent sign follows the number closely whether it shows 0 or 100.
        var progress = Widgets.ValueText(card.content, "progressLabel", "0", Style.title, Style.textPrimary, true, TextAlignment.Right);
        Widgets.Pin(progress.transform, new Vector2(0, 0), 96, 64, new Vector2(232, 44));
        screen.progressLabel = progress;
        var percent = Widgets.PlainText(card.content, "percent", "%", Style.body, Style.textSecondary);
        percent.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Pin(percent.transform, new Vector2(0, 0), 48, 64, new Vector2(334, 44));

        var certificate = Widgets.Panel(card.content, "certificate", Style.brand, Style.radiusButton);
        Widgets.Pin(certificate.transform, new Vector2(1, 0), 200, Style.tapTarget, new Vector2(0, 32));
        var certButton = certificate.gameObject.AddComponent<Button>();
        certButton.targetGraphic = certificate;
        var certIcon = Widgets.Picture(certificate.transform, "icon", MenuIcons.certificate, Style.textOnColor);
        Widgets.Pin(certIcon.transform, new Vector2(0, 0.5f), 40, 40, new Vector2(16, 0));
        var certText = Widgets.Label(certificate.transform, "label", "SECTION_CERTIFICATE", Style.caption, Style.textOnColor, true);
        certText.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(certText.transform, 64, 0, 12, 0);
        screen.GetCertificateBtn = certButton;

        var listTop = Style.headerBarHeight + Style.gap + 208 + Style.gap;
        var bg = Widgets.Panel(root, "subSectionBg", Style.brandLight, Style.radiusCard);
        Widgets.Stretch(bg.transform, Style.margin - 8, listTop, Style.margin - 8, MascotHeight);
        screen.subSectionBg = bg;
        var viewport = Widgets.Node(bg.transform, "scroll");
        Widgets.Stretch(viewport.transform, 0, 8, 0, 8);
        viewport.AddComponent<Image>().color = Color.clear;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var column = Widgets.FittedColumn(viewport.transform, "rows", 12, new RectOffset(16, 16, 12, 12));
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

    static GameObject Row()
    {
        var face = new GameObject("row").AddComponent<Image>();
        face.sprite = Widgets.Rounded(Style.radiusButton);
        face.color = Style.card;
        Widgets.Height(face, Style.rowHeight + 8);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var row = face.gameObject.AddComponent<SubSectionButton>();
        row.btn = button;

        var label = Widgets.PlainText(face.transform, "label", "", Style.small, Style.textPrimary, true);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(label.transform, Style.cardPadding, 0, 290, 0);
        row.label = label;
        row.questionIndicator1 = Mark(face.transform, 0);
        row.questionIndicator2 = Mark(face.transform, 1);
        row.questionIndicator3 = Mark(face.transform, 2);

        var calender = Widgets.Node(face.transform, "calender");
        Widgets.Pin(calender.transform, new Vector2(1, 0.5f), 150, 64, new Vector2(-16, 0));
        var calIcon = Widgets.Picture(calender.transform, "icon", MenuIcons.calendar, Style.textPrimary);
        Widgets.Pin(calIcon.transform, new Vector2(0, 0.5f), 32, 32);
        var days = Widgets.ValueText(calender.transform, "days", "", Style.small, Style.textPrimary, true, TextAlignment.Right);
        Widgets.Stretch(days.transform, 38, 0, 0, 0);
        row.calenderObj = calender;
        row.calenderText = days;
        row.calenderIcon = calIcon;

        var play = Widgets.Panel(face.transform, "play", Style.brand, 32);
        Widgets.Pin(play.transform, new Vector2(1, 0.5f), 64, 64, new Vector2(-24, 0));
        play.raycastTarget = false;
        var glyph = Widgets.Picture(play.transform, "icon", MenuIcons.play, Style.textOnColor);
        Widgets.Centered(glyph.transform, 34, 34, 2, 0);
        row.playObj = play.gameObject;
        return face.gameObject;
    }

    static Image Mark(RectTransform parent, int index)
    {
        var mark = Widgets.Node(parent, "mark" + (index + 1)).AddComponent<Image>();
        mark.raycastTarget = false;
        mark.color = Style.brand;
        Widgets.Pin(mark.transform, new Vector2(1, 0.5f), 36, 36, new Vector2(-150 - (2 - index) * 44, 0));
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
