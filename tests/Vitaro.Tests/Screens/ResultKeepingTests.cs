using System.Globalization;
using System.Text;
using QuizFiles;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Screens;

/// <summary>
/// Finished runs across restarts, offline periods, two devices and two users, with the real app
/// state (stored settings, store, catalogue) against the embedded server.
/// </summary>
[Collection("app-state")]
public sealed class ResultKeepingTests(EmbeddedServer server) : IClassFixture<EmbeddedServer>
{
    const string password = "Sonnenblume7";

    HeadlessAppRun Start(string data, bool online = true) =>
        new(data, server.Host.BaseAddress.ToString(), server.Host.HealthAddress.ToString(), online);

    /// <summary>A data directory whose terms are accepted, so a stored user goes straight to the token check.</summary>
    string Device(params string[] nicknames)
    {
        string data = server.NewDataDir();
        var store = new FileSettingsStore(data);
        store.SetString(EulaPopup.key, Platform.AppVersion);
        foreach (var nick in nicknames)
            store.SetString("checkQualifikation_" + nick,
                DateTime.Now.ToString(MainMenu.qualificationDateFormat, CultureInfo.InvariantCulture));
        store.Save();
        store.Dispose();
        return data;
    }

    static void Create(HeadlessAppRun app, string nick)
    {
        ServerError? result = null;
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, nick, "Eva", "Ende", Vitaro.Account.Account.GetHash(password),
            nick + "@example.org", "10115", "Berlin", 0, "10117", "Klinik", false, 0, 1, (_, e, _, _) => result = e);
        app.Until(() => result != null, "the account of " + nick);
        Assert.Equal(ServerError.noError, result);
        UserData.Load();
    }

    static void Login(HeadlessAppRun app, string nick)
    {
        ServerError? result = null;
        DataExchange2.Login(nick, Vitaro.Account.Account.GetHash(password), (_, e, _, _) => result = e);
        app.Until(() => result != null, "the login of " + nick);
        Assert.Equal(ServerError.noError, result);
        UserData.Load();
    }

    /// <summary>Downloads the German section with the lowest id; returns its id.</summary>
    static int Download(HeadlessAppRun app)
    {
        app.Until(() => QuizData.Sections.Any(s => s.language == 0 && s.hash.Length > 0), "the section list");
        var section = QuizData.Sections.Where(s => s.language == 0 && s.hash.Length > 0).OrderBy(s => s.section).First();
        bool? done = null;
        QuizData.DownloadSection(section.section, v => done = v);
        app.Until(() => done != null, "the download");
        Assert.True(done);
        return section.section;
    }

    /// <summary>Plays a run of the section's first subsection with <paramref name="wrong"/> wrong answers; returns the record.</summary>
    static SubSectionInfo Play(int sectionId, int wrong)
    {
        QuizData.SetSection(sectionId);
        int sub = QuizData.GetSectionDataByID(sectionId)!.subsections[0].subsection_id;
        QuizData.SetSubSection(sub);
        Assert.Equal(0, QuizData.GetQuestionInfo(out _));
        for (int q = 0; q < 3; q++) QuizData.SetAnswer(q >= wrong);
        return Info(sectionId);
    }

    static SubSectionInfo Info(int sectionId) => QuizData.GetSectionDataByID(sectionId)!.subsections[0].info!;

    static string Stamp(DateTime d) => QuizResultServer.FormatDate(d);

    /// <summary>The server's results of a user, read with the token as a second device would.</summary>
    SectionResults[] ServerResults(string token)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get,
            new Uri(server.Host.BaseAddress, DataExchange2.interfaceName + "/user/Tokendata/"));
        request.Headers.TryAddWithoutValidation(DataExchange2.tokenHeader, token);
        using var response = http.Send(request);
        Assert.Equal(200, (int)response.StatusCode);
        string body = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        var record = Json.FromJson<UserDataStorage>(Encoding.UTF8.GetString(Convert.FromBase64String(body)));
        return record.quizdata ?? [];
    }

    void UntilOnServer(HeadlessAppRun app, string token, int sectionId, string updated) =>
        app.Until(() => ServerResults(token).Any(r => r.section == sectionId && r.updated == updated), "the result on the server");

    [Fact]
    public void A_run_finished_offline_survives_an_offline_restart_and_reaches_the_server_once()
    {
        string data = Device("offline_olga");
        int sectionId;
        string token;
        using (var app = Start(data))
        {
            Create(app, "offline_olga");
            token = UserData.authToken;
            sectionId = Download(app);
        }

        SubSectionInfo run;
        using (var app = Start(data, online: false))
        {
            app.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu offline");
            run = Play(sectionId, wrong: 1);
            Assert.Equal(2, run.numRight);
        }
        Assert.Empty(ServerResults(token));

        // Offline again: the records are rebuilt from the stored results, not from the stale profile.
        using (var app = Start(data, online: false))
        {
            app.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu offline");
            var info = Info(sectionId);
            Assert.Equal((2, 1, Stamp(run.updated)), (info.numRight, info.failCounter, Stamp(info.updated)));
            Assert.True(ResultStore.HasPending(UserData.id));
        }

        // Online: the token check uploads it; the server holds it once; it is no longer pending.
        using (var app = Start(data))
        {
            app.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
            UntilOnServer(app, token, sectionId, Stamp(run.updated));
            app.Until(() => !ResultStore.HasPending(UserData.id), "the result marked as sent");
            var held = Assert.Single(ServerResults(token), r => r.section == sectionId);
            Assert.Equal((2, 1), (held.num_right, held.fails));
            Assert.Equal(2, Info(sectionId).numRight);
        }
    }

    [Fact]
    public void The_newer_of_two_runs_of_a_subsection_wins_on_the_device_and_on_the_server()
    {
        string deviceA = Device("zwei_zora"), deviceB = Device("zwei_zora");
        int sectionId;
        string token;
        using (var app = Start(deviceA))
        {
            Create(app, "zwei_zora");
            token = UserData.authToken;
            sectionId = Download(app);
        }
        var t0 = DateTime.Now;
        try
        {
            // Device A plays offline; device B plays the same subsection a minute later, online.
            WallClock.Use(new ManualWallClock(t0));
            using (var app = Start(deviceA, online: false))
            {
                app.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "A offline");
                Assert.Equal(1, Play(sectionId, wrong: 2).numRight);
            }
            WallClock.Use(new ManualWallClock(t0.AddMinutes(1)));
            using (var app = Start(deviceB))
            {
                Login(app, "zwei_zora");
                Download(app);
                Assert.Equal(3, Play(sectionId, wrong: 0).numRight);
                UntilOnServer(app, token, sectionId, Stamp(t0.AddMinutes(1)));
            }

            // A comes online: the server's newer run replaces A's, and A's older one does not reach the server.
            WallClock.Use(new ManualWallClock(t0.AddMinutes(2)));
            using (var app = Start(deviceA))
            {
                app.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "A online");
                app.Until(() => Info(sectionId).numRight == 3, "B's run on device A");
                Assert.Equal(Stamp(t0.AddMinutes(1)), Stamp(Info(sectionId).updated));
                Assert.False(ResultStore.HasPending(UserData.id));
                app.Settle(20);
                var held = Assert.Single(ServerResults(token), r => r.section == sectionId);
                Assert.Equal((3, Stamp(t0.AddMinutes(1))), (held.num_right, held.updated));

                // Now A plays later than B: A's run is the newer one on both sides.
                WallClock.Use(new ManualWallClock(t0.AddMinutes(3)));
                Assert.Equal(2, Play(sectionId, wrong: 1).numRight);
                UntilOnServer(app, token, sectionId, Stamp(t0.AddMinutes(3)));
            }
            using (var app = Start(deviceB))
            {
                app.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "B online");
                app.Until(() => Info(sectionId).numRight == 2, "A's later run on device B");
                Assert.Equal(Stamp(t0.AddMinutes(3)), Stamp(Info(sectionId).updated));
            }
        }
        finally
        {
            WallClock.Use(null);
        }
    }

    [Fact]
    public void Unsent_results_stay_with_their_user_and_are_uploaded_at_that_users_next_login()
    {
        string data = Device("erste_ella", "zweite_zoe");
        int sectionId;
        string tokenElla, tokenZoe;
        using (var app = Start(data))
        {
            Create(app, "zweite_zoe");
            tokenZoe = UserData.authToken;
            UserData.LogOut();
            Create(app, "erste_ella");
            tokenElla = UserData.authToken;
            sectionId = Download(app);
        }

        string played;
        using (var app = Start(data, online: false))
        {
            app.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu offline");
            played = Stamp(Play(sectionId, wrong: 0).updated);
            UserData.LogOut();
            Assert.Equal(0, Info(sectionId).numRight);
        }

        using (var app = Start(data))
        {
            app.Until(() => UISystem.actualScreen == ScreenID.Account, "the account screen");
            Login(app, "zweite_zoe");
            app.Settle(20);
            var info = Info(sectionId);
            Assert.Equal((0, DateTime.MinValue), (info.numRight, info.updated));
            Play(sectionId, wrong: 2);
            app.Until(() => ServerResults(tokenZoe).Length == 1, "Zoe's own run on the server");
            Assert.Equal(1, ServerResults(tokenZoe)[0].num_right);
            Assert.Empty(ServerResults(tokenElla));

            UserData.LogOut();
            Login(app, "erste_ella");
            UntilOnServer(app, tokenElla, sectionId, played);
            app.Until(() => Info(sectionId).numRight == 3, "Ella's run back in the records");
            Assert.Equal(3, Assert.Single(ServerResults(tokenElla)).num_right);
            Assert.Equal(1, Assert.Single(ServerResults(tokenZoe)).num_right);
        }
    }
}
