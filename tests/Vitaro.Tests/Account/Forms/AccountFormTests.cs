using System.Net;
using System.Net.Sockets;
using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Tests.Screens;
using AccountUi = Vitaro.Account.Account;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Account.Forms;

/// <summary>The account forms in the running app: field checks, name checks on leaving a field, pages, country and group rules.</summary>
[Collection("app-state")]
public sealed class AccountFormTests(EmbeddedServer server) : IClassFixture<EmbeddedServer>, IDisposable
{
    TcpListener? silent;
    HeadlessAppRun? app;

    /// <summary>The app with terms accepted, its requests going to a listener that never answers (so any request shows up there).</summary>
    HeadlessAppRun Start()
    {
        silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        string data = server.NewDataDir();
        var store = new FileSettingsStore(data);
        store.SetString(StartScreen.key, Platform.AppVersion);
        store.Save();
        store.Dispose();
        app = new HeadlessAppRun(data, $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/vitaro/",
            server.Host.HealthAddress.ToString());
        app.Until(() => OnlineTester.online, "the connectivity check");
        return app;
    }

    public void Dispose()
    {
        app?.Dispose();
        silent?.Stop();
    }

    static AccountUi Screen => HeadlessAppRun.Screen<AccountUi>(ScreenID.Account);

    static void SignIn()
    {
        UserData.CreateUser(new UserDataStorage
        {
            id = 5, nickname = "anna_k", firstname = "Anna", lastname = "Kranz", emailclear = "anna@example.org",
            postcode = "10115", city = "Berlin", country = 0, facilitypostcode = "10117", facility = "Pflegeheim am Park",
            usergroup = 1,
        });
        UserData.SetAuthToken("token-anna");
    }

    void Open(AccountUi.State state)
    {
        // Without a user the app already shows the account screen; a state override needs a fresh entry.
        if (UISystem.actualScreen == ScreenID.Account)
        {
            UISystem.GotoScreen(ScreenID.Help);
            app!.Settle(30);
        }
        UISystem.GotoScreen(ScreenID.Account, ScreenID.undef, (int)state);
        app!.Settle(30);
        Assert.Equal(state, Screen.state);
    }

    [Fact]
    public void HashIsBase64OfSha256WithTheSaltSetting()
    {
        string a = AccountUi.GetHash("Sonnenblume7");
        Assert.Equal(a, AccountUi.GetHash("Sonnenblume7"));
        Assert.Equal(44, a.Length);
        Assert.EndsWith("=", a);
        Assert.False(a.EndsWith("=="));
        Assert.NotEqual(a, AccountUi.GetHash("Sonnenblume8"));
        Assert.Equal("5867QqRrSsTt", AccountUi.salt);
        string saved = AccountUi.salt;
        try
        {
            AccountUi.salt = "AnotherSalt1";
            Assert.NotEqual(a, AccountUi.GetHash("Sonnenblume7"));
        }
        finally
        {
            AccountUi.salt = saved;
        }
    }

    [Theory]
    [InlineData("1234567", "1234567", false, ServerError.passwordToShort)]
    [InlineData("12345678", "12345678", true, null)]
    [InlineData("Passwort1", "abc", false, null)]
    [InlineData("Passwort1", "Passwort2", false, ServerError.passwortNotEqual)]
    public void PasswordFormChecksLengthAndRepetition(string pw1, string pw2, bool valid, ServerError? popup)
    {
        using var _ = Start();
        Open(AccountUi.State.password);
        app!.Fill("pw1", pw1);
        app.Fill("pw2", pw2);
        var form = Screen.formPassword!;
        Assert.Equal(valid, form.Check());
        Assert.Equal(popup != null, HeadlessAppRun.ErrorShown);
        if (popup != null)
            Assert.Equal(HeadlessAppRun.ErrorText(popup.Value), HeadlessAppRun.ErrorPopup.popupText!.text);
        if (!valid)
        {
            var red = pw1.Length < 8 ? form.labelPassword1! : form.labelPassword2!;
            Assert.Equal(AccountForm.colorInvalid, red.color);
        }
    }

    /// <summary>The note line under a field, checked to sit between its box and the next element of the form.</summary>
    static FieldNote NoteUnder(InputField field)
    {
        var note = field.GetComponentInParent<FieldNote>();
        Assert.True(note != null, field.name + " has no note line under it");
        return note!;
    }

    static void AssertShownBelowTheBox(FieldNote note, InputField field, Text line)
    {
        Assert.True(line.gameObject.activeInHierarchy && line.text.Length > 0, field.name + ": the note line is empty");
        var r = line.transform.worldRect;
        Assert.True(r.yMax <= field.transform.worldRect.yMin + 0.5f, $"{field.name}: the note overlaps its box");
        var row = note.transform;
        int next = row.GetSiblingIndex() + 1;
        if (next < row.parent!.childCount)
        {
            var below = row.parent.GetChild(next).worldRect;
            Assert.True(below.yMax <= r.yMin + 0.5f, $"{field.name}: the element after the field overlaps the note (the row did not grow)");
        }
    }

    [Fact]
    public void A_refused_field_says_why_under_it_and_the_sentence_goes_once_it_passes()
    {
        using var _ = Start();
        Open(AccountUi.State.password);
        var form = Screen.formPassword!;
        var (pw1, pw2) = (form.inputPassword1!, form.inputPassword2!);

        app!.Fill("pw1", "1234567");
        app.Fill("pw2", "1234567");
        Assert.False(form.Check());
        HeadlessAppRun.CloseError();
        app.Settle(5);
        var note1 = NoteUnder(pw1);
        Assert.Equal(string.Format(LocaManager.GetString("FIELD_PASSWORD_SHORT"), 8, 1), note1.reasonText!.text);
        Assert.Equal(Style.fieldError, note1.reasonText.color);
        AssertShownBelowTheBox(note1, pw1, note1.reasonText);

        app.Fill("pw1", "Passwort1");
        app.Fill("pw2", "Passwort2");
        Assert.False(form.Check());
        HeadlessAppRun.CloseError();
        app.Settle(5);
        Assert.Equal("", note1.reasonText.text);
        var note2 = NoteUnder(pw2);
        Assert.Equal(LocaManager.GetString("FIELD_PASSWORD_MISMATCH"), note2.reasonText!.text);
        AssertShownBelowTheBox(note2, pw2, note2.reasonText);

        app.Fill("pw2", "Passwort1");
        Assert.True(form.Check());
        app.Settle(5);
        Assert.Equal("", note2.reasonText.text);
    }

    [Fact]
    public void Near_its_length_limit_a_field_counts_its_characters_and_the_limit_is_never_hidden()
    {
        using var _ = Start();
        Open(AccountUi.State.login);
        var field = Screen.formLogin!.inputNickname!;
        Assert.Equal(24, field.characterLimit);
        var note = NoteUnder(field);

        app!.Fill("nickname", new string('a', 19)); // under four fifths of the limit: no counter
        Assert.Equal("", note.counterText!.text);
        app.Fill("nickname", new string('a', 20));
        Assert.Equal("20/24", note.counterText.text);
        Assert.Equal(Style.textSecondary, note.counterText.color);
        AssertShownBelowTheBox(note, field, note.counterText);

        // Typing past the limit: the field keeps 24 and the counter says so in the error colour.
        app.Ui.Tap(field.gameObject);
        app.Ui.Type("bcdefgh");
        app.Settle(5);
        Assert.Equal(24, field.text.Length);
        Assert.Equal("24/24", note.counterText.text);
        Assert.Equal(Style.fieldError, note.counterText.color);
    }

    [Theory]
    [InlineData("@example.org", false)]
    [InlineData("anna@example", false)]
    [InlineData("anna.k@example", false)]
    [InlineData("a@b.de", true)]
    public void MailNeedsAnAtAfterTheFirstCharacterAndADotAfterIt(string mail, bool valid)
    {
        using var _ = Start();
        Open(AccountUi.State.create);
        var form = Screen.formCreate!;
        Assert.Equal(valid, form.CheckInput(form.labelEmail, form.inputEmail, mail, AccountForm.Type.email, "", false, true));
        Assert.False(form.CheckInput(form.labelEmail, form.inputEmail, "a@b.de", AccountForm.Type.email));
    }

    [Fact]
    public void ShortNamesAreNeverSentAndTheUsersOwnNameAndMailCountAsChecked()
    {
        using var _ = Start();
        SignIn();
        Open(AccountUi.State.edit);
        var form = Screen.formCreate!;
        app!.Tap("nextPage");
        Assert.Equal(2, form.page);

        app.Fill("nickname", "ab");
        app.Settle(20);
        Assert.False(form.CheckInput(form.labelNickname, form.inputNickname, form.nickname, AccountForm.Type.nickname));
        Assert.False(silent!.Pending(), "a two-letter name was sent for checking");

        app.Fill("nickname", "anna_k");
        Assert.True(form.nicknameChecked);
        app.Fill("email", "anna@example.org");
        Assert.True(form.mailChecked);
        Assert.True(form.CheckInput(form.labelEmail, form.inputEmail, "anna@example.org", AccountForm.Type.email));
        app.Settle(20);
        Assert.False(silent.Pending(), "the user's own name or address was sent for checking");
        Assert.False(HeadlessAppRun.ErrorShown);
    }

    [Fact]
    public void CountryEightTurnsBothPostcodesIntoShortFreeText()
    {
        using var _ = Start();
        Open(AccountUi.State.create);
        var form = Screen.formCreate!;
        app!.Fill("postcode", "10115");
        form.dropdownCountry!.value = 8;
        app.Settle(5);
        foreach (var field in new[] { form.inputPostcode!, form.inputFacilityPostcode! })
        {
            Assert.Equal("", field.text);
            Assert.Equal(InputField.ContentType.Standard, field.contentType);
            Assert.Equal(7, field.characterLimit);
        }
        Assert.Equal("nl", LocaManager.GetLocale());
        // The change is said, not done silently: the language and the emptied postcode.
        var notice = UiLayout.FindPopup<SimplePopup>()!;
        Assert.True(notice.show);
        Assert.Contains(LocaManager.GetString("COUNTRY_CHANGED_LANGUAGE"), notice.popupText!.text);
        Assert.Contains(LocaManager.GetString("COUNTRY_CHANGED_POSTCODE"), notice.popupText.text);
        notice.Hide(true);
        app.Fill("postcode", "1234 AB");

        form.dropdownCountry.value = 0;
        app.Settle(5);
        Assert.Equal("", form.postcode);
        Assert.Equal(InputField.ContentType.IntegerNumber, form.inputPostcode!.contentType);
        Assert.Equal(5, form.inputPostcode.characterLimit);
        Assert.Equal("de", LocaManager.GetLocale());
    }

    [Fact]
    public void EditingSkipsTheInformationPageBothWaysAndHidesThePasswords()
    {
        using var _ = Start();
        SignIn();
        Open(AccountUi.State.edit);
        var form = Screen.formCreate!;
        Assert.Equal(AccountForm.Mode.update, form.mode);
        Assert.Equal("Anna", form.firstname);
        Assert.Equal("10115", form.postcode);
        Assert.False(form.inputPassword1!.gameObject.activeSelf);
        Assert.Equal(LocaManager.GetString("ACCOUNT_TITLE_EDIT"), form.title!.text);

        app!.Tap("nextPage");
        Assert.Equal(2, form.page);
        app.Tap("prevPage");
        Assert.Equal(0, form.page);
    }

    [Theory]
    [InlineData("no", 1)]
    [InlineData("yes", 3)]
    public void ChoosingAnotherGroupWhileSignedInAsksFirst(string answer, int groupAfter)
    {
        using var _ = Start();
        SignIn();
        Open(AccountUi.State.edit);
        var form = Screen.formCreate!;
        app!.Tap("nextPage");
        app.Tap("nextPage");
        Assert.Equal(3, form.page);
        Assert.Equal(1, form.group);

        form.dropdownGroup!.value = 3;
        app.Settle(20);
        var question = UISystem.instance!.questionPopup!;
        Assert.True(question.gameObject.activeSelf);
        Assert.Equal(LocaManager.GetString("QUALIFICATION_CHANGED"), question.text!.text);
        app.Tap(answer);
        Assert.Equal(groupAfter, form.group);
        Assert.Equal(1, UserData.group);
    }

    [Theory]
    [InlineData("de")]
    [InlineData("nl")]
    public void EveryTextOfTheAccountScreensIsLocalised(string locale)
    {
        using var _ = Start();
        LocaManager.SetLocale(locale);
        app!.Settle(3);
        var ids = new[] { ScreenID.StartScreen, ScreenID.LogoScreen, ScreenID.Account, ScreenID.Options, ScreenID.AGB, ScreenID.Privacy,
            ScreenID.Copyright, ScreenID.Help, ScreenID.Contact, ScreenID.Profile, ScreenID.Facility, ScreenID.Social, ScreenID.SectionSettings };
        foreach (var id in ids)
        {
            var screen = UISystem.GetScreen(id);
            Assert.NotNull(screen);
            foreach (var loca in screen!.GetComponentsInChildren<LocaText>(true))
                Assert.True(LocaManager.Exists(loca.id), $"{id}: {loca.name} uses the unknown id {loca.id}");
            foreach (var form in screen.GetComponentsInChildren<AccountForm>(true))
            {
                form.SetMode(AccountForm.Mode.create);
                for (int p = 0; p < form.pages.Length; p++)
                {
                    form.SetPage(p, true);
                    Assert.DoesNotContain("UNKNOWN_LOCA_", form.title?.text ?? "");
                }
            }
        }
        foreach (var id in new[] { "QUALIFICATION_CHANGED_YES", "QUALIFICATION_CHANGED_NO", "LABEL_SELECT", "GROUP_A", "COUNTRY_8" })
            Assert.True(LocaManager.Exists(id), id);
    }
}
