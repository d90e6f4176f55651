using System.Text;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Social;
using Vitaro.Tests.Quiz;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Net;

/// <summary>The shared request frame: codes, dates, the offline gate, unreadable answers, the time-out.</summary>
[Collection("app-state")]
public sealed class FrameTests : IDisposable
{
    private readonly NetEnv env = new();

    public void Dispose() => env.Dispose();

    [Theory]
    [InlineData("", ServerError.noError)]
    [InlineData(null, ServerError.noError)]
    [InlineData("0", ServerError.noError)]
    [InlineData("1", ServerError.userOrPasswordWrong)]
    [InlineData("2", ServerError.userOrEmailNotFound)]
    [InlineData("3", ServerError.userAlreadyExists)]
    [InlineData("4", ServerError.passwordToShort)]
    [InlineData("5", ServerError.houseNotFound)]
    [InlineData("6", ServerError.unknownAction)]
    [InlineData("7", ServerError.offline)]
    [InlineData("8", ServerError.passwortNotEqual)]
    [InlineData("9", ServerError.unknownServerError)]
    [InlineData("-1", ServerError.unknownServerError)]
    [InlineData("abc", ServerError.unknownServerError)]
    [InlineData("1.5", ServerError.unknownServerError)]
    public void ToErrorCode_maps_the_server_field(string? text, ServerError expected) =>
        Assert.Equal(expected, DataExchange2.ToErrorCode(text));

    [Theory]
    [InlineData("")]
    [InlineData("2024-13-01 10:00:00")]
    [InlineData("2024-02-29T23:59:59")]
    public void ToDateTime_gives_the_current_time_for_text_that_does_not_read(string text) =>
        Assert.Equal(env.App.Now, DataExchange2.ToDateTime(text));

    [Fact]
    public void ToDateTime_reads_the_leap_day() =>
        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 59), DataExchange2.ToDateTime("2024-02-29 23:59:59"));

    private static readonly SocialInfo Friend = new() { id = 9 };
    private static readonly SocialElement Row = new();

    /// <summary>Each operation with a receiver that writes what it was given into the list.</summary>
    private static Dictionary<string, Action<List<string>>> Operations() => new()
    {
        ["CheckToken"] = got => DataExchange2.CheckToken((done, again) => got.Add($"{done},{again}")),
        ["CheckUsername"] = got => DataExchange2.CheckUsername("anna", (e, n) => got.Add($"{e}:{n}")),
        ["CheckMail"] = got => DataExchange2.CheckMail("a@b.de", (e, n) => got.Add($"{e}:{n}")),
        ["SetAccountData"] = got => DataExchange2.SetAccountData(ServerAction.createAccount, -1, "bert", "B", "B", "h", "b@b.de",
            "1", "c", 0, "", "", false, 0, 0, (a, e, u, _) => got.Add($"{a}:{e}:{u?.nickname ?? "none"}")),
        ["Login"] = got => DataExchange2.Login("anna", "h", (a, e, u, _) => got.Add($"{a}:{e}:{u?.nickname ?? "none"}")),
        ["RequestNewPassword"] = got => got.Add("started=" + DataExchange2.RequestNewPassword("anna", "", (a, e, _, _) => got.Add($"{a}:{e}"))),
        ["RequestVerifyMail"] = got => DataExchange2.RequestVerifyMail(e => got.Add($"{e}")),
        ["ChangePassword"] = got => DataExchange2.ChangePassword("h", (a, e, _, _) => got.Add($"{a}:{e}")),
        ["SendResult"] = got => DataExchange2.SendResult(17, "", 1, 0, [], [], (e, _) => got.Add($"{e}")),
        ["GetSectionList"] = got => DataExchange2.GetSectionList((e, s) => got.Add($"{e}:{s?.Length.ToString() ?? "none"}")),
        ["DownloadFileR"] = got => DataExchange2.instance!.StartCoroutine(DataExchange2.DownloadFileR("quizdata", "section_1.json", v => got.Add($"{v}"))),
        ["DownloadImageR"] = got => DataExchange2.instance!.StartCoroutine(DataExchange2.DownloadImageR("icons", "i.png", t => got.Add("image"))),
        ["GetTeamList"] = got => DataExchange2.GetTeamList(17, "1", "", 10, (e, d) => got.Add($"{e}:{d?.Length.ToString() ?? "none"}")),
        ["GetSocial"] = got => DataExchange2.GetSocial(17, "1", "Friends", (e, d) => got.Add($"{e}:{d?.Length.ToString() ?? "none"}")),
        ["EnterTeam"] = got => DataExchange2.EnterTeam(17, 2, "ABCD", (e, t) => got.Add($"{e}:{t?.name ?? "none"}")),
        ["LeaveTeam"] = got => DataExchange2.LeaveTeam(17, (e, t) => got.Add($"{e}:{t?.name ?? "none"}")),
        ["GetHistoryData"] = got => DataExchange2.GetHistoryData(17, 3, "Friends", (e, s, d) => got.Add($"{e}:{s}:{d?.Length.ToString() ?? "none"}")),
        ["ChangePlaceGrants"] = got => DataExchange2.ChangePlaceGrants(true, 17, (e, d) => got.Add($"{e}:{d?.Length.ToString() ?? "none"}")),
        ["HandleFriendRequest"] = got => DataExchange2.HandleFriendRequest(true, Friend, new FriendRequestElement(),
            (e, i, el) => got.Add($"{e}:{i?.id.ToString() ?? "none"}:{(el == null ? "none" : "row")}")),
        ["RemoveFriend"] = got => DataExchange2.RemoveFriend(Friend, Row, (e, i, el) => got.Add($"{e}:{i?.id.ToString() ?? "none"}:{(el == null ? "none" : "row")}")),
        ["SendFriendRequest"] = got => DataExchange2.SendFriendRequest(Friend, Row, (e, i, el) => got.Add($"{e}:{i?.id.ToString() ?? "none"}:{(el == null ? "none" : "row")}")),
        ["GetPossibleFriends"] = got => DataExchange2.GetPossibleFriends(17, "bo", (e, d) => got.Add($"{e}:{d?.Length.ToString() ?? "none"}")),
        ["GetCertificateData year"] = got => DataExchange2.GetCertificateData("2025", (e, d) => got.Add($"{e}:{d?.Length.ToString() ?? "none"}")),
        ["GetCertificateData span"] = got => DataExchange2.GetCertificateData(1, 2025, 4, 2025, (e, d) => got.Add($"{e}:{d?.Length.ToString() ?? "none"}")),
        ["RequestCertificate"] = got => DataExchange2.RequestCertificate(2025, 4, 3, false, (e, d) => got.Add($"{e}:{d?.Length.ToString() ?? "none"}")),
        ["CheckCertificate"] = got => DataExchange2.CheckCertificate(2025, 4, 3, e => got.Add($"{e}")),
    };

    [Theory]
    [InlineData("CheckToken", "True,False", false)]
    [InlineData("CheckUsername", "offline:anna", false)]
    [InlineData("CheckMail", "offline:a@b.de", false)]
    [InlineData("SetAccountData", "createAccount:offline:none", false)]
    [InlineData("Login", "login:offline:none", false)]
    [InlineData("RequestNewPassword", "requestNewPassword:offline|started=False", false)]
    [InlineData("RequestVerifyMail", "offline", true)]
    [InlineData("ChangePassword", "setPassword:offline", false)]
    [InlineData("SendResult", "offline", false)]
    [InlineData("GetSectionList", "offline:none", false)]
    [InlineData("DownloadFileR", "False", false)]
    [InlineData("DownloadImageR", "", false)]
    [InlineData("GetTeamList", "offline:none", true)]
    [InlineData("GetSocial", "offline:none", true)]
    [InlineData("EnterTeam", "offline:none", true)]
    [InlineData("LeaveTeam", "offline:none", true)]
    [InlineData("GetHistoryData", "offline:-1:none", true)]
    [InlineData("ChangePlaceGrants", "offline:none", false)]
    [InlineData("HandleFriendRequest", "offline:none:none", false)]
    [InlineData("RemoveFriend", "offline:none:none", false)]
    [InlineData("SendFriendRequest", "offline:9:row", false)]
    [InlineData("GetPossibleFriends", "offline:none", false)]
    [InlineData("GetCertificateData year", "offline:none", true)]
    [InlineData("GetCertificateData span", "offline:none", true)]
    [InlineData("RequestCertificate", "offline:none", false)]
    [InlineData("CheckCertificate", "offline", false)]
    public void Offline_makes_no_request_and_reports_offline(string operation, string expected, bool popup)
    {
        env.SignIn();
        env.GoOffline();
        var got = new List<string>();

        Operations()[operation](got);
        env.Frames();

        Assert.Equal(0, env.Server.Count);
        Assert.Equal(expected, string.Join("|", got));
        if (popup) Assert.Equal([(ServerError.offline, "")], env.Popups);
        else Assert.Empty(env.Popups);
    }

    [Fact]
    public void SendResult_offline_marks_the_profile_as_changed_now()
    {
        env.SignIn();
        UserData.edited = DateTime.MinValue;
        env.GoOffline();

        DataExchange2.SendResult(17, "", 1, 0, [], [], (_, _) => { });

        Assert.Equal(env.App.Now, UserData.edited);
    }

    public static TheoryData<string, string> UnreadableAnswers()
    {
        var data = new TheoryData<string, string>();
        var expected = new Dictionary<string, string>
        {
            ["CheckToken"] = "False,True",
            ["CheckUsername"] = "offline:",
            ["SetAccountData"] = "createAccount:unknownServerError:bert",
            ["Login"] = "login:unknownServerError:none",
            ["SendResult"] = "unknownServerError",
            ["GetSectionList"] = "offline:none",
            ["GetTeamList"] = "unknownServerError:none",
            ["GetSocial"] = "unknownServerError:none",
            ["EnterTeam"] = "unknownServerError:none",
            ["GetHistoryData"] = "unknownServerError:-1:none",
            ["GetPossibleFriends"] = "unknownServerError:none",
            ["GetCertificateData year"] = "unknownServerError:none",
            ["CheckCertificate"] = "unknownServerError",
        };
        foreach (var (op, result) in expected)
        {
            data.Add(op + "|not base64", result);
            data.Add(op + "|not json", result);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableAnswers))]
    public void A_200_answer_that_does_not_decode_is_a_failure(string operationAndBody, string expected)
    {
        var (operation, bodyKind) = (operationAndBody.Split('|')[0], operationAndBody.Split('|')[1]);
        env.SignIn();
        UserData.edited = DateTime.MinValue;
        string body = bodyKind == "not base64" ? "this is {not} base64!" : Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"data\": [1, 2"));
        env.Server.respond = _ => Reply.Raw(body);
        var got = new List<string>();

        Operations()[operation](got);
        env.Until(() => got.Count > 0, "the receiver");

        Assert.Equal(expected, got.Single());
        if (operation == "SendResult") Assert.Equal(env.App.Now, UserData.edited);
        if (operation is "Login" or "CheckUsername" or "SetAccountData")
        {
            // The slot is free again: the next call goes out.
            Operations()[operation](got);
            env.Until(() => env.Server.Count == 2, "the second request");
        }
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_failure()
    {
        Assert.Equal(30, DataExchange2.timeOut);
        DataExchange2.timeOut = 1;
        env.SignIn();
        env.Server.respond = _ => Reply.Never();
        var got = new List<string>();

        Operations()["CheckToken"](got);
        Operations()["Login"](got);
        Operations()["GetTeamList"](got);
        env.Until(() => got.Count == 3, "the time-outs");

        Assert.Equal(new[] { "False,True", "login:unknownServerError:none", "unknownServerError:none" }.Order(), got.Order());
        Assert.Equal(3, env.Server.Count);
    }
}
