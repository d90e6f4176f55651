using Vitaro.Account;
using Vitaro.Engine.Headless;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Tests.Net;
using Vitaro.Tests.Ui;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Screens;

/// <summary>
/// Drives the real screens against the real embedded server like a user: sign up and start on the
/// main menu, download and open a section, answer a run right. The server and the UI come from the test.
/// </summary>
public sealed class AppDriver(UiEnv ui)
{
    public HeadlessUI Input => ui.Host.UI();
    NetEnv Net => ui.Net!;

    public void Until(Func<bool> condition, string what) => Net.Until(condition, what);

    public static GameObject Find(string name) => HeadlessUI.Find(name) ?? throw new InvalidOperationException(name + " not shown");

    /// <summary>Creates an account on the server and marks the terms and the yearly check as done on this device.</summary>
    public void CreateAccount(string nickname, int character = 1)
    {
        var created = new List<ServerError>();
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, nickname, "Lena", "Berger", Digests.Sha256Base64("geheim-123"),
            nickname + "@example.org", "10115", "Berlin", 0, "10117", "Klinik Mitte", false, 0, character, (_, e, _, _) => created.Add(e));
        Until(() => created.Count > 0, "the new account");
        Assert.Equal([ServerError.noError], created);
        Prefs.SetString(EulaPopup.key, Platform.AppVersion);
        Prefs.SetString("checkQualifikation_" + nickname,
            WallClock.Now.ToString(MainMenu.qualificationDateFormat, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Builds the app's screens (and, when asked, the mascot stage) and waits for the main menu with its sections.</summary>
    public void Start(bool withMascot = false)
    {
        ui.Build(QuizScreenEnv.AppScreens());
        if (withMascot)
            MascotLayout.BuildStage();
        Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
        Until(() => QuizData.GetSectionCount() >= 10, "the section list");
        ui.Settle();
    }

    /// <summary>Taps the tile; a section not on the device is downloaded after the question. Ends on the section screen.</summary>
    public void OpenSection(int id)
    {
        string tile = "section_" + id;
        Until(() => HeadlessUI.Find(tile) != null, tile);
        var button = Find(tile).GetComponent<SectionButton>()!;
        if (!QuizData.GetSectionDataByID(id)!.downloaded)
        {
            Input.Tap(Find(tile));
            ui.Settle(10);
            Input.Tap(Find("yes"));
            Until(() => QuizData.GetSectionDataByID(id)!.downloaded && button.sectionState != SectionButtonState.loading, "the download");
            ui.Settle(20);
        }
        Input.Tap(Find(tile));
        Until(() => UISystem.actualScreen == ScreenID.Section, "the section screen");
        ui.Settle();
    }

    /// <summary>Picks the subsection row, answers all three questions right (tap to select, tap to confirm) and leaves the result.</summary>
    public (int numRight, int diamonds, int days, string verdict) PlayRun(int subsection)
    {
        // The star of a previous run lies over the rows until it has flown out.
        var star = ((SectionScreen)UISystem.GetScreen(ScreenID.Section)!).starSection!;
        Until(() => !star.gameObject.activeSelf, "the star of the last run");
        Input.Tap(Find(subsection.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Until(() => UISystem.actualScreen == ScreenID.Question, "the question screen");
        ui.Settle();
        var screen = (QuestionScreen)UISystem.GetScreen(ScreenID.Question)!;
        for (int q = 0; q < 3; q++)
        {
            Assert.Equal($"{q + 1}/3", screen.counterText!.text);
            int right = screen.activeQuestion!.answerList.ToList().FindIndex(a => a.isCorrect);
            var field = screen.answerButtons[right]!.gameObject;
            Input.Tap(field);
            Assert.Equal(right, screen.selected);
            Input.Tap(field);
            Assert.True(screen.answeredQuestion);
            Input.Tap(Find("submit"));
        }
        Until(() => UISystem.actualScreen == ScreenID.Result, "the result screen");
        var result = (ResultScreen)UISystem.GetScreen(ScreenID.Result)!;
        Until(() => result.state == ResultState.done, "the counting");
        int shownGems = result.gems.Count(g => g!.activeSelf);
        var outcome = (QuizData.GetQuizResult()!.numRight, shownGems, int.Parse(result.txtCalender!.text), result.text!.text);
        ui.Settle();
        Input.Tap(Find("result"));
        Until(() => UISystem.actualScreen == ScreenID.Section, "back on the section screen");
        return outcome;
    }
}
