using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Ui;

[Collection("app-state")]
public class LayoutFitTests
{
    /// <summary>Texts that do not fit their rectangle on the shown parts of the UI (name, text, need, room).</summary>
    static IEnumerable<string> Clipped(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Text>())
        {
            if (!t.isActiveAndEnabled || t.text.Length == 0 || t.effectiveAlphaZero())
                continue;
            var r = t.rectTransform.rect;
            if (!t.wordWrap && t.preferredWidth > r.width + 1)
                yield return $"{Path(t.transform)} '{t.text}': width {t.preferredWidth:F0} > {r.width:F0}";
            else if (t.preferredHeight > r.height + 1)
                yield return $"{Path(t.transform)} '{t.text}': height {t.preferredHeight:F0} > {r.height:F0}";
        }
    }

    static string Path(RectTransform t) => t.parent == null ? t.name : Path(t.parent) + "/" + t.name;

    [Theory]
    [InlineData("de")]
    [InlineData("nl")]
    public void Every_shown_text_fits_its_rectangle(string locale)
    {
        using var env = new UiEnv(locale);
        env.App.SignIn();
        var ui = env.Build(ScreenCatalog.builders.Append(p => UiLayout.NewScreen<IScreen>(p, ScreenID.MainMenu)));
        env.Settle(2);
        var problems = new List<string>();
        void Look(string what)
        {
            env.Settle(20);
            problems.AddRange(Clipped(ui.gameObject).Select(p => what + ": " + p));
        }
        foreach (var (screen, _) in MenuPageLayout.pages)
        {
            UISystem.GotoScreen(screen);
            Look(screen.ToString());
        }
        foreach (var type in Enum.GetValues<OptionType>())
        {
            OptionsMenu.instance!.Open(type);
            Look("options " + type);
        }
        BurgerMenu.instance!.Open();
        Look("burger menu");
        BurgerMenu.instance.Close();
        foreach (var code in Enum.GetValues<ServerError>())
        {
            UISystem.ShowError(code, "detail");
            Look("error " + code);
        }
        env.Popup<ErrorPopup>().Hide(true);
        env.Popup<SimplePopup>().Show("{0}", true, LocaManager.GetString("PAGE_ACCOUNT_TEXT"));
        Look("info popup");
        env.Popup<SimplePopup>().RequestVerificationMail();
        Look("info popup counting");
        env.Popup<SimplePopup>().Hide(true);
        env.Popup<SecurityQuestionPopup>().ShowPopup(new SocialInfo { nickname = "Annabell-Sophie" }, null);
        Look("security question");
        env.Popup<SecurityQuestionPopup>().Hide();
        UISystem.instance!.loadingScreen!.Show(true, 3, 2);
        Look("loading");
        Assert.Equal("", string.Join("\n", problems));
    }
}

static class TextVisibility
{
    /// <summary>True when a canvas group above makes the text invisible.</summary>
    public static bool effectiveAlphaZero(this Text t)
    {
        for (var p = t.transform; p != null; p = p.parent)
            if (p.GetComponent<CanvasGroup>() is { } g && g.alpha <= 0)
                return true;
        return false;
    }
}
