namespace Vitaro.Server.Tests.Fuzz;

/// <summary>Every route that decodes a payload, with a valid payload to start mutating from.</summary>
internal static class EndpointTargets
{
    public enum Carry { Query, Body, Form, Raw }

    /// <summary>{ID} is the signed-in user's id, {TEAM} a team's id.</summary>
    public sealed record Target(string Name, HttpMethod Method, string Path, Carry Carry, string Seed, bool Token = true);

    private const string Record = """{"id":{ID},"firstname":"Anna","lastname":"Muster","nickname":"fuzzer","password":"n4bQgYhMfWWaL+qgxVrQFaO/TxsrC4Is0V1sB9+Y8pM=","authToken":"","emailclear":"fuzzer@example.org","postcode":"50667","city":"Köln","state":0,"country":4,"facilitypostcode":"50668","facility":"St. Marien","crisisHelper":true,"stars":0,"usergroup":0,"knowledgeLevel":"","diamonds":0,"spendDiamonds":0,"mode":0,"date":"","created":"","edited":"","quizdata":[{"section":101,"subsection":1,"num_right":3,"fails":0,"expire":"20260401090000","updated":"20260310080000"}],"progress":[{"sectionId":101,"progress":3}],"verified":false,"allowPlace":false,"selectedCharacter":1,"team":{"id":0,"name":"","postcode":"","city":"","code":""}}""";

    public static readonly Target[] All =
    [
        new("CheckUsername", HttpMethod.Get, "/user/CheckUsername/?data={0}", Carry.Query, """{"username":"anna"}""", Token: false),
        new("CheckMail", HttpMethod.Get, "/user/CheckMail/?data={0}", Carry.Query, """{"emailclear":"anna@example.org"}""", Token: false),
        new("Login", HttpMethod.Get, "/user/Accountdata/?data={0}", Carry.Query, """{"username":"fuzzer","password":"n4bQgYhMfWWaL+qgxVrQFaO/TxsrC4Is0V1sB9+Y8pM="}""", Token: false),
        new("CreateAccount", HttpMethod.Post, "/user/Accountdata", Carry.Body, Record.Replace("{ID}", "-1").Replace("fuzzer", "neu"), Token: false),
        new("UpdateAccount", HttpMethod.Put, "/user/Accountdata", Carry.Body, Record),
        new("RequestNewPassword", HttpMethod.Get, "/user/RequestNewPasswordMail/?data={0}", Carry.Query, """{"username":"fuzzer"}""", Token: false),
        new("ChangePassword", HttpMethod.Put, "/user/ResetPassword/", Carry.Body, """{"password":"n4bQgYhMfWWaL+qgxVrQFaO/TxsrC4Is0V1sB9+Y8pM="}"""),
        new("SendResult", HttpMethod.Put, "/user/Results", Carry.Body, Record),
        new("DownloadFile", HttpMethod.Get, "/data/File/?data={0}", Carry.Query, """{"file":"section_101.json","folder":"quizdata"}"""),
        new("GetTeamList", HttpMethod.Get, "/team/Houses/?data={0}", Carry.Query, """{"limit":"10","filter":"st"}"""),
        new("EnterTeam", HttpMethod.Post, "/team/Houses/", Carry.Body, """{"id":{ID},"houseId":{TEAM},"code":"ABCD"}"""),
        new("GetSocialFriends", HttpMethod.Get, "/social/Friends/?data={0}", Carry.Query, """{"id":"{ID}","postcode":"50667"}"""),
        new("GetSocialTeam", HttpMethod.Get, "/social/Team/?data={0}", Carry.Query, """{"id":"{TEAM}","postcode":"50667"}"""),
        new("GetPossibleFriends", HttpMethod.Get, "/social/People/?data={0}", Carry.Query, """{"id":{ID},"friendName":"anna"}"""),
        new("SendFriendRequest", HttpMethod.Post, "/social/FriendRequest/", Carry.Body, """{"friendId":1}"""),
        new("HandleFriendRequest", HttpMethod.Put, "/social/FriendRequest/", Carry.Body, """{"friendId":1}"""),
        new("RemoveFriend", HttpMethod.Delete, "/social/FriendRequest/", Carry.Body, """{"friendId":1}"""),
        new("ChangePlaceGrants", HttpMethod.Put, "/social/Place/", Carry.Body, """{"id":{ID}}"""),
        new("GetHistoryData", HttpMethod.Get, "/history/Personal/?data={0}", Carry.Query, """{"id":"{ID}","sectionId":"101"}"""),
        new("GetCertificatesByYear", HttpMethod.Get, "/history/Certificates/?data={0}", Carry.Query, """{"year":"2026"}"""),
        new("GetCertificatesBySpan", HttpMethod.Get, "/history/Certificates/?data={0}", Carry.Query, """{"startDate":{"year":"2025","quarter":"2"},"endDate":{"year":"2026","quarter":"1"}}"""),
        new("RequestCertificate", HttpMethod.Get, "/history/RequestCertificate/?data={0}", Carry.Query, """{"year":"2026","quarter":"1","sectionID":"101","sendCopy":"1"}"""),
        new("CheckCertificate", HttpMethod.Get, "/history/CheckCertificate/?data={0}", Carry.Query, """{"year":"2026","quarter":"1","sectionID":"101"}"""),
        new("ResetPage", HttpMethod.Post, "../account/reset", Carry.Form, """{"token":"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA","password":"n4bQgYhMfWWaL+qgxVrQFaO/TxsrC4Is0V1sB9+Y8pM="}""", Token: false),
        new("VerifyPage", HttpMethod.Get, "../account/verify?t={0}", Carry.Raw, "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", Token: false),
        new("TokenHeader", HttpMethod.Get, "/user/Tokendata/", Carry.Raw, "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", Token: false),
    ];
}
