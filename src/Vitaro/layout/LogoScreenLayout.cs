using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>The splash screen: brand colours, name and claim; a tap anywhere fades it out.</summary>
public static class LogoScreenLayout
{
    public static LogoScreen Build(RectTransform parent, ScreenID followUp = ScreenID.StartScreen)
    {
        var screen = ScreenKit.Root<LogoScreen>(parent, ScreenID.LogoScreen);
        screen.followUpScreen = followUp;
        var root = screen.transform;
        var fill = Widgets.Panel(root, "brand", Style.brand, 0);
        Widgets.Stretch(fill.transform);
        var disc = Widgets.Panel(root, "logo", Style.card, 96);
        Widgets.Centered(disc.transform, 192, 192, 0, 160);
        disc.raycastTarget = false;
        var letter = Widgets.PlainText(disc.transform, "letter", "V", 110, Style.brand, true, TextAlignment.Center);
        letter.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(letter.transform);
        var name = Widgets.PlainText(root, "name", "Vitaro", 64, Style.textOnColor, true, TextAlignment.Center);
        Widgets.Centered(name.transform, 600, 90, 0, -10);
        var claim = Widgets.Label(root, "claim", "LOGO_CLAIM", Style.body, Style.textOnColor, false, TextAlignment.Center);
        Widgets.Centered(claim.transform, 640, 50, 0, -80);
        var hint = Widgets.Label(root, "hint", "LOGO_TAP", Style.small, Style.brandLight, false, TextAlignment.Center);
        Widgets.BottomBand(hint.transform, 96, 40, Style.margin, Style.margin);
        var tap = fill.gameObject.AddComponent<Button>();
        tap.targetGraphic = fill;
        tap.useColorTransition = false;
        tap.keyboardFocusable = false;
        Widgets.Bind(tap, "continue", screen);
        screen.enterButton = tap;
        return screen;
    }
}
