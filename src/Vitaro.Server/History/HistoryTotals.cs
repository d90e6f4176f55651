using System.Data.Common;
using Dapper;

namespace Vitaro.Server.History;

/// <summary>
/// Everybody's weekly progress per section as running totals, so the "Personal" history reads a
/// few rows per week whatever the number of users. A row holds the changes made in its week: how
/// much the sum of the users' values changed and how many users had their first value. The sum and
/// count as of week W are the changes of all weeks up to W. Kept in the transaction that writes the
/// weekly row; the rows are spread over a few shards by user so concurrent uploads of one section
/// do not all wait for the same row.
/// </summary>
internal static class HistoryTotals
{
    public const int Shards = 8;

    public sealed class TotalRow
    {
        public int Year { get; set; }
        public int Week { get; set; }
        public long ProgressSum { get; set; }
        public long UserCount { get; set; }
    }

    /// <summary>
    /// Statements to run right before the user's weekly row of (@weekYear, @week) is written with
    /// @progress (parameters @userId, @sectionId, @shard): the user's value from that week up to
    /// their next later row (usually none) changes from what it was to @progress. SQL only, so the
    /// upload sends them in one batch with the row writes.
    /// </summary>
    public static readonly string[] ApplyStatements =
    [
        $"""
        WITH b AS ({Before}), d AS ({Change})
        INSERT INTO progress_week_totals (section_id, year, week, shard, progress_sum, user_count)
        SELECT @sectionId, @weekYear, @week, @shard, d.ds, d.dn FROM d WHERE d.ds <> 0 OR d.dn <> 0
        {Add}
        """,
        // From the next row on the user's value is that row's again.
        $"""
        WITH b AS ({Before}), d AS ({Change}),
             nx AS (SELECT year, week FROM progress_weekly
                    WHERE user_id = @userId AND section_id = @sectionId AND (year > @weekYear OR (year = @weekYear AND week > @week))
                    ORDER BY year, week LIMIT 1)
        INSERT INTO progress_week_totals (section_id, year, week, shard, progress_sum, user_count)
        SELECT @sectionId, nx.year, nx.week, @shard, -d.ds, -d.dn FROM nx, d WHERE d.ds <> 0 OR d.dn <> 0
        {Add}
        """,
    ];

    /// <summary>The user's value as of the week, before the write.</summary>
    private const string Before = """
        SELECT progress FROM progress_weekly
        WHERE user_id = @userId AND section_id = @sectionId AND (year < @weekYear OR (year = @weekYear AND week <= @week))
        ORDER BY year DESC, week DESC LIMIT 1
        """;

    private const string Change = "SELECT @progress - COALESCE((SELECT progress FROM b), 0) AS ds, CASE WHEN EXISTS (SELECT 1 FROM b) THEN 0 ELSE 1 END AS dn";

    private const string Add = """
        ON CONFLICT (section_id, year, week, shard) DO UPDATE SET
            progress_sum = progress_week_totals.progress_sum + excluded.progress_sum,
            user_count = progress_week_totals.user_count + excluded.user_count
        """;

    /// <summary>The changes of every week up to <paramref name="toKey"/> (year * 100 + week), oldest first.</summary>
    public static async Task<List<TotalRow>> UpToAsync(DbConnection c, int sectionId, int toKey)
        => (await c.QueryAsync<TotalRow>("""
            SELECT year, week, SUM(progress_sum) AS progress_sum, SUM(user_count) AS user_count FROM progress_week_totals
            WHERE section_id = @sectionId AND year * 100 + week <= @toKey
            GROUP BY year, week ORDER BY year, week
            """, new { sectionId, toKey })).ToList();

    /// <summary>Builds the totals from the weekly rows already stored (a schema step).</summary>
    public static readonly string RebuildSql = $"""
        INSERT INTO progress_week_totals (section_id, year, week, shard, progress_sum, user_count)
        SELECT section_id, year, week, user_id % {Shards}, SUM(progress - COALESCE(prev, 0)), SUM(CASE WHEN prev IS NULL THEN 1 ELSE 0 END)
        FROM (SELECT user_id, section_id, year, week, progress,
                     LAG(progress) OVER (PARTITION BY user_id, section_id ORDER BY year, week) AS prev
              FROM progress_weekly) t
        GROUP BY section_id, year, week, user_id % {Shards}
        """;
}
