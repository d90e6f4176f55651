using System.Numerics;
using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Mascot;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Ui;

sealed class RecordingReceiver : IClickReciever
{
    public readonly List<string> clicks = new();
    public override void OnClick(string id) => clicks.Add(id);
}

[Collection("app-state")]
public class WidgetTests
{
    [Fact]
    public void A_radio_group_reports_its_id_and_the_index_and_selects_only_the_clicked_button()
    {
        using var env = new UiEnv();
        var root = new GameObject("root");
        root.AddComponent<Canvas>();
        var receiver = root.AddComponent<RecordingReceiver>();
        var group = root.AddComponent<RadionButtonGroup>();
        group.id = "tab";
        group.clickReciever = receiver;
        var buttons = new List<RadioButton>();
        for (int i = 0; i < 3; i++)
        {
            var b = Widgets.SecondaryButton(root.transform, "tab" + i, "MENU_HELP", null);
            var radio = b.gameObject.AddComponent<RadioButton>();
            radio.index = i;
            radio.group = group;
            radio.changeSprite = false;
            radio.changeTextColor = true;
            radio.textColorSelected = Style.textOnColor;
            radio.changeScaling = true;
            radio.scalingSelected = new Vector3(1.1f, 1.1f, 1);
            buttons.Add(radio);
        }
        env.Host.Step(2);
        buttons[1].GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(["tab1"], receiver.clicks);
        Assert.Equal(Style.textOnColor, buttons[1].textComponent!.color);
        Assert.Equal(Style.brand, buttons[0].textComponent!.color);
        Assert.Equal(Style.brand, buttons[2].textComponent!.color);
        Assert.Equal(1.1f, buttons[1].transform.localScale.X, 3);
        Assert.Equal(1f, buttons[0].transform.localScale.X, 3);
        Assert.Contains(env.Host.Log.Entries, e => e.Message == "RadionButtonGroup tab clicked1");

        group.OnClick(root);
        Assert.Contains(env.Host.Log.Entries, e => e.Message == "RadionButtonGroup tab clicked undef");
        Assert.Single(receiver.clicks);
    }

    [Fact]
    public void A_toggle_that_starts_on_reports_off_then_on()
    {
        using var env = new UiEnv();
        var root = new GameObject("root");
        root.AddComponent<Canvas>();
        var receiver = root.AddComponent<RecordingReceiver>();
        var toggle = Widgets.ToggleRow(root.transform, "sound", "MENU_SOUND", receiver, true);
        env.Host.Step(2);
        var button = toggle.GetComponent<Button>()!;
        Assert.Equal(Style.brand, toggle.transform.Find("switch")!.GetComponent<Image>()!.color);
        button.onClick.Invoke();
        Assert.Equal(Style.empty, toggle.transform.Find("switch")!.GetComponent<Image>()!.color);
        button.onClick.Invoke();
        Assert.Equal(["sound0", "sound1"], receiver.clicks);
        Assert.Equal("sound", toggle.name);
    }

    [Fact]
    public void Closing_the_menu_while_it_opens_starts_the_close_clip_when_the_open_clip_ends()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        var menu = BurgerMenu.instance!;
        Assert.False(menu.gameObject.activeSelf);
        float clip = menu.openAnim!.length;

        menu.Open();
        Assert.Equal(BaseWindow.State.ToOpen, menu.state);
        menu.Close();
        Assert.Equal(BaseWindow.State.ToOpen, menu.state);
        Assert.Equal(BaseWindow.State.Close, menu.targetState);
        env.Host.Step(1, clip * 0.6f);
        Assert.Equal(BaseWindow.State.ToOpen, menu.state);
        env.Host.Step(1, clip * 0.6f);
        Assert.Equal(BaseWindow.State.ToClose, menu.state);
        Assert.True(menu.anim!.IsPlaying("close"));
        env.Host.Step(3, clip * 0.6f);
        Assert.Equal(BaseWindow.State.Close, menu.state);
        Assert.False(menu.gameObject.activeSelf);
    }

    [Fact]
    public void Menu_buttons_go_to_their_page_and_the_functions_switch_settings()
    {
        using var env = new UiEnv();
        env.Build(ScreenCatalog.builders.Append(p => UiLayout.NewScreen<IScreen>(p, ScreenID.MainMenu)));
        env.Settle(2);
        var menu = BurgerMenu.instance!;
        menu.Open();
        env.Settle(10);
        Assert.Equal(BaseWindow.State.Open, menu.state);

        var sound = menu.transform.Find("panel/items/content/ToogleMute")!;
        var word = sound.Find("state/text")!.GetComponent<Text>()!;
        Assert.Equal(LocaManager.GetString("STATE_ON"), word.text);
        sound.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(SettingsManager.muted);
        Assert.Equal(LocaManager.GetString("STATE_OFF"), word.text);
        sound.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(SettingsManager.muted);

        // The function without an action does nothing and shows off.
        var verify = new GameObject("verify").AddComponent<FunctionBtn>();
        verify.menu = menu;
        verify.function = BurgerMenu.Functions.RequestVerify;
        Assert.False(menu.GetFunctionValue(BurgerMenu.Functions.RequestVerify));
        verify.Clicked();
        Assert.Equal(BaseWindow.State.Open, menu.state);

        menu.transform.Find("panel/items/content/Help")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(ScreenID.Help, UISystem.actualScreen);
        env.Settle(10);
        Assert.Equal(BaseWindow.State.Close, menu.state);
        UISystem.GoBack();
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
    }

    [Fact]
    public void The_account_row_opens_the_own_account_when_signed_in_and_create_or_log_in_otherwise()
    {
        using var env = new UiEnv();
        env.Build(ScreenCatalog.builders.Append(p => UiLayout.NewScreen<IScreen>(p, ScreenID.MainMenu)));
        env.Settle(2);
        var menu = BurgerMenu.instance!;
        var row = menu.transform.Find("panel/items/content/Account")!.GetComponent<Button>()!;
        UISystem.GotoScreen(ScreenID.MainMenu);
        menu.Open();
        env.Settle(10);
        row.onClick.Invoke();
        Assert.Equal(ScreenID.Account, UISystem.actualScreen);

        env.App.SignIn();
        UISystem.GotoScreen(ScreenID.MainMenu);
        menu.Open();
        env.Settle(10);
        row.onClick.Invoke();
        Assert.Equal(ScreenID.Options, UISystem.actualScreen);
    }

    [Fact]
    public void Burger_rows_each_have_their_own_icon()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        var content = BurgerMenu.instance!.transform.Find("panel/items/content")!;
        var icons = new List<Sprite?>();
        for (int i = 0; i < content.childCount; i++)
            if (content.GetChild(i).Find("icon")?.GetComponent<Image>() is { } icon)
                icons.Add(icon.sprite);
        Assert.True(icons.Count >= 10, icons.Count + " rows");
        // The legal pages may share one; no other two rows do.
        Assert.True(icons.Distinct().Count() >= icons.Count - 1, string.Join(", ", icons.Select(i => i?.name)));
    }

    [Fact]
    public void The_verification_row_follows_the_profile_without_a_reload()
    {
        using var env = new UiEnv();
        env.App.SignIn();
        env.Build();
        env.Settle(2);
        BurgerMenu.instance!.Open();
        env.Settle(10);
        var word = BurgerMenu.instance.transform.Find("panel/items/content/Account/state/text")!.GetComponent<Text>()!;
        Assert.Equal(LocaManager.GetString("STATE_NO"), word.text);
        UserData.SetVerified(true);
        env.Settle(2);
        Assert.Equal(LocaManager.GetString("STATE_YES"), word.text);
    }

    [Fact]
    public void The_options_screen_opens_the_requested_sub_menu_and_closes_to_the_main_menu()
    {
        using var env = new UiEnv();
        env.Build(ScreenCatalog.builders.Append(p => UiLayout.NewScreen<IScreen>(p, ScreenID.MainMenu)));
        env.Settle(2);
        UISystem.GotoScreen(ScreenID.MainMenu);
        env.Settle();
        var options = OptionsMenu.instance!;
        options.Open(OptionType.Privacy);
        Assert.Equal(ScreenID.NewOptionsScreen, UISystem.actualScreen);
        env.Settle();
        Assert.Equal(OptionType.Privacy, options.shown);
        Assert.Equal([OptionType.Privacy], options.submenus.Where(s => s.obj!.activeSelf).Select(s => s.type));
        options.Open(OptionType.Help);
        Assert.Equal(OptionType.Help, options.shown);
        options.OnClick("back");
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
    }

    [Fact]
    public void The_cross_fader_switches_pages_at_half_time_and_ends_at_full_time()
    {
        using var env = new UiEnv();
        env.Build();
        var from = Widgets.Node(env.Ui.transform, "from").AddComponent<CanvasGroup>();
        var to = Widgets.Node(env.Ui.transform, "to").AddComponent<CanvasGroup>();
        var calls = new List<bool>();
        UISystem.alphaFader!.Fade(from, to, 0.1f, (_, _, done) => calls.Add(done));
        env.Host.Step(1, 0.025f);
        Assert.Equal(0.5f, from.alpha, 3);
        Assert.Equal(0f, to.alpha);
        Assert.Empty(calls);
        env.Host.Step(1, 0.025f);
        Assert.Equal(0f, from.alpha, 3);
        Assert.Equal([false], calls);
        env.Host.Step(2, 0.025f);
        Assert.Equal(1f, to.alpha);
        Assert.Equal([false, true], calls);
        env.Host.Step(4, 0.025f);
        Assert.Equal([false, true], calls);
    }

    [Fact]
    public void Highlights_take_turns_each_followed_by_a_second_and_off_screen_ones_are_skipped()
    {
        using var env = new UiEnv();
        env.Build();
        var clip = new AnimationClip("pulse", 0.5f);
        BaseAnimObject Badge(string name, float y)
        {
            var go = Widgets.Node(env.Ui.transform, name);
            Widgets.Centered(go.transform, 80, 80, 0, y);
            var player = go.AddComponent<Vitaro.Engine.Animators.Animation>();
            go.SetActive(false);
            var badge = go.AddComponent<BaseAnimObject>();
            badge.animator = player;
            badge.anim = clip;
            go.SetActive(true);
            return badge;
        }
        var a = Badge("a", 0);
        var b = Badge("b", 200);
        var off = Badge("off", 2000);
        var plays = new List<string>();
        for (int frame = 0; frame < 140; frame++)
        {
            foreach (var x in new[] { a, b, off })
                if (x.animator!.IsPlaying("pulse") && (plays.Count == 0 || plays[^1] != x.name))
                    plays.Add(x.name);
            env.Host.Step(1, 0.05f);
        }
        // 7 s: a, b, a, b … each 1.5 s apart; the badge off screen never plays.
        Assert.DoesNotContain("off", plays);
        Assert.True(plays.Count >= 4);
        for (int i = 1; i < plays.Count; i++)
            Assert.NotEqual(plays[i - 1], plays[i]);
        b.gameObject.SetActive(false);
        Assert.DoesNotContain(b, BaseAnimManager.queue);
    }

    [Theory]
    [InlineData(99.9f, 80f)]
    [InlineData(100f, 100f)]
    [InlineData(60f, 60f)]
    [InlineData(0f, 0f)]
    public void Rating_lookup_takes_the_first_level_reached(float progress, float level)
    {
        Assert.Equal(level, Rating.Lookup(RatingTables.stars, progress)!.progress);
    }

    [Fact]
    public void Rating_lookup_without_a_matching_level_is_none()
    {
        Assert.Null(Rating.Lookup([new Rating(50, Style.gold)], 10));
    }

    [Fact]
    public void A_screen_fade_takes_twenty_steps_of_real_time_and_a_repeated_goto_keeps_the_override()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        UISystem.GotoScreen(ScreenID.Section, ScreenID.Options, -1);
        var section = UISystem.GetScreen(ScreenID.Section)!;
        env.Host.Step(6, 0.05f);
        Assert.InRange(section.canvasRender!.alpha, 0.55f, 0.7f);
        env.Host.Step(6, 0.05f);
        Assert.Equal(1f, section.canvasRender.alpha);

        UISystem.GotoScreen(ScreenID.Section, ScreenID.undef, -1);
        Assert.Equal(ScreenID.Options, section.backOverride);
        UISystem.GotoScreen(ScreenID.Result);
        env.Host.Step(15, 0.05f);
        Assert.False(section.gameObject.activeSelf);
        Assert.Equal(0f, section.canvasRender.alpha);
    }
}

[Collection("app-state")]
public class ScreenServiceTests
{
    [Fact]
    public void Each_screen_shows_exactly_the_mascot_displays_of_its_mode()
    {
        using var env = new UiEnv();
        var modes = new List<LumoMode>();
        AppServices.setMascotMode = modes.Add;
        try
        {
            // Displays below the root are found by the manager (hidden ones too) when it wakes.
            var root = new GameObject("UI");
            root.SetActive(false);
            root.AddComponent<Canvas>();
            var std = Widgets.Node(root.transform, "lumoStandard");
            std.AddComponent<CanvasGroup>();
            std.AddComponent<LumoSwitcher>().mode = LumoMode.standard;
            var res = Widgets.Node(root.transform, "lumoResult");
            res.AddComponent<LumoSwitcher>().mode = LumoMode.result;
            res.SetActive(false);
            var manager = root.AddComponent<UISystem>();
            root.SetActive(true);
            Assert.Equal(2, manager.lumoRender.Length);

            UISystem.SetLumo(LumoMode.result);
            Assert.False(std.activeSelf);
            Assert.True(res.activeSelf);
            UISystem.SetLumo(LumoMode.standard);
            Assert.True(std.activeSelf);
            Assert.False(res.activeSelf);
            Assert.Equal(LumoMode.standard, modes[^1]);
            env.Host.Step(40, 0.03f);
            Assert.Equal(1f, std.GetComponent<CanvasGroup>()!.alpha);
        }
        finally
        {
            AppServices.setMascotMode = null;
        }
    }

    [Fact]
    public void The_invitation_shows_at_most_once_in_thirty_days_and_an_unreadable_date_counts_as_none()
    {
        using var env = new UiEnv();
        env.Build();
        var shown = new List<string>();
        env.Ui.invPopup = new RecordingInvite(shown);
        UISystem.ShowInvitePopup();
        UISystem.ShowInvitePopup();
        env.App.Clock.Advance(TimeSpan.FromDays(29));
        UISystem.ShowInvitePopup();
        env.App.Clock.Advance(TimeSpan.FromDays(2));
        UISystem.ShowInvitePopup();
        Prefs.SetString(UISystem.monthlyInvKey, "kein Datum");
        UISystem.ShowInvitePopup();
        UISystem.ShowCoronaPopup();
        Assert.Equal(["INVITE_FRIENDS_POPUP", "INVITE_FRIENDS_POPUP", "INVITE_FRIENDS_POPUP", "INVITE_CORONA"], shown);
    }

    sealed class RecordingInvite(List<string> shown) : IInvitePopup
    {
        public void ShowPopup(string locaId) => shown.Add(locaId);
    }

    [Fact]
    public void A_screen_that_never_reports_itself_is_made_visible_after_a_second()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        UISystem.GotoScreen(ScreenID.Help);
        env.Settle();
        var help = UISystem.GetScreen(ScreenID.Help)!;
        help.gameObject.SetActive(false);
        env.Host.Step(45);
        Assert.True(help.gameObject.activeSelf);
        Assert.Null(UISystem.activeScreen);
        help.Show();
        Assert.Same(help, UISystem.activeScreen);
    }
}
