using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>The start screen: a welcome page (agree, terms, privacy) and the consent page (accept, decline).</summary>
public static class StartScreenLayout
{
    public static StartScreen Build(RectTransform parent)
    {
        var screen = ScreenKit.Root<StartScreen>(parent, ScreenID.StartScreen);
        var root = screen.transform;
        Brand(root);

        var body = ScreenKit.Body(root, 380 + BrandGrowth);
        screen.objAgreement = Page(body, "agreement", "START_TITLE", "START_TEXT", screen,
            ("agree", "BTN_AGREE", true), ("terms", "BTN_TERMS", false), ("privacy", "BTN_PRIVACY", false));
        screen.objEula = Page(body, "eula", "START_EULA_TITLE", "START_EULA_TEXT", screen,
            ("accept", "BTN_ACCEPT", true), ("decline", "BTN_DECLINE", false));
        screen.objEula.SetActive(false);
        return screen;
    }

    /// <summary>What the name and the claim grow at a text size above 100 %.</summary>
    static float BrandGrowth => Style.Grown(0, 44) + Style.Grown(0, 24);

    /// <summary>The teal brand mark with the app's name and claim.</summary>
    public static void Brand(RectTransform root)
    {
        var mark = Widgets.Panel(root, "brand", Style.brand, 0);
        Widgets.TopBand(mark.transform, 0, 340 + BrandGrowth);
        var disc = Widgets.Panel(mark.transform, "logo", Style.card, 56);
        Widgets.Pin(disc.transform, new(0.5f, 1), 112, 112, new(0, -56));
        var letter = Widgets.PlainText(disc.transform, "letter", "V", 64, Style.brand, true, TextAlignment.Center);
        letter.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(letter.transform);
        var name = Widgets.PlainText(mark.transform, "name", "Vitaro", Style.title, Style.textOnColor, true, TextAlignment.Center);
        float nameHeight = Style.Grown(60, 44);
        Widgets.TopBand(name.transform, 188, nameHeight, Style.margin, Style.margin);
        var claim = Widgets.Label(mark.transform, "claim", "LOGO_CLAIM", Style.small, Style.textOnColor, false, TextAlignment.Center);
        claim.wordWrap = false;
        Widgets.TopBand(claim.transform, 196 + nameHeight, Style.Grown(40, 24), Style.margin, Style.margin);
        Widgets.Shrink(claim);
    }

    static GameObject Page(RectTransform body, string name, string titleId, string textId, IClickReciever receiver,
        params (string id, string loca, bool primary)[] buttons)
    {
        var page = Widgets.Node(body, name);
        Widgets.Stretch(page.transform);
        var column = Widgets.ScrollColumn(page.transform, "column", spacing: Style.gap);
        var title = Widgets.Label(column.transform, "title", titleId, Style.header, Style.textPrimary, true);
        Widgets.FitHeight(title, title, 8, Style.header * Style.lineHeight + 8);
        ScreenKit.TextCard(column.transform, "card", textId);
        Widgets.Spacer(column.transform, Style.gap);
        foreach (var (id, loca, primary) in buttons)
        {
            if (primary) Widgets.PrimaryButton(column.transform, id, loca, receiver);
            else Widgets.SecondaryButton(column.transform, id, loca, receiver);
        }
        return page;
    }
}
