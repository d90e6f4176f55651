using System.Net;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Results;

/// <summary>Uploads of one user that arrive at once (two devices, retries) each decide on what the others wrote.</summary>
public class ConcurrentUploadTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Theory, MemberData(nameof(Backends))]
    public async Task Concurrent_uploads_of_one_user_end_as_one_upload_of_all_their_results(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var (zoe, zoeToken) = await server.Client.CreateAsync("zoe");
        var (yan, yanToken) = await server.Client.CreateAsync("yan");
        DateTime at = server.Time.GetUtcNow().UtcDateTime.AddHours(-1);
        string expire = at.AddDays(100).ToString("yyyyMMddHHmmss");
        var runs = Enumerable.Range(1, 24).Select(n => (101, n, 3, 0, expire, at.AddSeconds(n).ToString("yyyyMMddHHmmss"))).ToArray();

        // Each upload carries one run the others do not know of.
        var uploads = runs.Select(run => Task.Run(() => server.Client.SendAsync(HttpMethod.Put, "/user/Results",
            ClientWire.ResultUpload(zoe, 0, 0, [], [run]), zoeToken))).ToArray();
        foreach (var response in await Task.WhenAll(uploads)) Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.SendAsync(HttpMethod.Put, "/user/Results",
            ClientWire.ResultUpload(yan, 0, 0, [], runs), yanToken)).StatusCode);

        var one = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", yanToken));
        var many = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", zoeToken));
        Assert.Equal(runs.Length, many["quizdata"]!.AsArray().Count);
        Assert.Equal(one["progress"]!.ToJsonString(), many["progress"]!.ToJsonString());
        Assert.NotEqual(0, (int)many["progress"]![0]!["progress"]!);
        Assert.Equal((int)one["stars"]!, (int)many["stars"]!);
    }
}
