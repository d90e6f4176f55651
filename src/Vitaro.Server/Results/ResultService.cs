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
    private const string DateFormat = "yyyyMMddHHmmss";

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
        return await db.WriteAsync(async (c, tx) =>
        {
            // One read, then every write in one batch: what the writes change is known from the read alone.
            var (storedResults, storedProgress) = await ResultRepository.ReadForUploadAsync(c, tx, userId);
            var held = storedResults.ToDictionary(r => (r.Section, r.Subsection));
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
            var progressOf = storedProgress.ToDictionary(x => x.SectionId);
            int stars = 0;
            // In section order, so concurrent uploads take the rows of the shared history totals in one order (no deadlocks).
            foreach (int sectionId in bySection.Select(g => g.Key).Union(progressOf.Keys).Where(shapes.ContainsKey).Order())
            {
                int value = ProgressRule.Progress(shapes[sectionId],
                    bySection[sectionId].Select(r => new ProgressRule.StoredResult(r.Subsection, r.NumRight, ParseDate(r.Expire))), local);
                if (value >= 100) stars++;
                if (progressOf.TryGetValue(sectionId, out var sp) && sp.Progress == value && SamePeriod(clock.Local(sp.UpdatedMs), local)) continue;
                ResultRepository.AddProgress(writes, userId, sectionId, value, local, now);
            }
            // Always written, even when nothing else changed: it also bumps the record version.
            ResultRepository.AddTotals(writes, userId, p.Diamonds, diamondAllowance, stars);
            await writes.ExecuteAsync(c, tx);
            return changed;
        }, ct);
    }

    /// <summary>
    /// Rows of sections or subsections the content does not have are refused one by one (the device
    /// re-sends its full set after every run, so one stale row must not block the rest), and so are
    /// rows dated in the future, which would otherwise stay "newest" for ever.
    /// </summary>
    private static bool Accepted(ResultRow r, Dictionary<int, SectionShape> shapes, DateTime localNow)
        => shapes.TryGetValue(r.Section, out SectionShape? shape) && shape.Subsections.Contains(r.Subsection)
           && ParseDate(r.Updated) <= localNow + ClockSlack;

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
        DateTime latest = ParseDate(updated) + LongestSchedule;
        if (ParseDate(expire) > latest) expire = latest.ToString(DateFormat, CultureInfo.InvariantCulture);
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

    private static DateTime ParseDate(string text) => DateTime.ParseExact(text, DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Dates must be "yyyyMMddHHmmss": stored as sent, so text order is time order.</summary>
    private static string Date(string? text, string field)
        => text is not null && DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            ? text
            : throw WireException.BadRequest($"{field} is not {DateFormat}");
}
