using Vitaro.Account;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Tests.Ui;
using AccountUi = Vitaro.Account.Account;

namespace Vitaro.Tests.Screens;

/// <summary>
/// The real app at 100 and 200 % text against the embedded server, walked like a user from the
/// terms over a new account, the main menu, a download, a run and its result to the options, the
/// menu pages and the popups: on every screen reached, no text needs more room than it has, no
/// two texts overlap and none is cut off.
/// </summary>
[Collection("app-state")]
public sealed class TextScaleLayoutTests(EmbeddedServer server) : IClassFixture<EmbeddedServer>, IDisposable
{
    public void Dispose() => Accessibility.ResetForTests();

    readonly List<string> problems = new();

    void Look(HeadlessAppRun app, string what)
    {
        app.Settle(40);
        foreach (var screen in UISystem.instance!.screens.Where(s => s.gameObject.activeInHierarchy))
            Add(what, screen.gameObject);
        foreach (var layer in new[] { "popups", "menus" })
            foreach (var popup in UISystem.instance.transform.Find(layer)!)
                if (popup.gameObject.activeInHierarchy)
                    Add(what, popup.gameObject);
    }

    /// <summary>An active object by name, also one scrolled out of view.</summary>
    static GameObject Named(string name) =>
        UISystem.instance!.GetComponentsInChildren<RectTransform>().FirstOrDefault(t => t.name == name && t.gameObject.activeInHierarchy)?.gameObject
        ?? throw new InvalidOperationException("nothing named " + name);

    /// <summary>Focuses the element first, as Tab would (a scroll view brings it into view), then taps it.</summary>
    static void Tap(HeadlessAppRun app, string name)
    {
        EventSystem.current!.SetSelectedGameObject(Named(name));
        app.Settle(5);
        app.Tap(name);
    }

    /// <summary>Focuses the field first (a scrolled form brings it into view), then types into it.</summary>
    static void Fill(HeadlessAppRun app, string field, string text)
    {
        EventSystem.current!.SetSelectedGameObject(Named(field));
        app.Settle(5);
        app.Fill(field, text);
    }

    static void Escape(HeadlessAppRun app)
    {
        app.Ui.Key(Vitaro.Engine.Input.Key.Escape);
        app.Settle(20);
    }

    void Add(string what, GameObject root) =>
        problems.AddRange(TextLayoutCheck.Problems(root).Select(p => what + ": " + p));

    [Theory]
    [InlineData(100)]
    [InlineData(200)]
    public void Every_screen_a_user_reaches_keeps_its_texts_whole_and_apart(int percent)
    {
        Style.UseTextScale(percent / 100f);
        using var app = new HeadlessAppRun(server.NewDataDir(), server.Host.BaseAddress.ToString(), server.Host.HealthAddress.ToString());
        var account = HeadlessAppRun.Screen<AccountUi>(ScreenID.Account);

        app.Until(() => HeadlessAppRun.Find("agree").activeInHierarchy, "the terms");
        Look(app, "terms");
        Tap(app, "agree");
        Look(app, "agreement");
        Tap(app, "accept");
        app.Until(() => account.state == AccountUi.State.selection, "the choice");
        Look(app, "account choice");

        Tap(app, "select_login");
        Look(app, "login");
        Vitaro.Engine.Headless.HeadlessUI.Find("back")?.GetComponent<Button>()?.onClick.Invoke();
        app.Settle(20);
        if (account.state != AccountUi.State.selection)
            UISystem.GotoScreen(ScreenID.Account, ScreenID.undef, (int)AccountUi.State.selection);
        app.Settle(20);

        Tap(app, "select_create");
        var form = account.formCreate!;
        Fill(app, "firstname", "Anna-Katharina");
        Fill(app, "lastname", "Kranz-Oberländer");
        Fill(app, "postcode", "10115");
        Fill(app, "city", "Berlin");
        Look(app, "create page 1");
        Tap(app, "nextPage");
        Look(app, "create page 2");
        Tap(app, "nextPage");
        Fill(app, "nickname", "anna_k" + percent);
        Fill(app, "email", $"anna.kranz{percent}@example.org");
        app.Until(() => form.mailChecked, "the mail check");
        Fill(app, "pw1", "Sonnenblume7");
        Fill(app, "pw2", "Sonnenblume7");
        app.Until(() => form.nicknameChecked, "the name check");
        Look(app, "create page 3");
        Tap(app, "nextPage");
        Fill(app, "facility", "Pflegeheim am Park");
        Fill(app, "facilityPostcode", "10117");
        HeadlessAppRun.Find("group").GetComponent<Dropdown>()!.value = 0;
        Look(app, "create page 4");
        Tap(app, "nextPage");
        Look(app, "create page 5");
        Assert.Equal(4, form.page);
        Tap(app, "submit");
        app.Until(() => UISystem.actualScreen == ScreenID.CharSelection, "the character choice");
        Look(app, "character choice");
        Tap(app, "selector0");
        Tap(app, "confirm");
        app.Until(() => UISystem.actualScreen == ScreenID.MainMenu && QuizData.GetSectionCount() >= 10, "the main menu");
        for (int i = 0; i < 100 && !Vitaro.Tutorial.TutorialManager.isOpen; i++) app.Settle(1);
        if (Vitaro.Tutorial.TutorialManager.isOpen) Look(app, "tutorial");
        // The walk's later steps would cover the screens below.
        Vitaro.Tutorial.TutorialManager.SkipAll();
        Look(app, "main menu");

        Tap(app, "filter");
        Look(app, "filter");
        Escape(app);
        Tap(app, "sort");
        Look(app, "sort");
        Escape(app);
        Tap(app, "burger");
        Look(app, "burger menu");
        Escape(app);

        const int sectionId = 101;
        Tap(app, "section_" + sectionId);
        app.Until(() => Vitaro.Engine.Headless.HeadlessUI.Find("yes") != null, "the download question");
        Look(app, "download question");
        Tap(app, "yes");
        app.Until(() => QuizData.GetSectionDataByID(sectionId)!.downloaded, "the download");
        app.Settle(30);
        Tap(app, "section_" + sectionId);
        app.Until(() => UISystem.actualScreen == ScreenID.Section, "the section screen");
        Look(app, "section");

        int subsection = QuizData.GetSectionDataByID(sectionId)!.subsections[0].subsection_id;
        Tap(app, subsection.ToString(System.Globalization.CultureInfo.InvariantCulture));
        app.Until(() => UISystem.actualScreen == ScreenID.Question, "the question screen");
        var question = HeadlessAppRun.Screen<QuestionScreen>(ScreenID.Question);
        for (int q = 0; q < 3; q++)
        {
            Look(app, $"question {q + 1}");
            var answers = question.activeQuestion!.answerList.ToList();
            int pick = q == 1 ? answers.FindIndex(a => !a.isCorrect) : answers.FindIndex(a => a.isCorrect);
            var field = question.answerButtons[pick]!.gameObject;
            EventSystem.current!.SetSelectedGameObject(field);
            app.Settle(5);
            app.Ui.Tap(field);
            app.Settle(10);
            Look(app, $"question {q + 1} selected");
            app.Ui.Tap(field);
            Look(app, $"question {q + 1} {(q == 1 ? "wrong" : "right")}");
            Tap(app, "submit");
        }
        app.Until(() => UISystem.actualScreen == ScreenID.Result, "the result screen");
        var result = HeadlessAppRun.Screen<ResultScreen>(ScreenID.Result);
        app.Until(() => result.state == ResultState.done, "the counting");
        Look(app, "result");
        // After the run the section's rows and its tile show the days left beside their calendars.
        UISystem.GotoScreen(ScreenID.Section);
        var section = HeadlessAppRun.Screen<SectionScreen>(ScreenID.Section);
        // The section's star counts the progress over the screen first, then flies onto the card.
        app.Until(() => section.starSection is not { gameObject.activeSelf: true }, "the section star's flight");
        Look(app, "section after the run");
        UISystem.GotoScreen(ScreenID.MainMenu);
        app.Settle(20);
        Assert.True(HeadlessAppRun.Screen<MainMenu>(ScreenID.MainMenu).GetSectionBtn(sectionId, out var tile));
        Assert.True(tile.indicatorCalender!.activeInHierarchy, "the played section's tile shows no calendar");
        Look(app, "main menu after the run");

        UISystem.GotoScreen(ScreenID.Options);
        Look(app, "options");
        Tap(app, "password");
        Look(app, "new password");
        UISystem.GotoScreen(ScreenID.Account, ScreenID.undef, (int)AccountUi.State.edit);
        Look(app, "edit account");
        foreach (var (screen, _) in MenuPageLayout.pages)
        {
            UISystem.GotoScreen(screen);
            Look(app, screen.ToString());
        }
        // The social area's tabs, the wardrobe and the certificates.
        UISystem.GotoScreen(ScreenID.Friendlist);
        app.Until(() => UISystem.actualScreen == ScreenID.Friendlist, "the social area");
        foreach (var tab in new[] { "tabFriends", "tabTeam", "tabPlace" })
        {
            Tap(app, tab);
            Look(app, "social " + tab);
        }
        foreach (var id in new[] { ScreenID.Wardrobe, ScreenID.Certificates })
        {
            UISystem.GotoScreen(id);
            app.Until(() => UISystem.actualScreen == id, id.ToString());
            Look(app, id.ToString());
        }
        foreach (var code in new[] { ServerError.offline, ServerError.userOrPasswordWrong, ServerError.unknownServerError })
        {
            UISystem.ShowError(code, "detail");
            Look(app, "error " + code);
            HeadlessAppRun.CloseError();
        }
        app.Settle(20);
        UiLayout.FindPopup<SimplePopup>()!.Show(LocaManager.GetString("MSG_CONTRAST_NEXT_START"));
        Look(app, "info popup");

        Assert.True(problems.Count == 0, $"{problems.Count} problems at {percent} %:\n" + string.Join("\n", problems));
    }
}
