using System.Net;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Security;

/// <summary>Floods that cost an attacker nothing: sign-ups, password guessing, hashing.</summary>
public class AbuseLimitTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    private const string LoginPath = "/user/Accountdata/?data={0}";

    [Theory, MemberData(nameof(Backends))]
    public async Task Failed_logins_from_one_address_never_lock_the_owner_out_elsewhere(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await server.Client.CreateAsync("anna", "richtig123");
        var attacker = SourceAddress.Wire(server, SourceAddress.Second);
        var owner = SourceAddress.Wire(server, SourceAddress.First);

        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await attacker.GetQueryAsync(LoginPath, ClientWire.Login("anna", "falsch" + i))).StatusCode);
        var refused = await attacker.GetQueryAsync(LoginPath, ClientWire.Login("anna", "richtig123"));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);

        // The owner, from another address, gets in (answered after the account's short delay).
        Assert.Equal(HttpStatusCode.OK, (await owner.GetQueryAsync(LoginPath, ClientWire.Login("anna", "richtig123"))).StatusCode);
        // Further guesses from a third address are checked, not refused: the account is never hard-locked.
        var third = SourceAddress.Wire(server, System.Net.IPAddress.Parse("127.0.0.3"));
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await third.GetQueryAsync(LoginPath, ClientWire.Login("anna", "nochmal" + i))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await owner.GetQueryAsync(LoginPath, ClientWire.Login("anna", "richtig123"))).StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Concurrent_wrong_logins_are_reserved_before_the_hash_so_only_the_limit_is_checked(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, o => { o.Pbkdf2Iterations = 50_000; o.HashQueueLimit = 400; o.HashQueueTime = TimeSpan.FromSeconds(30); });
        await server.Client.CreateAsync("bert", "richtig123");
        var wire = SourceAddress.Wire(server, SourceAddress.Second);

        var answers = await Task.WhenAll(Enumerable.Range(0, 300).Select(i => wire.GetQueryAsync(LoginPath, ClientWire.Login("bert", "falsch" + i))));
        var statuses = answers.GroupBy(a => a.StatusCode).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(5, statuses.GetValueOrDefault(HttpStatusCode.BadRequest));
        Assert.Equal(295, statuses.GetValueOrDefault(HttpStatusCode.TooManyRequests));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Sign_ups_are_limited_per_address_and_overall(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, o => { o.SignupsPerAddressPerHour = 3; o.SignupsPerHour = 4; });
        var first = SourceAddress.Wire(server, SourceAddress.First);
        var second = SourceAddress.Wire(server, SourceAddress.Second);

        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await SignUpAsync(first, "erste" + i)).StatusCode);
        var refused = await SignUpAsync(first, "erste3");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.Equal(HttpStatusCode.OK, (await SignUpAsync(second, "zweite0")).StatusCode);
        // Four in the hour from all addresses together: the ceiling holds for a fresh address too.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignUpAsync(second, "zweite1")).StatusCode);
        // A refused sign-up created nothing.
        Assert.Equal(HttpStatusCode.BadRequest, (await first.GetQueryAsync(LoginPath, ClientWire.Login("erste3", "geheim123"))).StatusCode);

        server.Time.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(HttpStatusCode.OK, (await SignUpAsync(first, "erste3")).StatusCode);
    }

    [Fact]
    public async Task Hashes_beyond_the_pool_are_refused_with_503_and_reads_stay_answered()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite, o =>
        {
            o.Pbkdf2Iterations = 1_000_000;
            o.HashConcurrency = 1;
            o.HashQueueLimit = 1;
            o.HashQueueTime = TimeSpan.FromMilliseconds(50);
        });
        var signUps = Enumerable.Range(0, 8).Select(i => SignUpAsync(server.Client, "flut" + i)).ToArray();
        var overview = await server.Client.GetAsync("/data/Overview");
        Assert.Equal(HttpStatusCode.OK, overview.StatusCode);
        var answers = await Task.WhenAll(signUps);
        Assert.Contains(answers, a => a.StatusCode == HttpStatusCode.OK);
        var busy = answers.Where(a => a.StatusCode == HttpStatusCode.ServiceUnavailable).ToList();
        Assert.NotEmpty(busy);
        Assert.All(busy, a => Assert.NotNull(a.Headers.RetryAfter));
        Assert.Equal(8, answers.Count(a => a.StatusCode is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable));
    }

    [Fact]
    public async Task Reset_mails_have_an_overall_ceiling_across_addresses()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite, o => { o.MailRequestsPerHour = 10; o.AnonymousMailsPerHour = 2; });
        const string json = """{"username":"nobody"}""";
        Assert.Equal(HttpStatusCode.Unauthorized, (await SourceAddress.Wire(server, SourceAddress.First).GetQueryAsync("/user/RequestNewPasswordMail/?data={0}", json)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SourceAddress.Wire(server, SourceAddress.Second).GetQueryAsync("/user/RequestNewPasswordMail/?data={0}", json)).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SourceAddress.Wire(server, System.Net.IPAddress.Parse("127.0.0.3")).GetQueryAsync("/user/RequestNewPasswordMail/?data={0}", json)).StatusCode);
    }

    internal static Task<HttpResponseMessage> SignUpAsync(ClientWire wire, string nickname)
        => wire.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, nickname, ClientWire.PasswordHash("geheim123"), nickname + "@example.org"));
}
