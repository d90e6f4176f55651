using System.Net;
using System.Text.Json.Nodes;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Results;

/// <summary>Progress, stars, diamonds and certificates come from the results the server holds, not from what a device asserts.</summary>
public class ServerTruthTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Theory, MemberData(nameof(Backends))]
    public async Task Asserted_progress_without_results_earns_no_certificate(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        var upload = await s.Wire.SendAsync(HttpMethod.Put, "/user/Results",
            """{"id":ID,"progress":[{"sectionId":101,"progress":100}],"quizdata":[]}""".Replace("ID", anna.Id.ToString()), anna.Token);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        await s.VerifyAsync(anna);

        const string target = """{"year":"2026","quarter":"1","sectionID":"101","sendCopy":"0"}""";
        Assert.NotEqual(HttpStatusCode.OK, (await s.Wire.GetQueryAsync("/history/RequestCertificate/?data={0}", target, anna.Token)).StatusCode);
        Assert.Empty(await (await s.Wire.GetQueryAsync("/history/CheckCertificate/?data={0}", target, anna.Token)).Content.ReadAsByteArrayAsync());
        var record = await ClientWire.ReadJsonAsync(await s.Wire.GetAsync("/user/Tokendata/", anna.Token));
        Assert.Empty(record["progress"]!.AsArray());
        await Task.Delay(300);
        Assert.Empty(Directory.Exists(s.OutboxDirectory) ? Directory.GetFiles(s.OutboxDirectory, "*certificate*") : []);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Progress_from_played_results_earns_the_certificate(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        await s.UploadProgressAsync(anna, 61);
        await s.VerifyAsync(anna);
        var requested = await s.Wire.GetQueryAsync("/history/RequestCertificate/?data={0}",
            """{"year":"2026","quarter":"1","sectionID":"101","sendCopy":"0"}""", anna.Token);
        Assert.Equal(HttpStatusCode.OK, requested.StatusCode);
        Assert.Single(await s.WaitForMailsAsync("certificate", "anna@example.org"));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Asserted_totals_and_unknown_sections_are_not_taken(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var (id, token) = await server.Client.CreateAsync("mallory");
        var upload = await server.Client.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(id, int.MaxValue, -5,
            [(101, 100), (999, 100), (201, 100)],
            [(999, 1, 3, 0, "20260401090000", "20260310080000"), (101, 99, 3, 0, "20260401090000", "20260310080000"),
             (101, 2, 3, 0, "20260401090000", "20260310080000")]), token);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);

        var record = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", token));
        Assert.Equal([(101, 2)], record["quizdata"]!.AsArray().Select(n => ((int)n!["section"]!, (int)n["subsection"]!)).ToArray());
        // One run of section 101 received: at most 3 answers × 2 diamonds; progress 3 of 102 answers.
        Assert.Equal(6, (int)record["diamonds"]!);
        Assert.Equal(0, (int)record["stars"]!);
        Assert.Equal([(101, 3)], record["progress"]!.AsArray().Select(n => ((int)n!["sectionId"]!, (int)n["progress"]!)).ToArray());

        // The same claim again, with no new run, adds nothing.
        await server.Client.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(id, int.MaxValue, 3, [], []), token);
        Assert.Equal(6, (int)(await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", token)))["diamonds"]!);
        // Nor does a new account or a profile update that claims diamonds.
        var fresh = await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, "reich", ClientWire.PasswordHash("geheim123"), "reich@example.org", diamonds: 5000));
        Assert.Equal(0, (int)(await ClientWire.ReadJsonAsync(fresh))["diamonds"]!);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(3, -1)]
    public async Task Impossible_result_values_are_refused(int right, int fails)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var (id, token) = await server.Client.CreateAsync("nina");
        var upload = await server.Client.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(id, 0, 0, [],
            [(101, 1, right, fails, "20260401090000", "20260310080000")]), token);
        Assert.Equal(HttpStatusCode.BadRequest, upload.StatusCode);
    }

    [Fact]
    public async Task Due_results_count_nothing_future_dated_ones_are_refused_and_far_expiries_are_cut_to_the_longest_schedule()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var (id, token) = await server.Client.CreateAsync("olga");
        // Now is 2026-03-10 09:00: subsection 1 is due (expired), 2 is dated next week, 3 claims to be due in 2099.
        await server.Client.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(id, 0, 0, [],
            [(101, 1, 3, 0, "20260309090000", "20260201080000"), (101, 2, 3, 0, "20260601000000", "20260317080000"),
             (101, 3, 3, 0, "20990101000000", "20260310080000")]), token);

        var record = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", token));
        var rows = record["quizdata"]!.AsArray().ToDictionary(n => (int)n!["subsection"]!, n => (string)n!["expire"]!);
        Assert.Equal([1, 3], rows.Keys.Order().ToArray());
        Assert.Equal("20260907080000", rows[3]);
        // Only subsection 3 counts: 3 of 102 answers.
        Assert.Equal(3, (int)record["progress"]![0]!["progress"]!);

        // Half a year on subsection 3 is due as well, and the next upload brings the progress down to 0.
        server.Time.Advance(TimeSpan.FromDays(200));
        token = ClientWire.Token(await server.Client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("olga", "geheim123")))!;
        await server.Client.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(id, 0, 0, [], []), token);
        record = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", token));
        Assert.Equal(0, (int)record["progress"]![0]!["progress"]!);
    }

    [Fact]
    public async Task A_run_dated_at_the_end_of_the_calendar_is_refused_like_any_future_one()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var (id, token) = await server.Client.CreateAsync("paula");
        // Adding the longest schedule to the last representable day must not fail the whole upload.
        var upload = await server.Client.SendAsync(HttpMethod.Put, "/user/Results", ClientWire.ResultUpload(id, 0, 0, [],
            [(101, 1, 3, 0, "99991231235959", "99991231000000"), (101, 2, 2, 0, "20260601000000", "20260309080000")]), token);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);

        var record = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", token));
        Assert.Equal([2], record["quizdata"]!.AsArray().Select(n => (int)n!["subsection"]!).ToArray());
    }
}
