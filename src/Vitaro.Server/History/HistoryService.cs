using System.Globalization;
using Vitaro.Server.Hosting;
using Vitaro.Server.Social;
using Vitaro.Server.Storage;
using Vitaro.Server.Teams;
using Vitaro.Server.Wire;

namespace Vitaro.Server.History;

/// <summary>
/// Weekly history of one section for a group: the newest weeks first, back to the first week in
/// which the group has any progress; "progress" is the user's, "avg_progress" the group's average.
/// </summary>
internal sealed class HistoryService(Database db, ServerClock clock)
{
    /// <summary>The app shows six week columns.</summary>
    public const int Weeks = 6;

    public static readonly IReadOnlySet<string> Lists = new HashSet<string>(StringComparer.Ordinal) { "Friends", "Place", "Team", "Personal" };

    public Task<List<HistoryInfo>> WeeksAsync(int userId, string list, HistoryPayload p, CancellationToken ct)
    {
        if (WireNumber.Parse(p.Id, "id") != userId) throw WireException.Forbidden();
        int sectionId = WireNumber.Parse(p.SectionId, "sectionId");
        DateTime today = clock.LocalNow;
        return db.ReadAsync(async c =>
        {
            // Null: everybody ("Personal", from the running totals); an empty group has no history.
            IReadOnlyCollection<int>? members = list switch
            {
                "Friends" => [userId, .. await SocialRepository.FriendsOfAsync(c, userId)],
                "Place" => await SocialRepository.PlaceOfAsync(c, userId) is { } me ? await SocialRepository.PlaceMembersAsync(c, me) : [],
                "Team" => await TeamRepository.TeamOfAsync(c, userId) is int team ? await SocialRepository.TeamMembersAsync(c, team) : [],
                "Personal" => null,
                _ => throw WireException.NotFound(),
            };
            if (members is { Count: 0 }) return [];
            var weeks = ClientWeek.Back(today, Weeks).Reverse().ToList();
            if (members is null) return await EverybodyAsync(c, userId, sectionId, weeks);
            int fromKey = ClientWeek.Key(weeks[0].Year, weeks[0].Week), toKey = ClientWeek.Key(weeks[^1].Year, weeks[^1].Week);
            // Each user's value as the weeks pass: the last one before the window, then the uploads within it.
            var current = await HistoryRepository.ValuesBeforeAsync(c, sectionId, fromKey, members);
            var within = await HistoryRepository.ValuesWithinAsync(c, sectionId, fromKey, toKey, members);
            var answer = new List<HistoryInfo>();
            int next = 0;
            foreach (var (year, week) in weeks)
            {
                int key = ClientWeek.Key(year, week);
                for (; next < within.Count && ClientWeek.Key(within[next].Year, within[next].Week) <= key; next++)
                    current[within[next].UserId] = within[next].Progress;
                // Weeks before the group's first progress in the section are left out.
                if (current.Count == 0) continue;
                answer.Add(new HistoryInfo
                {
                    Progress = current.GetValueOrDefault(userId),
                    AvgProgress = Math.Round(current.Values.Average(), 2),
                    Week = week.ToString(CultureInfo.InvariantCulture),
                    Year = year.ToString(CultureInfo.InvariantCulture),
                });
            }
            answer.Reverse();
            return answer;
        }, ct);
    }

    /// <summary>
    /// "Personal": the average over everybody comes from the running totals (the same sum and count
    /// the per-user rows give), the user's own value from their own rows.
    /// </summary>
    private static async Task<List<HistoryInfo>> EverybodyAsync(System.Data.Common.DbConnection c, int userId, int sectionId, List<(int Year, int Week)> weeks)
    {
        int fromKey = ClientWeek.Key(weeks[0].Year, weeks[0].Week), toKey = ClientWeek.Key(weeks[^1].Year, weeks[^1].Week);
        var totals = await HistoryTotals.UpToAsync(c, sectionId, toKey);
        var mine = await HistoryRepository.ValuesBeforeAsync(c, sectionId, fromKey, [userId]);
        var within = await HistoryRepository.ValuesWithinAsync(c, sectionId, fromKey, toKey, [userId]);
        var answer = new List<HistoryInfo>();
        long sum = 0, count = 0;
        int nextTotal = 0, next = 0;
        foreach (var (year, week) in weeks)
        {
            int key = ClientWeek.Key(year, week);
            for (; nextTotal < totals.Count && ClientWeek.Key(totals[nextTotal].Year, totals[nextTotal].Week) <= key; nextTotal++)
            {
                sum += totals[nextTotal].ProgressSum;
                count += totals[nextTotal].UserCount;
            }
            for (; next < within.Count && ClientWeek.Key(within[next].Year, within[next].Week) <= key; next++)
                mine[userId] = within[next].Progress;
            if (count == 0) continue;
            answer.Add(new HistoryInfo
            {
                Progress = mine.GetValueOrDefault(userId),
                AvgProgress = Math.Round((double)sum / count, 2),
                Week = week.ToString(CultureInfo.InvariantCulture),
                Year = year.ToString(CultureInfo.InvariantCulture),
            });
        }
        answer.Reverse();
        return answer;
    }
}
