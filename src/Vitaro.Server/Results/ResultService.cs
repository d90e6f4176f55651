using System.Globalization;
using Vitaro.Server.Catalog;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Results;

/// <summary>
/// Stores an upload of the device's complete results: newest per subsection. Progress, stars and
/// so certificates are computed here from the results the server holds, with the app's rule; the
/// progress and stars the device sends are not trusted, and the diamond total grows at most by what
/// the newly received runs can have earned.
/// </summary>
internal sealed class ResultService(Database db, ServerClock clock, ContentCatalog catalog)
{
    /// <summary>The longest a run schedules its subsection ahead, plus a day for clocks and time zones.</summary>
    private static readonly TimeSpan LongestSchedule = TimeSpan.FromDays(181);

    /// <summary>How far a device's clock may run ahead of the server's.</summary>
    private static readonly TimeSpan ClockSlack = TimeSpan.FromDays(1);

    public async Task<int> StoreAsync(int userId, UserDataStorage p, CancellationToken ct)
    {
        if (p.Id != userId) throw WireException.Forbidden();
        if ((p.Progress ?? []).Any(x => x is null)) throw WireException.BadRequest("progress holds null");
        Dictionary<int, SectionShape> shapes = catalog.Current.Shapes;
        DateTime local = clock.LocalNow;
        long now = clock.NowMs;
        var results = (p.Quizdata ?? []).Select(Validate).Where(r => Accepted(r, shapes, local)).ToList();
        Upload Decide(ResultRepository.UploadState state) => Plan(state, results, p.Diamonds, userId, shapes, local, now);
        // SQLite has one writer: the stored state is read and the writes decided before, beside other
        // uploads; the writer only checks that the user's record has not changed since (every upload
        // bumps its version) and writes. On PostgreSQL reading in the transaction costs no more.
        Upload? early = db.Engine == DbEngine.Sqlite
            ? Decide(await db.ReadAsync(c => ResultRepository.ReadForUploadAsync(c, null, userId), ct))
            : null;
        return await db.WriteAsync(async (c, tx) =>
        {
            Upload upload = early is not null && await ResultRepository.RecordVersionAsync(c, tx, userId) == early.Version
                ? early
                : Decide(await ResultRepository.ReadForUploadAsync(c, tx, userId));
            await upload.Writes.ExecuteAsync(c, tx);
            return upload.Changed;
        }, ct);
    }

    /// <summary>The writes of one upload, decided on the stored state of record version <see cref="Version"/>.</summary>
    private sealed record Upload(long? Version, StatementBatch Writes, int Changed);

    private Upload Plan(ResultRepository.UploadState state, List<ResultRow> results, int diamonds, int userId,
        Dictionary<int, SectionShape> shapes, DateTime local, long now)
    {
        var held = state.Results.ToDictionary(r => (r.Section, r.Subsection));
        var writes = new StatementBatch();
        int changed = 0;
        long diamondAllowance = 0;
        // An upload carries the device's complete set; usually one subsection changed, so only newer ones are written.
        foreach (ResultRow r in results)
        {
            if (held.TryGetValue((r.Section, r.Subsection), out ResultRow? stored) && string.CompareOrdinal(r.Updated, stored.Updated) <= 0) continue;
            ResultRepository.AddResult(writes, userId, r);
            changed++;
            // Each newly received run may have earned at most three right answers' worth.
            diamondAllowance += shapes[r.Section].MaxRunDiamonds;
            held[(r.Section, r.Subsection)] = r;
        }

        var bySection = held.Values.ToLookup(r => r.Section);
        var progressOf = state.Progress.ToDictionary(x => x.SectionId);
        int stars = 0;
        // In section order, so concurrent uploads take the rows of the shared history totals in one order (no deadlocks).
        foreach (int sectionId in bySection.Select(g => g.Key).Union(progressOf.Keys).Where(shapes.ContainsKey).Order())
        {
            int value = ProgressRule.Progress(shapes[sectionId],
                bySection[sectionId].Select(r => new ProgressRule.StoredResult(r.Subsection, r.NumRight, ResultDates.Parse(r.Expire))), local);
            if (value >= 100) stars++;
            if (progressOf.TryGetValue(sectionId, out var sp) && sp.Progress == value && SamePeriod(clock.Local(sp.UpdatedMs), local)) continue;
            ResultRepository.AddProgress(writes, userId, sectionId, value, local, now);
        }
        // Always written, even when nothing else changed: it also bumps the record version.
        ResultRepository.AddTotals(writes, userId, diamonds, diamondAllowance, stars);
        return new Upload(state.Version, writes, changed);
    }

    /// <summary>
    /// Rows of sections or subsections the content does not have are refused one by one (the device
    /// re-sends its full set after every run, so one stale row must not block the rest), and so are
    /// rows dated in the future, which would otherwise stay "newest" for ever.
    /// </summary>
    private static bool Accepted(ResultRow r, Dictionary<int, SectionShape> shapes, DateTime localNow)
        => shapes.TryGetValue(r.Section, out SectionShape? shape) && shape.Subsections.Contains(r.Subsection)
           && ResultDates.Parse(r.Updated) <= localNow + ClockSlack;

    /// <summary>Same ISO week and same quarter: the history rows of that time already hold the value.</summary>
    private static bool SamePeriod(DateTime a, DateTime b)
        => ISOWeek.GetYear(a) == ISOWeek.GetYear(b) && ISOWeek.GetWeekOfYear(a) == ISOWeek.GetWeekOfYear(b)
           && a.Year == b.Year && (a.Month - 1) / 3 == (b.Month - 1) / 3;

    private static ResultRow Validate(SectionResults? r)
    {
        if (r is null) throw WireException.BadRequest("quizdata holds null");
        if (r.NumRight is < 0 or > ProgressRule.QuestionsPerRun) throw WireException.BadRequest("num_right is outside 0..3");
        if (r.Fails < 0) throw WireException.BadRequest("fails is negative");
        string updated = Date(r.Updated, "updated"), expire = Date(r.Expire, "expire");
        // No run schedules further ahead than the longest schedule.
        DateTime latest = ResultDates.Parse(updated) + LongestSchedule;
        if (ResultDates.Parse(expire) > latest) expire = ResultDates.Text(latest);
        return new ResultRow
        {
            Section = r.Section,
            Subsection = r.Subsection,
            NumRight = r.NumRight,
            Fails = r.Fails,
            Expire = expire,
            Updated = updated,
        };
    }

    /// <summary>Dates must be "yyyyMMddHHmmss": stored as sent, so text order is time order.</summary>
    private static string Date(string? text, string field)
        => ResultDates.TryParse(text, out _) ? text! : throw WireException.BadRequest($"{field} is not {ResultDates.Format}");
}
