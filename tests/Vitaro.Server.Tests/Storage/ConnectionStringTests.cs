using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Storage;

/// <summary>Connection strings an operator may write for PostgreSQL: the server starts and serves with each.</summary>
public class ConnectionStringTests
{
    public static TheoryData<string> Additions => new() { "", ";Pooling=false", ";Multiplexing=false", ";Maximum Pool Size=3" };

    [PostgresTheory, MemberData(nameof(Additions))]
    public async Task Token_checks_and_uploads_work_whatever_the_pool_settings(string addition)
    {
        await using var server = await SocialClient.StartAsync(TestServer.Postgres, o => o.ConnectionString += addition);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        // Each upload stores its results (through the write pool) and is read back by the token
        // check (through the hot-read pool, where there is one).
        foreach (int progress in new[] { 20, 60, 100 })
        {
            await s.UploadProgressAsync(anna, progress);
            var record = await ClientWire.ReadJsonAsync(await s.Wire.GetAsync("/user/Tokendata/", anna.Token));
            Assert.Equal(progress, (int)record["progress"]!.AsArray().Single()!["progress"]!);
        }
    }
}
