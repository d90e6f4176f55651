using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests;

public class TokenAndAccessTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    private static readonly string ValidShapeUnknown = new('A', 43);

    [Theory, MemberData(nameof(Backends))]
    public async Task Token_check_answers_404_for_missing_unknown_malformed_expired_and_200_for_a_valid_token(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, o => o.TokenLifetime = TimeSpan.FromDays(90));
        var client = server.Client;
        var (_, token) = await client.CreateAsync("hanna");
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/user/Tokendata/", token)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/user/Tokendata/")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/user/Tokendata/", ValidShapeUnknown)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/user/Tokendata/", "' OR 1=1 --")).StatusCode);

        // Sliding expiry: use after 60 days keeps the token 90 days from then.
        server.Time.Advance(TimeSpan.FromDays(60));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/user/Tokendata/", token)).StatusCode);
        server.Time.Advance(TimeSpan.FromDays(60));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/user/Tokendata/", token)).StatusCode);
        server.Time.Advance(TimeSpan.FromDays(91));
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/user/Tokendata/", token)).StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task The_database_holds_only_the_sha256_of_a_token_and_no_client_password_hash(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var (id, token) = await server.Client.CreateAsync("ulla", "geheim123");
        var db = server.Host.Services.GetRequiredService<Vitaro.Server.Storage.Database>();
        var hashes = await db.ReadAsync(c => Dapper.SqlMapper.QueryAsync<string>(c, "SELECT token_hash FROM tokens WHERE user_id = @id", new { id }));
        Assert.Equal([Vitaro.Server.Security.TokenCodec.Digest(token)], hashes.ToArray());
        string? stored = await db.ReadAsync(c => Dapper.SqlMapper.ExecuteScalarAsync<string>(c, "SELECT password_hash FROM users WHERE id = @id", new { id }));
        Assert.DoesNotContain(ClientWire.PasswordHash("geheim123"), stored!);
        Assert.StartsWith("pbkdf2-sha256$", stored);
    }

    public enum TokenCase { None, Unknown, Expired }

    public static TheoryData<string, string, TokenCase, HttpStatusCode> EndpointCases()
    {
        var data = new TheoryData<string, string, TokenCase, HttpStatusCode>();
        foreach (TokenCase t in Enum.GetValues<TokenCase>())
        {
            data.Add("GET", "/user/Tokendata/", t, HttpStatusCode.NotFound);
            data.Add("PUT", "/user/Accountdata", t, HttpStatusCode.Unauthorized);
            data.Add("PUT", "/user/Results", t, HttpStatusCode.Unauthorized);
            data.Add("PUT", "/user/ResetPassword/", t, HttpStatusCode.Unauthorized);
            data.Add("GET", "/user/RequestVerificationMail/", t, HttpStatusCode.Unauthorized);
            data.Add("GET", "/data/Overview", t, HttpStatusCode.OK);
            data.Add("GET", "/data/File/?data={file}", t, HttpStatusCode.OK);
            data.Add("GET", "/user/CheckUsername/?data={name}", t, HttpStatusCode.OK);
        }
        return data;
    }

    [Theory, MemberData(nameof(EndpointCases))]
    public async Task Every_endpoint_answers_without_a_valid_token_as_the_app_expects(string method, string path, TokenCase tokenCase, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var client = server.Client;
        var (id, token) = await client.CreateAsync("ida");
        string? sent = tokenCase switch
        {
            TokenCase.None => null,
            TokenCase.Unknown => ValidShapeUnknown,
            _ => token,
        };
        if (tokenCase == TokenCase.Expired) server.Time.Advance(TimeSpan.FromDays(91));
        path = path.Replace("{file}", ClientWire.Base64("""{"file":"glossar.json","folder":"glossar"}"""))
                   .Replace("{name}", ClientWire.Base64("""{"username":"zora"}"""));
        string body = path.Contains("Results") ? ClientWire.ResultUpload(id, 1, 0, [], [])
            : path.Contains("ResetPassword") ? $$"""{"password":"{{ClientWire.PasswordHash("x")}}"}"""
            : ClientWire.Account(id, "ida", "", "ida@example.org");
        var response = method == "GET"
            ? await client.GetAsync(path, sent)
            : await client.SendAsync(new HttpMethod(method), path, body, sent);
        Assert.Equal(expected, response.StatusCode);
        Assert.Null(expected == HttpStatusCode.OK ? null : ClientWire.Token(response));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_payload_id_of_another_user_is_refused_for_every_id_bearing_payload(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;
        var (victimId, _) = await client.CreateAsync("victim");
        var (_, token) = await client.CreateAsync("mallory");

        var update = await client.SendAsync(HttpMethod.Put, "/user/Accountdata",
            ClientWire.Account(victimId, "victim2", "", "victim2@example.org"), token);
        Assert.Equal(HttpStatusCode.Forbidden, update.StatusCode);

        var results = await client.SendAsync(HttpMethod.Put, "/user/Results",
            ClientWire.ResultUpload(victimId, 999, 3, [(101, 100)], [(101, 1, 3, 0, "20260401000000", "20260310090000")]), token);
        Assert.Equal(HttpStatusCode.Forbidden, results.StatusCode);

        var create = await client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(victimId, "victim3", ClientWire.PasswordHash("pw"), "victim3@example.org"));
        Assert.Equal(HttpStatusCode.Forbidden, create.StatusCode);

        // The victim's record is untouched.
        var login = await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("victim", "geheim123"));
        JsonNode record = await ClientWire.ReadJsonAsync(login);
        Assert.Equal("victim", (string?)record["nickname"]);
        Assert.Equal(0, (int)record["diamonds"]!);
        Assert.Empty(record["quizdata"]!.AsArray());
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task The_sixth_failed_login_within_the_lockout_is_refused_with_429(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var client = server.Client;
        await client.CreateAsync("jonas", "richtig123");
        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("jonas", "falsch" + i))).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("jonas", "falsch6"))).StatusCode);
        // Locked also for the right password, so guessing gains nothing.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("jonas", "richtig123"))).StatusCode);
    }

    [Fact]
    public async Task Failed_logins_across_accounts_from_one_address_are_limited_too()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite, o => o.LoginAddressFailureLimit = 5);
        var client = server.Client;
        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("nobody" + i, "x"))).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("someone", "x"))).StatusCode);
    }

    [Theory]
    [InlineData("/user/CheckUsername/?data={0}", """{"username":"x"}""")]
    [InlineData("/user/CheckMail/?data={0}", """{"emailclear":"x@y.z"}""")]
    [InlineData("/user/RequestNewPasswordMail/?data={0}", """{"username":"nobody"}""")]
    public async Task Name_checks_and_mail_requests_are_limited_per_address(string path, string json)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite, o => { o.CheckLimitPerMinute = 3; o.MailRequestsPerHour = 3; });
        for (int i = 0; i < 3; i++)
            Assert.NotEqual(HttpStatusCode.TooManyRequests, (await server.Client.GetQueryAsync(path, json)).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Client.GetQueryAsync(path, json)).StatusCode);
    }

    [Fact]
    public async Task No_token_or_password_hash_reaches_the_log()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var client = server.Client;
        string hash = ClientWire.PasswordHash("geheim123");
        var (id, token) = await client.CreateAsync("kai", "geheim123");
        var login = await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("kai", "geheim123"));
        await client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("kai", "falsch"));
        await client.GetAsync("/user/Tokendata/", token);
        await client.SendAsync(HttpMethod.Put, "/user/Accountdata", "{broken", token);
        await client.SendAsync(HttpMethod.Put, "/user/ResetPassword/", $$"""{"password":"{{hash}}"}""", token);
        string[] secrets = [hash, ClientWire.Base64(ClientWire.Login("kai", "geheim123")), token, ClientWire.Token(login)!];
        Assert.NotEmpty(server.Log.Lines);
        foreach (string line in server.Log.Lines)
            foreach (string secret in secrets)
                Assert.DoesNotContain(secret, line);
        Assert.True(id > 0);
    }
}
