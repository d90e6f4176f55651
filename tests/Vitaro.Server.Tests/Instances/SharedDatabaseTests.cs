using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Hosting;
using Vitaro.Server.Mail;
using Vitaro.Server.Storage;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Instances;

/// <summary>Two instances on one database do the once-only work once (the schema at start, each mail) and share one set of abuse limits.</summary>
public class SharedDatabaseTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    private static Action<VitaroServerOptions> SendingTo(LoopbackSmtp smtp, string from) => o =>
    {
        o.SmtpHost = "127.0.0.1";
        o.SmtpPort = smtp.Port;
        o.SmtpSecurity = "None";
        o.MailFrom = from;
        o.MailPollInterval = TimeSpan.FromMilliseconds(20);
    };

    /// <summary>Verification mails for the users (by id and nickname), as the request endpoint queues them.</summary>
    private static async Task QueueVerificationMailsAsync(TestServer a, IReadOnlyList<(int Id, string Nickname)> users, int perUser)
    {
        long now = a.Time.GetUtcNow().ToUnixTimeMilliseconds();
        await a.Host.Services.GetRequiredService<Database>().WriteAsync(async (c, tx) =>
        {
            foreach (var (id, nickname) in users)
                for (int i = 0; i < perUser; i++)
                    await MailRepository.EnqueueAsync(c, tx, id, MailRepository.Verification, ClientWire.AddressFor(nickname), null, now);
            return 0;
        });
    }

    private static Task<List<(int Attempts, long? SentMs)>> MailRowsAsync(TestServer a)
        => a.Host.Services.GetRequiredService<Database>().ReadAsync(async c =>
            (await c.QueryAsync<(int, long?)>("SELECT attempts, sent_ms FROM mail_requests ORDER BY id")).AsList());

    private static async Task UntilAllSentAsync(TestServer a, TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        while ((await MailRowsAsync(a)).Any(r => r.SentMs is null))
        {
            if (watch.Elapsed > within) Assert.Fail($"mails still unsent after {within}");
            await Task.Delay(50);
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Each_queued_mail_is_sent_once_while_both_instances_send(string backend)
    {
        await using var smtp = new LoopbackSmtp();
        // A server that takes a moment per mail, so both workers are busy at once.
        smtp.BeforeReply = () => Task.Delay(15);
        var (a, b) = await TestServer.StartTwoAtOnceAsync(backend, SendingTo(smtp, "Vitaro <a@example.org>"),
            o => o.MailFrom = "Vitaro <b@example.org>");
        await using (a)
        await using (b)
        {
            var users = new List<(int, string)>();
            for (int i = 0; i < 4; i++) users.Add(((await a.Client.CreateAsync($"user{i}")).Id, $"user{i}"));
            const int perUser = 10;
            await QueueVerificationMailsAsync(a, users, perUser);

            await UntilAllSentAsync(a, TimeSpan.FromSeconds(90));
            var messages = smtp.Messages.ToList();
            Assert.Equal(users.Count * perUser, messages.Count);
            Assert.All(await MailRowsAsync(a), r => Assert.Equal(1, r.Attempts));
            // Every mail holds its own link: none went out twice.
            var links = messages.Select(m => Regex.Match(MimeKit.MimeMessage.Load(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(m.Data))).TextBody ?? "",
                @"verify\?t=([A-Za-z0-9_\-]{43})").Groups[1].Value).ToList();
            Assert.DoesNotContain("", links);
            Assert.Equal(links.Count, links.Distinct().Count());
            Assert.Contains(messages, m => m.From.Contains("a@example.org"));
            Assert.Contains(messages, m => m.From.Contains("b@example.org"));
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_slow_delivery_is_not_taken_up_by_the_other_instance(string backend)
    {
        await using var smtp = new LoopbackSmtp();
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        smtp.BeforeReply = () => release.Task;
        var (a, b) = await TestServer.StartTwoAtOnceAsync(backend, SendingTo(smtp, "Vitaro <a@example.org>"));
        await using (a)
        await using (b)
        {
            var (id, _) = await a.Client.CreateAsync("anna");
            await QueueVerificationMailsAsync(a, [(id, "anna")], 1);
            var watch = Stopwatch.StartNew();
            while (smtp.Messages.IsEmpty && watch.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(20);
            Assert.Single(smtp.Messages);

            // The delivery hangs well past a first retry's pause; the other worker keeps looking meanwhile.
            a.Time.Advance(TimeSpan.FromSeconds(90));
            await Task.Delay(600);
            Assert.Single(smtp.Messages);

            release.SetResult();
            await UntilAllSentAsync(a, TimeSpan.FromSeconds(30));
            Assert.Single(smtp.Messages);
            Assert.Equal(1, Assert.Single(await MailRowsAsync(a)).Attempts);
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_mail_whose_instance_stopped_mid_delivery_is_sent_by_the_other_once_the_claim_runs_out(string backend)
    {
        await using var smtp = new LoopbackSmtp();
        var never = new TaskCompletionSource();
        smtp.BeforeReply = () => never.Task;
        var (a, b) = await TestServer.StartTwoAtOnceAsync(backend, SendingTo(smtp, "Vitaro <a@example.org>"),
            o => o.MailFrom = "Vitaro <b@example.org>");
        await using (a)
        await using (b)
        {
            var (id, _) = await a.Client.CreateAsync("anna");
            await QueueVerificationMailsAsync(a, [(id, "anna")], 1);
            var watch = Stopwatch.StartNew();
            while (smtp.Messages.IsEmpty && watch.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(20);
            bool firstWasA = Assert.Single(smtp.Messages).From.Contains("a@example.org");

            // The instance holding the attempt stops before the server answered: the mail stays claimed.
            smtp.BeforeReply = null;
            await (firstWasA ? a.Host : b).StopAsync();
            Assert.Null(Assert.Single(await MailRowsAsync(a)).SentMs);
            a.Time.Advance(MailWorker.ClaimLength - TimeSpan.FromSeconds(10));
            await Task.Delay(400);
            Assert.Single(smtp.Messages);

            a.Time.Advance(TimeSpan.FromSeconds(20));
            await UntilAllSentAsync(a, TimeSpan.FromSeconds(30));
            var messages = smtp.Messages.ToList();
            Assert.Equal(2, messages.Count);
            Assert.Contains(firstWasA ? "b@example.org" : "a@example.org", messages[1].From);
            Assert.Equal(2, Assert.Single(await MailRowsAsync(a)).Attempts);
            never.SetResult();
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Two_instances_starting_at_once_on_a_new_database_both_serve_one_schema(string backend)
    {
        var (a, b) = await TestServer.StartTwoAtOnceAsync(backend, o => o.MailPollInterval = TimeSpan.FromMilliseconds(200));
        await using (a)
        await using (b)
        {
            Assert.Equal(HttpStatusCode.OK, (await a.Http.GetAsync(a.Host.HealthAddress)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await a.Http.GetAsync(b.HealthAddress)).StatusCode);
            var twice = await a.Host.Services.GetRequiredService<Database>().ReadAsync(c =>
                c.QueryAsync<int>("SELECT version FROM schema_version GROUP BY version HAVING COUNT(*) > 1"));
            Assert.Empty(twice);
            var teams = await a.Host.Services.GetRequiredService<Database>().ReadAsync(c => c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM teams"));
            Assert.Equal(4, teams);

            var (_, token) = await new ClientWire(a.Http, b.BaseAddress).CreateAsync("tom");
            Assert.Equal(HttpStatusCode.OK, (await a.Client.GetAsync("/user/Tokendata/", token)).StatusCode);
        }
    }
    private const string LoginPath = "/user/Accountdata/?data={0}";

    /// <summary>Both instances with short delays, as the single-instance limit tests run them.</summary>
    private static Task<(TestServer First, VitaroServerHost Second)> StartTwoForLimitsAsync(Action<VitaroServerOptions>? configure = null)
        => TestServer.StartTwoAtOnceAsync(TestServer.Postgres, o =>
        {
            o.LoginDelayBase = TimeSpan.FromMilliseconds(20);
            o.LoginDelayMax = TimeSpan.FromMilliseconds(100);
            o.RefusalDelay = TimeSpan.FromMilliseconds(20);
            o.MailPollInterval = TimeSpan.FromMilliseconds(200);
            configure?.Invoke(o);
        });

    /// <summary>A client of each instance, both connecting from <paramref name="address"/>.</summary>
    private static ClientWire[] Wires(TestServer a, VitaroServerHost b, IPAddress address)
        => [new ClientWire(SourceAddress.Client(address), a.Host.BaseAddress), new ClientWire(SourceAddress.Client(address), b.BaseAddress)];

    [PostgresFact]
    public async Task Failed_logins_spread_over_both_instances_lock_after_the_single_instance_limit()
    {
        var (a, b) = await StartTwoForLimitsAsync();
        await using (a)
        await using (b)
        {
            await a.Client.CreateAsync("anna", "richtig123");
            var wires = Wires(a, b, SourceAddress.Second);

            // Four failures over both, then a success on the other instance: the pair's count starts afresh.
            for (int i = 0; i < 4; i++)
                Assert.Equal(HttpStatusCode.BadRequest, (await wires[i % 2].GetQueryAsync(LoginPath, ClientWire.Login("anna", "falsch" + i))).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await wires[1].GetQueryAsync(LoginPath, ClientWire.Login("anna", "richtig123"))).StatusCode);
            for (int i = 0; i < 5; i++)
                Assert.Equal(HttpStatusCode.BadRequest, (await wires[i % 2].GetQueryAsync(LoginPath, ClientWire.Login("anna", "wieder" + i))).StatusCode);
            foreach (var wire in wires)
            {
                var refused = await wire.GetQueryAsync(LoginPath, ClientWire.Login("anna", "richtig123"));
                Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
                Assert.NotNull(refused.Headers.RetryAfter);
            }
            // The owner elsewhere still gets in, on either instance.
            foreach (var owner in Wires(a, b, SourceAddress.First))
                Assert.Equal(HttpStatusCode.OK, (await owner.GetQueryAsync(LoginPath, ClientWire.Login("anna", "richtig123"))).StatusCode);

            // The stored keys are keyed hashes: neither the name nor the address is in the table.
            var keys = await a.Host.Services.GetRequiredService<Database>().ReadAsync(async c =>
                (await c.QueryAsync<string>("SELECT kind || ' ' || key FROM abuse_counters")).AsList());
            Assert.NotEmpty(keys);
            Assert.DoesNotContain(keys, k => k.Contains("anna") || k.Contains("127.0.0"));

            a.Time.Advance(TimeSpan.FromMinutes(6));
            Assert.Equal(HttpStatusCode.OK, (await wires[0].GetQueryAsync(LoginPath, ClientWire.Login("anna", "richtig123"))).StatusCode);
        }
    }

    [PostgresFact]
    public async Task Concurrent_wrong_logins_on_both_instances_pass_only_the_limit()
    {
        var (a, b) = await StartTwoForLimitsAsync(o => { o.Pbkdf2Iterations = 20_000; o.HashQueueLimit = 400; o.HashQueueTime = TimeSpan.FromSeconds(30); });
        await using (a)
        await using (b)
        {
            await a.Client.CreateAsync("bert", "richtig123");
            var wires = Wires(a, b, SourceAddress.Second);
            var answers = await Task.WhenAll(Enumerable.Range(0, 120).Select(i => wires[i % 2].GetQueryAsync(LoginPath, ClientWire.Login("bert", "falsch" + i))));
            Assert.Equal(5, answers.Count(x => x.StatusCode == HttpStatusCode.BadRequest));
            Assert.Equal(115, answers.Count(x => x.StatusCode == HttpStatusCode.TooManyRequests));
        }
    }

    [PostgresFact]
    public async Task Join_code_guesses_over_both_instances_pause_the_team_at_its_limit()
    {
        var (a, b) = await StartTwoForLimitsAsync(o => o.JoinTeamFailureLimit = 6);
        await using (a)
        await using (b)
        {
            var team = await a.Host.Services.GetRequiredService<Vitaro.Server.Teams.TeamService>()
                .AddAsync("Station 3B", "50667", "Köln", "", CancellationToken.None);
            var wires = Wires(a, b, SourceAddress.Second);
            for (int i = 0; i < 6; i++)
            {
                var (id, token) = await a.Client.CreateAsync("rater" + i);
                Assert.Equal(HttpStatusCode.Forbidden, (await EnterAsync(wires[i % 2], id, token, team.Id, Teams.JoinGuessTests.Wrong(team.Code, i))).StatusCode);
            }
            var (member, memberToken) = await a.Client.CreateAsync("kollegin");
            foreach (var wire in wires)
                Assert.Equal(HttpStatusCode.TooManyRequests, (await EnterAsync(wire, member, memberToken, team.Id, team.Code)).StatusCode);
            a.Time.Advance(TimeSpan.FromMinutes(16));
            Assert.Equal(HttpStatusCode.OK, (await EnterAsync(wires[1], member, memberToken, team.Id, team.Code)).StatusCode);
        }
    }

    private static Task<HttpResponseMessage> EnterAsync(ClientWire wire, int id, string token, int teamId, string code)
        => wire.SendAsync(HttpMethod.Post, "/team/Houses/", $$"""{"id":{{id}},"houseId":{{teamId}},"code":"{{code}}"}""", token);

    [PostgresFact]
    public async Task Sign_ups_over_both_instances_meet_one_limit_per_address_and_overall()
    {
        var (a, b) = await StartTwoForLimitsAsync(o => { o.SignupsPerAddressPerHour = 3; o.SignupsPerHour = 4; });
        await using (a)
        await using (b)
        {
            var first = Wires(a, b, SourceAddress.First);
            var second = Wires(a, b, SourceAddress.Second);
            for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await Security.AbuseLimitTests.SignUpAsync(first[i % 2], "erste" + i)).StatusCode);
            var refused = await Security.AbuseLimitTests.SignUpAsync(first[1], "erste3");
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
            Assert.Equal(HttpStatusCode.OK, (await Security.AbuseLimitTests.SignUpAsync(second[0], "zweite0")).StatusCode);
            Assert.Equal(HttpStatusCode.TooManyRequests, (await Security.AbuseLimitTests.SignUpAsync(second[1], "zweite1")).StatusCode);
            a.Time.Advance(TimeSpan.FromMinutes(61));
            Assert.Equal(HttpStatusCode.OK, (await Security.AbuseLimitTests.SignUpAsync(first[1], "erste3")).StatusCode);
        }
    }

    [PostgresFact]
    public async Task Name_checks_and_mail_requests_over_both_instances_meet_one_limit()
    {
        var (a, b) = await StartTwoForLimitsAsync(o => { o.CheckLimitPerMinute = 3; o.MailRequestsPerHour = 3; });
        await using (a)
        await using (b)
        {
            var (_, token) = await a.Client.CreateAsync("carla");
            var wires = Wires(a, b, SourceAddress.First);
            // Name and address checks count together, as on one instance; mail requests have their own limit.
            foreach (var requests in new[]
            {
                new[] { ("/user/CheckUsername/?data={0}", """{"username":"x"}""", (string?)null), ("/user/CheckMail/?data={0}", """{"emailclear":"x@y.z"}""", null) },
                new[] { ("/user/RequestVerificationMail/?data={0}", "{}", (string?)token) },
            })
            {
                for (int i = 0; i < 3; i++)
                {
                    var (path, json, auth) = requests[i % requests.Length];
                    Assert.NotEqual(HttpStatusCode.TooManyRequests, (await wires[i % 2].GetQueryAsync(path, json, auth)).StatusCode);
                }
                var (lastPath, lastJson, lastAuth) = requests[^1];
                var refused = await wires[1].GetQueryAsync(lastPath, lastJson, lastAuth);
                Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
                Assert.NotNull(refused.Headers.RetryAfter);
            }
            a.Time.Advance(TimeSpan.FromMinutes(2));
            Assert.NotEqual(HttpStatusCode.TooManyRequests, (await wires[0].GetQueryAsync("/user/CheckUsername/?data={0}", """{"username":"x"}""")).StatusCode);
        }
    }
}
