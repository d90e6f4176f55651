using System.Collections.Concurrent;
using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Tests.Net;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Data;
using Vitaro.Engine.Input;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Ui;

[Collection("app-state")]
public class StartUpTests
{
    static string LoadingText() => UISystem.instance!.loadingScreen!.loadingText!.text;

    [Fact]
    public void A_failing_token_check_is_tried_four_times_then_the_user_goes_on_offline()
    {
        using var env = new UiEnv(withServer: true);
        Prefs.SetString(EulaPopup.key, Platform.AppVersion);
        env.Net!.SignIn();
        var gates = new ConcurrentQueue<TaskCompletionSource>();
        env.Net.Server.respond = _ =>
        {
            var gate = new TaskCompletionSource();
            gates.Enqueue(gate);
            return new Reply { status = 500, hold = gate.Task };
        };
        env.Build();

        var seen = new List<string>();
        for (int i = 1; i <= 4; i++)
        {
            env.Net.Until(() => env.Net.Server.Count == i, "try " + i);
            // The answer is held back: the text is the one shown while this try runs.
            Assert.True(UISystem.instance!.loadingScreen!.gameObject.activeSelf);
            seen.Add(LoadingText());
            Assert.True(gates.TryDequeue(out var gate));
            gate.SetResult();
        }
        // An outage is not a logout: the stored user goes on, offline (this one chooses a character first).
        env.Net.Until(() => UISystem.actualScreen == ScreenID.CharSelection, "the next screen");

        var de = (int a, int b) => string.Format(LocaManager.GetString("LOGIN_TRY"), a, b);
        Assert.Equal([de(1, 3), de(1, 3), de(2, 3), de(3, 3)], seen);
        Assert.EndsWith("Versuch 2 von 3", seen[2]);
        Assert.True(UserData.loggedIn);
        Assert.Equal("tok-1", UserData.authToken);
        Assert.False(OnlineTester.online);
        Assert.True(UISystem.tokenUnchecked);
        Assert.False(UISystem.instance!.loadingScreen!.gameObject.activeSelf);
        env.Net.Frames(90);
        Assert.Equal(4, env.Net.Server.Count);
    }

    [Fact]
    public void A_check_that_cannot_pass_signs_out_at_once()
    {
        using var env = new UiEnv(withServer: true);
        Prefs.SetString(EulaPopup.key, Platform.AppVersion);
        env.Net!.SignIn();
        env.Net.Server.respond = _ => Reply.Status(404);
        env.Build();
        env.Net.Until(() => UISystem.actualScreen == ScreenID.Account, "account screen");
        Assert.Equal(1, env.Net.Server.Count);
        Assert.False(UserData.loggedIn);
    }

    [Theory]
    [InlineData(null, false, ScreenID.StartScreen)]
    [InlineData("0.0.1-older", true, ScreenID.StartScreen)]
    [InlineData("current", false, ScreenID.Account)]
    public void The_first_screen_follows_the_stored_acceptance_and_the_profile(string? accepted, bool signedIn, ScreenID expected)
    {
        using var env = new UiEnv();
        if (accepted != null)
            Prefs.SetString(EulaPopup.key, accepted == "current" ? Platform.AppVersion : accepted);
        if (signedIn)
            env.App.SignIn();
        env.Build();
        env.Settle();
        Assert.Equal(expected, UISystem.actualScreen);
        Assert.Equal([expected], UiEnv.Visible().Select(s => s.id));
        Assert.False(env.Ui.loadingScreen!.gameObject.activeSelf);
    }

    [Fact]
    public void A_passing_check_continues_to_the_character_choice_or_the_main_menu()
    {
        using var env = new UiEnv(withServer: true);
        Prefs.SetString(EulaPopup.key, Platform.AppVersion);
        env.Net!.SignIn();
        var record = UserData.Record;
        env.Net.Server.respond = _ => Reply.Json(record);
        env.Build();
        env.Net.Until(() => UISystem.actualScreen != ScreenID.undef, "a screen");
        // The signed-in test user has not chosen a character yet.
        Assert.Equal(ScreenID.CharSelection, UISystem.actualScreen);
        Assert.True(UserData.loggedIn);
    }
}

/// <summary>Presses the back key (Escape) in the frames it is asked to.</summary>
sealed class BackKeySource : Vitaro.Engine.Input.IInputSource
{
    public bool pressNext;
    public void Poll(Vitaro.Engine.Input.InputFrame frame)
    {
        if (!pressNext)
            return;
        pressNext = false;
        frame.keys.Add(new Vitaro.Engine.Input.KeyPress(Vitaro.Engine.Input.Key.Escape));
    }
}

[Collection("app-state")]
public class BackKeyInputTests
{
    [Fact]
    public void The_escape_key_runs_the_back_rules_and_blocking_input_stops_it()
    {
        using var env = new UiEnv();
        var source = new BackKeySource();
        var previous = Vitaro.Engine.Input.InputSystem.source;
        Vitaro.Engine.Input.InputSystem.source = source;
        try
        {
            env.Build();
            env.Settle(2);
            UISystem.GotoScreen(ScreenID.Result);
            env.Settle();
            source.pressNext = true;
            env.Settle(2);
            Assert.Equal(ScreenID.Section, UISystem.actualScreen);

            var block = new BlockInput();
            block.OnStateEnter(null!, default, 0);
            source.pressNext = true;
            env.Settle(2);
            Assert.Equal(ScreenID.Section, UISystem.actualScreen);
            block.OnStateExit(null!, default, 0);
            source.pressNext = true;
            env.Settle(2);
            Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
        }
        finally
        {
            Vitaro.Engine.Input.InputSystem.source = previous;
        }
    }
}
