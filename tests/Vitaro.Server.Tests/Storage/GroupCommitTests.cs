using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Storage;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Storage;

/// <summary>Concurrent writes share transactions on SQLite; each still stands or falls alone.</summary>
public class GroupCommitTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Theory, MemberData(nameof(Backends))]
    public async Task A_failing_write_is_undone_alone_and_the_others_are_stored_when_answered(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var db = server.Host.Services.GetRequiredService<Database>();
        await db.WriteAsync((c, tx) => c.ExecuteAsync("INSERT INTO content_meta (key, value) VALUES ('taken', 1)", transaction: tx));

        // Every third write fails after writing (its own error), every seventh breaks a unique key.
        var writes = Enumerable.Range(0, 200).Select(i => Task.Run(() => db.WriteAsync(async (c, tx) =>
        {
            await c.ExecuteAsync("INSERT INTO content_meta (key, value) VALUES (@key, @i)", new { key = i % 7 == 0 ? "taken" : $"k{i}", i }, tx);
            if (i % 3 == 0) throw new InvalidOperationException($"write {i} fails");
            return i;
        }))).ToArray();
        for (int i = 0; i < writes.Length; i++)
        {
            if (i % 7 == 0) Assert.True(DbErrors.IsUniqueViolation(await Record.ExceptionAsync(() => writes[i])!), $"write {i}");
            else if (i % 3 == 0) Assert.Equal($"write {i} fails", (await Assert.ThrowsAsync<InvalidOperationException>(() => writes[i])).Message);
            else
            {
                Assert.Equal(i, await writes[i]);
                // Answered means committed: a fresh connection sees it.
                Assert.Equal(i, await db.ReadAsync(c => c.ExecuteScalarAsync<int>("SELECT value FROM content_meta WHERE key = @key", new { key = $"k{i}" })));
            }
        }
        var stored = (await db.ReadAsync(c => c.QueryAsync<string>("SELECT key FROM content_meta WHERE key LIKE 'k%'"))).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 200).Where(i => i % 7 != 0 && i % 3 != 0).Select(i => $"k{i}").ToHashSet(), stored);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Kept_statements_fail_alone_and_run_again_with_new_values(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        Database db = await WithTakenKeyAsync(server);

        // The same statement text in every write (on SQLite one kept command): every fifth write breaks
        // the unique key in its second statement, every third fails after both statements.
        var writes = Enumerable.Range(0, 120).Select(i => Task.Run(() => db.WriteAsync(async (c, tx) =>
        {
            var batch = new StatementBatch();
            batch.Add(Insert, ("key", $"a{i}"), ("value", i));
            batch.Add(Insert, ("key", i % 5 == 0 ? "taken" : $"b{i}"), ("value", i));
            int[] changed = await batch.ExecuteAsync(c, tx);
            if (i % 3 == 0) throw new InvalidOperationException($"write {i} fails");
            return changed.Sum();
        }))).ToArray();
        for (int i = 0; i < writes.Length; i++)
        {
            if (i % 5 == 0) Assert.True(DbErrors.IsUniqueViolation(await Record.ExceptionAsync(() => writes[i])!), $"write {i}");
            else if (i % 3 == 0) await Assert.ThrowsAsync<InvalidOperationException>(() => writes[i]);
            else Assert.Equal(2, await writes[i]);
        }
        var stored = (await db.ReadAsync(c => c.QueryAsync<(string Key, int Value)>(
            "SELECT key, value FROM content_meta WHERE key LIKE 'a%' OR key LIKE 'b%'"))).ToHashSet();
        var kept = Enumerable.Range(0, 120).Where(i => i % 5 != 0 && i % 3 != 0).ToList();
        Assert.Equal(kept.SelectMany(i => new[] { ($"a{i}", i), ($"b{i}", i) }).ToHashSet(), stored);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_batch_that_carries_the_commit_stores_all_or_nothing_and_leaves_its_connection_clean(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        Database db = await WithTakenKeyAsync(server);

        // Every fourth batch breaks the unique key in its second statement, so its commit never runs.
        var writes = Enumerable.Range(0, 80).Select(i => Task.Run(() => db.WriteBatchAsync((c, tx) =>
        {
            var batch = new StatementBatch();
            batch.Add(Insert, ("key", $"w-a{i}"), ("value", i));
            batch.Add(Insert, ("key", i % 4 == 0 ? "taken" : $"w-b{i}"), ("value", i));
            batch.Add(Insert, ("key", $"w-c{i}"), ("value", i));
            return Task.FromResult((batch, i));
        }))).ToArray();
        for (int i = 0; i < writes.Length; i++)
        {
            if (i % 4 == 0) Assert.True(DbErrors.IsUniqueViolation(await Record.ExceptionAsync(() => writes[i])!), $"write {i}");
            else Assert.Equal(i, await writes[i]);
        }
        var stored = (await db.ReadAsync(c => c.QueryAsync<string>("SELECT key FROM content_meta WHERE key LIKE 'w-%'"))).ToHashSet();
        var kept = Enumerable.Range(0, 80).Where(i => i % 4 != 0).SelectMany(i => new[] { $"w-a{i}", $"w-b{i}", $"w-c{i}" }).ToHashSet();
        Assert.Equal(kept, stored);

        // Every pooled connection is out of its transaction, and the next transaction on it commits
        // on its own: writes and rollbacks behave.
        var after = Enumerable.Range(0, 40).Select(i => Task.Run(() => db.WriteAsync(async (c, tx) =>
        {
            await Statements.ExecuteAsync(c, tx, Insert, ("key", $"after-{i}"), ("value", i));
            if (i % 2 == 0) throw new InvalidOperationException("undo");
            return i;
        }))).ToArray();
        foreach (Task t in after) await Record.ExceptionAsync(() => t);
        Assert.Equal(20, await db.ReadAsync(c => c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM content_meta WHERE key LIKE 'after-%'")));
    }

    private const string Insert = "INSERT INTO content_meta (key, value) VALUES (@key, @value)";

    /// <summary>The server's database with the key "taken" stored, for writes that break the unique key.</summary>
    private static async Task<Database> WithTakenKeyAsync(TestServer server)
    {
        var db = server.Host.Services.GetRequiredService<Database>();
        await db.WriteAsync((c, tx) => Statements.ExecuteAsync(c, tx, Insert, ("key", "taken"), ("value", 1)));
        return db;
    }

    [Fact]
    public async Task The_writer_syncs_each_commit_to_disk_before_answering()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var db = server.Host.Services.GetRequiredService<Database>();
        // 2 is FULL: in WAL mode NORMAL (1) may lose acknowledged commits on power loss.
        Assert.Equal(2, await db.WriteAsync((c, tx) => c.ExecuteScalarAsync<int>("PRAGMA synchronous", transaction: tx)));
    }

    [Fact]
    public async Task Committed_pages_reach_the_database_file_beside_the_writer_long_before_the_automatic_checkpoint()
    {
        string dir = Directory.CreateTempSubdirectory("vitaro-wal-").FullName;
        try
        {
            string file = Path.Combine(dir, "w.db");
            string cs = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString();
            using (var setup = new Microsoft.Data.Sqlite.SqliteConnection(cs))
            {
                setup.Open();
                setup.Execute("PRAGMA journal_mode=WAL; CREATE TABLE blobs (id INTEGER PRIMARY KEY, body BLOB)");
            }
            long before = new FileInfo(file).Length;
            await using var writer = new SqliteWriter(cs);
            // About 100 pages: a tenth of what makes SQLite checkpoint by itself.
            await Task.WhenAll(Enumerable.Range(0, 50).Select(i => writer.WriteAsync(
                (c, tx) => c.ExecuteAsync("INSERT INTO blobs (body) VALUES (randomblob(8000))", transaction: tx), default)));

            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (new FileInfo(file).Length < before + 50 * 8000 && waited.Elapsed < TimeSpan.FromSeconds(10))
                await Task.Delay(20);
            Assert.True(new FileInfo(file).Length >= before + 50 * 8000,
                $"database file {new FileInfo(file).Length} bytes, {before} before the writes; {writer.Checkpointer.Passes} passes");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
