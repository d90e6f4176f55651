using Microsoft.Extensions.DependencyInjection;
using Dapper;
using Vitaro.Server.History;
using Vitaro.Server.Social;
using Vitaro.Server.Storage;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.History;

/// <summary>
/// The group queries served from maintained totals and indexes give exactly what the scans over
/// every user's rows give, also after writes in any order, renames and profile changes.
/// </summary>
public class GroupQueryTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    private static async Task<int> AddUserAsync(Database db, string nickname, string postcode = "", string facility = "")
        => await db.WriteAsync((c, tx) => UserRepository.InsertAsync(c, tx, new UserRow
        {
            Nickname = nickname, Email = nickname + "@example.org", KnowledgeLevel = "PFK",
            Facilitypostcode = postcode, Facility = facility, PasswordHash = "x",
        }));

    [Theory, MemberData(nameof(Backends))]
    public async Task Running_totals_match_every_users_rows_after_writes_in_any_order(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var db = server.Host.Services.GetRequiredService<Database>();
        var users = new List<int>();
        for (int i = 0; i < 12; i++) users.Add(await AddUserAsync(db, $"user{i}"));
        var random = new Random(7);
        var start = new DateTime(2025, 11, 1, 12, 0, 0);
        // Uploads on random days, not in time order: older weeks written after newer ones, the same week twice.
        for (int n = 0; n < 300; n++)
        {
            int user = users[random.Next(users.Count)], section = 101 + random.Next(2), value = random.Next(0, 101);
            DateTime at = start.AddDays(random.Next(0, 120));
            await db.WriteAsync(async (c, tx) =>
            {
                await ResultRepository.UpsertProgressAsync(c, tx, user, section, value, at, 0);
                return 0;
            });
        }

        async Task<List<(int Key, long Sum, long Count)>> FromTotalsAsync(int section)
            => await db.ReadAsync(async c =>
            {
                var rows = await HistoryTotals.UpToAsync(c, section, int.MaxValue);
                long sum = 0, count = 0;
                return rows.Select(r => (ClientWeek.Key(r.Year, r.Week), sum += r.ProgressSum, count += r.UserCount)).ToList();
            });

        foreach (int section in new[] { 101, 102 })
        {
            var totals = await FromTotalsAsync(section);
            Assert.NotEmpty(totals);
            foreach (var (key, sum, count) in totals)
            {
                var values = await db.ReadAsync(c => HistoryRepository.ValuesBeforeAsync(c, section, key + 1, null));
                Assert.Equal((values.Values.Sum(v => (long)v), (long)values.Count), (sum, count));
            }

            // The schema step that builds the totals from stored rows gives the same.
            await db.WriteAsync(async (c, tx) =>
            {
                await c.ExecuteAsync("DELETE FROM progress_week_totals", transaction: tx);
                await c.ExecuteAsync(HistoryTotals.RebuildSql, transaction: tx);
                return 0;
            });
            Assert.Equal(totals, await FromTotalsAsync(section));
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Place_members_match_by_the_stored_key_also_after_a_profile_change_and_a_backfill(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var db = server.Host.Services.GetRequiredService<Database>();
        int a = await AddUserAsync(db, "anna", "20095", "Klinikum Nord");
        int b = await AddUserAsync(db, "bert", "20095", "KLINIKUM nord");
        int c1 = await AddUserAsync(db, "cleo", "20095", "Klinikum Süd");
        int d = await AddUserAsync(db, "dora", "20096", "Klinikum Nord");
        await db.WriteAsync(async (c, tx) =>
        {
            foreach (int id in new[] { a, b, c1, d }) await SocialRepository.SetPlaceGrantAsync(c, tx, id, true);
            return 0;
        });
        Task<List<int>> MembersAsync(int id) => db.ReadAsync(async c =>
            (await SocialRepository.PlaceMembersAsync(c, (await SocialRepository.PlaceOfAsync(c, id))!)).Order().ToList());

        Assert.Equal(new[] { a, b }.Order(), await MembersAsync(a));
        // Dora moves to Anna's place: her key follows the profile.
        await db.WriteAsync(async (c, tx) =>
        {
            var row = (await new UserRepository(db).FindByNicknameAsync("dora", default))!;
            row.Facilitypostcode = "20095";
            row.Facility = "klinikum NORD";
            await UserRepository.UpdateProfileAsync(c, tx, row, keepNameKey: true);
            return 0;
        });
        Assert.Equal(new[] { a, b, d }.Order(), await MembersAsync(b));

        // A database from before the stored key: the schema step fills it in.
        await db.WriteAsync(async (c, tx) =>
        {
            await c.ExecuteAsync("UPDATE users SET place_key = ''", transaction: tx);
            await c.ExecuteAsync("DELETE FROM schema_version WHERE version = 41", transaction: tx);
            await c.ExecuteAsync("DROP INDEX users_place", transaction: tx);
            await c.ExecuteAsync("ALTER TABLE users DROP COLUMN place_key", transaction: tx);
            return 0;
        });
        await using (await server.StartPeerAsync()) { }
        Assert.Equal(new[] { a, b, d }.Order(), await MembersAsync(d));
        Assert.Equal([c1], await MembersAsync(c1));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Nickname_search_through_the_index_finds_what_a_scan_finds(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var db = server.Host.Services.GetRequiredService<Database>();
        string[] names = ["Anna_1", "anna%2", "JoAnna", "Hannah", "Ann\"e", "Zoë", "zoe", "Søren", "Ännchen", "bob", "Annika", "mANNi"];
        var ids = new List<int>();
        foreach (string n in names) ids.Add(await AddUserAsync(db, n));
        // A rename moves the name in the index.
        await db.WriteAsync((c, tx) => c.ExecuteAsync("UPDATE users SET nickname = 'Bobby', nickname_key = @key WHERE id = @id",
            new { key = UserRepository.NameKey("Bobby"), id = ids[9] }, tx));

        string[] terms = ["ann", "ANN", "a_1", "a%2", "n\"e", "zoë", "zoe", "øre", "änn", "bobb", "bob", "xyz", "nna", "annika"];
        foreach (string term in terms)
        {
            string key = UserRepository.NameKey(term);
            var viaIndex = await db.ReadAsync(c => SocialRepository.SearchByNicknameAsync(c, -1, key, 50));
            var scan = await db.ReadAsync(async c => (await c.QueryAsync<int>("""
                SELECT id FROM users WHERE nickname_key LIKE @pattern ESCAPE '\' ORDER BY nickname_key
                """, new { pattern = Vitaro.Server.Teams.TeamRepository.ContainsPattern(key) })).ToList());
            Assert.True(scan.SequenceEqual(viaIndex.Select(r => r.Id)), $"{term}: index [{string.Join(",", viaIndex.Select(r => r.Id))}] scan [{string.Join(",", scan)}]");
        }
        Assert.Single(await db.ReadAsync(c => SocialRepository.SearchByNicknameAsync(c, -1, UserRepository.NameKey("bobby"), 50)));
    }
}
