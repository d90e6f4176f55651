using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using MimeKit;
using Vitaro.Server.Hosting;

namespace Vitaro.Server.Tests.Support;

/// <summary>A signed-in test user.</summary>
internal sealed record TestUser(int Id, string Token, string Nickname);

/// <summary>Requests of the social, team, history and certificate endpoints as the app sends them, and the mail outbox.</summary>
internal sealed class SocialClient(TestServer server)
{
    public const string DefaultSalt = "5867QqRrSsTt";

    public ClientWire Wire => server.Client;

    /// <summary>A test server whose mail worker looks at the queue often.</summary>
    public static Task<TestServer> StartAsync(string backend, Action<VitaroServerOptions>? configure = null)
        => TestServer.StartAsync(backend, o =>
        {
            o.MailPollInterval = TimeSpan.FromMilliseconds(100);
            configure?.Invoke(o);
        });

    public async Task<TestUser> CreateAsync(string nickname, string facility = "St. Marien", string facilityPostcode = "50668",
        int country = 4, string firstname = "Anna", string lastname = "Muster")
    {
        var o = JsonNode.Parse(ClientWire.Account(-1, nickname, ClientWire.PasswordHash("geheim123"), nickname + "@example.org",
            firstname: firstname, country: country))!.AsObject();
        o["facility"] = facility;
        o["facilitypostcode"] = facilityPostcode;
        o["lastname"] = lastname;
        var response = await Wire.SendAsync(HttpMethod.Post, "/user/Accountdata", o.ToJsonString());
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var record = await ClientWire.ReadJsonAsync(response);
        return new TestUser((int)record["id"]!, ClientWire.Token(response)!, nickname);
    }

    public Task<HttpResponseMessage> GetSocialAsync(TestUser u, string list, int id, string postcode = "50667")
        => Wire.GetQueryAsync($"/social/{list}/?data={{0}}", $$"""{"id":"{{id}}","postcode":"{{postcode}}"}""", u.Token);

    public async Task<List<JsonNode>> ListAsync(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = await ClientWire.ReadJsonAsync(response);
        return answer["data"]!.AsArray().Select(x => x!).ToList();
    }

    public async Task<List<string>> NamesAsync(TestUser u, string list, int? id = null)
        => (await ListAsync(await GetSocialAsync(u, list, id ?? u.Id))).Select(x => (string)x["nickname"]!).ToList();

    public Task<HttpResponseMessage> FriendAsync(HttpMethod method, TestUser u, int friendId)
        => Wire.SendAsync(method, "/social/FriendRequest/", $$"""{"friendId":{{friendId}}}""", u.Token);

    public Task<HttpResponseMessage> PlaceGrantAsync(TestUser u, bool grant, int? id = null)
        => Wire.SendAsync(grant ? HttpMethod.Put : HttpMethod.Delete, "/social/Place/", $$"""{"id":{{id ?? u.Id}}}""", u.Token);

    public Task<HttpResponseMessage> TeamsAsync(TestUser u, string filter, int limit = 100)
        => Wire.GetQueryAsync("/team/Houses/?data={0}", new JsonObject { ["limit"] = limit.ToString(), ["filter"] = filter }.ToJsonString(), u.Token);

    public Task<HttpResponseMessage> EnterTeamAsync(TestUser u, int houseId, string code, int? id = null)
        => Wire.SendAsync(HttpMethod.Post, "/team/Houses/", $$"""{"id":{{id ?? u.Id}},"houseId":{{houseId}},"code":"{{code}}"}""", u.Token);

    public Task<HttpResponseMessage> HistoryAsync(TestUser u, string list, int sectionId, int? id = null)
        => Wire.GetQueryAsync($"/history/{list}/?data={{0}}", $$"""{"id":"{{id ?? u.Id}}","sectionId":"{{sectionId}}"}""", u.Token);

    /// <summary>A result upload that sets the section progress values at the server's current time.</summary>
    private int _uploads;

    /// <summary>
    /// Uploads results from which the server computes this progress (section 101 only: the server
    /// computes progress itself, and the other fixture sections have nothing to play). Each upload is
    /// dated a second after the last, so it replaces the earlier results.
    /// </summary>
    public async Task UploadProgressAsync(TestUser u, int progress)
    {
        DateTime updated = server.Time.GetUtcNow().UtcDateTime.AddHours(-1).AddSeconds(Interlocked.Increment(ref _uploads));
        var response = await Wire.SendAsync(HttpMethod.Put, "/user/Results",
            ClientWire.ResultUpload(u.Id, 0, 0, [(101, progress)], ClientWire.ResultsForProgress(progress, updated)), u.Token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>Moves the server's clock to a UTC moment (the test server's local time zone is UTC).</summary>
    public void SetTime(DateTime utc) => server.Time.Advance(new DateTimeOffset(utc, TimeSpan.Zero) - server.Time.GetUtcNow());

    public static string HashWithSalt(string password, string salt)
        => Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(password + salt)));

    public string OutboxDirectory => server.Host.Options.MailOutboxDirectory is { Length: > 0 } d ? d : Path.Combine(server.Host.Options.DataDirectory, "outbox");

    /// <summary>Waits until the outbox holds <paramref name="count"/> mails of the kind (file name) to the address.</summary>
    public async Task<List<MimeMessage>> WaitForMailsAsync(string kind, string to, int count = 1)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            var mails = Directory.Exists(OutboxDirectory)
                ? Directory.GetFiles(OutboxDirectory, $"*-{kind}-*.eml").Order().Select(f => MimeMessage.Load(f))
                    .Where(m => m.To.Mailboxes.Any(x => x.Address == to)).ToList()
                : [];
            if (mails.Count >= count) return mails;
            if (DateTime.UtcNow > until) throw new TimeoutException($"not {count} {kind} mail(s) to {to} in the outbox");
            await Task.Delay(50);
        }
    }

    /// <summary>Requests the verification mail and opens its link, as the user's browser would.</summary>
    public async Task VerifyAsync(TestUser u)
    {
        var requested = await Wire.GetAsync("/user/RequestVerificationMail/", u.Token);
        Assert.Equal(HttpStatusCode.OK, requested.StatusCode);
        var mail = (await WaitForMailsAsync("verification", u.Nickname + "@example.org")).Last();
        var opened = await server.Http.GetAsync(LinkIn(mail));
        Assert.Equal(HttpStatusCode.OK, opened.StatusCode);
    }

    public static string LinkIn(MimeMessage mail)
        => mail.TextBody!.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("http", StringComparison.Ordinal));
}
