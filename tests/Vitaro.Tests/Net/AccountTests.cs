using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Tests.Quiz;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Net;

/// <summary>Account operations: answers, slots and what they change in the profile.</summary>
[Collection("app-state")]
public sealed class AccountTests : IDisposable
{
    private readonly NetEnv env = new();

    public void Dispose() => env.Dispose();

    private const string Path = "/vitaro/rest_interface.php";

    private static UserDataStorage ServerRecord(string edited = "2026-03-01 09:00:00") => new()
    {
        id = 17,
        nickname = "anna",
        firstname = "Anna",
        knowledgeLevel = "PHK",
        country = 0,
        selectedCharacter = 2,
        diamonds = 55,
        edited = edited,
        team = new TeamInfo { id = 4, name = "Station 4", code = "AB12" },
        quizdata =
        [
            new SectionResults { section = 3, subsection = 1, num_right = 3, fails = 1, expire = "20260420100000", updated = "20260301090000" },
        ],
    };

    private void CatalogueWithSection3()
    {
        var section = Sections.Make(3, subsections: 2);
        env.App.StoreSection(section);
        Assert.True(QuizData.AddQuizFile(section.FileName, out _));
    }

    // ---- login ----

    [Theory]
    [InlineData(400, ServerError.userOrPasswordWrong)]
    [InlineData(500, ServerError.unknownServerError)]
    [InlineData(401, ServerError.unknownServerError)]
    public void Login_failures_map_by_status(int status, ServerError expected)
    {
        env.Server.respond = _ => Reply.Json(new GenericResponse { error = "1" }, status: status);
        var got = new List<(ServerAction, ServerError, UserDataStorage?)>();

        DataExchange2.Login("anna", "aGFzaA==", (a, e, u, _) => got.Add((a, e, u)));
        env.Until(() => got.Count > 0);

        Assert.Equal((ServerAction.login, expected, (UserDataStorage?)null), got.Single());
        Assert.False(UserData.loggedIn);
    }

    [Fact]
    public void Login_200_signs_in_switches_the_mascot_and_hands_over_the_record_and_results()
    {
        CatalogueWithSection3();
        env.Server.respond = _ => Reply.Json(ServerRecord(), token: "tok-new");
        int? character = null;
        AppServices.switchCharacter = c => character = c;
        var got = new List<(ServerError e, UserDataStorage? u, List<QuizResultServer>? r)>();

        DataExchange2.Login("anna", "aGFzaA==", (_, e, u, r) => got.Add((e, u, r)));
        env.Until(() => got.Count > 0);

        var (error, user, results) = got.Single();
        Assert.Equal(ServerError.noError, error);
        Assert.Equal("Anna", user!.firstname);
        Assert.Equal(new DateTime(2026, 4, 20, 10, 0, 0), Assert.Single(results!).expires);
        Assert.True(UserData.loggedIn);
        Assert.Equal("tok-new", UserData.authToken);
        Assert.Equal(55, UserData.diamonds);
        Assert.Equal(2, character);
        Assert.Equal(3, QuizData.GetSectionDataByID(3)!.subsections[0].info!.numRight);
        // Saved with the token, so the next start is signed in.
        Assert.Equal("tok-new", Json.FromJson<UserDataStorage>(Prefs.GetString(UserData.keyAccountData)).authToken);
    }

    [Fact]
    public void A_second_Login_while_the_first_is_outstanding_is_ignored()
    {
        var release = new TaskCompletionSource();
        env.Server.respond = _ => new Reply { status = 400, hold = release.Task };
        var first = new List<ServerError>();
        var second = new List<ServerError>();

        DataExchange2.Login("anna", "h", (_, e, _, _) => first.Add(e));
        env.Until(() => env.Server.Count == 1);
        DataExchange2.Login("anna", "h", (_, e, _, _) => second.Add(e));
        release.SetResult();
        env.Until(() => first.Count > 0);
        env.Frames();

        Assert.Equal([ServerError.userOrPasswordWrong], first);
        Assert.Empty(second);
        Assert.Equal(1, env.Server.Count);
    }

    // ---- create and update ----

    [Fact]
    public void A_second_SetAccountData_while_one_is_outstanding_logs_and_calls_nobody()
    {
        env.SignIn();
        var release = new TaskCompletionSource();
        env.Server.respond = _ => new Reply { status = 500, hold = release.Task };
        var first = new List<ServerError>();
        var second = new List<ServerError>();

        DataExchange2.SetAccountData(ServerAction.updateAccount, 17, "anna", "Anna", "", "", "", "", "", 0, "", "", false, 0, 0,
            (_, e, _, _) => first.Add(e));
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, "bert", "", "", "", "", "", "", 0, "", "", false, 0, 0,
            (_, e, _, _) => second.Add(e));
        Assert.Contains("CreateAccount: pending!", env.LogLines);
        release.SetResult();
        env.Until(() => first.Count > 0);
        env.Frames();

        Assert.Equal([ServerError.unknownServerError], first);
        Assert.Empty(second);
        Assert.Equal(1, env.Server.Count);
    }

    [Fact]
    public void An_update_that_changes_only_crisisHelper_sends_nothing()
    {
        env.SignIn();
        var got = new List<(ServerAction, ServerError)>();

        DataExchange2.SetAccountData(ServerAction.updateAccount, 17, UserData.nickname, UserData.firstname, UserData.lastname, "",
            UserData.emailclear, UserData.postcode, UserData.city, UserData.country, UserData.facilityPostcode, UserData.facility,
            !UserData.crisisHelper, UserData.group, UserData.selectedCharacter, (a, e, _, _) => got.Add((a, e)));
        env.Frames();

        Assert.Equal([(ServerAction.updateAccount, ServerError.noError)], got);
        Assert.Equal(0, env.Server.Count);
    }

    [Fact]
    public void Create_always_sends_and_its_token_signs_the_user_in()
    {
        env.App.SignIn();
        UserData.authToken = "";
        env.Server.respond = r => r.path.EndsWith("/user/Accountdata") ? Reply.Json(ServerRecord(), token: "tok-created") : Reply.Json(new { data = Array.Empty<object>() });
        var got = new List<(ServerAction, ServerError, UserDataStorage?)>();

        DataExchange2.SetAccountData(ServerAction.createAccount, -1, UserData.nickname, UserData.firstname, UserData.lastname, "h",
            UserData.emailclear, UserData.postcode, UserData.city, UserData.country, UserData.facilityPostcode, UserData.facility,
            false, UserData.group, UserData.selectedCharacter, (a, e, u, _) => got.Add((a, e, u)));
        env.Until(() => got.Count > 0);

        var (action, error, user) = got.Single();
        Assert.Equal((ServerAction.createAccount, ServerError.noError), (action, error));
        Assert.Equal("PHK", user!.knowledgeLevel);
        Assert.Equal("POST", env.Server.Requests[0].method);
        Assert.Equal("tok-created", UserData.authToken);
        Assert.Equal("PHK", UserData.knowledgeLevel);
        Assert.Equal(new DateTime(2026, 3, 1, 9, 0, 0), UserData.edited);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(0, false)]
    public void An_update_reloads_the_section_list_only_when_the_country_changes(int country, bool reload)
    {
        env.SignIn();
        env.Server.respond = r => r.path.EndsWith("/user/Accountdata") ? Reply.Json(ServerRecord()) : Reply.Json(new { data = Array.Empty<object>() });
        var got = new List<ServerError>();

        DataExchange2.SetAccountData(ServerAction.updateAccount, 17, "anna", "Anna", "Neu", "", "", "", "", country, "", "", false, 0, 0,
            (_, e, _, _) => got.Add(e));
        env.Until(() => got.Count > 0);
        env.Frames();

        Assert.Equal([ServerError.noError], got);
        Assert.Equal(reload, env.Server.Requests.Any(r => r.path == Path + "/data/Overview"));
        var overview = env.Server.Requests.FirstOrDefault(r => r.path == Path + "/data/Overview");
        if (overview != null) Assert.True(env.Server.Requests.ToList().IndexOf(overview) > 0);
    }

    [Fact]
    public void A_failed_update_hands_back_the_record_that_was_sent()
    {
        env.SignIn();
        env.Server.respond = _ => Reply.Json(new GenericResponse { error = "6" }, status: 500);
        var got = new List<(ServerError, UserDataStorage?)>();

        DataExchange2.SetAccountData(ServerAction.updateAccount, 17, "anna", "Anna", "Neu", "", "", "", "", 0, "", "", false, 0, 0,
            (_, e, u, _) => got.Add((e, u)));
        env.Until(() => got.Count > 0);

        var (error, user) = got.Single();
        Assert.Equal(ServerError.unknownServerError, error);
        Assert.Equal("Neu", user!.lastname);
        Assert.Equal("", UserData.firstname);
    }

    // ---- token check ----

    [Theory]
    [InlineData(404, false)]
    [InlineData(500, true)]
    [InlineData(401, true)]
    public void CheckToken_failures_say_whether_a_retry_may_pass(int status, bool canTryAgain)
    {
        env.SignIn();
        env.Server.respond = _ => Reply.Status(status);
        var got = new List<(bool, bool)>();

        DataExchange2.CheckToken((d, a) => got.Add((d, a)));
        env.Until(() => got.Count > 0);

        Assert.Equal([(false, canTryAgain)], got);
        Assert.True(UserData.loggedIn);
    }

    [Theory]
    // Answers that do not say "token not valid": the user stays signed in and may try again.
    [InlineData(200, "")]
    [InlineData(200, "bm90IGpzb24=")]
    [InlineData(200, "%%% no base64 %%%")]
    [InlineData(200, "eyJpZCI6")]
    [InlineData(500, "")]
    [InlineData(503, "")]
    public void CheckToken_answers_that_are_no_verdict_keep_the_user_signed_in(int status, string body)
    {
        env.SignIn();
        env.Server.respond = _ => new Reply { status = status, body = System.Text.Encoding.ASCII.GetBytes(body) };
        var got = new List<(bool, bool)>();

        DataExchange2.CheckToken((d, a) => got.Add((d, a)));
        env.Until(() => got.Count > 0);

        Assert.Equal([(false, true)], got);
        Assert.True(UserData.loggedIn);
        Assert.Equal("tok-1", UserData.authToken);
        Assert.False(DataExchange2.tokenCheckUnanswered);
    }

    [Fact]
    public void CheckToken_takes_a_newer_server_profile_its_team_and_merges_its_results()
    {
        CatalogueWithSection3();
        env.SignIn();
        var server = ServerRecord(edited: "");
        env.Server.respond = r => r.path.EndsWith("/user/Tokendata/") ? Reply.Json(server) : Reply.Json(new GenericResponse());
        var got = new List<(bool, bool)>();

        DataExchange2.CheckToken((d, a) => got.Add((d, a)));
        env.Until(() => got.Count > 0);

        Assert.Equal([(true, false)], got);
        // An empty server stamp reads as now, later than the device's: the server's profile wins, the token stays.
        Assert.Equal("Anna", UserData.firstname);
        Assert.Equal("tok-1", UserData.authToken);
        Assert.Equal("Station 4", UserData.team!.name);
        Assert.Equal(3, QuizData.GetSectionDataByID(3)!.subsections[0].info!.numRight);
        env.Frames();
        Assert.DoesNotContain(env.Server.Requests, r => r.path.EndsWith("/user/Accountdata"));
    }

    [Fact]
    public void CheckToken_with_an_older_server_profile_sends_the_local_one_and_takes_the_team_and_level()
    {
        env.SignIn();
        UserData.edited = new DateTime(2026, 3, 2, 8, 0, 0);
        env.Server.respond = r => r.path.EndsWith("/user/Tokendata/") ? Reply.Json(ServerRecord("2026-03-01 09:00:00")) : Reply.Json(ServerRecord());
        var got = new List<(bool, bool)>();

        DataExchange2.CheckToken((d, a) => got.Add((d, a)));
        env.Until(() => got.Count > 0 && env.Server.Count >= 2);

        Assert.Equal([(true, false)], got);
        Assert.Equal("", UserData.firstname);
        Assert.Equal("PHK", UserData.knowledgeLevel);
        Assert.Equal("Station 4", UserData.team!.name);
        var update = env.Server.Requests[1];
        Assert.Equal(("PUT", Path + "/user/Accountdata"), (update.method, update.path));
        Assert.Equal("tok-1", update.Header("Authentification"));
        var sent = Json.FromJson<UserDataStorage>(update.BodyJson);
        Assert.Equal(("anna", "", "PHK", 0, 0), (sent.nickname, sent.password, sent.knowledgeLevel, sent.state, sent.mode));
        // The record is built before the server's team is taken over: it carries the local team.
        Assert.Null(sent.team);
    }

    // ---- name and address checks ----

    [Theory]
    [InlineData("", ServerError.noError)]
    [InlineData("3", ServerError.userAlreadyExists)]
    public void CheckUsername_reports_the_server_field_and_the_checked_name(string field, ServerError expected)
    {
        env.Server.respond = _ => Reply.Json(new GenericResponse { method = "CheckUsername", error = field });
        var got = new List<(ServerError, string)>();

        DataExchange2.CheckUsername("anna", (e, n) => got.Add((e, n)));
        env.Until(() => got.Count > 0);

        Assert.Equal([(expected, "anna")], got);
    }

    [Fact]
    public void A_failed_mail_check_reports_offline_with_an_empty_address()
    {
        env.Server.respond = _ => Reply.Status(500);
        var got = new List<(ServerError, string)>();

        DataExchange2.CheckMail("a@b.de", (e, n) => got.Add((e, n)));
        env.Until(() => got.Count > 0);

        Assert.Equal([(ServerError.offline, "")], got);
    }

    // ---- mails and password ----

    [Theory]
    [InlineData(200, ServerError.noError)]
    [InlineData(401, ServerError.userOrEmailNotFound)]
    [InlineData(500, ServerError.unknownServerError)]
    public void RequestNewPassword_maps_the_status(int status, ServerError expected)
    {
        env.Server.respond = _ => Reply.Status(status);
        var got = new List<ServerError>();

        Assert.True(DataExchange2.RequestNewPassword("anna", "a@b.de", (_, e, _, _) => got.Add(e)));
        env.Until(() => got.Count > 0);

        Assert.Equal([expected], got);
    }

    [Fact]
    public void RequestVerifyMail_500_shows_the_popup_for_an_invalid_address()
    {
        env.SignIn();
        env.Server.respond = _ => Reply.Status(500, "raw-body");
        var got = new List<ServerError>();

        DataExchange2.RequestVerifyMail(e => got.Add(e));
        env.Until(() => got.Count > 0);

        Assert.Equal([ServerError.unknownServerError], got);
        Assert.Equal([(ServerError.mailInvalid, "Errorcode: 500<br>Errormsg: raw-body<br>Error: ")], env.Popups);
        Assert.Equal(["RequestVerifyMail"], env.Analytics.events);
    }

    [Fact]
    public void RequestVerifyMail_200_shows_nothing()
    {
        env.SignIn();
        var got = new List<ServerError>();

        DataExchange2.RequestVerifyMail(e => got.Add(e));
        env.Until(() => got.Count > 0);

        Assert.Equal([ServerError.noError], got);
        Assert.Empty(env.Popups);
    }

    [Fact]
    public void ChangePassword_stores_the_renewed_token_and_keeps_the_stored_hash()
    {
        env.SignIn();
        env.Server.respond = _ => new Reply { headers = { ["Authentification"] = "tok-2" } };
        var got = new List<(ServerAction, ServerError)>();

        DataExchange2.ChangePassword("bmV3", (a, e, _, _) => got.Add((a, e)));
        env.Until(() => got.Count > 0);

        Assert.Equal([(ServerAction.setPassword, ServerError.noError)], got);
        Assert.Equal("tok-2", UserData.authToken);
        Assert.Equal("", UserData.password);
    }
}
