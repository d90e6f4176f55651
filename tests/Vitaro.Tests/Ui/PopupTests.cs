using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Ui;

[Collection("app-state")]
public class PopupTests
{
    [Fact]
    public void The_error_popup_ignores_a_code_without_a_row_and_shows_the_text_of_one_with_a_row()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        var popup = env.Popup<ErrorPopup>();

        UISystem.ShowError(ServerError.noError, "ignored");
        env.Settle(2);
        Assert.False(popup.show);
        Assert.False(popup.gameObject.activeSelf);

        UISystem.ShowError(ServerError.userOrPasswordWrong, "login");
        env.Settle(20);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(LocaManager.GetString("ERROR_USER_OR_PASSWORD_WRONG"), popup.popupText!.text);
        Assert.Equal("login", popup.errorCode!.text);
        Assert.Equal(1f, popup.background!.color.a / Style.dim.a, 3);
    }

    [Fact]
    public void Every_error_code_has_a_sentence_in_both_languages_and_no_code_name_is_shown()
    {
        var rows = ErrorTable.Load();
        var de = new BrimworkTools.LocaManager();
        var nl = new BrimworkTools.LocaManager();
        Assert.True(de.LoadFromText(AppResources.ReadBytes("xml/loca_de")!));
        Assert.True(nl.LoadFromText(AppResources.ReadBytes("xml/loca_nl")!));
        foreach (var code in Enum.GetValues<ServerError>().Where(c => c != ServerError.noError))
        {
            var row = rows.SingleOrDefault(r => r.error == code);
            Assert.True(row != null, code + " has no row in the error table");
            Assert.Contains("Default." + row!.locaID, de.GetKeys());
            Assert.Contains("Default." + row.locaID, nl.GetKeys());
        }

        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        var popup = env.Popup<ErrorPopup>();
        foreach (var code in new[] { ServerError.mailInvalid, ServerError.userOrPasswordWrong, ServerError.userAlreadyExists, ServerError.offline })
        {
            UISystem.ShowError(code, code.ToString());
            env.Settle(2);
            Assert.Equal("", popup.errorCode!.text);
            Assert.DoesNotContain(code.ToString(), popup.popupText!.text);
            Assert.EndsWith(".", popup.popupText.text);
        }
    }

    [Fact]
    public void A_taken_mail_address_says_the_address_is_taken()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        var form = new GameObject("form").AddComponent<Vitaro.Account.AccountForm>();
        form.OnMailChecked(ServerError.userAlreadyExists, "a@b.de");
        env.Settle(2);
        Assert.Equal(LocaManager.GetString("ERROR_MAIL_ALREADY_EXISTS"), env.Popup<ErrorPopup>().popupText!.text);
    }

    [Fact]
    public void The_server_client_shows_its_errors_through_the_screen_manager()
    {
        using var env = new UiEnv();
        env.Build();
        Assert.NotNull(AppServices.showServerError);
        AppServices.showServerError!(ServerError.offline, "");
        Assert.True(env.Popup<ErrorPopup>().show);
        Assert.Equal(LocaManager.GetString("ERROR_OFFLINE"), env.Popup<ErrorPopup>().popupText!.text);
    }

    [Fact]
    public void A_text_popup_fades_in_over_half_a_second_and_out_after_the_back_key()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        UISystem.GotoScreen(ScreenID.Section);
        var popup = env.Popup<SourcePopup>();
        popup.Show("Quelle: Leitlinie");
        env.Host.Step(1, 0.25f);
        Assert.InRange(popup.counter, 0.4f, 0.6f);
        env.Host.Step(2, 0.25f);
        Assert.True(popup.counter >= 1);
        UISystem.GoBack();
        Assert.False(popup.show);
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
        env.Host.Step(3, 0.25f);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void The_verification_button_counts_down_ten_seconds_and_hiding_stops_the_count()
    {
        using var env = new UiEnv(withServer: true);
        env.Net!.SignIn();
        env.Build();
        env.Settle(2);
        var popup = env.Popup<SimplePopup>();
        popup.Show("{0}", true, "Bitte bestätige deine Adresse.");
        env.Settle(2);
        var label = popup.requestVerificationMailTxt!;
        var baseText = popup.requestBtnTxt;
        Assert.Equal(LocaManager.GetString("POPUP_REQUEST_VERIFICATION"), baseText);
        Assert.Equal("Bitte bestätige deine Adresse.", popup.popupText!.text);

        popup.RequestVerificationMail();
        Assert.Equal(baseText + " (10)", label.text);
        Assert.False(popup.requestVerificationMailBtn!.interactable);
        env.Host.Step(1, 1f);
        Assert.Equal(baseText + " (9)", label.text);
        env.Host.Step(8, 1f);
        Assert.Equal(baseText + " (1)", label.text);
        env.Host.Step(1, 1f);
        Assert.Equal(baseText, label.text);
        Assert.True(popup.requestVerificationMailBtn.interactable);
        env.Net.Until(() => env.Net.Server.Count == 1, "verification request");
        Assert.EndsWith("/user/RequestVerificationMail/", env.Net.Server.Single().path);

        popup.RequestVerificationMail();
        env.Host.Step(2, 1f);
        var frozen = label.text;
        popup.Hide(true);
        env.Host.Step(12, 1f);
        Assert.Equal(frozen, label.text);
        popup.Show("{0}", true, "x");
        Assert.Equal(baseText, label.text);
    }

    [Fact]
    public void The_question_popup_reports_no_for_the_close_button_and_only_to_the_latest_caller()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        var answers = new List<string>();
        YesNoQuestion.ShowPopup(7, "MSG_REMOVE_FRIEND", (id, yes) => answers.Add("first " + id + " " + yes), "Anna");
        YesNoQuestion.ShowPopup(8, "MSG_REMOVE_FRIEND", (id, yes) => answers.Add("second " + id + " " + yes), "Ben");
        var popup = env.Popup<YesNoQuestion>();
        Assert.Equal(string.Format(LocaManager.GetString("MSG_REMOVE_FRIEND"), "Ben"), popup.text!.text);
        env.Settle(10);
        Assert.Equal(1f, popup.canvasGroup!.alpha);
        popup.btnClose!.onClick.Invoke();
        popup.btnConfirm!.onClick.Invoke();
        Assert.Equal(["second 8 False"], answers);
        env.Settle(10);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void The_security_question_confirmed_after_a_second_show_answers_the_second_caller_once()
    {
        using var env = new UiEnv();
        env.Build();
        env.Settle(2);
        var popup = env.Popup<SecurityQuestionPopup>();
        var answers = new List<string>();
        popup.ShowPopup(new SocialInfo { nickname = "Anna" }, v => answers.Add("first " + v));
        popup.ShowPopup(new SocialInfo { nickname = "Ben" }, v => answers.Add("second " + v));
        Assert.Contains("Ben", popup.text!.text);
        popup.btnConfirm!.onClick.Invoke();
        popup.btnConfirm.onClick.Invoke();
        Assert.Equal(["second True"], answers);
    }

    [Fact]
    public void The_terms_overlay_swallows_the_back_key_until_accepted_then_stores_the_version_and_closes()
    {
        using var env = new UiEnv();
        env.Build();
        var eula = PopupLayout.BuildEulaPopup(env.Ui.transform);
        env.Settle(2);
        UISystem.GotoScreen(ScreenID.Section);
        env.Settle();
        UISystem.GoBack();
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
        eula.Click("agree");
        Assert.True(eula.objEula!.activeSelf);
        Assert.False(eula.objAgreement!.activeSelf);
        eula.Click("accept");
        Assert.Equal(Platform.AppVersion, Prefs.GetString(EulaPopup.key));
        env.Host.Step(1, 0.25f);
        Assert.InRange(eula.overlay!.color.a, 0.4f, 0.6f);
        env.Host.Step(2, 0.25f);
        Assert.False(eula.gameObject.activeSelf);
        UISystem.GoBack();
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
    }
}
