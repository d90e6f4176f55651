using System.Net;
using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Vitaro.Server.Storage;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Storage;

/// <summary>
/// On PostgreSQL an upload of a user this instance uploaded for last is decided on the state that
/// upload left, without reading it again: whatever wrote the record since must still count.
/// </summary>
public class KnownUploadStateTests
{
    private static string Stamp(DateTime at) => at.ToString("yyyyMMddHHmmss");

    private static async Task<JsonNode> RecordAsync(ClientWire wire, string token)
    {
        var response = await wire.GetAsync("/user/Tokendata/", token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await ClientWire.ReadJsonAsync(response);
    }

    private static async Task UploadAsync(ClientWire wire, (int Id, string Token) u, params (int, int, int, int, string, string)[] runs)
        => Assert.Equal(HttpStatusCode.OK, (await wire.SendAsync(HttpMethod.Put, "/user/Results",
            ClientWire.ResultUpload(u.Id, 0, 0, [], runs), u.Token)).StatusCode);

    public static TheoryData<string> ChangesElsewhere => new() { "upload through another instance", "results written by hand" };

    [PostgresTheory, MemberData(nameof(ChangesElsewhere))]
    public async Task An_upload_after_the_record_changed_elsewhere_counts_what_was_written_there(string change)
    {
        await using var a = await TestServer.StartAsync(TestServer.Postgres);
        await using var b = await a.StartPeerAsync();
        DateTime at = a.Time.GetUtcNow().UtcDateTime.AddHours(-1);
        string expire = Stamp(at.AddDays(100));
        var first = (101, 1, 3, 0, expire, Stamp(at.AddSeconds(1)));
        var elsewhere = (101, 2, 3, 0, expire, Stamp(at.AddSeconds(2)));
        var last = (101, 3, 3, 0, expire, Stamp(at.AddSeconds(3)));
        var anna = await a.Client.CreateAsync("anna");

        // Two uploads through A: the second is decided on the state the first left there.
        await UploadAsync(a.Client, anna, first);
        await UploadAsync(a.Client, anna, first);
        var known = a.Host.Services.GetRequiredService<Database>().Uploads!.Known;
        Assert.NotNull(known.Peek(anna.Id));

        if (change == "upload through another instance")
            await UploadAsync(new ClientWire(a.Http, b.BaseAddress), anna, first, elsewhere);
        else
            await a.Host.Services.GetRequiredService<Database>().WriteAsync((c, tx) => c.ExecuteAsync("""
                INSERT INTO results (user_id, section, subsection, num_right, fails, expire, updated) VALUES (@id, 101, 2, 3, 0, @expire, @updated);
                UPDATE users SET record_version = record_version + 1 WHERE id = @id
                """, new { id = anna.Id, expire, updated = elsewhere.Item6 }, tx));

        // The device still holds only its own two runs.
        await UploadAsync(a.Client, anna, first, last);

        // The reference: a user who sent all three runs in one upload.
        var berta = await a.Client.CreateAsync("berta");
        await UploadAsync(a.Client, berta, first, elsewhere, last);
        var expected = await RecordAsync(a.Client, berta.Token);
        var record = await RecordAsync(a.Client, anna.Token);
        Assert.Equal(3, record["quizdata"]!.AsArray().Count);
        Assert.Equal(expected["progress"]!.ToJsonString(), record["progress"]!.ToJsonString());
        Assert.Equal((int)expected["stars"]!, (int)record["stars"]!);
        // A's next upload of her record is decided on what it read anew, and no state is kept for a while.
        Assert.Null(known.Peek(anna.Id));
    }

    [PostgresFact]
    public async Task A_stale_known_state_is_read_anew_also_in_a_group_beside_users_read_anyway()
    {
        await using var server = await TestServer.StartAsync(TestServer.Postgres);
        var db = server.Host.Services.GetRequiredService<Database>();
        int held = (await server.Client.CreateAsync("held")).Id;
        int anna = (await server.Client.CreateAsync("anna")).Id;
        int berta = (await server.Client.CreateAsync("berta")).Id;
        var planned = new Dictionary<int, long?>();

        UploadGroups.Plan Plan(int userId) => state =>
        {
            lock (planned) planned[userId] = state.Version;
            var writes = new StatementBatch();
            ResultRepository.AddTotals(writes, userId, 0, 0, 0);
            return (writes, 1, state with { Version = state.Version + 1 });
        };

        await using var groups = new UploadGroups(db, writers: 1);
        await groups.StoreAsync(anna, Plan(anna), CancellationToken.None);
        Assert.NotNull(groups.Known.Peek(anna));
        await db.WriteAsync((c, tx) => c.ExecuteAsync("UPDATE users SET record_version = record_version + 5 WHERE id = @anna", new { anna }, tx));
        long stored = await db.ReadAsync(c => c.ExecuteScalarAsync<long>("SELECT record_version FROM users WHERE id = @anna", new { anna }));

        // One upload waits for its user's row, held elsewhere; anna's and berta's queue up behind it, to go as one group.
        Task<int> first, annas, bertas;
        await using (var blocker = new NpgsqlConnection(server.Host.Options.ConnectionString))
        {
            await blocker.OpenAsync();
            await using var hold = await blocker.BeginTransactionAsync();
            await blocker.ExecuteAsync("SELECT id FROM users WHERE id = @held FOR UPDATE", new { held }, hold);
            first = groups.StoreAsync(held, Plan(held), CancellationToken.None);
            await Task.Delay(300);
            annas = groups.StoreAsync(anna, Plan(anna), CancellationToken.None);
            bertas = groups.StoreAsync(berta, Plan(berta), CancellationToken.None);
            await Task.Delay(300);
            Assert.False(first.IsCompleted);
        }
        await Task.WhenAll(first, annas, bertas);

        Assert.Equal(stored, planned[anna]);
        Assert.Equal(stored + 1, await db.ReadAsync(c => c.ExecuteScalarAsync<long>("SELECT record_version FROM users WHERE id = @anna", new { anna })));
        Assert.Null(groups.Known.Peek(anna));
        Assert.NotNull(groups.Known.Peek(berta));
    }
}
