using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Ui;

[Collection("app-state")]
public class SmallWidgetTests
{
    [Fact]
    public void The_loading_indicator_grows_in_a_fifth_of_a_second_then_shrinks_towards_the_other_end()
    {
        using var env = new UiEnv();
        var go = new GameObject("busy");
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        image.type = Image.Type.Filled;
        go.AddComponent<LoadingIndicator>().indicator = image;
        go.SetActive(true);
        Assert.Equal(0f, image.fillAmount);
        env.Host.Step(1, 0.1f);
        Assert.Equal(0.5f, image.fillAmount, 3);
        Assert.Equal(0, image.fillOrigin);
        env.Host.Step(1, 0.11f);
        Assert.Equal(1f, image.fillAmount, 3);
        Assert.Equal(1, image.fillOrigin);
        env.Host.Step(1, 0.1f);
        Assert.Equal(0.5f, image.fillAmount, 3);
        go.GetComponent<LoadingIndicator>()!.SetColor(Style.wrong);
        Assert.Equal(Style.wrong, image.color);
    }

    [Fact]
    public void A_fading_screen_hands_over_to_its_follow_up_when_it_is_hidden()
    {
        using var env = new UiEnv();
        env.Build(new Func<RectTransform, IScreen>[]
        {
            p =>
            {
                var logo = UiLayout.NewScreen<IScreenFade>(p, ScreenID.LogoScreen);
                logo.followUpScreen = ScreenID.StartScreen;
                return logo;
            },
            p => UiLayout.NewScreen<IScreen>(p, ScreenID.StartScreen),
        });
        env.Settle(2);
        UISystem.GotoScreen(ScreenID.LogoScreen);
        env.Settle();
        Assert.Equal(ScreenID.LogoScreen, UISystem.actualScreen);
        UISystem.GetScreen(ScreenID.LogoScreen)!.ChangeState(false);
        env.Settle();
        Assert.Equal(ScreenID.StartScreen, UISystem.actualScreen);
        Assert.True(UISystem.GetScreen(ScreenID.StartScreen)!.gameObject.activeSelf);
    }

    [Fact]
    public void A_screen_button_opens_its_screen_and_the_back_button_follows_the_override()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        var go = Widgets.PrimaryButton(env.Ui.transform, "help", "MENU_HELP", null).gameObject;
        go.AddComponent<OptionsBtn>().screen = ScreenID.Help;
        go.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(ScreenID.Help, UISystem.actualScreen);

        UISystem.GotoScreen(ScreenID.Privacy, ScreenID.StartScreen);
        UISystem.GetScreen(ScreenID.Privacy)!.BackButtonPressed();
        Assert.Equal(ScreenID.StartScreen, UISystem.actualScreen);
        UISystem.GotoScreen(ScreenID.Privacy);
        UISystem.GetScreen(ScreenID.Privacy)!.BackButtonPressed();
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
    }

    [Fact]
    public void A_tapped_link_in_a_text_is_logged_by_its_id()
    {
        using var env = new UiEnv();
        var root = new GameObject("root");
        root.AddComponent<Canvas>();
        var text = Widgets.PlainText(root.transform, "question", "Achte auf <link=dekubitus>Dekubitus</link> am Steiß.");
        Widgets.Stretch(text.transform);
        text.raycastTarget = true;
        var word = text.gameObject.AddComponent<TranslateWord>();
        env.Host.Step(2);
        // Find a point on the link by scanning the first line.
        var r = text.transform.worldRect;
        Vector2? hit = null;
        for (float x = r.xMin; x < r.xMax && hit == null; x += 4)
            if (text.FindLinkAt(new Vector2(x, r.yMax - 15)) == "dekubitus")
                hit = new Vector2(x, r.yMax - 15);
        Assert.NotNull(hit);
        var pixel = Vitaro.Engine.UI.UIRuntime.viewport.ToPixels(hit!.Value);
        word.OnPointerClick(new PointerEventData { position = Vector2.Zero });
        Assert.DoesNotContain(env.Host.Log.Entries, e => e.Message == "dekubitus");
        word.OnPointerClick(new PointerEventData { position = pixel });
        Assert.Contains(env.Host.Log.Entries, e => e.Message == "dekubitus");
    }
}
