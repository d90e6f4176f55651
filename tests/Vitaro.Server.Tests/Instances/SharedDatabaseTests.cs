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

/// <summary>Two instances on one database do the once-only work once: the schema at start, each mail.</summary>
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
}
