using System.Data.Common;
using System.Globalization;
using Vitaro.Server.History;
using Vitaro.Server.Hosting;
using Vitaro.Server.Security;
using Vitaro.Server.Social;
using Vitaro.Server.Storage;
using Vitaro.Server.Teams;

namespace Vitaro.ServerBench;

/// <summary>A seeded user the load generator acts as.</summary>
internal sealed record BenchUser(int Id, string Token);

/// <summary>
/// Fills the database with N users through the server's own repository layer: teams of 25, places
/// of 40 (spelt in mixed case, as people type them), one friend each, results in one section and a
/// year of weekly progress in one or two sections. Every account shares one stored password hash,
/// computed once, so seeding costs no per-user key stretching. The first <c>clients</c> users get
/// login tokens.
/// </summary>
internal static class Seeder
{
    public const int TeamSize = 25;
    public const int PlaceSize = 40;
    public const int HistorySection = 101;
    private const int Batch = 1000;

    private static readonly string[] Names =
        ["anna", "bernd", "carla", "dieter", "elif", "frank", "greta", "hakan", "ines", "jonas",
         "katja", "lukas", "mara", "niklas", "olga", "paul", "rosa", "samir", "tina", "uwe"];

    /// <summary>The search text a scenario sends: part of many names, as a user types it.</summary>
    public static string SearchTerm(int n) => Names[n % Names.Length][..3] + (n % 10).ToString(CultureInfo.InvariantCulture);

    public static async Task<List<BenchUser>> SeedAsync(IServiceProvider services, int users, int clients)
    {
        var db = services.GetRequiredService<Database>();
        var clock = services.GetRequiredService<ServerClock>();
        var options = services.GetRequiredService<VitaroServerOptions>();
        var hasher = services.GetRequiredService<PasswordHasher>();
        string passwordHash = await hasher.HashAsync(Convert.ToBase64String(new byte[32]), CancellationToken.None);
        long now = clock.NowMs;
        DateTime today = clock.LocalNow;

        int teams = (users + TeamSize - 1) / TeamSize;
        var teamIds = new int[teams];
        for (int from = 0; from < teams; from += Batch)
        {
            int start = from;
            await db.WriteAsync(async (c, tx) =>
            {
                for (int t = start; t < Math.Min(teams, start + Batch); t++)
                    teamIds[t] = (await TeamRepository.InsertAsync(c, tx, $"Station {t}", $"{20000 + t % 70000}", "Hamburg", "", now)).Id;
                return 0;
            });
        }

        var ids = new int[users];
        var batches = Enumerable.Range(0, (users + Batch - 1) / Batch).ToList();
        // SQLite has one writer; PostgreSQL takes several batches at once.
        int parallel = db.Engine == DbEngine.Postgres ? HistoryTotals.Shards : 1;
        var serial = new ParallelOptions { MaxDegreeOfParallelism = parallel };
        await Parallel.ForEachAsync(batches, serial, async (b, ct) =>
            await db.WriteAsync(async (c, tx) =>
            {
                for (int i = b * Batch; i < Math.Min(users, (b + 1) * Batch); i++)
                    ids[i] = await SeedUserAsync(c, tx, i, teamIds[i / TeamSize], passwordHash, now);
                return 0;
            }, ct));

        // Results and history, one worker per totals shard: big transactions on different shards never
        // wait for each other's rows.
        await Parallel.ForEachAsync(Enumerable.Range(0, HistoryTotals.Shards), serial, async (shard, ct) =>
        {
            var mine = Enumerable.Range(0, users).Where(i => ids[i] % HistoryTotals.Shards == shard).ToList();
            for (int from = 0; from < mine.Count; from += Batch)
            {
                var part = mine.Skip(from).Take(Batch).ToList();
                await db.WriteAsync(async (c, tx) =>
                {
                    foreach (int i in part) await SeedHistoryAsync(c, tx, i, ids[i], now, today);
                    return 0;
                }, ct);
            }
        });

        // Friends in pairs (0-1, 2-3, ...), after all users exist.
        await Parallel.ForEachAsync(batches, serial, async (b, ct) =>
            await db.WriteAsync(async (c, tx) =>
            {
                for (int i = b * Batch; i + 1 < Math.Min(users, (b + 1) * Batch); i += 2)
                    await SocialRepository.MakeFriendsAsync(c, tx, ids[i], ids[i + 1], now);
                return 0;
            }, ct));

        var bench = new List<BenchUser>();
        await db.WriteAsync(async (c, tx) =>
        {
            for (int i = 0; i < Math.Min(users, clients); i++)
            {
                string token = TokenCodec.NewToken();
                await TokenRepository.InsertAsync(c, tx, TokenCodec.Digest(token), ids[i], now, now + (long)options.TokenLifetime.TotalMilliseconds);
                bench.Add(new BenchUser(ids[i], token));
            }
            return 0;
        });
        return bench;
    }

    private static async Task<int> SeedUserAsync(DbConnection c, DbTransaction tx, int i, int teamId, string passwordHash, long now)
    {
        int place = i / PlaceSize;
        int id = await UserRepository.InsertAsync(c, tx, new UserRow
        {
            Nickname = Names[i % Names.Length] + i.ToString(CultureInfo.InvariantCulture),
            Email = $"u{i}@bench.example",
            Firstname = "B", Lastname = "C",
            Postcode = "20095", City = "Hamburg",
            Country = 4, Usergroup = i % 5, KnowledgeLevel = "PFK", SelectedCharacter = 1 + i % 3,
            // The same place typed differently by its people.
            Facilitypostcode = $"{30000 + place}",
            Facility = i % 2 == 0 ? $"Klinikum Nord {place}" : $"KLINIKUM nord {place}",
            PasswordHash = passwordHash, CreatedMs = now, EditedMs = now,
        });
        await TeamRepository.SetTeamAsync(c, tx, id, teamId);
        if (i % 5 != 4) await SocialRepository.SetPlaceGrantAsync(c, tx, id, grant: true);
        return id;
    }

    private static async Task SeedHistoryAsync(DbConnection c, DbTransaction tx, int i, int id, long now, DateTime today)
    {
        for (int sub = 1; sub <= 4; sub++)
            await ResultRepository.UpsertResultAsync(c, tx, id, new ResultRow
            {
                Section = HistorySection, Subsection = sub, NumRight = 3, Fails = i % 3,
                Expire = today.AddMonths(6).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture),
                Updated = today.AddDays(-(i % 300)).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture),
            });
        // A year of history: six uploads spread over the year, the newest in the last six weeks.
        int sections = i % 2 == 0 ? 2 : 1;
        for (int s = 0; s < sections; s++)
            for (int k = 5; k >= 0; k--)
            {
                int daysAgo = k == 0 ? (i * 7 + s) % 42 : 42 + (i * 13 + k * 53 + s * 17) % 320;
                DateTime at = today.AddDays(-daysAgo);
                int progress = Math.Min(100, 10 + (5 - k) * 15 + i % 10);
                await ResultRepository.UpsertProgressAsync(c, tx, id, HistorySection + s, progress, at, now - daysAgo * 86_400_000L);
            }
    }
}
