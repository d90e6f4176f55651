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

    /// <summary>A stored result as the upload compares it: dates as <see cref="Results.ResultDates.Stamp"/> numbers.</summary>
    public readonly record struct HeldResult(int Section, int Subsection, int NumRight, long Expire, long Updated);

    /// <summary>The user's record version (null: no such user) and the stored results and progress of that version.</summary>
    public sealed record UploadState(long? Version, List<HeldResult> Results, List<StoredProgress> Progress);

    /// <summary>
    /// What an upload compares against, in one round trip. The version is read first: any upload that
    /// commits before the rest is read bumps it, so an unchanged version later means this state is
    /// still the stored one. In a PostgreSQL transaction the user's row is locked too, so two uploads
    /// of one user run one after the other (SQLite has one writer anyway). The dates are read as
    /// numbers (they are stored as fourteen digits), which spares two strings per stored result.
    /// </summary>
    public static async Task<UploadState> ReadForUploadAsync(DbConnection c, DbTransaction? tx, int userId)
    {
        var state = new UploadReading();
        string sql = tx is not null && c is Npgsql.NpgsqlConnection ? LockedUploadStateSql : UploadStateSql;
        await Statements.ReadAsync(c, tx, sql, state.Read, ("userId", userId));
        return state.State();
    }

    /// <summary>The same outside a transaction, on SQLite through a connection that keeps the statements prepared.</summary>
    public static async Task<UploadState> ReadForUploadAsync(Database db, int userId, CancellationToken ct)
    {
        var state = new UploadReading();
        await db.ReadRowsAsync(UploadStateSql, [new("userId", userId)], state.Read, ct);
        return state.State();
    }

    /// <summary>Collects the three results of the upload state's statements.</summary>
    internal sealed class UploadReading
    {
        private readonly List<HeldResult> _results = new(128);
        private readonly List<StoredProgress> _progress = [];
        private long? _version;

        public void Read(int result, DbDataReader r)
        {
            if (result == 0) _version = r.GetInt64(0);
            else if (result == 1) _results.Add(new HeldResult(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt64(3), r.GetInt64(4)));
            else _progress.Add(new StoredProgress { SectionId = r.GetInt32(0), Progress = r.GetInt32(1), UpdatedMs = r.GetInt64(2) });
        }

        public UploadState State() => new(_version, _results, _progress);
    }

    private const string UploadStateRest = """
        ;
        SELECT section, subsection, num_right, CAST(expire AS BIGINT), CAST(updated AS BIGINT) FROM results WHERE user_id = @userId;
        SELECT section_id, progress, updated_ms FROM progress WHERE user_id = @userId
        """;

    private const string UploadStateSql = VersionSql + UploadStateRest;

    private const string LockedUploadStateSql = VersionSql + " FOR UPDATE" + UploadStateRest;

    /// <summary>The locked reading's statements one by one, for a batch that reads several users.</summary>
    internal static readonly string[] LockedUploadStateStatements =
        [.. LockedUploadStateSql.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)];

    private const string VersionSql = "SELECT record_version FROM users WHERE id = @userId";

    /// <summary>
    /// Locks the user's row and fails (division by zero) unless its record version is still
    /// <c>@version</c>: in a batch before an upload's writes, a state read earlier stands in for
    /// reading it again. The failing value depends on the row, so it cannot be folded at planning.
    /// </summary>
    internal const string ExpectVersionSql = "SELECT 1 / CASE WHEN record_version = @version THEN 1 ELSE 0 END FROM users WHERE id = @userId FOR UPDATE";

    public static async Task<long?> RecordVersionAsync(DbConnection c, DbTransaction tx, int userId)
    {
        long? version = null;
        await Statements.ReadAsync(c, tx, VersionSql, (_, r) => version = r.GetInt64(0), ("userId", userId));
        return version;
    }

    private const string UpsertResultSql = """
        INSERT INTO results (user_id, section, subsection, num_right, fails, expire, updated)
        VALUES (@userId, @section, @subsection, @numRight, @fails, @expire, @updated)
        ON CONFLICT (user_id, section, subsection) DO UPDATE SET
            num_right = excluded.num_right, fails = excluded.fails, expire = excluded.expire, updated = excluded.updated
        WHERE excluded.updated > results.updated
        """;

    /// <summary>Stores the result unless the stored one for that subsection is newer (or as new).</summary>
    public static void AddResult(StatementBatch batch, int userId, int section, int subsection, int numRight, int fails, string expire, string updated)
        => batch.Add(UpsertResultSql, ("userId", userId), ("section", section), ("subsection", subsection), ("numRight", numRight),
            ("fails", fails), ("expire", expire), ("updated", updated));

    public static async Task<int> UpsertResultAsync(DbConnection c, DbTransaction tx, int userId, ResultRow r)
    {
        var batch = new StatementBatch();
        AddResult(batch, userId, r.Section, r.Subsection, r.NumRight, r.Fails, r.Expire, r.Updated);
        return (await batch.ExecuteAsync(c, tx))[0];
    }

    private const string ProgressSql = """
        INSERT INTO progress (user_id, section_id, progress, updated_ms) VALUES (@userId, @sectionId, @progress, @nowMs)
        ON CONFLICT (user_id, section_id) DO UPDATE SET progress = excluded.progress, updated_ms = excluded.updated_ms
        """;

    private const string WeeklySql = """
        INSERT INTO progress_weekly (user_id, section_id, year, week, progress, max_progress)
        VALUES (@userId, @sectionId, @weekYear, @week, @progress, @progress)
        ON CONFLICT (user_id, section_id, year, week) DO UPDATE SET progress = excluded.progress,
            max_progress = CASE WHEN excluded.progress > progress_weekly.max_progress
                                THEN excluded.progress ELSE progress_weekly.max_progress END
        """;

    private const string QuarterlySql = """
        INSERT INTO progress_quarterly (user_id, section_id, year, quarter, progress, max_progress)
        VALUES (@userId, @sectionId, @year, @quarter, @progress, @progress)
        ON CONFLICT (user_id, section_id, year, quarter) DO UPDATE SET progress = excluded.progress,
            max_progress = CASE WHEN excluded.progress > progress_quarterly.max_progress
                                THEN excluded.progress ELSE progress_quarterly.max_progress END
        """;

    /// <summary>The section's progress, its weekly and quarterly history rows and the history totals.</summary>
    public static void AddProgress(StatementBatch batch, int userId, int sectionId, int progress, DateTime localNow, long nowMs)
    {
        // The history is read back in the app's week counting (Monday start, week 1 holds 1 January).
        var (weekYear, week) = History.ClientWeek.Of(localNow);
        int quarter = (localNow.Month - 1) / 3 + 1;
        // The totals first: they need the value the weekly row replaces.
        // Shared by every user of the shard: taken in one order by uploads written together.
        long order = ((long)sectionId << 32) | ((long)weekYear << 16) | ((long)week << 8) | (long)(userId % History.HistoryTotals.Shards);
        foreach (string sql in History.HistoryTotals.ApplyStatements)
            batch.AddShared(order, sql, ("userId", userId), ("sectionId", sectionId), ("weekYear", weekYear), ("week", week), ("shard", userId % History.HistoryTotals.Shards),
                ("progress", progress));
        batch.Add(ProgressSql, ("userId", userId), ("sectionId", sectionId), ("progress", progress), ("nowMs", nowMs));
        batch.Add(WeeklySql, ("userId", userId), ("sectionId", sectionId), ("weekYear", weekYear), ("week", week), ("progress", progress));
        batch.Add(QuarterlySql, ("userId", userId), ("sectionId", sectionId), ("year", localNow.Year), ("quarter", quarter), ("progress", progress));
    }

    public static async Task UpsertProgressAsync(DbConnection c, DbTransaction tx, int userId, int sectionId, int progress, DateTime localNow, long nowMs)
    {
        var batch = new StatementBatch();
        AddProgress(batch, userId, sectionId, progress, localNow, nowMs);
        await batch.ExecuteAsync(c, tx);
    }

    /// <summary>
    /// The diamond total only grows (a device with an older total never lowers it), and by no more than
    /// <paramref name="allowance"/>. Last in every upload's batch: it bumps the record version for the
    /// results and progress written before it.
    /// </summary>
    public static void AddTotals(StatementBatch batch, int userId, int diamonds, long allowance, int stars)
        => batch.Add("""
            UPDATE users SET
                diamonds = CASE WHEN @diamonds <= diamonds THEN diamonds
                                WHEN @diamonds > CAST(diamonds AS BIGINT) + @allowance THEN CAST(diamonds AS BIGINT) + @allowance
                                ELSE @diamonds END,
                stars = @stars,
                record_version = record_version + 1
            WHERE id = @userId
            """, ("diamonds", diamonds), ("allowance", allowance), ("stars", stars), ("userId", userId));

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
