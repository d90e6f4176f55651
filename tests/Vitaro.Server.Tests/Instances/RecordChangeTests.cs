using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Accounts;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;
using Vitaro.Server.Teams;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Instances;

/// <summary>
/// On PostgreSQL the token check at start answers a known token and record version from memory; a
/// change of the record must show in the next check, on the instance that made it and on every other.
/// </summary>
public class RecordChangeTests
{
    private static async Task<JsonNode> TokendataAsync(ClientWire wire, string token)
    {
        var response = await wire.GetAsync("/user/Tokendata/", token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await ClientWire.ReadJsonAsync(response);
    }

    private static async Task UntilAsync(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) Assert.Fail($"{what}: not within 20 s");
            await Task.Delay(20);
        }
    }

    /// <summary>Checks the token twice, so that the second answer and those after it come from memory.</summary>
    private static async Task KnownAsync(ClientWire wire, VitaroServerHost host, TestUser u)
    {
        var versions = host.Services.GetRequiredService<RecordVersionCache>();
        await UntilAsync(() => versions.Active, "the record version cache");
        await TokendataAsync(wire, u.Token);
        await TokendataAsync(wire, u.Token);
        Assert.True(versions.TryGet(u.Id, out _), "the record version is known in memory");
    }

    private static TimeSpan LongLifetime(VitaroServerOptions o) => o.TokenCacheLifetime = TimeSpan.FromMinutes(10);

    public static TheoryData<string> Writes => new() { "profile", "results", "team join", "team leave", "place grant", "address verified" };

    [PostgresTheory, MemberData(nameof(Writes))]
    public async Task A_write_shows_in_the_next_token_check_on_the_same_instance_without_the_notification(string write)
    {
        // The lifetime is long, and the notifying trigger is off: only the write's own report can drop the old version.
        await using var server = await SocialClient.StartAsync(TestServer.Postgres, o => LongLifetime(o));
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        var team = await server.Host.Services.GetRequiredService<TeamService>().AddAsync("Station 4", "50667", "Köln", "", CancellationToken.None);
        if (write == "team leave") Assert.Equal(HttpStatusCode.OK, (await s.EnterTeamAsync(anna, team.Id, team.Code)).StatusCode);
        await server.Host.Services.GetRequiredService<Database>()
            .WriteAsync(async (c, tx) => await c.ExecuteAsync("ALTER TABLE users DISABLE TRIGGER users_record_changed", transaction: tx));
        await KnownAsync(s.Wire, server.Host, anna);

        switch (write)
        {
            case "profile":
                var profile = ClientWire.Account(anna.Id, "anna", "", "anna@example.org", firstname: "Annette");
                Assert.Equal(HttpStatusCode.OK, (await s.Wire.SendAsync(HttpMethod.Put, "/user/Accountdata", profile, anna.Token)).StatusCode);
                break;
            case "results": await s.UploadProgressAsync(anna, 60); break;
            case "team join": Assert.Equal(HttpStatusCode.OK, (await s.EnterTeamAsync(anna, team.Id, team.Code)).StatusCode); break;
            case "team leave":
                Assert.Equal(HttpStatusCode.OK, (await s.Wire.SendAsync(HttpMethod.Delete, "/team/Houses/", $$"""{"id":{{anna.Id}}}""", anna.Token)).StatusCode);
                break;
            case "place grant": Assert.Equal(HttpStatusCode.OK, (await s.PlaceGrantAsync(anna, true)).StatusCode); break;
            case "address verified": await s.VerifyAsync(anna); break;
        }

        JsonNode record = await TokendataAsync(s.Wire, anna.Token);
        switch (write)
        {
            case "profile": Assert.Equal("Annette", (string?)record["firstname"]); break;
            case "results": Assert.Equal(60, (int)record["progress"]!.AsArray().Single()!["progress"]!); break;
            case "team join": Assert.Equal("Station 4", (string?)record["team"]!["name"]); break;
            case "team leave": Assert.Equal("", (string?)record["team"]!["name"]); break;
            case "place grant": Assert.True((bool)record["allowPlace"]!); break;
            case "address verified": Assert.True((bool)record["verified"]!); break;
        }
    }

    [PostgresFact]
    public async Task A_record_changed_through_another_instance_or_by_hand_shows_in_the_next_token_check()
    {
        await using var a = await SocialClient.StartAsync(TestServer.Postgres, o => LongLifetime(o));
        await using var b = await a.StartPeerAsync(o => LongLifetime(o));
        var onA = new SocialClient(a);
        var onB = new ClientWire(a.Http, b.BaseAddress);
        var anna = await onA.CreateAsync("anna");
        var versionsB = b.Services.GetRequiredService<RecordVersionCache>();

        await KnownAsync(onB, b, anna);
        await onA.UploadProgressAsync(anna, 60);
        await UntilAsync(() => !versionsB.TryGet(anna.Id, out _), "the second instance told of the upload");
        Assert.Equal(60, (int)(await TokendataAsync(onB, anna.Token))["progress"]!.AsArray().Single()!["progress"]!);

        await KnownAsync(onB, b, anna);
        await a.Host.Services.GetRequiredService<Database>().WriteAsync(async (c, tx) => await c.ExecuteAsync(
            "UPDATE users SET firstname = 'Annette', record_version = record_version + 1 WHERE id = @id", new { id = anna.Id }, tx));
        await UntilAsync(() => !versionsB.TryGet(anna.Id, out _), "the second instance told of the change by hand");
        Assert.Equal("Annette", (string?)(await TokendataAsync(onB, anna.Token))["firstname"]);
    }

    [PostgresFact]
    public async Task An_announcement_drops_every_user_it_names_and_one_it_cannot_read_drops_all()
    {
        await using var server = await SocialClient.StartAsync(TestServer.Postgres, o => LongLifetime(o));
        var s = new SocialClient(server);
        var users = new[] { await s.CreateAsync("anna"), await s.CreateAsync("bert"), await s.CreateAsync("carl") };
        foreach (TestUser u in users) await KnownAsync(s.Wire, server.Host, u);
        var versions = server.Host.Services.GetRequiredService<RecordVersionCache>();
        var db = server.Host.Services.GetRequiredService<Database>();
        Task AnnounceAsync(string payload) => db.WriteAsync(async (c, tx) => await c.ExecuteAsync($"""
            SELECT pg_notify({TokenRevocationListener.ChannelSql("current_schema()", TokenRevocationListener.RecordChannelPrefix)}, @payload)
            """, new { payload }, tx));

        await AnnounceAsync($"{users[0].Id},{users[2].Id}");
        await UntilAsync(() => !versions.TryGet(users[0].Id, out _) && !versions.TryGet(users[2].Id, out _), "the named users dropped");
        Assert.True(versions.TryGet(users[1].Id, out _), "a user the announcement does not name stays");

        await AnnounceAsync("not-an-id");
        await UntilAsync(() => !versions.TryGet(users[1].Id, out _), "everything dropped");
    }
}
