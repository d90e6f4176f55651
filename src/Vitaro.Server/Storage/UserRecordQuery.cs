using System.Data.Common;
using Dapper;

namespace Vitaro.Server.Storage;

/// <summary>
/// Everything the full user record needs: the user with its team, the results and the progress,
/// by id; and the short token check that names the user and the version of the record. PostgreSQL
/// gets one batch of statements (one round trip); SQLite runs in-process, where single statements
/// are faster than a batch.
/// </summary>
internal static class UserRecordQuery
{
    internal sealed class UserWithTeam
    {
        public UserRow User { get; init; } = new();
        public TeamRow? Team { get; init; }
    }

    /// <summary>The record as read, with the version it was read at (read before the results, so they are at least that new).</summary>
    internal sealed record Loaded(UserWithTeam User, List<ResultRow> Results, List<ProgressRow> Progress, long Version);

    /// <summary>A valid token: its user, its expiry and the user's current record version.</summary>
    internal sealed class TokenCheck
    {
        public int UserId { get; set; }
        public long ExpiresMs { get; set; }
        public long RecordVersion { get; set; }
    }

    /// <summary>The user's row with its record version and the joined team's columns (null without a team).</summary>
    private sealed class JoinedRow : UserRow
    {
        public long RecordVersion { get; set; }
        public string? TeamName { get; set; }
        public string? TeamPostcode { get; set; }
        public string? TeamCity { get; set; }
        public string? TeamCode { get; set; }
    }

    private const string ByIdSql = """
        SELECT u.id, u.nickname, u.email, u.firstname, u.lastname, u.postcode, u.city, u.state, u.country,
               u.facilitypostcode, u.facility, u.crisis_helper, u.stars, u.usergroup, u.knowledge_level, u.diamonds,
               u.mode, u.verified, u.allow_place, u.selected_character, u.team_id, u.created_ms, u.edited_ms, u.record_version, u.mail_failing,
               tm.name AS team_name, tm.postcode AS team_postcode, tm.city AS team_city, tm.code AS team_code
        FROM users u LEFT JOIN teams tm ON tm.id = u.team_id WHERE u.id = @userId;
        SELECT section, subsection, num_right, fails, expire, updated FROM results
        WHERE user_id = @userId ORDER BY section, subsection;
        SELECT section_id, progress FROM progress WHERE user_id = @userId ORDER BY section_id;
        """;

    // Statement order matters: the version is read before the rows it stands for.
    private static readonly string[] ByIdStatements = ByIdSql.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    private const string TokenSql = """
        SELECT t.user_id, t.expires_ms, u.record_version FROM tokens t JOIN users u ON u.id = t.user_id
        WHERE t.token_hash = @digest AND t.expires_ms > @now
        """;

    private static bool Batched(DbConnection c) => c is Npgsql.NpgsqlConnection;

    public static async Task<Loaded?> ByIdAsync(DbConnection c, int userId)
    {
        if (!Batched(c))
        {
            var p = new { userId };
            JoinedRow? user = await c.QuerySingleOrDefaultAsync<JoinedRow>(ByIdStatements[0], p);
            if (user is null) return null;
            return Build(user, (await c.QueryAsync<ResultRow>(ByIdStatements[1], p)).AsList(), (await c.QueryAsync<ProgressRow>(ByIdStatements[2], p)).AsList());
        }
        await using var grid = await c.QueryMultipleAsync(ByIdSql, new { userId });
        return await ReadAsync(grid);
    }

    /// <summary>The user's current record version, or null for no such user.</summary>
    public static Task<long?> VersionAsync(DbConnection c, int userId)
        => c.QuerySingleOrDefaultAsync<long?>("SELECT record_version FROM users WHERE id = @userId", new { userId });

    /// <summary>The token's user, expiry and record version, or null for an unknown or expired token.</summary>
    public static Task<TokenCheck?> CheckTokenAsync(Database db, string digest, long now, CancellationToken ct)
        => db.QueryRowAsync(TokenSql, [new("digest", digest), new("now", now)],
            r => new TokenCheck { UserId = r.GetInt32(0), ExpiresMs = r.GetInt64(1), RecordVersion = r.GetInt64(2) }, ct);

    private static async Task<Loaded?> ReadAsync(SqlMapper.GridReader grid)
    {
        JoinedRow? j = await grid.ReadSingleOrDefaultAsync<JoinedRow>();
        var results = (await grid.ReadAsync<ResultRow>()).AsList();
        var progress = (await grid.ReadAsync<ProgressRow>()).AsList();
        return j is null ? null : Build(j, results, progress);
    }

    private static Loaded Build(JoinedRow j, List<ResultRow> results, List<ProgressRow> progress)
    {
        TeamRow? team = j.TeamId is int teamId && j.TeamName is not null
            ? new TeamRow { Id = teamId, Name = j.TeamName, Postcode = j.TeamPostcode ?? "", City = j.TeamCity ?? "", Code = j.TeamCode ?? "" }
            : null;
        return new Loaded(new UserWithTeam { User = j, Team = team }, results, progress, j.RecordVersion);
    }
}
