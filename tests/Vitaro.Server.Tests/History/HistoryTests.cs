using System.Net;
using System.Text.Json.Nodes;
using Vitaro.Server.History;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.History;

public class HistoryTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    private static async Task<(string Week, string Year, double Progress, double Avg)[]> WeeksAsync(SocialClient s, TestUser u, string list, int section)
        => (await s.ListAsync(await s.HistoryAsync(u, list, section)))
            .Select(w => ((string)w["week"]!, (string)w["year"]!, (double)w["progress"]!, (double)w["avg_progress"]!)).ToArray();

    [Theory, MemberData(nameof(Backends))]
    public async Task Weeks_come_newest_first_across_the_year_boundary(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        s.SetTime(new DateTime(2026, 12, 22, 10, 0, 0)); // Tuesday of week 52
        var anna = await s.CreateAsync("anna");
        var bert = await s.CreateAsync("bert");
        var cleo = await s.CreateAsync("cleo");
        await s.FriendAsync(HttpMethod.Post, anna, bert.Id);
        await s.FriendAsync(HttpMethod.Put, bert, anna.Id);
        await s.UploadProgressAsync(anna, 40);
        await s.UploadProgressAsync(bert, 80);
        await s.UploadProgressAsync(cleo, 20);

        s.SetTime(new DateTime(2027, 1, 2, 10, 0, 0)); // Saturday of week 1 of 2027
        await s.UploadProgressAsync(anna, 70);

        // 28–31 December form week 53 of 2026; a week without upload keeps the value reached.
        Assert.Equal([("1", "2027", 70, 75), ("53", "2026", 40, 60), ("52", "2026", 40, 60)], await WeeksAsync(s, anna, "Friends", 101));
        Assert.Equal([("1", "2027", 80, 75), ("53", "2026", 80, 60), ("52", "2026", 80, 60)], await WeeksAsync(s, bert, "Friends", 101));
        // "Personal": the average over everybody in the section.
        Assert.Equal([("1", "2027", 70, 56.67), ("53", "2026", 40, 46.67), ("52", "2026", 40, 46.67)], await WeeksAsync(s, anna, "Personal", 101));
        // Cleo's friends are only herself.
        Assert.Equal([("1", "2027", 20, 20), ("53", "2026", 20, 20), ("52", "2026", 20, 20)], await WeeksAsync(s, cleo, "Friends", 101));
        // No progress in the section: no weeks.
        Assert.Empty(await WeeksAsync(s, anna, "Friends", 102));

        // Later on, six weeks at most, contiguous, newest first.
        s.SetTime(new DateTime(2027, 3, 1, 8, 0, 0)); // Monday of week 10
        var later = await WeeksAsync(s, anna, "Friends", 101);
        Assert.Equal(["10", "9", "8", "7", "6", "5"], later.Select(w => w.Week).ToArray());
        Assert.All(later, w => Assert.Equal(("2027", 70.0, 75.0), (w.Year, w.Progress, w.Avg)));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Team_and_place_history_need_membership_and_grant(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        var bert = await s.CreateAsync("bert");
        await s.UploadProgressAsync(anna, 60);
        await s.UploadProgressAsync(bert, 100);

        Assert.Empty(await WeeksAsync(s, anna, "Team", 101));
        Assert.Empty(await WeeksAsync(s, anna, "Place", 101));

        var team = (await s.ListAsync(await s.TeamsAsync(anna, "Sonnenhof"))).Single();
        string code = await Teams.TeamTests.CodeOfAsync(server, (int)team["id"]!);
        await s.EnterTeamAsync(anna, (int)team["id"]!, code);
        await s.EnterTeamAsync(bert, (int)team["id"]!, code);
        Assert.Equal([("11", "2026", 60, 80)], await WeeksAsync(s, anna, "Team", 101));

        await s.PlaceGrantAsync(anna, true);
        Assert.Equal([("11", "2026", 60, 60)], await WeeksAsync(s, anna, "Place", 101));
        await s.PlaceGrantAsync(bert, true);
        Assert.Equal([("11", "2026", 60, 80)], await WeeksAsync(s, anna, "Place", 101));

        Assert.Equal(HttpStatusCode.NotFound, (await s.HistoryAsync(anna, "Everybody", 101)).StatusCode);
    }

    [Theory]
    [InlineData(2026, 1, 1, 2026, 1)]
    [InlineData(2026, 1, 4, 2026, 1)]
    [InlineData(2026, 1, 5, 2026, 2)]
    [InlineData(2026, 12, 27, 2026, 52)]
    [InlineData(2026, 12, 28, 2026, 53)]
    [InlineData(2027, 1, 1, 2027, 1)]
    [InlineData(2012, 12, 31, 2012, 54)]
    public void Weeks_start_on_monday_and_week_one_holds_new_year(int y, int m, int d, int year, int week)
        => Assert.Equal((year, week), ClientWeek.Of(new DateTime(y, m, d)));

    [Fact]
    public void Weeks_back_from_new_year_step_through_the_short_weeks()
        => Assert.Equal([(2027, 1), (2026, 53), (2026, 52)], ClientWeek.Back(new DateTime(2027, 1, 2), 3).ToArray());
}
