using System.Net;
using System.Text.Json.Nodes;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Accounts;

/// <summary>What an address and a nickname may be, so that the unique rules mean what people see.</summary>
public class IdentityRuleTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Theory]
    [InlineData("a<b@c.de>")]
    [InlineData("a(comment)@b.de")]
    [InlineData("x@evil.org,victim")]
    [InlineData("x@evil.org;victim@b.de")]
    [InlineData("Anna <anna@b.de>")]
    [InlineData("\"a b\"@c.de")]
    [InlineData("\"anna\"@c.de")]
    [InlineData("a@[127.0.0.1]")]
    [InlineData("@route:a@b.de")]
    [InlineData("a@@b.de")]
    [InlineData("a..b@c.de")]
    [InlineData("anna@localhost")]
    [InlineData("a\tb@c.de")]
    public async Task Sign_up_refuses_anything_but_one_plain_address(string address)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var response = await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, "anna", ClientWire.PasswordHash("geheim123"), address));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, "anna", ClientWire.PasswordHash("geheim123"), address))).StatusCode);
    }

    [Theory]
    [InlineData("anna.muster+vitaro@example.org")]
    [InlineData("a_b-c@pflege.example.de")]
    public async Task Plain_addresses_are_taken(string address)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var response = await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, "anna", ClientWire.PasswordHash("geheim123"), address));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(address, (string)(await ClientWire.ReadJsonAsync(response))["emailclear"]!);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Look_alike_nicknames_are_the_same_name(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await server.Client.CreateAsync("anna");

        foreach (string lookAlike in new[] { "\u0430nna", "ANNA", "\uFF41\uFF4E\uFF4E\uFF41", "\u0430\u043F\u043Fa", "anna " })
        {
            var response = await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
                ClientWire.Account(-1, lookAlike, ClientWire.PasswordHash("geheim123"), "other" + lookAlike.Length + "@example.org"));
            Assert.True(response.StatusCode == HttpStatusCode.Conflict, $"{Escape(lookAlike)}: {(int)response.StatusCode}");
            Assert.Equal("3", (string)(await ClientWire.ReadJsonAsync(response))["error"]!);
            var check = await server.Client.GetQueryAsync("/user/CheckUsername/?data={0}", new JsonObject { ["username"] = lookAlike }.ToJsonString());
            Assert.Equal("3", (string)(await ClientWire.ReadJsonAsync(check))["error"]!);
        }
        // A name that only looks different stays free.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, "anne", ClientWire.PasswordHash("geheim123"), "anne@example.org"))).StatusCode);
    }

    [Theory]
    [InlineData("an\u200Bna")]
    [InlineData("an\u200Dna")]
    [InlineData("\u202Eanna")]
    [InlineData("anna\u2800")]
    [InlineData("an\u3164na")]
    [InlineData("an\uFE0Fna")]
    [InlineData("an\u00ADna")]
    [InlineData("an\u2060na")]
    public async Task Nicknames_with_invisible_characters_are_refused(string nickname)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var response = await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, nickname, ClientWire.PasswordHash("geheim123"), "anna@example.org"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Nicknames_are_stored_in_their_compatibility_form_and_log_in_by_either_spelling()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var response = await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, "\uFF2Aö\u0072g", ClientWire.PasswordHash("geheim123"), "joerg@example.org"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Jörg", (string)(await ClientWire.ReadJsonAsync(response))["nickname"]!);
        // "ö" as o + combining diaeresis is the same name.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("Jo\u0308rg", "geheim123"))).StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Reset_link_mailed_to_an_old_address_dies_when_the_address_changes(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        Assert.Equal(HttpStatusCode.OK, (await s.Wire.GetQueryAsync("/user/RequestNewPasswordMail/?data={0}", """{"username":"anna"}""")).StatusCode);
        string link = SocialClient.LinkIn((await s.WaitForMailsAsync("password_reset", "anna@example.org")).Single());

        var changed = ClientWire.Account(anna.Id, "anna", "", "anna.neu@example.org");
        Assert.Equal(HttpStatusCode.OK, (await s.Wire.SendAsync(HttpMethod.Put, "/user/Accountdata", changed, anna.Token)).StatusCode);

        Assert.Equal(HttpStatusCode.BadRequest, (await PostResetAsync(server, link, ClientWire.PasswordHash("fremd1234"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("anna", "fremd1234"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("anna", "geheim123"))).StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Every_link_dies_on_a_password_change(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        await s.Wire.GetQueryAsync("/user/RequestNewPasswordMail/?data={0}", """{"username":"anna"}""");
        await s.Wire.GetAsync("/user/RequestVerificationMail/", anna.Token);
        string reset = SocialClient.LinkIn((await s.WaitForMailsAsync("password_reset", "anna@example.org")).Single());
        string verify = SocialClient.LinkIn((await s.WaitForMailsAsync("verification", "anna@example.org")).Single());

        var changed = await s.Wire.SendAsync(HttpMethod.Put, "/user/ResetPassword/",
            new JsonObject { ["password"] = ClientWire.PasswordHash("neu12345") }.ToJsonString(), anna.Token);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);

        Assert.Equal(HttpStatusCode.BadRequest, (await PostResetAsync(server, reset, ClientWire.PasswordHash("fremd1234"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.GetAsync(verify)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("anna", "neu12345"))).StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task People_search_shows_a_strangers_city_but_not_their_postcode(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var me = await s.CreateAsync("searcher");
        var friend = await s.CreateAsync("pflege_freund");
        await s.CreateAsync("pflege_fremd");
        Assert.Equal(HttpStatusCode.OK, (await s.FriendAsync(HttpMethod.Post, me, friend.Id)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await s.FriendAsync(HttpMethod.Put, friend, me.Id)).StatusCode);

        var found = await s.ListAsync(await s.Wire.GetQueryAsync("/social/People/?data={0}", $$"""{"id":{{me.Id}},"friendName":"pflege"}""", me.Token));
        var byName = found.ToDictionary(x => (string)x["nickname"]!);
        Assert.Equal("", (string)byName["pflege_fremd"]["postcode"]!);
        Assert.Equal("Köln", (string)byName["pflege_fremd"]["city"]!);
        Assert.Equal("50667", (string)byName["pflege_freund"]["postcode"]!);
    }

    private static Task<HttpResponseMessage> PostResetAsync(TestServer server, string link, string passwordHash)
    {
        int hash = link.IndexOf('#');
        return server.Http.PostAsync(link[..hash], new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = link[(hash + 1)..], ["password"] = passwordHash,
        }));
    }

    private static string Escape(string s) => string.Concat(s.Select(ch => ch < 128 ? ch.ToString() : $"\\u{(int)ch:X4}"));
}
