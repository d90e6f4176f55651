using System.Net;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Vitaro.Server.History;
using Vitaro.Server.Storage;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Storage;

/// <summary>Result uploads of many users written together: each decides on its own user's state and stands or falls alone.</summary>
public class UploadGroupTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    private static string Stamp(DateTime at) => at.ToString("yyyyMMddHHmmss");

    [Theory, MemberData(nameof(Backends))]
    public async Task Uploads_of_many_users_at_once_each_end_as_that_users_own_results(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        DateTime at = server.Time.GetUtcNow().UtcDateTime.AddHours(-1);
        string expire = Stamp(at.AddDays(100));
        // User u holds u + 1 runs, so a state read for the wrong user shows.
        var users = new List<(int Id, string Token, (int, int, int, int, string, string)[] Runs)>();
        for (int u = 0; u < 12; u++)
        {
            var (id, token) = await server.Client.CreateAsync($"group{u}");
            var runs = Enumerable.Range(1, u + 1).Select(n => (101, n, 3, 0, expire, Stamp(at.AddSeconds(n)))).ToArray();
            users.Add((id, token, runs));
        }

        // Every run its own upload, all users at once.
        var uploads = users.SelectMany(u => u.Runs.Select(run => Task.Run(() => server.Client.SendAsync(HttpMethod.Put, "/user/Results",
            ClientWire.ResultUpload(u.Id, 0, 0, [], [run]), u.Token)))).ToArray();
        foreach (var response in await Task.WhenAll(uploads)) Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        foreach (var (id, token, runs) in users)
        {
            // The same runs in one upload by a user of its own: the reference.
            var (alone, aloneToken) = await server.Client.CreateAsync($"alone{runs.Length}");
            Assert.Equal(HttpStatusCode.OK, (await server.Client.SendAsync(HttpMethod.Put, "/user/Results",
                ClientWire.ResultUpload(alone, 0, 0, [], runs), aloneToken)).StatusCode);
            var expected = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", aloneToken));
            var record = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", token));
            Assert.Equal(runs.Length, record["quizdata"]!.AsArray().Count);
            Assert.Equal(expected["progress"]!.ToJsonString(), record["progress"]!.ToJsonString());
            Assert.Equal((int)expected["stars"]!, (int)record["stars"]!);
        }

        // The shared history totals hold what the users' own rows add up to.
        var db = server.Host.Services.GetRequiredService<Database>();
        string totals = "SELECT section_id, year, week, shard, progress_sum, user_count FROM progress_week_totals ORDER BY 1, 2, 3, 4";
        var kept = (await db.ReadAsync(c => c.QueryAsync<(int, int, int, int, long, long)>(totals))).ToList();
        Assert.NotEmpty(kept);
        await db.WriteAsync(async (c, tx) =>
        {
            await c.ExecuteAsync("DELETE FROM progress_week_totals", transaction: tx);
            return await c.ExecuteAsync(HistoryTotals.RebuildSql, transaction: tx);
        });
        Assert.Equal(kept, (await db.ReadAsync(c => c.QueryAsync<(int, int, int, int, long, long)>(totals))).ToList());
    }

    [PostgresFact]
    public async Task A_failing_upload_in_a_group_fails_alone_and_the_others_are_stored_when_answered()
    {
        await using var server = await TestServer.StartAsync(TestServer.Postgres);
        var db = server.Host.Services.GetRequiredService<Database>();
        var ids = new List<int>();
        for (int i = 0; i < 6; i++) ids.Add((await server.Client.CreateAsync($"member{i}")).Id);
        const int missing = 999_999;
        var plans = new Dictionary<int, int>();

        UploadGroups.Plan Plan(int userId) => state =>
        {
            lock (plans) plans[userId] = plans.GetValueOrDefault(userId) + 1;
            var writes = new StatementBatch();
            ResultRepository.AddResult(writes, userId, 101, 1, 3, 0, "20991231000000", "20250101120000");
            ResultRepository.AddTotals(writes, userId, 0, 0, 0);
            return (writes, 1, null);
        };

        await using var groups = new UploadGroups(db, writers: 1);
        Task<int> first, bad;
        Task<int>[] rest;
        // The first upload waits for its user's row, held elsewhere; the others queue up behind it meanwhile.
        await using (var blocker = new NpgsqlConnection(server.Host.Options.ConnectionString))
        {
            await blocker.OpenAsync();
            await using var hold = await blocker.BeginTransactionAsync();
            await blocker.ExecuteAsync("SELECT id FROM users WHERE id = @id FOR UPDATE", new { id = ids[0] }, hold);
            first = groups.StoreAsync(ids[0], Plan(ids[0]), CancellationToken.None);
            await Task.Delay(300);
            rest = [.. ids.Skip(1).Select(id => groups.StoreAsync(id, Plan(id), CancellationToken.None))];
            bad = groups.StoreAsync(missing, Plan(missing), CancellationToken.None);
            await Task.Delay(300);
            Assert.False(first.IsCompleted);
        }

        Assert.Equal(1, await first);
        foreach (Task<int> t in rest) Assert.Equal(1, await t);
        var e = await Assert.ThrowsAsync<PostgresException>(() => bad);
        Assert.Equal(PostgresErrorCodes.ForeignKeyViolation, e.SqlState);
        // The others were planned in one group with the failing one, then each alone again.
        Assert.Equal(2, plans[missing]);
        Assert.All(ids.Skip(1), id => Assert.Equal(2, plans[id]));
        var stored = await db.ReadAsync(c => c.QueryAsync<int>("SELECT user_id FROM results WHERE section = 101 AND subsection = 1"));
        Assert.Equal(ids.Order(), stored.Order());
    }

    [Fact]
    public void Written_together_the_shared_statements_come_first_in_one_order_and_each_batch_keeps_its_own_order()
    {
        var a = new StatementBatch();
        a.AddShared(5, "a-shared-5");
        a.Add("a-own-1");
        a.AddShared(1, "a-shared-1");
        a.Add("a-own-2");
        var b = new StatementBatch();
        b.Add("b-own-1");
        b.AddShared(3, "b-shared-3");
        b.AddShared(1, "b-shared-1");

        Assert.Equal(["a-shared-1", "b-shared-1", "b-shared-3", "a-shared-5", "a-own-1", "a-own-2", "b-own-1"],
            StatementBatch.Merged([a, b]).Texts);
    }
}
