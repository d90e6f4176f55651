using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Teams;
using Vitaro.Server.Tests.Support;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Tests;

/// <summary>
/// The full record is served from a per-instance copy checked against the record version in the
/// database: every write that changes the record must show in the very next read, on any instance.
/// </summary>
public class RecordCacheTests
{
    private sealed record Change(string Name, Func<TestServer, SocialClient, TestUser, Task<TestUser>> Write, Action<JsonNode> Check);

    private static readonly (int, int, int, int, string, string)[] OneResult = [(101, 1, 3, 1, "20260601000000", "20260301000000")];

    private static readonly Change[] Changes =
    [
        new("results", async (_, s, u) =>
        {
            var r = await s.Wire.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(u.Id, 4, 3, [(101, 55)], OneResult), u.Token);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            return u;
        }, j =>
        {
            Assert.Equal(4, (int)j["diamonds"]!);
            Assert.Equal(0, (int)j["stars"]!);
            Assert.Equal(3, (int)j["progress"]![0]!["progress"]!);
            Assert.Equal("20260301000000", (string)j["quizdata"]![0]!["updated"]!);
        }),
        new("profile", async (_, s, u) =>
        {
            var r = await s.Wire.SendAsync(HttpMethod.Put, "/user/Accountdata", ClientWire.Account(u.Id, u.Nickname, "", u.Nickname + "@example.org", firstname: "Berta"), u.Token);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            return u;
        }, j => Assert.Equal("Berta", (string)j["firstname"]!)),
        new("team join", async (server, s, u) =>
        {
            var team = await AddTeamAsync(server);
            Assert.Equal(HttpStatusCode.OK, (await s.EnterTeamAsync(u, team.Id, team.Code)).StatusCode);
            return u;
        }, j => Assert.Equal("Wohnbereich Eiche", (string)j["team"]!["name"]!)),
        new("team leave", async (_, s, u) =>
        {
            Assert.Equal(HttpStatusCode.OK, (await s.Wire.SendRawAsync(HttpMethod.Delete, "/team/Houses/", null, u.Token)).StatusCode);
            return u;
        }, j => Assert.Equal("", (string)j["team"]!["name"]!)),
        new("verification", async (_, s, u) => { await s.VerifyAsync(u); return u; },
            j => Assert.True((bool)j["verified"]!)),
        new("place grant", async (_, s, u) =>
        {
            Assert.Equal(HttpStatusCode.OK, (await s.PlaceGrantAsync(u, true)).StatusCode);
            return u;
        }, j => Assert.True((bool)j["allowPlace"]!)),
        new("password", async (server, s, u) =>
        {
            server.Time.Advance(TimeSpan.FromMinutes(5));
            var r = await s.Wire.SendAsync(HttpMethod.Put, "/user/ResetPassword", $$"""{"password":"{{ClientWire.PasswordHash("neu12345")}}"}""", u.Token);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            return u with { Token = ClientWire.Token(r)! };
        }, j => Assert.Equal("2026-03-10 09:05:00", (string)j["edited"]!)),
    ];

    public static TheoryData<string, string> BackendsAndChanges()
    {
        var data = new TheoryData<string, string>();
        foreach (string backend in TestServer.Backends())
            foreach (Change c in Changes) data.Add(backend, c.Name);
        return data;
    }

    public static TheoryData<string> Backends => TestServer.Backends();

    private static Task<TeamRepository.TeamRecord> AddTeamAsync(TestServer server)
        => server.Host.Services.GetRequiredService<TeamService>().AddAsync("Wohnbereich Eiche", "50668", "Köln", "", CancellationToken.None);

    private static async Task<JsonNode> TokendataAsync(ClientWire wire, string token)
    {
        var response = await wire.GetAsync("/user/Tokendata/", token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await ClientWire.ReadJsonAsync(response);
    }

    [Theory, MemberData(nameof(BackendsAndChanges))]
    public async Task A_write_shows_in_the_next_Tokendata_and_Login(string backend, string change)
    {
        Change c = Changes.Single(x => x.Name == change);
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        if (change == "team leave")
        {
            var team = await AddTeamAsync(server);
            Assert.Equal(HttpStatusCode.OK, (await s.EnterTeamAsync(anna, team.Id, team.Code)).StatusCode);
        }
        // Read twice, so the second answer comes from the instance's copy.
        await TokendataAsync(s.Wire, anna.Token);
        JsonNode before = await TokendataAsync(s.Wire, anna.Token);

        anna = await c.Write(server, s, anna);

        JsonNode after = await TokendataAsync(s.Wire, anna.Token);
        Assert.NotEqual(before.ToJsonString(), after.ToJsonString());
        c.Check(after);
        string password = change == "password" ? "neu12345" : "geheim123";
        var login = await s.Wire.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("anna", password));
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        c.Check(await ClientWire.ReadJsonAsync(login));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_second_instance_on_the_same_database_sees_the_first_ones_writes(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await using var peer = await server.StartPeerAsync();
        ClientWire a = server.Client, b = new(server.Http, peer.BaseAddress);
        var (id, token) = await a.CreateAsync("anna");
        // Both instances hold the record before either writes.
        await TokendataAsync(a, token);
        await TokendataAsync(b, token);
        Assert.Equal(0, (int)(await TokendataAsync(a, token))["diamonds"]!);
        Assert.Equal(0, (int)(await TokendataAsync(b, token))["diamonds"]!);

        var upload = await b.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(id, 5, 1, [(101, 30)], OneResult), token);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        // On PostgreSQL uploads are announced to the other instances right after their commit, not in it.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        JsonNode seenByA = await TokendataAsync(a, token);
        while ((int)seenByA["diamonds"]! != 5 && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            await Task.Delay(10);
            seenByA = await TokendataAsync(a, token);
        }
        Assert.Equal(5, (int)seenByA["diamonds"]!);
        Assert.Equal(3, (int)seenByA["progress"]![0]!["progress"]!);

        var update = await a.SendAsync(HttpMethod.Put, "/user/Accountdata", ClientWire.Account(id, "anna", "", "anna@example.org", city: "Bonn"), token);
        Assert.Equal(HttpStatusCode.OK, update.StatusCode);
        JsonNode seenByB = await TokendataAsync(b, token);
        Assert.Equal("Bonn", (string)seenByB["city"]!);
        Assert.Equal(5, (int)seenByB["diamonds"]!);

        // A password change through one instance revokes the token on the other, whose copy is warm.
        var changed = await b.SendAsync(HttpMethod.Put, "/user/ResetPassword", $$"""{"password":"{{ClientWire.PasswordHash("x")}}"}""", token);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await a.GetAsync("/user/Tokendata/", token)).StatusCode);
        Assert.Equal("Bonn", (string)(await TokendataAsync(a, ClientWire.Token(changed)!))["city"]!);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_warm_copy_never_stands_in_for_the_token_check(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, o => o.TokenLifetime = TimeSpan.FromDays(1));
        ClientWire wire = server.Client;
        var (_, token) = await wire.CreateAsync("anna");
        await TokendataAsync(wire, token);
        await TokendataAsync(wire, token);

        Assert.Equal(HttpStatusCode.NotFound, (await wire.GetAsync("/user/Tokendata/", token[..^1] + (token[^1] == 'A' ? 'B' : 'A'))).StatusCode);
        server.Time.Advance(TimeSpan.FromDays(1) + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.NotFound, (await wire.GetAsync("/user/Tokendata/", token)).StatusCode);
    }

    [Fact]
    public async Task The_date_of_each_answer_is_the_time_of_that_answer()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var (_, token) = await server.Client.CreateAsync("anna");
        Assert.Equal("2026-03-10 09:00:00", (string)(await TokendataAsync(server.Client, token))["date"]!);
        server.Time.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("2026-03-10 09:01:01", (string)(await TokendataAsync(server.Client, token))["date"]!);
    }

    [Theory]
    [InlineData("anna", "")]
    [InlineData("x\",\"date\":\"", "\"date\":\"\"")]
    [InlineData("Jürgen <b>&'", "Zoë\\\"")]
    public void The_stored_json_with_a_date_put_in_equals_the_serialized_record(string firstname, string city)
    {
        var record = new UserDataStorage
        {
            Id = 5, Firstname = firstname, Lastname = "M", Nickname = "n", Password = "", AuthToken = "", City = city,
            Date = "2026-03-10 09:00:00", Created = "2026-01-01 00:00:00", Edited = "2026-01-02 00:00:00",
            Quizdata = [new SectionResults { Section = 101, Subsection = 1, NumRight = 2, Fails = 0, Expire = "20260601000000", Updated = "20260301000000" }],
            Progress = [new Progress { SectionId = 101, Value = 40 }],
            Team = new TeamInfo { Id = 0, Name = "", Postcode = "", City = "", Code = "" },
        };
        byte[] expected = WireJson.EncodeBase64(record);
        var stored = RecordJson.From(record);
        Assert.Equal("2026-03-10 09:00:00", record.Date);
        Assert.Equal(Convert.ToBase64String(expected), Convert.ToBase64String(stored.EncodeBase64("2026-03-10 09:00:00")));
    }
}
