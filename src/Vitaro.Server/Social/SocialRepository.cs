using System.Data.Common;
using Dapper;

namespace Vitaro.Server.Social;

/// <summary>Friend requests, friendships (kept in both directions), place grants and the rows the lists show.</summary>
internal static class SocialRepository
{
    public sealed class PersonRow
    {
        public int Id { get; set; }
        public string Nickname { get; set; } = "";
        public string Postcode { get; set; } = "";
        public string City { get; set; } = "";
        public int SelectedCharacter { get; set; }
        public string? Teamname { get; set; }
        public string? Tcity { get; set; }
    }

    public sealed class ProgressEntry
    {
        public int UserId { get; set; }
        public int SectionId { get; set; }
        public int Progress { get; set; }
    }

    public sealed class PlaceRow
    {
        public int Id { get; set; }
        public string Facilitypostcode { get; set; } = "";
        public string Facility { get; set; } = "";
        public int AllowPlace { get; set; }
        public int? TeamId { get; set; }
    }

    public static async Task<List<PersonRow>> PeopleAsync(DbConnection c, IReadOnlyCollection<int> ids)
    {
        if (ids.Count == 0) return [];
        var rows = await c.QueryAsync<PersonRow>($"""
            SELECT u.id, u.nickname, u.postcode, u.city, u.selected_character, t.name AS teamname, t.city AS tcity
            FROM users u LEFT JOIN teams t ON t.id = u.team_id
            WHERE {SqlList.In(c, "u.id", "ids")}
            """, new { ids = ids.ToArray() });
        return rows.ToList();
    }

    public static async Task<List<ProgressEntry>> ProgressOfAsync(DbConnection c, IReadOnlyCollection<int> ids)
    {
        if (ids.Count == 0) return [];
        var rows = await c.QueryAsync<ProgressEntry>(
            $"SELECT user_id, section_id, progress FROM progress WHERE {SqlList.In(c, "user_id", "ids")} ORDER BY section_id", new { ids = ids.ToArray() });
        return rows.ToList();
    }

    public static Task<PlaceRow?> PlaceOfAsync(DbConnection c, int userId)
        => c.QuerySingleOrDefaultAsync<PlaceRow>(
            "SELECT id, facilitypostcode, facility, allow_place, team_id FROM users WHERE id = @userId", new { userId });

    /// <summary>Users at the same place of work who granted it (postcode and name compared without case), the user included.</summary>
    public static async Task<List<int>> PlaceMembersAsync(DbConnection c, PlaceRow me)
    {
        if (me.AllowPlace == 0 || me.Facility.Length == 0 || me.Facilitypostcode.Length == 0) return [];
        return (await c.QueryAsync<int>("SELECT id FROM users WHERE place_key = @key AND allow_place = 1",
            new { key = Storage.UserRepository.PlaceKey(me.Facilitypostcode, me.Facility) })).ToList();
    }

    public static async Task<List<int>> TeamMembersAsync(DbConnection c, int teamId)
        => (await c.QueryAsync<int>("SELECT id FROM users WHERE team_id = @teamId", new { teamId })).ToList();

    public static async Task<HashSet<int>> FriendsOfAsync(DbConnection c, int userId, DbTransaction? tx = null)
        => (await c.QueryAsync<int>("SELECT friend_id FROM friendships WHERE user_id = @userId", new { userId }, tx)).ToHashSet();

    public static async Task<List<int>> RequestersOfAsync(DbConnection c, int userId)
        => (await c.QueryAsync<int>(
            "SELECT from_id FROM friend_requests WHERE to_id = @userId ORDER BY created_ms, from_id", new { userId })).ToList();

    /// <summary>
    /// Users whose nickname key holds <paramref name="key"/>, in key order. LIKE decides; an index
    /// finds the candidates: pg_trgm serves the LIKE itself on PostgreSQL, on SQLite the FTS5 trigram
    /// table is asked for the text as a phrase (it needs at least three characters).
    /// </summary>
    public static async Task<List<PersonRow>> SearchByNicknameAsync(DbConnection c, int exceptId, string key, int limit)
    {
        // The same text LIKE looks for, so the table's candidates hold every row LIKE accepts.
        string text = key.ToLowerInvariant();
        bool viaTable = c is Microsoft.Data.Sqlite.SqliteConnection && text.EnumerateRunes().Count() >= 3;
        string candidates = viaTable ? "u.id IN (SELECT rowid FROM users_search WHERE users_search MATCH @phrase) AND " : "";
        return (await c.QueryAsync<PersonRow>($"""
            SELECT u.id, u.nickname, u.postcode, u.city, u.selected_character, t.name AS teamname, t.city AS tcity
            FROM users u LEFT JOIN teams t ON t.id = u.team_id
            WHERE {candidates}u.nickname_key LIKE @pattern ESCAPE '\' AND u.id <> @exceptId
            ORDER BY u.nickname_key
            LIMIT @limit
            """, new { pattern = Teams.TeamRepository.ContainsPattern(text), phrase = "\"" + text.Replace("\"", "\"\"") + "\"", exceptId, limit })).ToList();
    }

    public static async Task<bool> UserExistsAsync(DbConnection c, DbTransaction tx, int userId)
        => await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM users WHERE id = @userId", new { userId }, tx) > 0;

    public static async Task<bool> RequestExistsAsync(DbConnection c, DbTransaction tx, int fromId, int toId)
        => await c.ExecuteScalarAsync<int>(
            "SELECT COUNT(*) FROM friend_requests WHERE from_id = @fromId AND to_id = @toId", new { fromId, toId }, tx) > 0;

    public static async Task<bool> AreFriendsAsync(DbConnection c, DbTransaction tx, int a, int b)
        => await c.ExecuteScalarAsync<int>(
            "SELECT COUNT(*) FROM friendships WHERE user_id = @a AND friend_id = @b", new { a, b }, tx) > 0;

    public static Task InsertRequestAsync(DbConnection c, DbTransaction tx, int fromId, int toId, long nowMs)
        => c.ExecuteAsync("INSERT INTO friend_requests (from_id, to_id, created_ms) VALUES (@fromId, @toId, @nowMs)",
            new { fromId, toId, nowMs }, tx);

    public static Task<int> DeleteRequestAsync(DbConnection c, DbTransaction tx, int fromId, int toId)
        => c.ExecuteAsync("DELETE FROM friend_requests WHERE from_id = @fromId AND to_id = @toId", new { fromId, toId }, tx);

    public static async Task MakeFriendsAsync(DbConnection c, DbTransaction tx, int a, int b, long nowMs)
    {
        await DeleteRequestAsync(c, tx, a, b);
        await DeleteRequestAsync(c, tx, b, a);
        const string sql = "INSERT INTO friendships (user_id, friend_id, created_ms) VALUES (@x, @y, @nowMs) ON CONFLICT DO NOTHING";
        await c.ExecuteAsync(sql, new { x = a, y = b, nowMs }, tx);
        await c.ExecuteAsync(sql, new { x = b, y = a, nowMs }, tx);
    }

    public static Task<int> UnfriendAsync(DbConnection c, DbTransaction tx, int a, int b)
        => c.ExecuteAsync(
            "DELETE FROM friendships WHERE (user_id = @a AND friend_id = @b) OR (user_id = @b AND friend_id = @a)", new { a, b }, tx);

    public static Task SetPlaceGrantAsync(DbConnection c, DbTransaction tx, int userId, bool grant)
        => c.ExecuteAsync("UPDATE users SET allow_place = @v, record_version = record_version + 1 WHERE id = @userId", new { userId, v = grant ? 1 : 0 }, tx);
}
