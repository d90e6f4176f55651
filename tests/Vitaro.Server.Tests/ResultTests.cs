using System.Net;
using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Storage;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests;

public class ResultTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Theory, MemberData(nameof(Backends))]
    public async Task Results_round_trip_through_login_and_token_check_keeping_the_newest_per_subsection(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;
        var (id, token) = await client.CreateAsync("lena");

        // Device A: two subsections.
        var first = await client.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(id, 40, 0,
            [(101, 50)],
            [(101, 1, 3, 0, "20260401090000", "20260310090000"), (101, 2, 1, 2, "20260312090000", "20260310091000")]), token);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("", (string?)(await ClientWire.ReadJsonAsync(first))["error"]);

        // Device B, older for subsection 1, newer for subsection 2, a subsection section 201 does not have, a lower diamond total.
        var second = await client.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(id, 25, 1,
            [(101, 100), (201, 10)],
            [(101, 1, 0, 5, "20260301000000", "20260201000000"), (101, 2, 3, 0, "20260601000000", "20260311080000"),
             (201, 7, 2, 1, "20260320000000", "20260311080500")]), token);
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);

        foreach (var response in new[]
                 {
                     await client.GetAsync("/user/Tokendata/", token),
                     await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("lena", "geheim123")),
                 })
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            JsonNode record = await ClientWire.ReadJsonAsync(response);
            var q = record["quizdata"]!.AsArray().Select(n => (
                (int)n!["section"]!, (int)n["subsection"]!, (int)n["num_right"]!, (int)n["fails"]!, (string)n["expire"]!, (string)n["updated"]!)).ToList();
            Assert.Equal(
                [(101, 1, 3, 0, "20260401090000", "20260310090000"), (101, 2, 3, 0, "20260601000000", "20260311080000")], q);
            Assert.Equal(["section", "subsection", "num_right", "fails", "expire", "updated"],
                record["quizdata"]![0]!.AsObject().Select(p => p.Key).ToArray());
            // Progress and stars are the server's own: 6 right answers of 34 subsections' 102, whatever the devices said.
            var p = record["progress"]!.AsArray().Select(n => ((int)n!["sectionId"]!, (int)n["progress"]!)).ToList();
            Assert.Equal([(101, 6)], p);
            // Three runs received, each worth at most 3 × 2 diamonds: 40 claimed, 12 allowed; then 18 of the 25 claimed.
            Assert.Equal(18, (int)record["diamonds"]!);
            Assert.Equal(0, (int)record["stars"]!);
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Progress_history_is_kept_per_week_and_per_quarter(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;
        var (id, token) = await client.CreateAsync("mona");
        int uploads = 0;
        async Task Upload(int progress) => Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Put, "/user/Results",
            ClientWire.ResultUpload(id, 0, 0, [(101, progress)],
                ClientWire.ResultsForProgress(progress, server.Time.GetUtcNow().UtcDateTime.AddHours(-1).AddSeconds(++uploads))), token)).StatusCode);

        await Upload(30);   // 2026-03-10: week 11, quarter 1
        await Upload(60);
        await Upload(40);   // falls back later the same week: max stays 60
        server.Time.Advance(TimeSpan.FromDays(7));
        await Upload(50);   // week 12
        server.Time.Advance(TimeSpan.FromDays(30));
        await Upload(80);   // 2026-04-16: week 16, quarter 2

        var db = server.Host.Services.GetRequiredService<Database>();
        var weeks = await db.ReadAsync(c => ResultRepository.WeeklyAsync(c, id, 101));
        Assert.Equal([(2026, 11, 40, 60), (2026, 12, 50, 50), (2026, 16, 80, 80)],
            weeks.Select(w => (w.Year, w.Period, w.Progress, w.MaxProgress)).ToArray());
        var quarters = await db.ReadAsync(c => ResultRepository.QuarterlyAsync(c, id, 101));
        Assert.Equal([(2026, 1, 50, 60), (2026, 2, 80, 80)],
            quarters.Select(w => (w.Year, w.Period, w.Progress, w.MaxProgress)).ToArray());
    }

    [Theory]
    [InlineData("2026031009000")]
    [InlineData("2026-03-10 09:00")]
    [InlineData("20261310090000")]
    public async Task A_result_date_not_in_the_app_format_is_refused_and_nothing_is_stored(string updated)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var client = server.Client;
        var (id, token) = await client.CreateAsync("nina");
        var response = await client.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(id, 5, 0, [(101, 10)],
            [(101, 1, 3, 0, "20260401090000", "20260310090000"), (101, 2, 3, 0, "20260401090000", updated)]), token);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var record = await ClientWire.ReadJsonAsync(await client.GetAsync("/user/Tokendata/", token));
        Assert.Empty(record["quizdata"]!.AsArray());
        Assert.Empty(record["progress"]!.AsArray());
    }

    [Fact]
    public async Task Results_of_one_user_never_show_up_for_another()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var client = server.Client;
        var (idA, tokenA) = await client.CreateAsync("otto");
        var (_, tokenB) = await client.CreateAsync("paula");
        await client.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(idA, 5, 0, [(101, 10)],
            [(101, 1, 3, 0, "20260401090000", "20260310090000")]), tokenA);
        var b = await ClientWire.ReadJsonAsync(await client.GetAsync("/user/Tokendata/", tokenB));
        Assert.Empty(b["quizdata"]!.AsArray());
    }
}
