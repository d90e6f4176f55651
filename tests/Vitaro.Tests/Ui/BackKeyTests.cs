using Vitaro.Engine.Headless;
using Vitaro.Net;
using Vitaro.Mascot;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Ui;

[Collection("app-state")]
public class BackKeyTests
{
    /// <summary>One row: how to get there, what the back key does.</summary>
    public sealed record Case(string name, Action<UiEnv> arrange, ScreenID expected, bool quits = false, Action<UiEnv>? check = null)
    {
        public override string ToString() => name;
    }

    static void Go(ScreenID id, ScreenID back = ScreenID.undef) => UISystem.GotoScreen(id, back, -1);

    static readonly Case[] cases =
    {
        new("main menu asks before quitting", _ => Go(ScreenID.MainMenu), ScreenID.MainMenu,
            check: e => Assert.True(e.Popup<YesNoQuestion>().isShown)),
        new("main menu uses its back override first", _ => Go(ScreenID.MainMenu, ScreenID.Section), ScreenID.Section),
        new("question screen without a run stays", _ => Go(ScreenID.Question), ScreenID.Question),
        new("question screen follows its back override", _ => Go(ScreenID.Question, ScreenID.Section), ScreenID.Section),
        new("result goes to the section", _ => Go(ScreenID.Result), ScreenID.Section),
        new("section goes to the main menu", _ => Go(ScreenID.Section), ScreenID.MainMenu),
        new("options go to the main menu", _ => Go(ScreenID.Options), ScreenID.MainMenu),
        new("wardrobe goes to the main menu", _ => Go(ScreenID.Wardrobe), ScreenID.MainMenu),
        new("social page goes to the main menu", _ => Go(ScreenID.Social), ScreenID.MainMenu),
        new("help page goes to the main menu", _ => Go(ScreenID.Help), ScreenID.MainMenu),
        new("terms page returns to the start screen via the override", _ =>
        {
            Go(ScreenID.StartScreen);
            Go(ScreenID.AGB, ScreenID.StartScreen);
        }, ScreenID.StartScreen, check: _ => Assert.Equal(ScreenID.undef, UISystem.GetScreen(ScreenID.AGB)!.backOverride)),
        new("start screen keeps the key itself", _ => Go(ScreenID.StartScreen), ScreenID.StartScreen,
            check: _ => Assert.Equal(1, ((KeepsBackScreen)UISystem.GetScreen(ScreenID.StartScreen)!).backPresses)),
        new("blocked input does nothing", _ =>
        {
            Go(ScreenID.Section);
            UISystem.BlockInput(true);
        }, ScreenID.Section),
        new("popups close in registration order, one per key", e =>
        {
            Go(ScreenID.Section);
            UISystem.ShowError("first");
            e.Popup<SimplePopup>().Show("second");
        }, ScreenID.Section, check: e =>
        {
            // The error popup registered first (built first): it closes, the info popup stays.
            Assert.False(e.Popup<ErrorPopup>().show);
            Assert.True(e.Popup<SimplePopup>().show);
        }),
        new("a question popup does not take the key", e =>
        {
            Go(ScreenID.Section);
            YesNoQuestion.ShowPopup(1, "EULA_TITLE", null);
        }, ScreenID.MainMenu, check: e => Assert.True(e.Popup<YesNoQuestion>().isShown)),
    };

    public static TheoryData<Case> Cases()
    {
        var data = new TheoryData<Case>();
        foreach (var c in cases) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BackKey(Case c)
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        c.arrange(env);
        env.Settle();
        UISystem.GoBack();
        env.Settle();
        Assert.Equal(c.expected, UISystem.actualScreen);
        Assert.Equal(c.quits, Application.isQuitRequested);
        c.check?.Invoke(env);
    }

    [Fact]
    public void EscapeOnTheMainMenuClosesAnOpenPopupFirstThenAsksAndNoStays()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        Go(ScreenID.MainMenu);
        env.Settle();
        UISystem.ShowError("x");
        env.Settle();
        var ui = env.Host.UI();
        ui.Key(Vitaro.Engine.Input.Key.Escape);
        env.Settle();
        Assert.False(env.Popup<ErrorPopup>().show);
        Assert.False(env.Popup<YesNoQuestion>().isShown);
        ui.Key(Vitaro.Engine.Input.Key.Escape);
        env.Settle();
        Assert.True(env.Popup<YesNoQuestion>().isShown);
        ui.Key(Vitaro.Engine.Input.Key.Escape); // "no"
        env.Settle();
        Assert.False(env.Popup<YesNoQuestion>().isShown);
        Assert.False(Application.isQuitRequested);
        ui.Key(Vitaro.Engine.Input.Key.Escape);
        env.Settle();
        ui.Key(Vitaro.Engine.Input.Key.Enter); // "yes"
        env.Settle();
        Assert.True(Application.isQuitRequested);
    }

    [Fact]
    public void CtrlQQuitsWithoutAsking()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        Go(ScreenID.Section);
        env.Settle();
        env.Host.UI().Key(Vitaro.Engine.Input.Key.Q, Vitaro.Engine.Input.KeyModifiers.Control);
        env.Settle(1);
        Assert.True(Application.isQuitRequested);
        Assert.False(env.Popup<YesNoQuestion>().isShown);
    }
}
