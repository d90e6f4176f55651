using System.Text;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Tests.Quiz;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Net;

/// <summary>What each operation puts on the wire: method, path, payload text, headers.</summary>
[Collection("app-state")]
public sealed class WireTests : IDisposable
{
    private enum Tok { IfSet, Always, Never }

    private sealed record Case(Action start, string method, string path, string? query, string? body, bool json, Tok token);

    private readonly NetEnv env = new();

    public void Dispose() => env.Dispose();

    private static SocialInfo Friend => new() { id = 9, nickname = "bo" };

    private const string CreatedRecord =
        "{\"id\":-1,\"firstname\":\"Bert\",\"lastname\":\"Berg\",\"nickname\":\"bert\",\"password\":\"aGFzaA==\",\"authToken\":\"\"," +
        "\"emailclear\":\"bert@example.org\",\"postcode\":\"10115\",\"city\":\"Berlin\",\"state\":0,\"country\":8," +
        "\"facilitypostcode\":\"10117\",\"facility\":\"Charité \\\"Mitte\\\"\",\"crisisHelper\":true,\"stars\":0,\"usergroup\":1," +
        "\"knowledgeLevel\":\"PFK\",\"diamonds\":0,\"spendDiamonds\":0,\"mode\":0,\"date\":\"\",\"created\":\"\",\"edited\":\"\"," +
        "\"quizdata\":null,\"progress\":null,\"verified\":false,\"allowPlace\":false,\"selectedCharacter\":2,\"team\":null}";

    private const string UpdatedRecord =
        "{\"id\":17,\"firstname\":\"Anna\",\"lastname\":\"Alt\",\"nickname\":\"anna\",\"password\":\"\",\"authToken\":\"\"," +
        "\"emailclear\":\"anna@example.org\",\"postcode\":\"\",\"city\":\"\",\"state\":0,\"country\":0," +
        "\"facilitypostcode\":\"\",\"facility\":\"\",\"crisisHelper\":false,\"stars\":0,\"usergroup\":0," +
        "\"knowledgeLevel\":\"PFK\",\"diamonds\":0,\"spendDiamonds\":0,\"mode\":0,\"date\":\"\",\"created\":\"\",\"edited\":\"\"," +
        "\"quizdata\":null,\"progress\":null,\"verified\":false,\"allowPlace\":false,\"selectedCharacter\":0,\"team\":null}";

    private const string ResultRecord =
        "{\"id\":17,\"firstname\":\"\",\"lastname\":\"\",\"nickname\":\"\",\"password\":\"\",\"authToken\":\"\"," +
        "\"emailclear\":\"\",\"postcode\":\"\",\"city\":\"\",\"state\":0,\"country\":0," +
        "\"facilitypostcode\":\"\",\"facility\":\"\",\"crisisHelper\":false,\"stars\":1,\"usergroup\":0," +
        "\"knowledgeLevel\":\"\",\"diamonds\":40,\"spendDiamonds\":0,\"mode\":0,\"date\":\"\",\"created\":\"\",\"edited\":\"\"," +
        "\"quizdata\":[{\"section\":3,\"subsection\":1,\"num_right\":3,\"fails\":0,\"expire\":\"20260401100000\",\"updated\":\"20260302100000\"}]," +
        "\"progress\":[{\"sectionId\":3,\"progress\":100}],\"verified\":false,\"allowPlace\":false,\"selectedCharacter\":0,\"team\":null}";

    private static Dictionary<string, Case> Cases() => new()
    {
        ["CheckToken"] = new(() => DataExchange2.CheckToken((_, _) => { }), "GET", "/user/Tokendata/", null, null, false, Tok.IfSet),
        ["CheckUsername"] = new(() => DataExchange2.CheckUsername("??ü>", (_, _) => { }),
            "GET", "/user/CheckUsername/", "{\"username\":\"??ü>\"}", null, true, Tok.Never),
        ["CheckMail"] = new(() => DataExchange2.CheckMail("a@b.de", (_, _) => { }),
            "GET", "/user/CheckMail/", "{\"emailclear\":\"a@b.de\"}", null, true, Tok.Never),
        ["SetAccountData create"] = new(() => DataExchange2.SetAccountData(ServerAction.createAccount, -1, "bert", "Bert", "Berg",
                "aGFzaA==", "bert@example.org", "10115", "Berlin", 8, "10117", "Charité \"Mitte\"", true, 1, 2, null),
            "POST", "/user/Accountdata", null, CreatedRecord, false, Tok.Never),
        ["SetAccountData update"] = new(() => DataExchange2.SetAccountData(ServerAction.updateAccount, 17, "anna", "Anna", "Alt",
                "", "anna@example.org", "", "", 0, "", "", false, 0, 0, null),
            "PUT", "/user/Accountdata", null, UpdatedRecord, false, Tok.Always),
        ["Login"] = new(() => DataExchange2.Login("anna", "aGFzaA==", (_, _, _, _) => { }),
            "GET", "/user/Accountdata/", "{\"username\":\"anna\",\"password\":\"aGFzaA==\"}", null, true, Tok.Never),
        ["RequestNewPassword"] = new(() => DataExchange2.RequestNewPassword("anna", "anna@example.org", (_, _, _, _) => { }),
            "GET", "/user/RequestNewPasswordMail/", "{\"username\":\"anna\"}", null, false, Tok.Never),
        ["RequestVerifyMail"] = new(() => DataExchange2.RequestVerifyMail(null), "GET", "/user/RequestVerificationMail/", null, null, false, Tok.IfSet),
        ["ChangePassword"] = new(() => DataExchange2.ChangePassword("bmV3", (_, _, _, _) => { }),
            "PUT", "/user/ResetPassword/", null, "{\"password\":\"bmV3\"}", false, Tok.IfSet),
        ["SendResult"] = new(() => DataExchange2.SendResult(17, "unused", 40, 1, [new Progress(3, 100)],
                [new SectionResults { section = 3, subsection = 1, num_right = 3, fails = 0, expire = "20260401100000", updated = "20260302100000" }],
                (_, _) => { }),
            "PUT", "/user/Results", null, ResultRecord, true, Tok.IfSet),
        ["GetSectionList"] = new(() => DataExchange2.GetSectionList((_, _) => { }), "GET", "/data/Overview", null, null, true, Tok.IfSet),
        ["DownloadFileR"] = new(() => DataExchange2.instance!.StartCoroutine(DataExchange2.DownloadFileR("quizdata", "section_5.json", null)),
            "GET", "/data/File/", "{\"file\":\"section_5.json\",\"folder\":\"quizdata\"}", null, true, Tok.IfSet),
        ["DownloadImageR"] = new(() => DataExchange2.instance!.StartCoroutine(DataExchange2.DownloadImageR("icons", "icon_5.png", _ => { })),
            "GET", "/data/File/", "{\"file\":\"icon_5.png\",\"folder\":\"icons\"}", null, false, Tok.IfSet),
        ["GetTeamList"] = new(() => DataExchange2.GetTeamList(17, "12345", "Ber", 20, (_, _) => { }),
            "GET", "/team/Houses/", "{\"limit\":\"20\",\"filter\":\"Ber\"}", null, false, Tok.IfSet),
        ["EnterTeam"] = new(() => DataExchange2.EnterTeam(17, 4, "AB12", (_, _) => { }),
            "POST", "/team/Houses/", null, "{\"id\":17,\"houseId\":4,\"code\":\"AB12\"}", false, Tok.IfSet),
        ["LeaveTeam"] = new(() => DataExchange2.LeaveTeam(17, (_, _) => { }), "DELETE", "/team/Houses/", null, "", false, Tok.IfSet),
        ["GetSocial"] = new(() => DataExchange2.GetSocial(5, "54321", "Team", (_, _) => { }),
            "GET", "/social/Team/", "{\"id\":\"5\",\"postcode\":\"54321\"}", null, false, Tok.IfSet),
        ["GetPossibleFriends"] = new(() => DataExchange2.GetPossibleFriends(17, "bo", (_, _) => { }),
            "GET", "/social/People/", "{\"id\":17,\"friendName\":\"bo\"}", null, false, Tok.IfSet),
        ["SendFriendRequest"] = new(() => DataExchange2.SendFriendRequest(Friend, null!, (_, _, _) => { }),
            "POST", "/social/FriendRequest/", null, "{\"friendId\":9}", false, Tok.IfSet),
        ["HandleFriendRequest accept"] = new(() => DataExchange2.HandleFriendRequest(true, Friend, null!, (_, _, _) => { }),
            "PUT", "/social/FriendRequest/", null, "{\"friendId\":9}", false, Tok.IfSet),
        ["HandleFriendRequest reject"] = new(() => DataExchange2.HandleFriendRequest(false, Friend, null!, (_, _, _) => { }),
            "DELETE", "/social/FriendRequest/", null, "{\"friendId\":9}", false, Tok.IfSet),
        ["RemoveFriend"] = new(() => DataExchange2.RemoveFriend(Friend, null!, (_, _, _) => { }),
            "DELETE", "/social/FriendRequest/", null, "{\"friendId\":9}", false, Tok.IfSet),
        ["ChangePlaceGrants grant"] = new(() => DataExchange2.ChangePlaceGrants(true, 17, (_, _) => { }),
            "PUT", "/social/Place/", null, "{\"id\":17}", false, Tok.IfSet),
        ["ChangePlaceGrants revoke"] = new(() => DataExchange2.ChangePlaceGrants(false, 17, (_, _) => { }),
            "DELETE", "/social/Place/", null, "{\"id\":17}", false, Tok.IfSet),
        ["GetHistoryData"] = new(() => DataExchange2.GetHistoryData(17, 3, "Personal", (_, _, _) => { }),
            "GET", "/history/Personal/", "{\"id\":\"17\",\"sectionId\":\"3\"}", null, false, Tok.IfSet),
        ["GetCertificateData year"] = new(() => DataExchange2.GetCertificateData("2025", (_, _) => { }),
            "GET", "/history/Certificates/", "{\"year\":\"2025\"}", null, false, Tok.IfSet),
        ["GetCertificateData span"] = new(() => DataExchange2.GetCertificateData(2, 2025, 1, 2026, (_, _) => { }),
            "GET", "/history/Certificates/",
            "{\"startDate\":{\"year\":\"2025\",\"quarter\":\"2\"},\"endDate\":{\"year\":\"2026\",\"quarter\":\"1\"}}", null, false, Tok.IfSet),
        ["RequestCertificate"] = new(() => DataExchange2.RequestCertificate(2026, 1, 3, true, (_, _) => { }),
            "GET", "/history/RequestCertificate/", "{\"year\":\"2026\",\"quarter\":\"1\",\"sectionID\":\"3\",\"sendCopy\":\"1\"}", null, false, Tok.IfSet),
        ["CheckCertificate"] = new(() => DataExchange2.CheckCertificate(2026, 1, 3, _ => { }),
            "GET", "/history/CheckCertificate/", "{\"year\":\"2026\",\"quarter\":\"1\",\"sectionID\":\"3\"}", null, false, Tok.IfSet),
    };

    public static TheoryData<string, bool> Operations()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Cases().Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    private static string B64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_method_path_payload_and_headers(string operation, bool tokenStored)
    {
        env.SignIn();
        if (!tokenStored) UserData.authToken = "";
        var c = Cases()[operation];

        c.start();
        env.Until(() => env.Server.Count >= 1, "the request");

        var r = env.Server.Requests[0];
        Assert.Equal(c.method, r.method);
        string expectedUrl = "/vitaro/rest_interface.php" + c.path + (c.query == null ? "" : "?data=" + B64(c.query));
        Assert.Equal(expectedUrl, r.rawUrl);
        if (c.query != null) Assert.Equal(c.query, r.QueryJson);
        if (c.body == null || c.body.Length == 0)
            Assert.Equal("", r.body);
        else
        {
            Assert.Equal(B64(c.body), r.body);
            Assert.Equal(c.body, r.BodyJson);
        }
        Assert.Equal(c.json ? "application/json" : null, r.Header("Content-Type"));
        string? expectedToken = c.token switch
        {
            Tok.Always => tokenStored ? "tok-1" : "",
            Tok.IfSet => tokenStored ? "tok-1" : null,
            _ => null,
        };
        Assert.Equal(expectedToken, r.Header("Authentification"));
    }

    [Fact]
    public void A_query_payload_keeps_plus_slash_and_equals_unescaped()
    {
        DataExchange2.CheckUsername("??ü>", (_, _) => { });
        env.Until(() => env.Server.Count >= 1);

        string data = env.Server.Single().data!;
        Assert.Equal("eyJ1c2VybmFtZSI6Ij8/w7w+In0=", data);
    }

    [Fact]
    public void Base64_helpers_round_trip_utf8()
    {
        string encoded = DataExchange2.PrepareServerData("{\"facility\":\"Köln ÿ\"}");
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"facility\":\"Köln ÿ\"}")), encoded);
        Assert.Equal("{\"facility\":\"Köln ÿ\"}", DataExchange2.ResolveServerData(encoded));
        Assert.Throws<ArgumentException>(() => DataExchange2.ResolveServerData("not base64!"));
    }
}
