using System.Net;
using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests;

public class ProfileUpdateTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Theory, MemberData(nameof(Backends))]
    public async Task Update_takes_no_server_owned_field_from_the_payload(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;
        var (id, token) = await client.CreateAsync("vera");
        var payload = JsonNode.Parse(ClientWire.Account(id, "vera", "", "vera@example.org", group: 1))!.AsObject();
        payload["verified"] = true;
        payload["allowPlace"] = true;
        payload["knowledgeLevel"] = "PFK PHK AZB BTK LTG";
        payload["stars"] = 99;
        payload["team"] = new JsonObject { ["id"] = 7, ["name"] = "Station 3", ["postcode"] = "", ["city"] = "", ["code"] = "ABCD" };
        payload["created"] = "2000-01-01 00:00:00";
        var response = await client.SendAsync(HttpMethod.Put, "/user/Accountdata", payload.ToJsonString(), token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        JsonNode record = await ClientWire.ReadJsonAsync(response);
        Assert.False((bool)record["verified"]!);
        Assert.False((bool)record["allowPlace"]!);
        Assert.Equal("PHK", (string?)record["knowledgeLevel"]);
        Assert.Equal(0, (int)record["stars"]!);
        Assert.Equal("", (string?)record["team"]!["name"]);
        Assert.NotEqual("2000-01-01 00:00:00", (string?)record["created"]);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Update_to_a_name_or_address_of_another_user_is_a_conflict(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;
        await client.CreateAsync("willi");
        var (id, token) = await client.CreateAsync("xaver");
        var byName = await client.SendAsync(HttpMethod.Put, "/user/Accountdata", ClientWire.Account(id, "Willi", "", "xaver@example.org"), token);
        Assert.Equal(HttpStatusCode.Conflict, byName.StatusCode);
        var byMail = await client.SendAsync(HttpMethod.Put, "/user/Accountdata", ClientWire.Account(id, "xaver", "", "WILLI@example.org"), token);
        Assert.Equal(HttpStatusCode.Conflict, byMail.StatusCode);
        // Keeping one's own name and address in another letter case is fine.
        var own = await client.SendAsync(HttpMethod.Put, "/user/Accountdata", ClientWire.Account(id, "Xaver", "", "Xaver@example.org"), token);
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task The_record_carries_the_users_team(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var (id, token) = await server.Client.CreateAsync("zeno");
        var db = server.Host.Services.GetRequiredService<Vitaro.Server.Storage.Database>();
        await db.WriteAsync(async (c, tx) =>
        {
            int team = await c.ExecuteScalarAsync<int>(
                "INSERT INTO teams (name, postcode, city, code, created_ms) VALUES ('Station 3', '50667', 'Köln', 'K3XQ', 0) RETURNING id", transaction: tx);
            return await c.ExecuteAsync("UPDATE users SET team_id = @team WHERE id = @id", new { team, id }, tx);
        });
        JsonNode team = (await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", token)))["team"]!;
        Assert.Equal(["id", "name", "postcode", "city", "code"], team.AsObject().Select(p => p.Key).ToArray());
        Assert.True((int)team["id"]! > 0);
        Assert.Equal(("Station 3", "50667", "Köln", "K3XQ"), ((string)team["name"]!, (string)team["postcode"]!, (string)team["city"]!, (string)team["code"]!));
    }

    [Fact]
    public async Task The_diamond_total_never_goes_down_and_a_profile_update_never_raises_it()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var client = server.Client;
        var (id, token) = await client.CreateAsync("yvonne");
        await client.SendAsync(HttpMethod.Put, "/user/Results",
            ClientWire.ResultUpload(id, 5, 0, [], [(101, 1, 3, 0, "20260401090000", "20260310080000")]), token);
        var update = await client.SendAsync(HttpMethod.Put, "/user/Accountdata", ClientWire.Account(id, "yvonne", "", "yvonne@example.org", diamonds: 2), token);
        Assert.Equal(5, (int)(await ClientWire.ReadJsonAsync(update))["diamonds"]!);
        update = await client.SendAsync(HttpMethod.Put, "/user/Accountdata", ClientWire.Account(id, "yvonne", "", "yvonne@example.org", diamonds: 70), token);
        Assert.Equal(5, (int)(await ClientWire.ReadJsonAsync(update))["diamonds"]!);
    }
}
