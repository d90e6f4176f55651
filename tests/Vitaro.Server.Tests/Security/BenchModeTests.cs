using System.Net;
using Vitaro.Server.Hosting;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Security;

/// <summary>Bench mode lifts the sign-up and check limits for the bench's own accounts only, and only when set.</summary>
public class BenchModeTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("bench-", true)]
    public async Task Only_the_bench_accounts_of_a_set_prefix_pass_the_sign_up_and_check_limits(string prefix, bool lifted)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite, o =>
        {
            o.BenchAccountPrefix = prefix;
            o.SignupsPerAddressPerHour = 2;
            o.SignupsPerHour = 3;
            o.CheckLimitPerMinute = 2;
        });
        var wire = SourceAddress.Wire(server, SourceAddress.First);
        var benchSignUps = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++) benchSignUps.Add((await SignUpAsync(wire, "BENCH-user" + i)).StatusCode);
        var benchChecks = new List<HttpStatusCode>();
        for (int i = 0; i < 4; i++)
        {
            benchChecks.Add((await wire.GetQueryAsync("/user/CheckUsername/?data={0}", $$"""{"username":"bench-new{{i}}"}""")).StatusCode);
            benchChecks.Add((await wire.GetQueryAsync("/user/CheckMail/?data={0}", $$"""{"emailclear":"bench-new{{i}}@example.org"}""")).StatusCode);
        }
        if (lifted)
        {
            Assert.All(benchSignUps, s => Assert.Equal(HttpStatusCode.OK, s));
            Assert.All(benchChecks, s => Assert.Equal(HttpStatusCode.OK, s));
            Assert.Contains(server.Log.Lines, l => l.Contains("bench mode") && l.Contains("bench-"));
        }
        else
        {
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK], benchSignUps.Take(2));
            Assert.All(benchSignUps.Skip(2), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
            Assert.Contains(HttpStatusCode.TooManyRequests, benchChecks);
            Assert.DoesNotContain(server.Log.Lines, l => l.Contains("bench mode"));
        }

        // Everybody else meets the limits either way: two sign-ups per address and three overall (of which the
        // counted bench sign-ups took two when the mode is off), two checks per address and minute.
        var other = SourceAddress.Wire(server, SourceAddress.Second);
        var signUps = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++) signUps.Add((await SignUpAsync(other, "anna" + i)).StatusCode);
        Assert.Equal(lifted ? [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests]
            : [HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], signUps);
        var checks = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++) checks.Add((await other.GetQueryAsync("/user/CheckUsername/?data={0}", """{"username":"anna9"}""")).StatusCode);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], checks);
    }

    [Theory]
    [InlineData("bench")]
    [InlineData("x")]
    public void A_short_prefix_is_refused(string prefix)
        => Assert.Throws<SettingsException>(() => new VitaroServerOptions { BenchAccountPrefix = prefix }.Validate());

    private static Task<HttpResponseMessage> SignUpAsync(ClientWire wire, string nickname)
        => wire.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, nickname, ClientWire.PasswordHash("geheim123"), nickname.ToLowerInvariant() + "@example.org"));
}
