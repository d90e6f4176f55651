using System.Net;
using System.Net.Sockets;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Storage;
using MimeKit;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Mail;

public class SmtpDeliveryTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Fact]
    public async Task Configured_smtp_server_receives_the_mail_and_the_outbox_stays_empty()
    {
        await using var smtp = new LoopbackSmtp();
        await using var server = await SocialClient.StartAsync(TestServer.Sqlite, o =>
        {
            o.SmtpHost = "127.0.0.1";
            o.SmtpPort = smtp.Port;
            o.SmtpSecurity = "None";
            o.MailFrom = "Vitaro Test <noreply@example.org>";
        });
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        Assert.Equal(HttpStatusCode.OK, (await s.Wire.GetAsync("/user/RequestVerificationMail/", anna.Token)).StatusCode);

        var until = DateTime.UtcNow.AddSeconds(30);
        while (smtp.Messages.IsEmpty && DateTime.UtcNow < until) await Task.Delay(50);
        var (from, to, data) = Assert.Single(smtp.Messages);
        Assert.Contains("noreply@example.org", from);
        Assert.Contains("anna@example.org", Assert.Single(to));
        var message = MimeMessage.Load(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(data)));
        Assert.Equal("Bitte bestätige deine E-Mail-Adresse für Vitaro", message.Subject);
        Assert.Contains("/account/verify?t=", message.TextBody);
        Assert.False(Directory.Exists(s.OutboxDirectory) && Directory.EnumerateFiles(s.OutboxDirectory).Any());
    }

    [Fact]
    public async Task Failed_delivery_keeps_the_mail_queued_for_a_later_attempt()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        await using var server = await SocialClient.StartAsync(TestServer.Sqlite, o =>
        {
            o.SmtpHost = "127.0.0.1";
            o.SmtpPort = closedPort;
            o.SmtpSecurity = "None";
        });
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        await s.Wire.GetAsync("/user/RequestVerificationMail/", anna.Token);

        var db = server.Host.Services.GetRequiredService<Database>();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!server.Log.Lines.Any(l => l.Contains("failed, attempt 1 of")) && DateTime.UtcNow < until) await Task.Delay(50);
        var row = await db.ReadAsync(c => c.QuerySingleAsync<(int Attempts, long? SentMs, long NextMs)>("SELECT attempts, sent_ms, next_ms FROM mail_requests"));
        Assert.Equal(1, row.Attempts);
        Assert.Null(row.SentMs);
        Assert.True(row.NextMs > server.Time.GetUtcNow().ToUnixTimeMilliseconds(), "the next attempt waits");
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("anna@example.org"));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task An_address_given_up_after_every_retry_is_marked_failing_until_it_is_changed(string backend)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        await using var server = await SocialClient.StartAsync(backend, o =>
        {
            o.SmtpHost = "127.0.0.1";
            o.SmtpPort = closedPort;
            o.SmtpSecurity = "None";
            o.MailMaxAttempts = 2;
        });
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        async Task<bool> FailingAsync() => (bool)(await ClientWire.ReadJsonAsync(await s.Wire.GetAsync("/user/Tokendata/", anna.Token)))["mailFailing"]!;
        Assert.False(await FailingAsync());
        await s.Wire.GetAsync("/user/RequestVerificationMail/", anna.Token);

        var until = DateTime.UtcNow.AddSeconds(30);
        while (!server.Log.Lines.Any(l => l.Contains("failed, attempt 1 of")) && DateTime.UtcNow < until) await Task.Delay(50);
        Assert.False(await FailingAsync());
        // The retry is due after its pause; the second failure gives the mail up.
        server.Time.Advance(TimeSpan.FromMinutes(5));
        while (!await FailingAsync() && DateTime.UtcNow < until) await Task.Delay(50);
        Assert.True(await FailingAsync());

        var changed = await s.Wire.SendAsync(HttpMethod.Put, "/user/Accountdata", ClientWire.Account(anna.Id, "anna", "", "anna.neu@example.org"), anna.Token);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.False((bool)(await ClientWire.ReadJsonAsync(changed))["mailFailing"]!);
    }
}
