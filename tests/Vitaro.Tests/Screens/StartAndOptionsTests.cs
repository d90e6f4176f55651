using System.Net;
using System.Net.Sockets;
using Vitaro.Account;
using Vitaro.Engine.Input;
using Vitaro.Engine.UI;
using AccountUi = Vitaro.Account.Account;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Screens;

/// <summary>The start screen's terms pages, decline and update path; the options screen's buttons.</summary>
[Collection("app-state")]
public sealed class StartAndOptionsTests(EmbeddedServer server) : IClassFixture<EmbeddedServer>, IDisposable
{
    readonly TcpListener silent = new(IPAddress.Loopback, 0);
    HeadlessAppRun? app;

    public void Dispose()
    {
        app?.Dispose();
        silent.Stop();
    }

    HeadlessAppRun Start(string data) =>
        app = new HeadlessAppRun(data, server.Host.BaseAddress.ToString(), server.Host.HealthAddress.ToString());

    /// <summary>The app with its requests going to a listener that never answers, so each request can be counted.</summary>
    HeadlessAppRun StartSilent(string data)
    {
        silent.Start();
        app = new HeadlessAppRun(data, $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/vitaro/",
            server.Host.HealthAddress.ToString());
        app.Until(() => OnlineTester.online, "the connectivity check");
        return app;
    }

    static string WithSettings(string data, Action<FileSettingsStore> fill)
    {
        var store = new FileSettingsStore(data);
        fill(store);
        store.Save();
        store.Dispose();
        return data;
    }

    static void SignIn(bool verified, string teamName = "")
    {
        UserData.CreateUser(new UserDataStorage
        {
            id = 9, nickname = "bert", firstname = "Bert", lastname = "Brink", emailclear = "bert@example.org",
            postcode = "1011 AB", city = "Amsterdam", country = 8, facility = "Zorghuis", facilitypostcode = "1012 CD",
            usergroup = 2, verified = verified, allowPlace = false,
            team = teamName.Length > 0 ? new Vitaro.Net.TeamInfo { name = teamName } : null,
        });
        UserData.SetAuthToken("token-bert");
    }

    [Fact]
    public void TermsOpenWithTheStartScreenAsBackTargetAndTheBackKeyStaysOnTheStartScreen()
    {
        var a = Start(server.NewDataDir());
        Assert.Equal(ScreenID.StartScreen, UISystem.actualScreen);
        a.Tap("terms");
        Assert.Equal(ScreenID.AGB, UISystem.actualScreen);
        a.Ui.Key(Key.Escape);
        a.Settle(30);
        Assert.Equal(ScreenID.StartScreen, UISystem.actualScreen);

        a.Ui.Key(Key.Escape);
        a.Settle(30);
        Assert.Equal(ScreenID.StartScreen, UISystem.actualScreen);
        Assert.True(HeadlessAppRun.Find("agree").activeInHierarchy);
        Assert.False(Application.isQuitRequested);
    }

    [Fact]
    public void TheLogoFadesOutOnATapAndHandsOverToTheStartScreen()
    {
        var a = Start(server.NewDataDir());
        UISystem.GotoScreen(ScreenID.LogoScreen);
        a.Settle(30);
        a.Tap("brand");
        a.Until(() => UISystem.actualScreen == ScreenID.StartScreen, "the start screen after the logo");
        a.Settle(30);
        Assert.False(UISystem.GetScreen(ScreenID.LogoScreen)!.gameObject.activeSelf);
        Assert.True(HeadlessAppRun.Find("agree").activeInHierarchy);
    }

    [Fact]
    public void DeclineDeletesEveryStoredSettingAndQuits()
    {
        var a = Start(WithSettings(server.NewDataDir(), s => s.SetString("SoundSetting", "1")));
        a.Tap("agree");
        a.Tap("decline");
        Assert.False(Prefs.HasKey("SoundSetting"));
        Assert.False(Prefs.HasKey(StartScreen.key));
        Assert.True(Application.isQuitRequested);
    }

    [Fact]
    public void AfterAnUpdateTheSignedInUserAcceptsAgainAndContinuesWithoutTokenCheck()
    {
        // The token is unknown to the server: a token check would sign the user out.
        string record = "{\"id\":3,\"nickname\":\"cora\",\"authToken\":\"not-on-the-server\",\"country\":0}";
        var a = Start(WithSettings(server.NewDataDir(), s =>
        {
            s.SetString(StartScreen.key, "0.0.1-older");
            s.SetString(UserData.keyAccountData, record);
        }));
        Assert.Equal(ScreenID.StartScreen, UISystem.actualScreen);
        a.Tap("agree");
        a.Tap("accept");
        Assert.Equal(ScreenID.CharSelection, UISystem.actualScreen);
        Assert.True(UserData.loggedIn);
        Assert.Equal("cora", UserData.nickname);
        Assert.Equal(Platform.AppVersion, Prefs.GetString(StartScreen.key));
    }

    [Fact]
    public void OptionsShowTheProfileAndLockWhatDoesNotApply()
    {
        var a = StartSilent(server.NewDataDir());
        SignIn(verified: true);
        UISystem.GotoScreen(ScreenID.Options);
        a.Settle(30);
        var options = HeadlessAppRun.Screen<OptionsScreen>(ScreenID.Options);
        Assert.Equal("bert", options.username!.text);
        Assert.Equal("Bert Brink", options.realName!.text);
        Assert.Equal(LocaManager.GetString("GROUP_C"), options.group!.text);
        Assert.Equal(LocaManager.GetString("COUNTRY_8") + "- 1011 AB Amsterdam", options.city!.text);
        Assert.False(options.LeaveTeamBtn!.interactable);
        Assert.False(options.LeavePlaceBtn!.interactable);
        Assert.False(options.RequestVerificationMail!.gameObject.activeSelf);
        Assert.Null(HeadlessUIFind("requestVerification"));
    }

    [Fact]
    public void OptionsMarkAnAddressTheServerCouldNotDeliverTo()
    {
        var a = StartSilent(server.NewDataDir());
        SignIn(verified: false);
        UISystem.GotoScreen(ScreenID.Options);
        a.Settle(30);
        var options = HeadlessAppRun.Screen<OptionsScreen>(ScreenID.Options);
        Assert.Equal("bert@example.org", options.email!.text);
        var plain = options.email.color;
        // The flag comes with the server's record; the app never sends it.
        Assert.True(Vitaro.Engine.Data.Json.FromJson<UserDataStorage>("""{"mailFailing":true}""").mailFailing);
        Assert.DoesNotContain("mailFailing", Vitaro.Engine.Data.Json.ToJson(new UserDataStorage { mailFailing = true }));

        UserData.UpdateUser(Bert(mailFailing: true));
        options.UpdateTexts();
        Assert.Equal("bert@example.org – " + LocaManager.GetString("OPTIONS_MAIL_FAILING"), options.email.text);
        Assert.Equal(Style.wrong, options.email.color);

        UserData.UpdateUser(Bert(mailFailing: false));
        options.UpdateTexts();
        Assert.Equal("bert@example.org", options.email.text);
        Assert.Equal(plain, options.email.color);
    }

    static UserDataStorage Bert(bool mailFailing) => new()
    {
        id = 9, nickname = "bert", firstname = "Bert", lastname = "Brink", emailclear = "bert@example.org",
        postcode = "1011 AB", city = "Amsterdam", country = 8, usergroup = 2, mailFailing = mailFailing,
    };

    static GameObject? HeadlessUIFind(string name) => Vitaro.Engine.Headless.HeadlessUI.Find(name);

    [Fact]
    public void VerificationMailIsAskedForOnceWhileTheButtonIsLocked()
    {
        var a = StartSilent(server.NewDataDir());
        SignIn(verified: false, teamName: "Station 3");
        UISystem.GotoScreen(ScreenID.Options);
        a.Settle(30);
        var options = HeadlessAppRun.Screen<OptionsScreen>(ScreenID.Options);
        Assert.True(options.LeaveTeamBtn!.interactable);

        a.Tap("requestVerification");
        Assert.False(options.RequestVerificationMail!.interactable);
        a.Until(() => silent.Pending(), "the verification request");
        using var first = silent.AcceptTcpClient();
        a.Tap("requestVerification");
        a.Settle(20);
        Assert.False(silent.Pending(), "a second verification request was sent");
    }

    [Fact]
    public void LogOutFromOptionsOpensTheAccountChoiceWhateverStateItWasLeftIn()
    {
        var a = StartSilent(server.NewDataDir());
        SignIn(verified: true);
        UISystem.GotoScreen(ScreenID.Account, ScreenID.undef, (int)AccountUi.State.password);
        a.Settle(30);
        Assert.Equal(AccountUi.State.password, HeadlessAppRun.Screen<AccountUi>(ScreenID.Account).state);
        a.Tap("back");
        Assert.Equal(ScreenID.Options, UISystem.actualScreen);
        a.Tap("logout");
        Assert.False(UserData.loggedIn);
        Assert.Equal(ScreenID.Account, UISystem.actualScreen);
        Assert.Equal(AccountUi.State.selection, HeadlessAppRun.Screen<AccountUi>(ScreenID.Account).state);
        Assert.True(HeadlessAppRun.Find("select_create").activeInHierarchy);
    }
}
