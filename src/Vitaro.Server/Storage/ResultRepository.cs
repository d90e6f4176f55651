using System.Data.Common;
using Dapper;

namespace Vitaro.Server.Storage;

/// <summary>Per-subsection results (newest by "updated" wins), per-section progress and its week/quarter history.</summary>
internal sealed class ResultRepository
{
    public sealed class StoredProgress
    {
        public int SectionId { get; set; }
        public int Progress { get; set; }
        public long UpdatedMs { get; set; }
    }

    public static Task<IEnumerable<ResultRow>> ResultStampsAsync(DbConnection c, DbTransaction tx, int userId)
        => c.QueryAsync<ResultRow>("SELECT section, subsection, updated FROM results WHERE user_id = @userId", new { userId }, tx);

    public static Task<IEnumerable<StoredProgress>> StoredProgressAsync(DbConnection c, DbTransaction tx, int userId)
        => c.QueryAsync<StoredProgress>("SELECT section_id, progress, updated_ms FROM progress WHERE user_id = @userId", new { userId }, tx);

    /// <summary>Stores the result unless the stored one for that subsection is newer (or as new).</summary>
    public static Task<int> UpsertResultAsync(DbConnection c, DbTransaction tx, int userId, ResultRow r)
        => c.ExecuteAsync("""
            INSERT INTO results (user_id, section, subsection, num_right, fails, expire, updated)
            VALUES (@userId, @Section, @Subsection, @NumRight, @Fails, @Expire, @Updated)
            ON CONFLICT (user_id, section, subsection) DO UPDATE SET
                num_right = excluded.num_right, fails = excluded.fails, expire = excluded.expire, updated = excluded.updated
            WHERE excluded.updated > results.updated
            """, new { userId, r.Section, r.Subsection, r.NumRight, r.Fails, r.Expire, r.Updated }, tx);

    public static async Task UpsertProgressAsync(DbConnection c, DbTransaction tx, int userId, int sectionId, int progress, DateTime localNow, long nowMs)
    {
        // The history is read back in the app's week counting (Monday start, week 1 holds 1 January).
        var (weekYear, week) = History.ClientWeek.Of(localNow);
        int quarter = (localNow.Month - 1) / 3 + 1;
        var p = new { userId, sectionId, progress, nowMs, weekYear, week, year = localNow.Year, quarter, shard = userId % History.HistoryTotals.Shards };
        // The totals first: they need the value the weekly row replaces. On PostgreSQL all in one batch, one round trip.
        bool batch = c is Npgsql.NpgsqlConnection;
        if (!batch) await History.HistoryTotals.ApplyAsync(c, tx, userId, sectionId, weekYear, week, progress);
        await c.ExecuteAsync((batch ? History.HistoryTotals.ApplySql : "") + """
            INSERT INTO progress (user_id, section_id, progress, updated_ms) VALUES (@userId, @sectionId, @progress, @nowMs)
            ON CONFLICT (user_id, section_id) DO UPDATE SET progress = excluded.progress, updated_ms = excluded.updated_ms;
            INSERT INTO progress_weekly (user_id, section_id, year, week, progress, max_progress)
            VALUES (@userId, @sectionId, @weekYear, @week, @progress, @progress)
            ON CONFLICT (user_id, section_id, year, week) DO UPDATE SET progress = excluded.progress,
                max_progress = CASE WHEN excluded.progress > progress_weekly.max_progress
                                    THEN excluded.progress ELSE progress_weekly.max_progress END;
            INSERT INTO progress_quarterly (user_id, section_id, year, quarter, progress, max_progress)
            VALUES (@userId, @sectionId, @year, @quarter, @progress, @progress)
            ON CONFLICT (user_id, section_id, year, quarter) DO UPDATE SET progress = excluded.progress,
                max_progress = CASE WHEN excluded.progress > progress_quarterly.max_progress
                                    THEN excluded.progress ELSE progress_quarterly.max_progress END
            """, p, tx);
    }

    public sealed class ProgressInput
    {
        public int Section { get; set; }
        public int Subsection { get; set; }
        public int NumRight { get; set; }
        public string Expire { get; set; } = "";
    }

    /// <summary>What a section's progress is computed from: every stored result of the user.</summary>
    public static Task<IEnumerable<ProgressInput>> ProgressInputsAsync(DbConnection c, DbTransaction tx, int userId)
        => c.QueryAsync<ProgressInput>("SELECT section, subsection, num_right, expire FROM results WHERE user_id = @userId", new { userId }, tx);

    /// <summary>
    /// The diamond total only grows (a device with an older total never lowers it), and by no more than
    /// <paramref name="allowance"/>. Runs last in every upload's transaction and bumps the record version
    /// for the results and progress written before it.
    /// </summary>
    public static Task SetTotalsAsync(DbConnection c, DbTransaction tx, int userId, int diamonds, long allowance, int stars)
        => c.ExecuteAsync("""
            UPDATE users SET
                diamonds = CASE WHEN @diamonds <= diamonds THEN diamonds
                                WHEN @diamonds > CAST(diamonds AS BIGINT) + @allowance THEN CAST(diamonds AS BIGINT) + @allowance
                                ELSE @diamonds END,
                stars = @stars,
                record_version = record_version + 1
            WHERE id = @userId
            """, new { userId, diamonds, allowance, stars }, tx);

    public sealed class HistoryRow
    {
        public int Year { get; set; }
        public int Period { get; set; }
        public int Progress { get; set; }
        public int MaxProgress { get; set; }
    }

    public static Task<IEnumerable<HistoryRow>> WeeklyAsync(DbConnection c, int userId, int sectionId)
        => c.QueryAsync<HistoryRow>("""
            SELECT year, week AS period, progress, max_progress FROM progress_weekly
            WHERE user_id = @userId AND section_id = @sectionId ORDER BY year, week
            """, new { userId, sectionId });

    public static Task<IEnumerable<HistoryRow>> QuarterlyAsync(DbConnection c, int userId, int sectionId)
        => c.QueryAsync<HistoryRow>("""
            SELECT year, quarter AS period, progress, max_progress FROM progress_quarterly
            WHERE user_id = @userId AND section_id = @sectionId ORDER BY year, quarter
            """, new { userId, sectionId });
}
