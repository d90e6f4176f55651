using System.Net;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Social;

public class FriendTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Theory, MemberData(nameof(Backends))]
    public async Task Friend_life_cycle_between_three_users(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        var bert = await s.CreateAsync("bert");
        var cleo = await s.CreateAsync("cleo");
        await s.UploadProgressAsync(bert, 85);

        // Anna asks Bert: Bert sees the request, Anna does not, nobody is a friend yet.
        Assert.Equal(HttpStatusCode.OK, (await s.FriendAsync(HttpMethod.Post, anna, bert.Id)).StatusCode);
        Assert.Equal(["anna"], await s.NamesAsync(bert, "FriendRequest"));
        Assert.Empty(await s.NamesAsync(anna, "FriendRequest"));
        Assert.Empty(await s.NamesAsync(cleo, "FriendRequest"));
        Assert.Equal(["anna"], await s.NamesAsync(anna, "Friends"));

        // No duplicates, none to oneself, none to unknown users.
        Assert.Equal(HttpStatusCode.Conflict, (await s.FriendAsync(HttpMethod.Post, anna, bert.Id)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.FriendAsync(HttpMethod.Post, anna, anna.Id)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await s.FriendAsync(HttpMethod.Post, anna, 987654)).StatusCode);
        // Only the asked user can accept: Anna cannot accept her own request, Cleo has none from Anna.
        Assert.Equal(HttpStatusCode.NotFound, (await s.FriendAsync(HttpMethod.Put, anna, bert.Id)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await s.FriendAsync(HttpMethod.Put, cleo, anna.Id)).StatusCode);

        // Bert accepts: both see each other (own record first), with progress; Cleo sees only herself.
        Assert.Equal(HttpStatusCode.OK, (await s.FriendAsync(HttpMethod.Put, bert, anna.Id)).StatusCode);
        Assert.Equal(["anna", "bert"], await s.NamesAsync(anna, "Friends"));
        Assert.Equal(["bert", "anna"], await s.NamesAsync(bert, "Friends"));
        Assert.Equal(["cleo"], await s.NamesAsync(cleo, "Friends"));
        Assert.Empty(await s.NamesAsync(bert, "FriendRequest"));
        var annasFriends = await s.ListAsync(await s.GetSocialAsync(anna, "Friends", anna.Id));
        var bertRow = annasFriends.Single(x => (string)x["nickname"]! == "bert");
        Assert.True((bool)bertRow["isFriend"]!);
        Assert.Equal([(101, 85)], bertRow["progress"]!.AsArray().Select(p => ((int)p!["sectionId"]!, (int)p["progress"]!)).ToArray());
        Assert.Equal(HttpStatusCode.Conflict, (await s.FriendAsync(HttpMethod.Post, bert, anna.Id)).StatusCode);

        // Anna removes Bert: gone on both sides.
        Assert.Equal(HttpStatusCode.OK, (await s.FriendAsync(HttpMethod.Delete, anna, bert.Id)).StatusCode);
        Assert.Equal(["anna"], await s.NamesAsync(anna, "Friends"));
        Assert.Equal(["bert"], await s.NamesAsync(bert, "Friends"));

        // Cleo asks Anna, Anna rejects: the request is gone and they are no friends.
        Assert.Equal(HttpStatusCode.OK, (await s.FriendAsync(HttpMethod.Post, cleo, anna.Id)).StatusCode);
        Assert.Equal(["cleo"], await s.NamesAsync(anna, "FriendRequest"));
        Assert.Equal(HttpStatusCode.OK, (await s.FriendAsync(HttpMethod.Delete, anna, cleo.Id)).StatusCode);
        Assert.Empty(await s.NamesAsync(anna, "FriendRequest"));
        Assert.Equal(["cleo"], await s.NamesAsync(cleo, "Friends"));
        // Nothing left between them to delete.
        Assert.Equal(HttpStatusCode.NotFound, (await s.FriendAsync(HttpMethod.Delete, anna, cleo.Id)).StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Asking_back_makes_friends_at_once(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        var bert = await s.CreateAsync("bert");
        Assert.Equal(HttpStatusCode.OK, (await s.FriendAsync(HttpMethod.Post, anna, bert.Id)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await s.FriendAsync(HttpMethod.Post, bert, anna.Id)).StatusCode);
        Assert.Equal(["anna", "bert"], await s.NamesAsync(anna, "Friends"));
        Assert.Empty(await s.NamesAsync(anna, "FriendRequest"));
        Assert.Empty(await s.NamesAsync(bert, "FriendRequest"));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Possible_friends_match_part_of_the_name_without_the_user(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("Annabell");
        var hanna = await s.CreateAsync("Hanna_M");
        await s.CreateAsync("Johanna");
        await s.CreateAsync("Bert");
        await s.FriendAsync(HttpMethod.Post, anna, hanna.Id);
        await s.FriendAsync(HttpMethod.Put, hanna, anna.Id);
        await s.UploadProgressAsync(hanna, 90);

        async Task<List<System.Text.Json.Nodes.JsonNode>> Search(string name)
            => await s.ListAsync(await s.Wire.GetQueryAsync("/social/People/?data={0}", $$"""{"id":{{anna.Id}},"friendName":"{{name}}"}""", anna.Token));

        var found = await Search("ANN");
        Assert.Equal(["Hanna_M", "Johanna"], found.Select(x => (string)x["nickname"]!).ToArray());
        Assert.True((bool)found[0]["isFriend"]!);
        Assert.False((bool)found[1]["isFriend"]!);
        Assert.Empty(found[0]["progress"]!.AsArray());
        // LIKE wildcards in the text are plain characters.
        Assert.Equal(["Hanna_M"], (await Search("a_m")).Select(x => (string)x["nickname"]!).ToArray());
        Assert.Empty(await Search("%%%"));
        var tooShort = await s.Wire.GetQueryAsync("/social/People/?data={0}", $$"""{"id":{{anna.Id}},"friendName":"an"}""", anna.Token);
        Assert.Equal(HttpStatusCode.BadRequest, tooShort.StatusCode);
    }

    [Fact]
    public async Task Possible_friends_are_at_most_fifty()
    {
        await using var server = await SocialClient.StartAsync(TestServer.Sqlite);
        var s = new SocialClient(server);
        var me = await s.CreateAsync("searcher");
        for (int i = 0; i < 55; i++) await s.CreateAsync($"pflege{i:D2}");
        var found = await s.ListAsync(await s.Wire.GetQueryAsync("/social/People/?data={0}", $$"""{"id":{{me.Id}},"friendName":"pflege"}""", me.Token));
        Assert.Equal(50, found.Count);
    }
}
