using System.Net;
using System.Net.Sockets;
using Vitaro.Account;
using Vitaro.Engine.Input;
using Vitaro.Engine.UI;
using Vitaro.Net;
using AccountUi = Vitaro.Account.Account;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Screens;

/// <summary>The account path of the real app against the embedded server: terms, registration, restart, log-out, login, offline.</summary>
[Collection("app-state")]
public sealed class AccountFlowTests(EmbeddedServer server) : IClassFixture<EmbeddedServer>
{
    const string password = "Sonnenblume7";

    HeadlessAppRun Start(string dataDir, bool online = true) =>
        new(dataDir, server.Host.BaseAddress.ToString(), server.Host.HealthAddress.ToString(), online);

    static AccountUi AccountScreen => HeadlessAppRun.Screen<AccountUi>(ScreenID.Account);

    /// <summary>Registers a user through the client from a data directory of its own, so the name is taken.</summary>
    void RegisterElsewhere(string nickname, string mail)
    {
        using var app = Start(server.NewDataDir());
        ServerError? result = null;
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, nickname, "Bea", "Belegt", AccountUi.GetHash(password),
            mail, "20095", "Hamburg", 0, "20095", "Klinik Nord", false, 1, 0, (_, e, _, _) => result = e);
        app.Until(() => result != null, "the account of " + nickname);
        Assert.Equal(ServerError.noError, result);
    }

    static void AcceptTerms(HeadlessAppRun app)
    {
        Assert.Equal(ScreenID.StartScreen, UISystem.actualScreen);
        app.Until(() => HeadlessAppRun.Find("agree").activeInHierarchy, "the agreement page");
        app.Tap("agree");
        Assert.True(HeadlessAppRun.Find("accept").activeInHierarchy);
        app.Tap("accept");
        Assert.Equal(ScreenID.Account, UISystem.actualScreen);
        app.Until(() => AccountScreen.state == AccountUi.State.selection, "the choice");
    }

    static void Login(HeadlessAppRun app, string nickname, string pw)
    {
        app.Tap("select_login");
        Assert.Equal(AccountUi.State.login, AccountScreen.state);
        app.Fill("nickname", nickname);
        app.Fill("pw1", pw);
        app.Tap("login");
    }

    [Fact]
    public void NewUserRegistersRestartsLogsOutAndLogsInAgain()
    {
        RegisterElsewhere("belegt", "belegt@example.org");
        string data = server.NewDataDir();

        using (var app = Start(data))
        {
            AcceptTerms(app);
            app.Tap("select_create");
            var form = AccountScreen.formCreate!;
            Assert.Equal(0, form.page);

            app.Fill("firstname", "Anna");
            app.Fill("lastname", "Kranz");
            app.Fill("postcode", "10115");
            app.Fill("city", "Berlin");
            app.Tap("nextPage");
            Assert.Equal(1, form.page);
            app.Tap("nextPage");
            Assert.Equal(2, form.page);

            // A taken name: the server says so when the field is left; the label turns red and the page stays.
            app.Fill("nickname", "belegt");
            app.Until(() => HeadlessAppRun.ErrorShown, "the taken-name popup");
            Assert.False(form.nicknameChecked);
            Assert.Equal(AccountForm.colorInvalid, form.labelNickname!.color);
            HeadlessAppRun.CloseError();
            app.Fill("email", "anna.kranz@example.org");
            app.Until(() => form.mailChecked, "the mail check");
            app.Fill("pw1", password);
            app.Fill("pw2", password);
            app.Tap("nextPage");
            Assert.Equal(2, form.page);
            Assert.Equal(AccountForm.colorInvalid, form.labelNickname.color);
            HeadlessAppRun.CloseError();

            app.Fill("nickname", "anna_k");
            app.Until(() => form.nicknameChecked, "the name check");
            Assert.Equal(AccountForm.colorValid, form.labelNickname.color);
            app.Tap("nextPage");
            Assert.Equal(3, form.page);

            app.Fill("facility", "Pflegeheim am Park");
            app.Fill("facilityPostcode", "10117");
            HeadlessAppRun.Find("group").GetComponent<Dropdown>()!.value = 0;
            app.Tap("nextPage");
            Assert.Equal(4, form.page);
            app.Tap("submit");
            // Without a character yet, the new user chooses one before the main menu.
            app.Until(() => UserData.loggedIn && UISystem.actualScreen == ScreenID.CharSelection, "the signed-in user");
            Assert.Equal("anna_k", UserData.nickname);
            Assert.DoesNotContain(password, Prefs.GetString(UserData.keyAccountData));
        }

        // Restart: the stored token is checked with the server and the account screen is skipped.
        using (var app = Start(data))
        {
            Assert.True(UserData.loggedIn);
            app.Until(() => UISystem.actualScreen is ScreenID.MainMenu or ScreenID.CharSelection or ScreenID.Account, "the token check");
            Assert.Equal(ScreenID.CharSelection, UISystem.actualScreen);
            Assert.Equal("anna_k", UserData.nickname);

            UISystem.GotoScreen(ScreenID.Options);
            app.Settle(30);
            Assert.Equal("anna_k", HeadlessAppRun.Find("username").GetComponent<Text>()!.text);
            app.Tap("logout");
            Assert.False(UserData.loggedIn);
            Assert.Equal(ScreenID.Account, UISystem.actualScreen);
            Assert.Equal(AccountUi.State.selection, AccountScreen.state);

            Login(app, "anna_k", password);
            app.Until(() => UserData.loggedIn, "the login");
            Assert.Equal(ScreenID.CharSelection, UISystem.actualScreen);
            Assert.Equal("Kranz", UserData.lastname);

            UISystem.GotoScreen(ScreenID.Options);
            app.Settle(30);
            app.Tap("logout");
            Login(app, "anna_k", "falsches-Passwort");
            app.Until(() => HeadlessAppRun.ErrorShown, "the error popup");
            Assert.False(UserData.loggedIn);
            Assert.Equal(HeadlessAppRun.ErrorText(ServerError.userOrPasswordWrong), HeadlessAppRun.ErrorPopup.popupText!.text);
            Assert.Equal(ScreenID.Account, UISystem.actualScreen);
            HeadlessAppRun.CloseError();

            // A new password by mail: the button locks while the request runs, the note shows after it.
            app.Fill("nickname", "belegt");
            app.Tap("requestNewPasswort");
            app.Until(() => AccountScreen.requestSuccess!.activeSelf, "the new-password note");
            Assert.True(AccountScreen.requestPassword!.interactable);
            Assert.False(HeadlessAppRun.ErrorShown);
        }
    }

    [Fact]
    public void EnterInTheLastFieldPressesTheFormsButton()
    {
        using var app = Start(server.NewDataDir());
        AcceptTerms(app);

        // Login: Enter in the password field logs in (here with a wrong password).
        app.Tap("select_login");
        app.Fill("nickname", "niemand_hier");
        var pw = HeadlessAppRun.Find("pw1").GetComponent<InputField>()!;
        app.Ui.Tap(pw.gameObject);
        app.Ui.Type("falsches-Passwort");
        app.Ui.Key(Key.Enter);
        app.Until(() => HeadlessAppRun.ErrorShown, "the error popup after Enter");
        Assert.Equal(HeadlessAppRun.ErrorText(ServerError.userOrPasswordWrong), HeadlessAppRun.ErrorPopup.popupText!.text);
        HeadlessAppRun.CloseError();

        // Create: Enter on the first page continues like the button, with the same checks.
        app.Tap("back");
        app.Tap("select_create");
        app.Fill("firstname", "Eva");
        app.Fill("lastname", "Enter");
        app.Fill("postcode", "12345");
        var city = HeadlessAppRun.Find("city").GetComponent<InputField>()!;
        app.Ui.Tap(city.gameObject);
        app.Ui.Type("Taste");
        app.Ui.Key(Key.Enter);
        app.Settle(20);
        Assert.Equal(1, AccountScreen.formCreate!.page);
    }

    [Fact]
    public void TabAndShiftTabWalkTheCreateFormsFields()
    {
        using var app = Start(server.NewDataDir());
        AcceptTerms(app);
        app.Tap("select_create");
        InputField Field(string name) => HeadlessAppRun.Find(name).GetComponent<InputField>()!;

        app.Ui.Tap(Field("firstname").gameObject);
        Assert.True(Field("firstname").isFocused);
        app.Ui.Key(Key.Tab);
        app.Settle(2);
        Assert.True(Field("lastname").isFocused, "Tab from the first name");
        app.Ui.Key(Key.Tab);
        app.Settle(2);
        Assert.True(Field("postcode").isFocused, "Tab from the last name");
        app.Ui.Key(Key.Tab, KeyModifiers.Shift);
        app.Settle(2);
        Assert.True(Field("lastname").isFocused, "Shift+Tab from the postcode");
    }

    [Fact]
    public void OfflineCreateAndLoginShowTheOfflinePopupAndSendNothing()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string silent = $"http://127.0.0.1:{port}/vitaro/";

        using var app = new HeadlessAppRun(server.NewDataDir(), silent, silent + "health", online: false);
        AcceptTerms(app);
        Assert.False(OnlineTester.online);

        app.Tap("select_create");
        Assert.True(HeadlessAppRun.ErrorShown);
        Assert.Equal(HeadlessAppRun.ErrorText(ServerError.offline), HeadlessAppRun.ErrorPopup.popupText!.text);
        HeadlessAppRun.CloseError();
        app.Fill("firstname", "Olaf");
        app.Fill("lastname", "Ohnenetz");
        app.Fill("postcode", "12345");
        app.Fill("city", "Irgendwo");
        app.Tap("nextPage");
        Assert.Equal(0, AccountScreen.formCreate!.page);
        Assert.True(HeadlessAppRun.ErrorShown);
        HeadlessAppRun.CloseError();

        app.Tap("back");
        Assert.Equal(AccountUi.State.selection, AccountScreen.state);
        app.Tap("select_login");
        HeadlessAppRun.CloseError();
        app.Fill("nickname", "olaf");
        app.Fill("pw1", password);
        app.Tap("login");
        Assert.True(HeadlessAppRun.ErrorShown);
        Assert.Equal(HeadlessAppRun.ErrorText(ServerError.offline), HeadlessAppRun.ErrorPopup.popupText!.text);
        app.Settle(30);

        Assert.False(listener.Pending(), "a request reached the server while offline");
        Assert.False(UserData.loggedIn);
    }
}
