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
internal sealed class ResultService(
    Database db, ServerClock clock, ContentCatalog catalog, Accounts.RecordVersionCache versions, Accounts.RecordChangeNotices notices)
{
    /// <summary>The longest a run schedules its subsection ahead, plus a day for clocks and time zones.</summary>
    private static readonly TimeSpan LongestSchedule = TimeSpan.FromDays(181);

    /// <summary>How far a device's clock may run ahead of the server's.</summary>
    private static readonly TimeSpan ClockSlack = TimeSpan.FromDays(1);

    public async Task<int> StoreAsync(int userId, UserDataStorage p, CancellationToken ct)
    {
        int changed = await WriteAsync(userId, p, ct);
        // After the commit, before the answer: this instance's next token check reads the record anew.
        versions.Changed(userId);
        return changed;
    }

    private async Task<int> WriteAsync(int userId, UserDataStorage p, CancellationToken ct)
    {
        if (p.Id != userId) throw WireException.Forbidden();
        foreach (Progress? x in p.Progress ?? [])
            if (x is null) throw WireException.BadRequest("progress holds null");
        Dictionary<int, SectionShape> shapes = catalog.Current.Shapes;
        DateTime local = clock.LocalNow;
        long now = clock.NowMs;
        List<SectionResults> sent = p.Quizdata ?? [];
        var results = new List<Incoming>(sent.Count);
        foreach (SectionResults? r in sent)
        {
            Incoming valid = Validate(r);
            if (Accepted(valid, shapes, local)) results.Add(valid);
        }
        // Only the PostgreSQL groups keep the state an upload leaves.
        bool keep = db.Uploads is not null;
        Upload Decide(ResultRepository.UploadState state) => Plan(state, results, p.Diamonds, userId, shapes, local, now, keep);
        // On PostgreSQL the upload joins other users' in one transaction: their stored states read in
        // one round trip (or, as this instance's last uploads left them, only checked), their writes
        // and the commit in another.
        if (db.Uploads is { } groups)
        {
            int changed = await groups.StoreAsync(userId, state =>
            {
                Upload upload = Decide(state);
                return (upload.Writes, upload.Changed, upload.After);
            }, ct);
            // The group's commit did not notify the other instances.
            notices.Changed(userId);
            return changed;
        }
        // SQLite has one writer: the stored state is read and the writes decided before, beside other
        // uploads; the writer only checks that the user's record has not changed since (every upload
        // bumps its version) and writes.
        Upload early = Decide(await ResultRepository.ReadForUploadAsync(db, userId, ct));
        return await db.WriteBatchAsync(async (c, tx) =>
        {
            Upload upload = await ResultRepository.RecordVersionAsync(c, tx, userId) == early.Version
                ? early
                : Decide(await ResultRepository.ReadForUploadAsync(c, tx, userId));
            return (upload.Writes, upload.Changed);
        }, ct);
    }

    /// <summary>
    /// The writes of one upload, decided on the stored state of record version <see cref="Version"/>,
    /// and the state they leave (the next version), or null when there is no such user or none is kept.
    /// </summary>
    private sealed record Upload(long? Version, StatementBatch Writes, int Changed, ResultRepository.UploadState? After);

    /// <summary>A checked result of the upload: its dates as sent (to store) and as stamps (to compare).</summary>
    private readonly record struct Incoming(int Section, int Subsection, int NumRight, int Fails,
        string Expire, string Updated, long ExpireStamp, DateTime UpdatedAt, long UpdatedStamp);

    private Upload Plan(ResultRepository.UploadState state, List<Incoming> results, int diamonds, int userId,
        Dictionary<int, SectionShape> shapes, DateTime local, long now, bool keep)
    {
        var held = new Dictionary<long, ResultRepository.HeldResult>(state.Results.Count + 4);
        foreach (ResultRepository.HeldResult h in state.Results) held.Add(Key(h.Section, h.Subsection), h);
        var writes = new StatementBatch();
        int changed = 0;
        long diamondAllowance = 0;
        // An upload carries the device's complete set; usually one subsection changed, so only newer ones are written.
        foreach (Incoming r in results)
        {
            long key = Key(r.Section, r.Subsection);
            if (held.TryGetValue(key, out ResultRepository.HeldResult stored) && r.UpdatedStamp <= stored.Updated) continue;
            ResultRepository.AddResult(writes, userId, r.Section, r.Subsection, r.NumRight, r.Fails, r.Expire, r.Updated);
            changed++;
            // Each newly received run may have earned at most three right answers' worth.
            diamondAllowance += shapes[r.Section].MaxRunDiamonds;
            held[key] = new ResultRepository.HeldResult(r.Section, r.Subsection, r.NumRight, r.ExpireStamp, r.UpdatedStamp);
        }

        // Right answers that count, per section the content has, with or without stored progress.
        var rightBySection = new Dictionary<int, int>();
        foreach (ResultRepository.HeldResult h in held.Values)
        {
            if (!shapes.TryGetValue(h.Section, out SectionShape? shape)) continue;
            rightBySection.TryGetValue(h.Section, out int sum);
            rightBySection[h.Section] = ProgressRule.Counts(shape, h.Subsection, ResultDates.FromStamp(h.Expire), local) ? sum + h.NumRight : sum;
        }
        foreach (ResultRepository.StoredProgress sp in state.Progress)
            if (shapes.ContainsKey(sp.SectionId)) rightBySection.TryAdd(sp.SectionId, 0);
        int[] sections = [.. rightBySection.Keys];
        // In section order, so concurrent uploads take the rows of the shared history totals in one order (no deadlocks).
        Array.Sort(sections);
        int stars = 0;
        // The progress the writes leave, only where it is kept.
        List<ResultRepository.StoredProgress>? progressAfter = keep && state.Version is not null ? new(state.Progress.Count + 1) : null;
        if (progressAfter is not null)
            foreach (ResultRepository.StoredProgress sp in state.Progress)
                if (!shapes.ContainsKey(sp.SectionId)) progressAfter.Add(sp);
        foreach (int sectionId in sections)
        {
            int value = ProgressRule.Percent(shapes[sectionId], rightBySection[sectionId]);
            if (value >= 100) stars++;
            ResultRepository.StoredProgress? sp = StoredOf(state.Progress, sectionId);
            if (sp is not null && sp.Progress == value && SamePeriod(clock.Local(sp.UpdatedMs), local))
            {
                progressAfter?.Add(sp);
                continue;
            }
            ResultRepository.AddProgress(writes, userId, sectionId, value, local, now);
            progressAfter?.Add(new ResultRepository.StoredProgress { SectionId = sectionId, Progress = value, UpdatedMs = now });
        }
        // Always written, even when nothing else changed: it also bumps the record version, by one.
        ResultRepository.AddTotals(writes, userId, diamonds, diamondAllowance, stars);
        ResultRepository.UploadState? after = progressAfter is not null
            ? new ResultRepository.UploadState(state.Version!.Value + 1, [.. held.Values], progressAfter)
            : null;
        return new Upload(state.Version, writes, changed, after);
    }

    private static long Key(int section, int subsection) => ((long)section << 32) | (uint)subsection;

    /// <summary>A user has a few dozen sections at most: a scan beats building a dictionary per upload.</summary>
    private static ResultRepository.StoredProgress? StoredOf(List<ResultRepository.StoredProgress> progress, int sectionId)
    {
        foreach (ResultRepository.StoredProgress sp in progress)
            if (sp.SectionId == sectionId) return sp;
        return null;
    }

    /// <summary>
    /// Rows of sections or subsections the content does not have are refused one by one (the device
    /// re-sends its full set after every run, so one stale row must not block the rest), and so are
    /// rows dated in the future, which would otherwise stay "newest" for ever.
    /// </summary>
    private static bool Accepted(Incoming r, Dictionary<int, SectionShape> shapes, DateTime localNow)
        => shapes.TryGetValue(r.Section, out SectionShape? shape) && shape.Subsections.Contains(r.Subsection)
           && r.UpdatedAt <= localNow + ClockSlack;

    /// <summary>Same ISO week and same quarter: the history rows of that time already hold the value.</summary>
    private static bool SamePeriod(DateTime a, DateTime b)
        => ISOWeek.GetYear(a) == ISOWeek.GetYear(b) && ISOWeek.GetWeekOfYear(a) == ISOWeek.GetWeekOfYear(b)
           && a.Year == b.Year && (a.Month - 1) / 3 == (b.Month - 1) / 3;

    private static Incoming Validate(SectionResults? r)
    {
        if (r is null) throw WireException.BadRequest("quizdata holds null");
        if (r.NumRight is < 0 or > ProgressRule.QuestionsPerRun) throw WireException.BadRequest("num_right is outside 0..3");
        if (r.Fails < 0) throw WireException.BadRequest("fails is negative");
        DateTime updatedAt = Date(r.Updated, "updated"), expireAt = Date(r.Expire, "expire");
        string expire = r.Expire!;
        // No run schedules further ahead than the longest schedule.
        // (At the calendar's end there is no room to add it; such a run lies in the future and is refused anyway.)
        DateTime latest = updatedAt > DateTime.MaxValue - LongestSchedule ? DateTime.MaxValue : updatedAt + LongestSchedule;
        if (expireAt > latest) (expire, expireAt) = (ResultDates.Text(latest), latest);
        return new Incoming(r.Section, r.Subsection, r.NumRight, r.Fails, expire, r.Updated!,
            ResultDates.Stamp(expireAt), updatedAt, ResultDates.Stamp(updatedAt));
    }

    /// <summary>Dates must be "yyyyMMddHHmmss": stored as sent, so text order is time order.</summary>
    private static DateTime Date(string? text, string field)
        => ResultDates.TryParse(text, out DateTime value) ? value : throw WireException.BadRequest($"{field} is not {ResultDates.Format}");
}
