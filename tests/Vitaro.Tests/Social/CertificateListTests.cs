using System.Globalization;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Screens;
using Vitaro.Social;
using Vitaro.Tests.Net;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Social;

/// <summary>The certificate list, its quarter buttons and the request dialog against a scripted server.</summary>
[Collection("app-state")]
public sealed class CertificateListTests
{
    private static readonly DateTime May = new(2026, 5, 14, 10, 0, 0, DateTimeKind.Local);
    private static readonly DateTime November = new(2026, 11, 20, 10, 0, 0, DateTimeKind.Local);

    private static string Header(CertificateBtn b) => b.Header!.text.Replace("\n", " ");

    public static TheoryData<int, string, string[], string> Periods => new()
    {
        // month of 2026, year label, buttons left to right, payload asked for
        { 5, "2025/2026", ["3. Quartal 2025", "4. Quartal 2025", "1. Quartal 2026", "2. Quartal 2026"],
            """{"startDate":{"year":"2025","quarter":"3"},"endDate":{"year":"2026","quarter":"2"}}""" },
        { 11, "2026", ["1. Quartal 2026", "2. Quartal 2026", "3. Quartal 2026", "4. Quartal 2026"], """{"year":"2026"}""" },
    };

    [Theory, MemberData(nameof(Periods))]
    public void The_list_opens_at_the_current_year_with_its_period(int month, string label, string[] buttons, string payload)
    {
        using var env = new CertificateEnv(month == 5 ? May : November);
        var list = env.Open();

        Assert.Equal(2026, list.year);
        Assert.Equal(label, list.yearLabel!.text);
        Assert.Equal([1, 3], list.elements.Select(e => e.SectionID));
        Assert.All(list.elements, row => Assert.Equal(buttons, row.certificates.Select(Header)));
        Assert.Equal(payload, env.Requests("/history/Certificates/").Single().QueryJson);
        Assert.Contains("CertificateList User=1", env.Net.Analytics.events);
        Assert.True(list.prevYear!.interactable);
        Assert.False(list.nextYear!.interactable);
        Assert.False(list.emptyHint!.activeSelf);
    }

    [Fact]
    public void The_year_selector_runs_from_2016_to_the_current_year_and_asks_by_year()
    {
        using var env = new CertificateEnv(May);
        var list = env.Open();
        list.ChangeYear(false);
        env.Net.Until(() => env.Requests("/history/Certificates/").Count == 2);
        Assert.Equal("2025", list.yearLabel!.text);
        Assert.Equal("""{"year":"2025"}""", env.Requests("/history/Certificates/")[1].QueryJson);
        Assert.Equal(["1. Quartal 2025", "2. Quartal 2025", "3. Quartal 2025", "4. Quartal 2025"], env.Row(3).certificates.Select(Header));
        Assert.True(list.nextYear!.interactable);

        for (int i = 0; i < 20; i++)
            list.ChangeYear(false);
        Assert.Equal(2016, list.year);
        Assert.False(list.prevYear!.interactable);
        list.ChangeYear(true);
        Assert.Equal(2017, list.year);
        Assert.True(list.prevYear.interactable);
    }

    [Fact]
    public void Records_fill_their_quarters_and_only_60_and_more_can_be_clicked()
    {
        using var env = new CertificateEnv(May);
        env.records =
        [
            new CertificateInfo { sectionId = 1, quarter = 1, year = 2026, progress = 59.9f },
            new CertificateInfo { sectionId = 1, quarter = 2, year = 2026, progress = 60f },
            new CertificateInfo { sectionId = 3, quarter = 4, year = 2025, progress = 100f, released = true },
            new CertificateInfo { sectionId = 2, quarter = 2, year = 2026, progress = 90f },
        ];
        env.Open();

        var below = env.Button(1, 1, 2026);
        Assert.Equal(59.9f.ToString(CultureInfo.CurrentCulture), below.progress!.text);
        Assert.True(below.progress.gameObject.activeSelf);
        Assert.Equal(Style.empty, below.btnImage!.color);
        Assert.False(below.btn!.interactable);
        var at = env.Button(1, 2, 2026);
        Assert.True(at.btn!.interactable);
        Assert.Equal(Style.bronze, at.btnImage!.color);
        Assert.False(at.releasedIcon!.activeSelf);
        var gold = env.Button(3, 4, 2025);
        Assert.Equal(Style.gold, gold.btnImage!.color);
        Assert.True(gold.releasedIcon!.activeSelf);
        // Quarters without a record stay empty; the section without a certificate has no row.
        var empty = env.Button(3, 2, 2026);
        Assert.False(empty.btn!.interactable);
        Assert.False(empty.progress!.gameObject.activeSelf);
        Assert.False(empty.percentageLabel!.activeSelf);
        Assert.DoesNotContain(env.List.elements, e => e.SectionID == 2);

        // A click on 59.9 does nothing; on 60 the dialog opens for that section and quarter.
        below.btn.onClick.Invoke();
        Assert.False(env.Dialog.isShown);
        at.btn.onClick.Invoke();
        Assert.True(env.Dialog.isShown);
        Assert.Equal((1, 2026, 2), (env.Dialog.sectionId, env.Dialog.year, env.Dialog.quarter));
    }

    [Theory]
    [InlineData(true, "1", true)]
    [InlineData(false, "0", false)]
    public void A_request_sends_the_team_copy_as_chosen_and_marks_the_quarter_released(bool copy, string sent, bool released)
    {
        using var env = new CertificateEnv(November);
        env.records = [new CertificateInfo { sectionId = 3, quarter = 4, year = 2026, progress = 82f }];
        env.Open();
        // The server releases the certificate when the copy goes to the team.
        env.Server.respond = r => r.path.Contains("/history/RequestCertificate/", StringComparison.Ordinal)
            ? Release(env, r.QueryJson.Contains("\"sendCopy\":\"1\"", StringComparison.Ordinal))
            : Reply.Json(new { data = env.records });
        env.Button(3, 4, 2026).btn!.onClick.Invoke();
        var dialog = env.Dialog;
        Assert.Equal("Anna Kühn", dialog.namefield!.text);
        Assert.Equal("anna@example.org", dialog.emailfield!.text);
        Assert.Contains("Sektion 3", dialog.detail!.text);
        Assert.True(dialog.sendCopyPanel!.activeSelf);
        Assert.True(dialog.sendCopy!.selected);
        Assert.False(dialog.infobox!.gameObject.activeSelf);
        Assert.False(dialog.accountBtn!.gameObject.activeSelf);
        Assert.Equal(LocaManager.GetString("CERTIFICATE_REQUEST_HEADER"), dialog.submitBtnText!.text);
        if (!copy)
            dialog.sendCopy.OnClick();

        dialog.submitBtn!.onClick.Invoke();
        Assert.False(dialog.submitBtn.interactable);
        env.Net.Until(() => !dialog.isShown, "the request");

        var request = env.Requests("/history/RequestCertificate/").Single();
        Assert.Equal($$"""{"year":"2026","quarter":"4","sectionID":"3","sendCopy":"{{sent}}"}""", request.QueryJson);
        Assert.Equal(released, env.Button(3, 4, 2026).releasedIcon!.activeSelf);
        // The list asks the server again and keeps what it says.
        env.Net.Until(() => env.Requests("/history/Certificates/").Count == 2 && !env.List.loading, "the reloaded period");
        Assert.Equal(released, env.Button(3, 4, 2026).releasedIcon!.activeSelf);
        Assert.Contains($"CertificateRequested sectionID=3,year=2026,quater=4,sendCopy={(copy ? "True" : "False")}", env.Net.Analytics.events);
        var confirmation = env.Ui.Popup<SimplePopup>();
        Assert.True(confirmation.show);
        Assert.Contains("anna@example.org", confirmation.popupText!.text);
    }

    private static Reply Release(CertificateEnv env, bool copy)
    {
        if (copy)
            env.records = env.records.Select(r => new CertificateInfo { sectionId = r.sectionId, quarter = r.quarter, year = r.year, progress = r.progress, released = true }).ToArray();
        return Reply.Json(new { method = "", id = 0, affectedRows = 0, error = "" });
    }

    [Fact]
    public void A_copy_to_a_team_without_a_mail_address_ends_unreleased_as_the_server_says()
    {
        using var env = new CertificateEnv(November);
        env.records = [new CertificateInfo { sectionId = 1, quarter = 4, year = 2026, progress = 90f }];
        env.Open();
        env.Button(1, 4, 2026).btn!.onClick.Invoke();
        env.Dialog.submitBtn!.onClick.Invoke();
        env.Net.Until(() => !env.Dialog.isShown, "the request");
        Assert.EndsWith("\"sendCopy\":\"1\"}", env.Requests("/history/RequestCertificate/").Single().QueryJson);
        env.Net.Until(() => env.Requests("/history/Certificates/").Count == 2 && !env.List.loading, "the reloaded period");
        Assert.False(env.Button(1, 4, 2026).releasedIcon!.activeSelf);
    }

    [Fact]
    public void Without_a_team_no_copy_is_offered_and_none_is_reported()
    {
        using var env = new CertificateEnv(November, team: false);
        env.records = [new CertificateInfo { sectionId = 1, quarter = 4, year = 2026, progress = 70f }];
        env.Open();
        env.Button(1, 4, 2026).btn!.onClick.Invoke();
        Assert.False(env.Dialog.sendCopyPanel!.activeSelf);
        env.Dialog.submitBtn!.onClick.Invoke();
        env.Net.Until(() => !env.Dialog.isShown, "the request");
        Assert.EndsWith("\"sendCopy\":\"0\"}", env.Requests("/history/RequestCertificate/").Single().QueryJson);
        Assert.False(env.Button(1, 4, 2026).releasedIcon!.activeSelf);
    }

    [Theory]
    [InlineData(404, "MSG_ERROR_MAIL")]
    [InlineData(500, "MSG_UNKNOWN_SERVER_ERROR")]
    public void A_failed_request_shows_its_message_for_three_seconds_and_the_dialog_stays(int status, string message)
    {
        using var env = new CertificateEnv(November);
        env.records = [new CertificateInfo { sectionId = 1, quarter = 4, year = 2026, progress = 70f }];
        env.Open();
        env.Server.respond = r => r.path.Contains("/history/RequestCertificate/", StringComparison.Ordinal)
            ? Reply.Status(status)
            : Reply.Json(new { data = env.records });
        env.Button(1, 4, 2026).btn!.onClick.Invoke();
        var dialog = env.Dialog;
        dialog.submitBtn!.onClick.Invoke();
        env.Net.Until(() => dialog.errorPanel!.activeSelf, "the error line");

        Assert.Equal(LocaManager.GetString(message), dialog.error!.text);
        Assert.Equal(Style.wrong, dialog.error.color);
        Assert.True(dialog.isShown);
        Assert.True(dialog.submitBtn.interactable);
        env.Ui.Host.Step(80, 1f / 30);
        Assert.True(dialog.errorPanel!.activeSelf);
        env.Ui.Host.Step(20, 1f / 30);
        Assert.False(dialog.errorPanel.activeSelf);
        Assert.True(dialog.isShown);
    }

    [Fact]
    public void An_unverified_user_gets_the_hint_and_one_verification_mail_per_showing()
    {
        using var env = new CertificateEnv(November, verified: false);
        env.records = [new CertificateInfo { sectionId = 1, quarter = 4, year = 2026, progress = 75f }];
        env.Open();
        var button = env.Button(1, 4, 2026);
        button.btn!.onClick.Invoke();
        var dialog = env.Dialog;
        Assert.True(dialog.infobox!.gameObject.activeSelf);
        Assert.Equal(LocaManager.GetString("MAIL_NOT_VERIFIED_INFO"), dialog.infobox.text);
        Assert.Equal(LocaManager.GetString("BTN_VERIFY"), dialog.submitBtnText!.text);
        Assert.True(dialog.accountBtn!.gameObject.activeSelf);
        Assert.False(dialog.sendCopyPanel!.activeSelf);

        dialog.submitBtn!.onClick.Invoke();
        dialog.submitBtn.onClick.Invoke();
        env.Net.Until(() => dialog.errorPanel!.activeSelf, "the mail request");
        Assert.Single(env.Requests("/user/RequestVerificationMail/"));
        Assert.Equal(LocaManager.GetString("BTN_NEWPASSWORD_SEND"), dialog.error!.text);
        Assert.Equal(Style.right, dialog.error.color);
        Assert.False(dialog.submitBtn.interactable);
        Assert.Empty(env.Requests("/history/RequestCertificate/"));

        // Shown again, the dialog may ask once more.
        dialog.Back();
        button.btn.onClick.Invoke();
        Assert.True(dialog.submitBtn.interactable);
        Assert.False(dialog.errorPanel!.activeSelf);
        dialog.submitBtn.onClick.Invoke();
        env.Net.Until(() => env.Requests("/user/RequestVerificationMail/").Count == 2, "the second mail request");

        // The account button leads to the options screen.
        dialog.accountBtn.onClick.Invoke();
        Assert.False(dialog.isShown);
        Assert.Equal(ScreenID.Options, UISystem.actualScreen);
    }

    [Fact]
    public void The_section_screens_button_opens_the_dialog_for_its_section_and_the_current_quarter()
    {
        using var env = new CertificateEnv(May);
        Vitaro.Quiz.QuizData.SetSection(3);
        UISystem.GotoScreen(ScreenID.Section);
        var section = (SectionScreen)UISystem.GetScreen(ScreenID.Section)!;
        env.Net.Until(() => env.Requests("/history/CheckCertificate/").Count == 1, "the certificate check");
        Assert.Equal("""{"year":"2026","quarter":"2","sectionID":"3"}""", env.Requests("/history/CheckCertificate/").Single().QueryJson);
        env.Net.Until(() => section.GetCertificateBtn!.interactable, "the check's answer");

        section.GetCertificateBtn!.onClick.Invoke();
        var dialog = section.requestScreen!;
        Assert.True(dialog.isShown);
        Assert.Equal((3, 2026, 2), (dialog.sectionId, dialog.year, dialog.quarter));
        Assert.Null(dialog.feedbackHandle);
        Assert.Equal("Sektion 3\n2. Quartal 2026", dialog.detail!.text);

        // The back key closes the dialog first, then leaves the screen.
        UISystem.GoBack();
        Assert.False(dialog.isShown);
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
        UISystem.GoBack();
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
    }

    [Fact]
    public void The_profile_page_and_the_menu_open_the_list_and_back_returns_where_it_came_from()
    {
        using var env = new CertificateEnv(May);
        UISystem.GotoScreen(ScreenID.Profile);
        env.Ui.Settle();
        var page = UISystem.GetScreen(ScreenID.Profile)!;
        var button = page.transform.GetComponentsInChildren<Vitaro.Engine.UI.Button>(true).Single(b => b.gameObject.name == "certificates");
        Assert.True(button.gameObject.activeInHierarchy);
        button.onClick.Invoke();
        Assert.Equal(ScreenID.Certificates, UISystem.actualScreen);
        env.Net.Until(() => env.Requests("/history/Certificates/").Count == 1, "the certificate data");
        UISystem.GoBack();
        Assert.Equal(ScreenID.Profile, UISystem.actualScreen);

        // The menu row: only for a signed-in user; back leads to the screen the menu was opened on.
        env.Ui.Settle();
        var menu = BurgerMenu.instance!;
        menu.Open();
        env.Ui.Settle(10);
        var row = menu.transform.Find("panel/items/content/Certificates")!.gameObject;
        Assert.True(row.activeSelf);
        row.GetComponent<Vitaro.Engine.UI.Button>()!.onClick.Invoke();
        Assert.Equal(ScreenID.Certificates, UISystem.actualScreen);
        env.Ui.Settle();
        env.Screen.OnClick("back");
        Assert.Equal(ScreenID.Profile, UISystem.actualScreen);

        UserData.LogOut();
        menu.Open();
        env.Ui.Settle(10);
        Assert.False(row.activeSelf);
        Assert.False(button.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_personal_history_replaces_the_list_and_its_button_returns_to_the_certificates()
    {
        using var env = new CertificateEnv(May);
        var list = env.Open();
        var screen = env.Screen;
        Assert.True(screen.historyBtn!.activeSelf);

        screen.OnClick("history");
        Assert.False(list.gameObject.activeSelf);
        var history = Assert.IsType<HistoryList>(screen.history);
        Assert.True(history.gameObject.activeInHierarchy);
        env.Net.Until(() => env.Requests("/history/Personal/").Count == 1, "the personal history");
        Assert.Equal(ListMode.Certificates, history.currMode);
        Assert.Equal(LocaManager.GetString("SHOW_CERT"), history.backBtnLabel!.text);
        Assert.Equal([1, 2, 3], history.sectionIDs);

        int loads = env.Requests("/history/Certificates/").Count;
        history.transform.Find("certificates")!.GetComponent<Vitaro.Engine.UI.Button>()!.onClick.Invoke();
        Assert.False(history.gameObject.activeSelf);
        Assert.True(list.gameObject.activeSelf);
        env.Net.Until(() => env.Requests("/history/Certificates/").Count == loads + 1, "the reloaded list");
    }

    [Fact]
    public void Leaving_a_section_after_a_run_shows_the_invitation_once_a_month()
    {
        using var env = new CertificateEnv(May);
        Vitaro.Quiz.QuizData.SetSection(1);
        UISystem.GotoScreen(ScreenID.Section);
        var section = (SectionScreen)UISystem.GetScreen(ScreenID.Section)!;
        var invite = env.Ui.Popup<InviteFriendsPopup>();
        section.OnClick("back");
        Assert.False(invite.show);

        UISystem.GotoScreen(ScreenID.Section);
        section.hasPlayedSection = true;
        section.OnClick("back");
        Assert.True(invite.show);
        Assert.Equal("INVITE_FRIENDS_POPUP", invite.requestBtnTxt);
        invite.Hide(true);

        UISystem.GotoScreen(ScreenID.Section);
        section.hasPlayedSection = true;
        section.OnClick("back");
        Assert.False(invite.show);
    }
}
