using Vitaro.Account;
using Vitaro.Mascot;
using Vitaro.Net;
using Vitaro.Engine.Headless;
using Vitaro.Tests.Net;
using Vitaro.Ui;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Mascot;

[Collection("app-state")]
public class CharacterSelectionTests
{
    static CharacterSelectionScreen Screen() => (CharacterSelectionScreen)UISystem.GetScreen(ScreenID.CharSelection)!;

    [Fact]
    public void Marking_a_character_cheers_it_and_makes_the_other_sulk()
    {
        using var env = new MascotEnv(withSelection: true);
        env.Ui.Settle();
        UISystem.GotoScreen(ScreenID.CharSelection);
        env.Ui.Settle();
        var screen = Screen();
        Assert.Equal(2, screen.selectors.Count);
        Assert.False(screen.confirmBtn!.interactable);
        Assert.True(env.Handler.camStd[0]!.enabled && env.Handler.camStd[1]!.enabled);
        Assert.Equal(env.Handler.chars[1].mask, env.Handler.camStd[1]!.cullingMask);
        Assert.Equal(2, env.Passes().Count);

        Assert.True(env.Ui.Host.UI().Tap(screen.selectors[0].btn!.gameObject));
        env.Ui.Host.Step();
        Assert.Equal(CharType.Lumo, screen.selected);
        Assert.True(screen.confirmBtn.interactable);
        Assert.True(screen.selectors[0].activeBorder!.activeSelf);
        Assert.False(screen.selectors[1].activeBorder!.activeSelf);
        Assert.True(env.Ui.Host.StepUntil(() => env.Anim(0).GetCurrentAnimatorStateInfo(0).IsName(Lumo.clickedTrigger)
            && env.Anim(1).GetCurrentAnimatorStateInfo(0).IsName(Lumo.grumpyTrigger), 60));

        screen.OnSelect(CharType.Lumoa);
        Assert.True(env.Ui.Host.StepUntil(() => env.Anim(1).GetCurrentAnimatorStateInfo(0).IsName(Lumo.clickedTrigger)
            && env.Anim(0).GetCurrentAnimatorStateInfo(0).IsName(Lumo.grumpyTrigger), 60));
    }

    [Fact]
    public void Two_showings_and_one_confirm_send_one_update_and_log_one_event()
    {
        using var env = new MascotEnv(withServer: true, withSelection: true);
        var net = env.Ui.Net!;
        net.SignIn();
        net.Server.respond = _ =>
        {
            var record = Json.FromJson<UserDataStorage>(Json.ToJson(UserData.Record))!;
            record.selectedCharacter = 2;
            return Reply.Json(record);
        };
        env.Ui.Settle();
        UISystem.GotoScreen(ScreenID.CharSelection);
        env.Ui.Settle();
        UISystem.GotoScreen(ScreenID.Account);
        env.Ui.Settle();
        UISystem.GotoScreen(ScreenID.CharSelection);
        env.Ui.Settle();
        var screen = Screen();
        Assert.Equal(2, screen.selectors.Count);

        Assert.True(env.Ui.Host.UI().Tap(screen.selectors[1].btn!.gameObject));
        Assert.True(env.Ui.Host.UI().Tap(screen.confirmBtn!.gameObject));
        Assert.Equal(CharType.Lumoa, CharacterHandler.GetActiveChar());
        Assert.False(env.Handler.camStd[0]!.enabled);
        Assert.False(env.Model(0).gameObject.activeSelf);
        net.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "main menu");
        net.Frames();

        Assert.Equal(1, net.Server.Count);
        Assert.Contains("\"selectedCharacter\":2", net.Server.Single().BodyJson);
        Assert.Equal(["SwitchedCharacter_Lumoa"], net.Analytics.events.Where(e => e.StartsWith("SwitchedCharacter")));
        Assert.Equal(2, UserData.selectedCharacter);
        // The main menu's display runs the chosen character in standard mode.
        Assert.True(env.Handler.camStd[1]!.enabled);
        Assert.Equal(0, env.Anim(1).GetInteger(Lumo.stateParam));
    }

    [Fact]
    public void A_login_with_a_stored_character_makes_it_active()
    {
        using var env = new MascotEnv(withServer: true);
        AppServices.switchCharacter!(2);
        Assert.Equal(CharType.Lumoa, CharacterHandler.GetActiveChar());
    }
}
