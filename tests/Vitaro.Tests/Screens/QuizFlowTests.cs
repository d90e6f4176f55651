using Vitaro.Account;
using Vitaro.Engine.Headless;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Server.Hosting;
using Vitaro.Storage;
using Vitaro.Tests.Net;
using Vitaro.Tests.Quiz;
using Vitaro.Tests.Ui;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Screens;

/// <summary>
/// Whole quiz runs through the real screens against the real embedded server with its demo
/// content: from the main menu over the download, the section, three questions and the result
/// back to the section's star, online and offline.
/// </summary>
[Collection("app-state")]
public sealed class QuizFlowTests : IAsyncLifetime
{
    UiEnv ui = null!;
    VitaroServerHost server = null!;
    string root = "";
    readonly IReachability previousReachability = Platform.ReachabilityService;

    NetEnv Net => ui.Net!;

    public async Task InitializeAsync()
    {
        ui = new UiEnv(withServer: true);
        root = Directory.CreateTempSubdirectory("vitaro-quiz-flow-").FullName;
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
        Platform.ReachabilityService = previousReachability;
        ui.Dispose();
        await server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    AppDriver Driver => new(ui);

    void Until(Func<bool> condition, string what) => Net.Until(condition, what);

    /// <summary>A new account with a chosen character, the terms accepted: the app starts on the main menu.</summary>
    void SignUpAndStart()
    {
        Driver.CreateAccount("lena");
        Driver.Start();
    }

    void OpenSection(int id) => Driver.OpenSection(id);

    (int numRight, int diamonds, int days, string verdict) PlayRun(int subsection) => Driver.PlayRun(subsection);

    /// <summary>Forgets the local results and takes the server's copy of the profile, as at the next start.</summary>
    void ReadBackFromServer()
    {
        QuizData.ClearResults();
        UserData.edited = DateTime.MinValue;
        var check = new List<bool>();
        DataExchange2.CheckToken((done, _) => check.Add(done));
        Until(() => check.Count > 0, "the token check");
        Assert.Equal([true], check);
    }

    [Fact]
    public void A_first_perfect_run_from_the_main_menu_reaches_the_result_the_star_and_the_server()
    {
        SignUpAndStart();
        const int sectionId = 101;
        OpenSection(sectionId);
        var section = QuizData.GetSectionDataByID(sectionId)!;
        int subsection = section.subsections[0].subsection_id;

        var (numRight, gems, days, verdict) = PlayRun(subsection);
        Assert.Equal(3, numRight);
        Assert.Equal(LocaManager.GetString("RESULT_3"), verdict);
        int diamonds = QuizData.GetQuizResult()!.diamonds;
        Assert.True(diamonds >= 3);
        Assert.Equal(diamonds, gems);
        Assert.Equal(180, days);

        // The star counts from the old to the new progress and flies onto the card.
        var sectionScreen = (SectionScreen)UISystem.GetScreen(ScreenID.Section)!;
        var star = sectionScreen.starSection!;
        Assert.True(star.gameObject.activeSelf);
        Assert.Equal((0, section.progress), (star.startValue, star.targetValue));
        Assert.True(section.progress > 0);
        Until(() => !star.gameObject.activeSelf, "the star's flight");
        Assert.Equal(section.progress.ToString(System.Globalization.CultureInfo.InvariantCulture), sectionScreen.progressLabel!.text);

        Assert.Equal(diamonds, UserData.diamonds);
        ReadBackFromServer();
        var stored = Assert.Single(UserData.GetQuizResults(sectionId));
        Assert.Equal((subsection, 3, 0), (stored.subSection, stored.right, stored.fails));
        Assert.Equal(diamonds, UserData.diamonds);
    }

    [Fact]
    public void A_run_played_offline_reaches_the_server_with_the_next_run_online()
    {
        SignUpAndStart();
        const int sectionId = 102;
        OpenSection(sectionId);
        var subs = QuizData.GetSectionDataByID(sectionId)!.subsections;

        // The developer's offline toggle of the desktop reachability.
        var reachability = new DesktopReachability(server.BaseAddress);
        Platform.ReachabilityService = reachability;
        reachability.Override = ReachabilityOverride.Offline;
        Until(() => !OnlineTester.online, "offline");
        var offline = PlayRun(subs[0].subsection_id);
        Assert.Equal(180, offline.days);
        Until(() => Net.LogLines.Any(l => l.Contains("result upload ended with offline")), "the refused upload");

        reachability.Override = ReachabilityOverride.None;
        Until(() => OnlineTester.online, "online again");
        ui.Settle();
        var online = PlayRun(subs[1].subsection_id);
        Assert.Equal(3, online.numRight);
        int diamonds = UserData.diamonds;
        // Let the uploads (the one started on reconnecting, then the run's) finish before reading the profile back.
        Until(() => !ResultStore.HasPending(UserData.id), "the uploads");
        Net.Frames(5);

        ReadBackFromServer();
        var stored = UserData.GetQuizResults(sectionId).Select(r => (r.subSection, r.right)).OrderBy(r => r.subSection).ToList();
        Assert.Equal([(subs[0].subsection_id, 3), (subs[1].subsection_id, 3)], stored);
        Assert.Equal(diamonds, UserData.diamonds);
    }

    [Fact]
    public void The_export_of_a_user_with_results_agrees_with_the_server()
    {
        SignUpAndStart();
        const int sectionId = 101;
        OpenSection(sectionId);
        var section = QuizData.GetSectionDataByID(sectionId)!;
        PlayRun(section.subsections[0].subsection_id);
        Net.Frames(30);
        var dir = Path.Combine(root, "export");
        DataExport.Write(dir);

        ReadBackFromServer();
        var server = UserData.GetQuizResults(sectionId).Single();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var expires = QuizData.GetSectionDataByID(sectionId)!.GetSubsectionByID(server.subSection)!.info!.expires.ToString("yyyy-MM-dd HH:mm", inv);

        using var profile = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, DataExport.profileFile)));
        Assert.Equal("lena", profile.RootElement.GetProperty("nickname").GetString());
        Assert.Equal("", profile.RootElement.GetProperty("authToken").GetString());
        Assert.Equal("", profile.RootElement.GetProperty("password").GetString());

        var lines = File.ReadAllLines(Path.Combine(dir, DataExport.csvFile));
        Assert.Equal(DataExport.csvHeader, lines[0]);
        Assert.Equal(section.subsections.Length, lines.Length - 1);
        var played = Assert.Single(lines.Skip(1).Select(l => l.Split(',')), f => f[6].Length > 0);
        Assert.Equal([sectionId.ToString(inv), server.subSection.ToString(inv), server.right.ToString(inv), expires],
            [played[0], played[2], played[4], played[6]]);

        using var results = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, DataExport.resultsFile)));
        var row = Assert.Single(results.RootElement.GetProperty("data").EnumerateArray(), r => r.GetProperty("due_date").GetString()!.Length > 0);
        Assert.Equal((server.subSection, server.right, expires),
            (row.GetProperty("subsection_id").GetInt32(), row.GetProperty("right_answers").GetInt32(), row.GetProperty("due_date").GetString()));
    }
}
