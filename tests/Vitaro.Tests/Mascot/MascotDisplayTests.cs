using Vitaro.Account;
using Vitaro.Engine.Headless;
using Vitaro.Mascot;
using Vitaro.Tests.Net;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Mascot;

[Collection("app-state")]
public class MascotDisplayTests
{
    [Fact]
    public void The_screen_in_front_shows_its_display_which_sets_the_mode_and_takes_taps()
    {
        using var env = new MascotEnv();
        env.Ui.Settle();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        UISystem.GotoScreen(ScreenID.MainMenu);
        env.Ui.Settle(60); // the display fades in by 0.03 every 0.03 s
        var standard = env.Displays.Single(d => d.mode == LumoMode.standard);
        Assert.True(standard.gameObject.activeSelf);
        Assert.All(env.Displays.Where(d => d != standard), d => Assert.False(d.gameObject.activeSelf));
        Assert.Equal(LumoMode.standard, env.Model(0).mode);
        Assert.True(env.Handler.camStd[0]!.enabled);
        Assert.Equal(1f, standard.canvasGroup!.alpha);

        Assert.True(env.Ui.Host.UI().Tap(standard.image!.gameObject));
        Assert.True(env.Model(0).wasClicked == 1 || env.Anim(0).GetCurrentAnimatorStateInfo(0).IsName(LumoController.tapName));

        UISystem.GotoScreen(ScreenID.Account);
        env.Ui.Settle();
        Assert.False(standard.gameObject.activeSelf);
        Assert.False(env.Handler.camStd[0]!.enabled);
        Assert.Empty(env.Passes());
    }

    [Fact]
    public void A_signed_in_user_with_a_stored_character_gets_it_on_the_main_menu()
    {
        using var env = new MascotEnv(withServer: true);
        Prefs.SetString(EulaPopup.key, Platform.AppVersion);
        var net = env.Ui.Net!;
        net.SignIn();
        var record = Json.FromJson<UserDataStorage>(Json.ToJson(UserData.Record))!;
        record.selectedCharacter = 2;
        UserData.UpdateUser(record);
        net.Server.respond = _ => Reply.Json(record);
        net.Until(() => UISystem.actualScreen != ScreenID.undef, "a screen");
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
        Assert.Equal(CharType.Lumoa, CharacterHandler.GetActiveChar());
    }
}

[Collection("app-state")]
public class MascotScreenDisplayTests
{
    [Fact]
    public void The_result_screen_gets_a_mood_display_and_the_mode_keepers_stop_the_cameras()
    {
        using var ui = new Vitaro.Tests.Ui.UiEnv();
        ui.Build(ScreenCatalog.builders);
        var handler = MascotLayout.BuildStage();
        var displays = UISystem.GetLumoSwitcher();
        var result = Assert.Single(displays, d => d.mode == LumoMode.result);
        Assert.True(result.transform.IsChildOf(UISystem.GetScreen(ScreenID.Result)!.transform));
        Assert.Null(result.trigger);
        foreach (var mode in new[] { LumoMode.off, LumoMode.wardrobe, LumoMode.selectionScreen })
            Assert.Single(displays, d => d.mode == mode);

        ui.Settle();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        UISystem.GotoScreen(ScreenID.Result);
        ui.Settle();
        Assert.True(result.gameObject.activeInHierarchy);
        Assert.True(handler.camStd[0]!.enabled);
        UISystem.GotoScreen(ScreenID.Options);
        ui.Settle();
        Assert.False(handler.camStd[0]!.enabled);
        Assert.Equal(3, handler.chars[0].script!.animator!.GetInteger(Lumo.stateParam));
    }
}

[Collection("app-state")]
public class MascotSceneTests
{
    [Fact]
    public void In_a_loaded_scene_the_screen_manager_collects_the_mascot_displays()
    {
        using var ui = new Vitaro.Tests.Ui.UiEnv();
        // A scene load wakes its objects after the whole scene is built.
        ui.Host.Boot("mascot-scene", () =>
        {
            UiLayout.BuildUiRoot(ScreenCatalog.builders);
            MascotLayout.BuildStage();
        });
        ui.Settle(3);
        var displays = UISystem.GetLumoSwitcher();
        Assert.Contains(displays, d => d.mode == LumoMode.result && d.image != null);
        foreach (var mode in new[] { LumoMode.off, LumoMode.wardrobe, LumoMode.selectionScreen })
            Assert.Single(displays, d => d.mode == mode);
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        var handler = CharacterHandler.Instance!;
        Assert.All(displays.Where(d => d.image != null), d => Assert.Same(handler.chars[0].targetTexture, d.image!.texture));
    }
}
