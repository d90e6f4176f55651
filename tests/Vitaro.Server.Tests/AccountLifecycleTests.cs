using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Dapper;
using Vitaro.Server.Storage;
using Vitaro.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Vitaro.Server.Tests;

public class AccountLifecycleTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Theory, MemberData(nameof(Backends))]
    public async Task Account_life_cycle_as_the_app_runs_it(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;

        // Name and address checks before the account exists.
        var free = await client.GetQueryAsync("/user/CheckUsername/?data={0}", """{"username":"anna"}""");
        Assert.Equal(HttpStatusCode.OK, free.StatusCode);
        Assert.Equal("", (string?)(await ClientWire.ReadJsonAsync(free))["error"]);

        // Create: id -1, no token header; the answer carries the token and the new record.
        string pw = ClientWire.PasswordHash("geheim123");
        var created = await client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, "anna", pw, "anna@example.org", group: 2, city: "Köln"));
        Assert.Equal(HttpStatusCode.OK, created.StatusCode);
        string token = ClientWire.Token(created)!;
        Assert.False(string.IsNullOrEmpty(token));
        JsonNode record = await ClientWire.ReadJsonAsync(created);
        int id = (int)record["id"]!;
        Assert.True(id > 0);
        Assert.Equal("AZB", (string?)record["knowledgeLevel"]);
        Assert.Equal("Köln", (string?)record["city"]);
        Assert.False((bool)record["verified"]!);
        Assert.Equal("", (string?)record["password"]);
        Assert.True(DateTime.TryParseExact((string?)record["edited"], "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        Assert.True(DateTime.TryParseExact((string?)record["created"], "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        Assert.Equal("", (string?)record["team"]!["name"]);
        Assert.Equal(
            ["id", "firstname", "lastname", "nickname", "password", "authToken", "emailclear", "postcode", "city", "state", "country",
             "facilitypostcode", "facility", "crisisHelper", "stars", "usergroup", "knowledgeLevel", "diamonds", "spendDiamonds",
             "mode", "date", "created", "edited", "quizdata", "progress", "verified", "allowPlace", "selectedCharacter", "team", "mailFailing"],
            record.AsObject().Select(p => p.Key).ToArray());

        // Both checks now report the name and the address as taken ("3"), regardless of letter case.
        var taken = await client.GetQueryAsync("/user/CheckUsername/?data={0}", """{"username":"ANNA"}""");
        Assert.Equal("3", (string?)(await ClientWire.ReadJsonAsync(taken))["error"]);
        var mailTaken = await client.GetQueryAsync("/user/CheckMail/?data={0}", """{"emailclear":"anna@example.org"}""");
        Assert.Equal("3", (string?)(await ClientWire.ReadJsonAsync(mailTaken))["error"]);
        var mailFree = await client.GetQueryAsync("/user/CheckMail/?data={0}", """{"emailclear":"bert@example.org"}""");
        Assert.Equal("", (string?)(await ClientWire.ReadJsonAsync(mailFree))["error"]);

        // A second account with the same name is refused.
        var duplicate = await client.SendAsync(HttpMethod.Post, "/user/Accountdata", ClientWire.Account(-1, "Anna", pw, "other@example.org"));
        Assert.Equal(HttpStatusCode.Conflict, duplicate.StatusCode);

        // Token check.
        var check = await client.GetAsync("/user/Tokendata/", token);
        Assert.Equal(HttpStatusCode.OK, check.StatusCode);
        Assert.Equal(id, (int)(await ClientWire.ReadJsonAsync(check))["id"]!);

        // Update: group change changes the level, edited moves on, the token comes back.
        server.Time.Advance(TimeSpan.FromMinutes(3));
        var updated = await client.SendAsync(HttpMethod.Put, "/user/Accountdata",
            ClientWire.Account(id, "anna", pw, "anna@example.org", group: 4, firstname: "Annette", selectedCharacter: 2), token);
        Assert.Equal(HttpStatusCode.OK, updated.StatusCode);
        Assert.Equal(token, ClientWire.Token(updated));
        JsonNode after = await ClientWire.ReadJsonAsync(updated);
        Assert.Equal("LTG", (string?)after["knowledgeLevel"]);
        Assert.Equal("Annette", (string?)after["firstname"]);
        Assert.Equal(2, (int)after["selectedCharacter"]!);
        Assert.True(string.CompareOrdinal((string?)after["edited"], (string?)record["edited"]) > 0);

        // Login gives a further token; both work.
        var login = await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("anna", "geheim123"));
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        string loginToken = ClientWire.Token(login)!;
        Assert.NotEqual(token, loginToken);
        Assert.Equal("Annette", (string?)(await ClientWire.ReadJsonAsync(login))["firstname"]);

        // Password change: new token, every other token revoked, only the new password logs in.
        var change = await client.SendAsync(HttpMethod.Put, "/user/ResetPassword/",
            new JsonObject { ["password"] = ClientWire.PasswordHash("neuesPasswort") }.ToJsonString(), loginToken);
        Assert.Equal(HttpStatusCode.OK, change.StatusCode);
        string newToken = ClientWire.Token(change)!;
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/user/Tokendata/", token)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/user/Tokendata/", loginToken)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/user/Tokendata/", newToken)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest,
            (await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("anna", "geheim123"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK,
            (await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("anna", "neuesPasswort"))).StatusCode);

        // Mail requests are recorded for later delivery.
        Assert.Equal(HttpStatusCode.OK, (await client.GetQueryAsync("/user/RequestNewPasswordMail/?data={0}", """{"username":"anna"}""")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetQueryAsync("/user/RequestNewPasswordMail/?data={0}", """{"username":"nobody"}""")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/user/RequestVerificationMail/", newToken)).StatusCode);
        var db = server.Host.Services.GetRequiredService<Database>();
        var kinds = await db.ReadAsync(c => c.QueryAsync<string>("SELECT kind FROM mail_requests WHERE user_id = @id ORDER BY id", new { id }));
        Assert.Equal(["password_reset", "verification"], kinds.ToArray());
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Update_never_changes_the_password(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;
        var (id, token) = await client.CreateAsync("carla", "erstesPasswort");
        var update = await client.SendAsync(HttpMethod.Put, "/user/Accountdata",
            ClientWire.Account(id, "carla", ClientWire.PasswordHash("anderesPasswort"), "carla@example.org"), token);
        Assert.Equal(HttpStatusCode.OK, update.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("carla", "anderesPasswort"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("carla", "erstesPasswort"))).StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Login_failures_answer_400_alike_for_a_wrong_name_and_a_wrong_password(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;
        await client.CreateAsync("dora", "richtig123");
        var wrongPassword = await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("dora", "falsch123"));
        var wrongName = await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("doris", "richtig123"));
        Assert.Equal(HttpStatusCode.BadRequest, wrongPassword.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, wrongName.StatusCode);
        Assert.Null(ClientWire.Token(wrongPassword));
        Assert.Equal(await wrongPassword.Content.ReadAsStringAsync(), await wrongName.Content.ReadAsStringAsync());
        var notAHash = await client.GetQueryAsync("/user/Accountdata/?data={0}", """{"username":"dora","password":"richtig123"}""");
        Assert.Equal(HttpStatusCode.BadRequest, notAHash.StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_query_payload_with_plus_slash_and_padding_is_read_unchanged(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;
        // Pick a name whose login payload encodes with '+' and '/' in it.
        string name = Enumerable.Range(0, 5000).Select(i => "n>" + i + "?~")
            .First(n => ClientWire.Base64(ClientWire.Login(n, "pw123456")) is var b && b.Contains('+') && b.Contains('/') && b.EndsWith('='));
        await client.CreateAsync(name, "pw123456");
        string payload = ClientWire.Base64(ClientWire.Login(name, "pw123456"));
        var response = await client.GetAsync("/user/Accountdata/?data=" + payload);
        Assert.Contains('+', client.Url("/user/Accountdata/?data=" + payload).OriginalString);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(name, (string?)(await ClientWire.ReadJsonAsync(response))["nickname"]);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Concurrent_creation_of_one_name_gives_one_account_and_conflicts(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;
        var tasks = Enumerable.Range(0, 8).Select(i => client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, "emil", ClientWire.PasswordHash("pw"), $"emil{i}@example.org"))).ToArray();
        var statuses = (await Task.WhenAll(tasks)).Select(r => r.StatusCode).ToList();
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.All(statuses.Where(s => s != HttpStatusCode.OK), s => Assert.Equal(HttpStatusCode.Conflict, s));
    }

    [Theory]
    [InlineData("ab", "ab@example.org", true)]
    [InlineData("abc", "no-at-sign.org", true)]
    [InlineData("abc", "a@b", true)]
    [InlineData("abc", "abc@example.org", false)]
    public async Task Creation_checks_name_length_and_address_shape(string nickname, string email, bool refused)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var response = await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, nickname, ClientWire.PasswordHash("pw"), email));
        Assert.Equal(refused ? HttpStatusCode.BadRequest : HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [InlineData("geheim")]
    [InlineData("")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA==")]
    public async Task Creation_refuses_a_password_that_is_not_the_client_hash(string password)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var response = await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, "frieda", password, "frieda@example.org"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("4", (string?)(await ClientWire.ReadJsonAsync(response))["error"]);
    }

    [Fact]
    public async Task Records_with_absent_or_null_members_are_accepted()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        string json = $$"""{"id":-1,"nickname":"gustav","password":"{{ClientWire.PasswordHash("pw")}}","emailclear":"g@example.org","city":null,"team":null,"quizdata":null}""";
        var response = await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata", json);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("PFK", (string?)(await ClientWire.ReadJsonAsync(response))["knowledgeLevel"]);
    }
}
