using Vitaro.Engine.Headless;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Server.Hosting;
using Vitaro.Tests.Net;
using Vitaro.Tests.Screens;
using Vitaro.Tests.Ui;
using Vitaro.Tutorial;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Tutorial;

/// <summary>
/// The first walk through the real screens against the real embedded server: a new user sees the
/// steps once and in order; after a restart none shows again; skipping ends it; the options
/// screen starts it again.
/// </summary>
[Collection("app-state")]
public sealed class TutorialFlowTests : IAsyncLifetime
{
    UiEnv ui = null!;
    VitaroServerHost server = null!;
    string root = "";
    readonly IReachability previousReachability = Platform.ReachabilityService;
    readonly List<string> shown = new();

    HeadlessUI Input => ui.Host.UI();
    NetEnv Net => ui.Net!;
    static TutorialUI Overlay => TutorialUI.instance!;

    public async Task InitializeAsync()
    {
        TutorialManager.ResetForTests();
        ui = new UiEnv(withServer: true);
        root = Directory.CreateTempSubdirectory("vitaro-tutorial-flow-").FullName;
        server = await VitaroServerHost.StartAsync(new VitaroServerOptions
        {
            DataDirectory = Path.Combine(root, "server"),
            Pbkdf2Iterations = 1_000,
        });
        Paths.production = server.BaseAddress.ToString();
        OnlineTester.probeAddress = server.HealthAddress.ToString();
        new GameObject("online").AddComponent<OnlineTester>();
    }

    public async Task DisposeAsync()
    {
        Time.timeScale = 1;
        TutorialManager.ResetForTests();
        Platform.ReachabilityService = previousReachability;
        ui.Dispose();
        await server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static string[] WalkIds() => TutorialCatalog.Rows.Where(r => r.type != nameof(MaskType.Pause)).Select(r => r.tutorialID).ToArray();

    /// <summary>A new account, the terms accepted, the app started with its tutorial manager: ends on the main menu.</summary>
    void SignUpAndStart()
    {
        var created = new List<ServerError>();
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, "jonas", "Jonas", "Kraft", Digests.Sha256Base64("geheim-123"),
            "jonas@example.org", "10115", "Berlin", 0, "10117", "Klinik Mitte", false, 0, 1, (_, e, _, _) => created.Add(e));
        Net.Until(() => created.Count > 0, "the new account");
        Assert.Equal([ServerError.noError], created);
        Prefs.SetString(EulaPopup.key, Platform.AppVersion);
        Prefs.SetString("checkQualifikation_jonas",
            WallClock.Now.ToString(MainMenu.qualificationDateFormat, System.Globalization.CultureInfo.InvariantCulture));
        StartApp();
    }

    void StartApp()
    {
        new GameObject("tutorial-manager").AddComponent<TutorialManager>();
        ui.Build(QuizScreenEnv.AppScreens());
        Net.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
        Net.Until(() => QuizData.GetSectionCount() >= 10, "the section list");
    }

    /// <summary>Quits and starts again on the same stored settings: a new UI root and a new manager.</summary>
    void Restart()
    {
        GameObject.Destroy(UISystem.instance!.gameObject);
        ui.Settle(2);
        UISystem.ResetForTests();
        TutorialManager.ResetForTests();
        StartApp();
    }

    /// <summary>Notes and closes every step that shows, until <paramref name="done"/> holds.</summary>
    void Walk(Func<bool> done, string what) => Net.Until(() =>
    {
        if (Overlay.isShown)
        {
            shown.Add(Overlay.currID);
            Assert.Equal(0f, Time.timeScale);
            Assert.True(Input.Tap(Overlay.btn!.gameObject));
            // The next step may follow at once; the clock runs again whenever none is shown.
            Assert.Equal(Overlay.isShown ? 0f : 1f, Time.timeScale);
        }
        return !Overlay.isShown && done();
    }, what);

    /// <summary>Closes whatever shows over <paramref name="seconds"/> of frames.</summary>
    void WalkFor(float seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        int frames = 0;
        Walk(() => ++frames >= seconds * 30 && DateTime.UtcNow >= until, seconds + " s");
    }

    GameObject Find(string name) => HeadlessUI.Find(name) ?? throw new InvalidOperationException(name + " not shown");

    /// <summary>Downloads and opens section 101, plays one run (all answers right) and leaves the result.</summary>
    void PlayFirstRun()
    {
        const int id = 101;
        string tile = "section_" + id;
        Net.Until(() => HeadlessUI.Find(tile) != null, tile);
        Input.Tap(Find(tile));
        Net.Until(() => HeadlessUI.Find("yes") != null, "the download question");
        Input.Tap(Find("yes"));
        Net.Until(() => QuizData.GetSectionDataByID(id)!.downloaded, "the download");
        ui.Settle(20);
        Input.Tap(Find(tile));
        Net.Until(() => UISystem.actualScreen == ScreenID.Section, "the section screen");
        WalkFor(2);

        int subsection = QuizData.GetSectionDataByID(id)!.subsections[0].subsection_id;
        Input.Tap(Find(subsection.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Net.Until(() => UISystem.actualScreen == ScreenID.Question, "the question screen");
        WalkFor(2);
        var screen = (QuestionScreen)UISystem.GetScreen(ScreenID.Question)!;
        for (int q = 0; q < 3; q++)
        {
            int right = screen.activeQuestion!.answerList.ToList().FindIndex(a => a.isCorrect);
            var field = screen.answerButtons[right]!.gameObject;
            Input.Tap(field);
            Input.Tap(field);
            Assert.True(screen.answeredQuestion);
            WalkFor(1.5f);
            Input.Tap(Find("submit"));
            ui.Settle(2);
        }
        Net.Until(() => UISystem.actualScreen == ScreenID.Result, "the result screen");
        var result = (ResultScreen)UISystem.GetScreen(ScreenID.Result)!;
        Walk(() => result.state == ResultState.done, "the counting");
        WalkFor(1);
        Input.Tap(Find("result"));
        Walk(() => UISystem.actualScreen == ScreenID.Section, "back on the section screen");
    }

    [Fact]
    public void A_new_user_sees_every_step_once_and_in_order_and_none_again_after_a_restart()
    {
        SignUpAndStart();
        Walk(() => shown.Contains("MENU_BURGER"), "the main menu's steps");
        PlayFirstRun();
        Assert.Equal(WalkIds(), shown);
        Assert.Equal(TutorialCatalog.AllIds(), TutorialManager.instance!.data.playedTutorials);

        // The next visit of each screen shows nothing.
        shown.Clear();
        UISystem.GotoScreen(ScreenID.MainMenu);
        WalkFor(2);
        Assert.Empty(shown);

        Restart();
        WalkFor(2);
        Assert.Empty(shown);
        Assert.Equal(TutorialCatalog.AllIds(), TutorialManager.instance!.data.playedTutorials);
    }

    [Fact]
    public void Skipping_marks_every_step_played_and_the_options_screen_starts_the_walk_again()
    {
        SignUpAndStart();
        Net.Until(() => Overlay.isShown, "the first step");
        Assert.Equal("MENU_TILE", Overlay.currID);
        Assert.True(Input.Tap(Overlay.skipBtn!.gameObject));
        Assert.False(Overlay.isShown);
        Assert.False(TutorialManager.isOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(TutorialCatalog.AllIds().Order(), TutorialManager.instance!.data.playedTutorials.Order());
        WalkFor(2);
        Assert.Empty(shown);

        Restart();
        WalkFor(2);
        Assert.Empty(shown);

        UISystem.GotoScreen(ScreenID.Options);
        Net.Until(() => HeadlessUI.Find("restartTutorial") != null, "the options screen");
        ui.Settle();
        Input.Tap(Find("restartTutorial"));
        Net.Until(() => Overlay.isShown, "the first step again");
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
        Assert.Equal("MENU_TILE", Overlay.currID);
        Walk(() => shown.Contains("MENU_BURGER"), "the main menu's steps again");
        Assert.Equal(WalkIds().TakeWhile(id => id.StartsWith("MENU_")), shown);
    }
}
