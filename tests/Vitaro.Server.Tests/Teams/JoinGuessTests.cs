using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Teams;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Teams;

/// <summary>Guessing a team's four-character code with many free accounts and addresses.</summary>
public class JoinGuessTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Theory, MemberData(nameof(Backends))]
    public async Task Wrong_codes_from_many_accounts_and_addresses_pause_the_team_and_tell_its_contact(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend, o => o.JoinTeamFailureLimit = 6);
        var s = new SocialClient(server);
        var team = await server.Host.Services.GetRequiredService<TeamService>()
            .AddAsync("Station 3B", "50667", "Köln", "station3b@example.org", CancellationToken.None);
        var wires = new[] { SourceAddress.Wire(server, SourceAddress.First), SourceAddress.Wire(server, SourceAddress.Second) };

        // Six accounts, two addresses: each account and address stays well under its own limit.
        for (int i = 0; i < 6; i++)
        {
            var guesser = await s.CreateAsync("rater" + i);
            Assert.Equal(HttpStatusCode.Forbidden, (await EnterAsync(wires[i % 2], guesser, team.Id, Wrong(team.Code, i))).StatusCode);
        }
        var member = await s.CreateAsync("kollegin");
        var paused = await EnterAsync(wires[0], member, team.Id, team.Code);
        Assert.Equal(HttpStatusCode.TooManyRequests, paused.StatusCode);
        Assert.NotNull(paused.Headers.RetryAfter);

        var mail = (await s.WaitForMailsAsync("team_join_paused", "station3b@example.org")).Single();
        Assert.Contains("Station 3B", mail.Subject);

        // Other teams are not affected; after the window the team opens again.
        var other = await server.Host.Services.GetRequiredService<TeamService>().AddAsync("Station 4", "50667", "Köln", "", CancellationToken.None);
        Assert.Equal(HttpStatusCode.OK, (await EnterAsync(wires[1], await s.CreateAsync("andere"), other.Id, other.Code)).StatusCode);
        server.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(HttpStatusCode.OK, (await EnterAsync(wires[0], member, team.Id, team.Code)).StatusCode);
    }

    [Fact]
    public async Task Concurrent_guesses_are_counted_before_the_code_is_compared()
    {
        await using var server = await SocialClient.StartAsync(TestServer.Sqlite, o => o.JoinTeamFailureLimit = 5);
        var s = new SocialClient(server);
        var team = await server.Host.Services.GetRequiredService<TeamService>().AddAsync("Station 5", "50667", "Köln", "", CancellationToken.None);
        var guessers = new List<TestUser>();
        for (int i = 0; i < 30; i++) guessers.Add(await s.CreateAsync("flut" + i));
        var wire = SourceAddress.Wire(server, SourceAddress.Second);

        var answers = await Task.WhenAll(guessers.Select((g, i) => EnterAsync(wire, g, team.Id, Wrong(team.Code, i))));
        Assert.Equal(5, answers.Count(a => a.StatusCode == HttpStatusCode.Forbidden));
        Assert.Equal(25, answers.Count(a => a.StatusCode == HttpStatusCode.TooManyRequests));
    }

    private static Task<HttpResponseMessage> EnterAsync(ClientWire wire, TestUser u, int teamId, string code)
        => wire.SendAsync(HttpMethod.Post, "/team/Houses/", $$"""{"id":{{u.Id}},"houseId":{{teamId}},"code":"{{code}}"}""", u.Token);

    /// <summary>A code that is not the team's: the right one with one character changed.</summary>
    internal static string Wrong(string code, int n)
    {
        const string letters = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
        char c = letters[(letters.IndexOf(code[n % 4]) + 1 + n / 4) % letters.Length];
        return code[..(n % 4)] + c + code[(n % 4 + 1)..];
    }
}
