using Vitaro.Engine.Headless;
using Vitaro.Engine.Rendering;
using Vitaro.Mascot;
using Vitaro.Layout;
using Vitaro.Ui;

namespace Vitaro.Tests.Mascot;

[Collection("app-state")]
public class MascotPlacementTests
{
    [Fact]
    public void The_main_menu_shows_the_standing_mascot_and_the_profile_page_his_head()
    {
        using var ui = new Vitaro.Tests.Ui.UiEnv();
        ui.Build(ScreenCatalog.builders);
        var handler = MascotLayout.BuildStage();
        var displays = UISystem.GetLumoSwitcher();
        LumoSwitcher On(ScreenID id, LumoMode mode) =>
            Assert.Single(displays, d => d.mode == mode && d.transform.IsChildOf(UISystem.GetScreen(id)!.transform));
        var menu = On(ScreenID.MainMenu, LumoMode.standard);
        var section = On(ScreenID.Section, LumoMode.standard);
        var head = On(ScreenID.Profile, LumoMode.head);
        Assert.NotNull(menu.trigger);
        Assert.Null(head.trigger);

        ui.Settle();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        var texture = handler.chars[0].targetTexture;
        UISystem.GotoScreen(ScreenID.MainMenu);
        ui.Settle(60);
        Assert.True(menu.gameObject.activeInHierarchy);
        Assert.False(head.gameObject.activeSelf);
        Assert.Same(texture, menu.image!.texture);
        Assert.Equal(LumoMode.standard, handler.chars[0].script!.mode);
        Assert.True(handler.camStd[0]!.enabled);
        Assert.False(handler.camHead!.enabled);
        Assert.Contains(texture, Passes());
        Assert.True(ui.Host.UI().Tap(menu.image.gameObject));
        var model = handler.chars[0].script!;
        Assert.True(model.wasClicked == 1 || model.animator!.GetCurrentAnimatorStateInfo(0).IsName(LumoController.tapName));

        UISystem.GotoScreen(ScreenID.Profile);
        ui.Settle(60);
        Assert.True(head.gameObject.activeInHierarchy);
        Assert.False(menu.gameObject.activeSelf);
        Assert.False(section.gameObject.activeSelf);
        Assert.Equal(LumoMode.head, handler.chars[0].script!.mode);
        Assert.True(handler.camHead!.enabled);
        Assert.False(handler.camStd[0]!.enabled);
        Assert.Equal([texture!], Passes());
    }

    [Fact]
    public void Without_a_chosen_character_the_mascot_picture_is_not_drawn()
    {
        using var ui = new Vitaro.Tests.Ui.UiEnv();
        ui.Build(ScreenCatalog.builders);
        var handler = MascotLayout.BuildStage();
        var menu = Assert.Single(UISystem.GetLumoSwitcher(),
            d => d.mode == LumoMode.standard && d.transform.IsChildOf(UISystem.GetScreen(ScreenID.MainMenu)!.transform));
        ui.Settle();
        UISystem.GotoScreen(ScreenID.MainMenu);
        ui.Settle(60);
        Assert.True(menu.gameObject.activeInHierarchy);
        Assert.Null(menu.image!.texture);
        Assert.False(menu.image.enabled);

        CharacterHandler.SwitchCharacter(CharType.Lumo);
        ui.Settle();
        Assert.Same(handler.chars[0].targetTexture, menu.image.texture);
        Assert.True(menu.image.enabled);
    }

    static List<RenderTexture> Passes()
    {
        var list = new List<RenderTexture>();
        foreach (var c in Engine.UI.UIRuntime.lastDrawList.Commands)
            if (c.kind == DrawCommandKind.BeginTarget)
                list.Add(c.target!);
        return list;
    }
}
