using System.Data.Common;
using Dapper;

namespace Vitaro.Server.Storage;

/// <summary>
/// Aggregates and indexes that let the group queries cost the same at 100 and at 100,000 users
/// (numbered from 40 on): weekly history totals, the stored place key, the nickname search index.
/// </summary>
internal static class QuerySchema
{
    public sealed record Step(int Version, string Sql, Func<DbConnection, DbTransaction, Task>? Code = null);

    public static IEnumerable<Step> Steps(DbEngine engine)
    {
        yield return new Step(40, $"""
            CREATE TABLE progress_week_totals (
                section_id INTEGER NOT NULL,
                year INTEGER NOT NULL,
                week INTEGER NOT NULL,
                shard INTEGER NOT NULL,
                progress_sum BIGINT NOT NULL,
                user_count BIGINT NOT NULL,
                PRIMARY KEY (section_id, year, week, shard)
            );
            {History.HistoryTotals.RebuildSql}
            """);

        yield return new Step(41, """
            ALTER TABLE users ADD COLUMN place_key TEXT NOT NULL DEFAULT '';
            CREATE INDEX users_place ON users(place_key, allow_place)
            """, PlaceKeysAsync);

        yield return new Step(42, "", engine == DbEngine.Postgres ? TrigramIndexAsync : SearchTableAsync);
    }

    private static async Task PlaceKeysAsync(DbConnection c, DbTransaction tx)
    {
        var rows = (await c.QueryAsync<(int Id, string Facilitypostcode, string Facility)>(
            "SELECT id, facilitypostcode, facility FROM users WHERE facilitypostcode <> '' AND facility <> ''", transaction: tx)).ToList();
        foreach (var (id, postcode, facility) in rows)
            await c.ExecuteAsync("UPDATE users SET place_key = @key WHERE id = @id", new { id, key = UserRepository.PlaceKey(postcode, facility) }, tx);
    }

    /// <summary>
    /// pg_trgm serves LIKE '%text%'. The extension is database-wide: it lives in "public" (or where an
    /// operator installed it), and the operator class is named with its schema. Where the extension
    /// cannot be installed the search works as before, without the index.
    /// </summary>
    private static async Task TrigramIndexAsync(DbConnection c, DbTransaction tx)
    {
        await c.ExecuteAsync("SAVEPOINT trgm", transaction: tx);
        try
        {
            await c.ExecuteAsync("CREATE EXTENSION IF NOT EXISTS pg_trgm SCHEMA public", transaction: tx);
        }
        catch (Npgsql.PostgresException)
        {
            await c.ExecuteAsync("ROLLBACK TO SAVEPOINT trgm", transaction: tx);
            return;
        }
        string schema = await c.ExecuteScalarAsync<string>(
            "SELECT n.nspname FROM pg_extension e JOIN pg_namespace n ON n.oid = e.extnamespace WHERE e.extname = 'pg_trgm'", transaction: tx)
            ?? "public";
        await c.ExecuteAsync($"CREATE INDEX users_nickname_trgm ON users USING gin (nickname_key \"{schema.Replace("\"", "\"\"")}\".gin_trgm_ops)", transaction: tx);
    }

    /// <summary>An FTS5 trigram table of the nickname keys, kept in step with users by triggers.</summary>
    private static async Task SearchTableAsync(DbConnection c, DbTransaction tx)
    {
        string[] statements =
        [
            "CREATE VIRTUAL TABLE users_search USING fts5(nickname_key, content='users', content_rowid='id', tokenize='trigram')",
            """
            CREATE TRIGGER users_search_insert AFTER INSERT ON users BEGIN
                INSERT INTO users_search (rowid, nickname_key) VALUES (new.id, new.nickname_key);
            END
            """,
            """
            CREATE TRIGGER users_search_delete AFTER DELETE ON users BEGIN
                INSERT INTO users_search (users_search, rowid, nickname_key) VALUES ('delete', old.id, old.nickname_key);
            END
            """,
            """
            CREATE TRIGGER users_search_update AFTER UPDATE OF nickname_key ON users BEGIN
                INSERT INTO users_search (users_search, rowid, nickname_key) VALUES ('delete', old.id, old.nickname_key);
                INSERT INTO users_search (rowid, nickname_key) VALUES (new.id, new.nickname_key);
            END
            """,
            "INSERT INTO users_search (users_search) VALUES ('rebuild')",
        ];
        foreach (string sql in statements) await c.ExecuteAsync(sql, transaction: tx);
    }
}
