using System.Globalization;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Results;

/// <summary>Stores an upload of the device's complete results: newest per subsection, progress with history, totals.</summary>
internal sealed class ResultService(Database db, ServerClock clock)
{
    private const string DateFormat = "yyyyMMddHHmmss";

    public async Task<int> StoreAsync(int userId, UserDataStorage p, CancellationToken ct)
    {
        if (p.Id != userId) throw WireException.Forbidden();
        var results = (p.Quizdata ?? []).Select(Validate).ToList();
        var progress = (p.Progress ?? []).ToList();
        if (progress.Any(x => x is null)) throw WireException.BadRequest("progress holds null");
        long now = clock.NowMs;
        DateTime local = clock.LocalNow;
        return await db.WriteAsync(async (c, tx) =>
        {
            // An upload carries the device's complete set; usually one subsection changed, so only newer ones are written.
            var stamps = (await ResultRepository.ResultStampsAsync(c, tx, userId)).ToDictionary(r => (r.Section, r.Subsection), r => r.Updated);
            int changed = 0;
            foreach (ResultRow r in results)
            {
                if (stamps.TryGetValue((r.Section, r.Subsection), out string? stored) && string.CompareOrdinal(r.Updated, stored) <= 0) continue;
                changed += await ResultRepository.UpsertResultAsync(c, tx, userId, r);
                stamps[(r.Section, r.Subsection)] = r.Updated;
            }
            var storedProgress = (await ResultRepository.StoredProgressAsync(c, tx, userId)).ToDictionary(x => x.SectionId);
            // One entry per section; a repeated section counts with its last value. In section order, so
            // concurrent uploads take the rows of the shared history totals in one order (no deadlocks).
            foreach (var (sectionId, value) in progress.GroupBy(x => x.SectionId).OrderBy(g => g.Key).Select(g => (g.Key, g.Last().Value)))
            {
                if (storedProgress.TryGetValue(sectionId, out var sp) && sp.Progress == value && SamePeriod(clock.Local(sp.UpdatedMs), local)) continue;
                await ResultRepository.UpsertProgressAsync(c, tx, userId, sectionId, value, local, now);
            }
            // Always written, even when nothing else changed: it also bumps the record version.
            await ResultRepository.SetTotalsAsync(c, tx, userId, p.Diamonds, p.Stars);
            return changed;
        }, ct);
    }

    /// <summary>Same ISO week and same quarter: the history rows of that time already hold the value.</summary>
    private static bool SamePeriod(DateTime a, DateTime b)
        => ISOWeek.GetYear(a) == ISOWeek.GetYear(b) && ISOWeek.GetWeekOfYear(a) == ISOWeek.GetWeekOfYear(b)
           && a.Year == b.Year && (a.Month - 1) / 3 == (b.Month - 1) / 3;

    private static ResultRow Validate(SectionResults? r)
    {
        if (r is null) throw WireException.BadRequest("quizdata holds null");
        return new ResultRow
        {
            Section = r.Section,
            Subsection = r.Subsection,
            NumRight = r.NumRight,
            Fails = r.Fails,
            Expire = Date(r.Expire, "expire"),
            Updated = Date(r.Updated, "updated"),
        };
    }

    /// <summary>Dates must be "yyyyMMddHHmmss": stored as sent, so text order is time order.</summary>
    private static string Date(string? text, string field)
        => text is not null && DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            ? text
            : throw WireException.BadRequest($"{field} is not {DateFormat}");
}
