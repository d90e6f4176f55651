// Bounded load benchmark of the Vitaro server on loopback: Tokendata, Overview, File and Results
// with 64 concurrent clients, beside a bare Kestrel endpoint (the ceiling) in the same run.
// Usage: dotnet run -c Release --project bench/Vitaro.ServerBench [-- --seconds 5 --clients 64 --connection-string CS]
// Sign-up flood (login and overview latency before and during 64 threads creating accounts):
//        dotnet run -c Release --project bench/Vitaro.ServerBench -- --flood [--seconds 20 --rounds 3]
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Vitaro.Server.Hosting;
using Vitaro.ServerBench;

int seconds = 5, clients = 64;
string? connectionString = null;
if (args is ["--serve" or "--serve-defaults", ..])
{
    // Child mode: run the servers only, so the load generator's allocations and pauses stay out of their process.
    return await ServeMode.RunAsync(args.Length > 1 ? args[1] : null, serverDefaults: args[0] == "--serve-defaults");
}
int rounds = 3;
bool floodMode = args.Contains("--flood");
args = args.Where(a => a != "--flood").ToArray();
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 60); break;
        case "--clients": clients = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 512); break;
        case "--connection-string": connectionString = args[i + 1]; break;
        case "--rounds": rounds = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 20); break;
    }
}
if (floodMode) return await FloodRun.RunAsync(seconds, rounds, connectionString);

await using var servers = await ServeMode.SpawnAsync(connectionString);
{
    using var http = new HttpClient(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = clients,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        UseCookies = false,
    }) { Timeout = TimeSpan.FromSeconds(30) };
    string api = servers.BaseAddress + "rest_interface.php";

    static string B64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    // One account per client, created as the app creates it, with a full set of results
    // (names unique per run, so a reused database does not refuse them).
    string run = Guid.NewGuid().ToString("N")[..8];
    var users = await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
    {
        string hash = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes("pw" + c)));
        string json = new JsonObject
        {
            ["id"] = -1, ["firstname"] = "B", ["lastname"] = "C", ["nickname"] = $"bench{c}-{run}", ["password"] = hash,
            ["emailclear"] = $"bench{c}-{run}@example.org", ["country"] = 4, ["usergroup"] = c % 5, ["selectedCharacter"] = 1,
        }.ToJsonString();
        using var response = await http.PostAsync(api + "/user/Accountdata", new StringContent(B64(json), Encoding.ASCII, "application/json"));
        response.EnsureSuccessStatusCode();
        var record = JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(await response.Content.ReadAsStringAsync())))!;
        return (Id: (int)record["id"]!, Token: response.Headers.GetValues("Authentification").First());
    }));

    long uploadCounter = 0;
    string ResultUpload(int c)
    {
        // As after a quiz run: the device's complete set of 80 results, one subsection newer than before
        // and its section's progress changed, so every upload really writes.
        long n = Interlocked.Increment(ref uploadCounter);
        string Stamp(long k) => new DateTime(2026, 1, 1).AddSeconds(k).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        int hot = (int)(n % 80);
        var q = new JsonArray();
        for (int s = 0; s < 10; s++)
            for (int sub = 1; sub <= 8; sub++)
                q.Add(new JsonObject { ["section"] = 101 + s, ["subsection"] = sub, ["num_right"] = 3, ["fails"] = 0, ["expire"] = "20260601000000",
                    ["updated"] = s * 8 + sub - 1 == hot ? Stamp(1000 + n) : Stamp(s * 8 + sub) });
        var p = new JsonArray();
        for (int s = 0; s < 10; s++) p.Add(new JsonObject { ["sectionId"] = 101 + s, ["progress"] = s == hot / 8 ? (int)(n % 100) : 80 });
        return new JsonObject { ["id"] = users[c].Id, ["diamonds"] = 100, ["stars"] = 2, ["quizdata"] = q, ["progress"] = p }.ToJsonString();
    }

    async Task<bool> Send(HttpRequestMessage request)
    {
        using (request)
        using (var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead))
        {
            // Read the whole body into a reused buffer: the generator should allocate as little as it can.
            byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(64 * 1024);
            try
            {
                await using Stream body = await response.Content.ReadAsStreamAsync();
                while (await body.ReadAsync(buffer) > 0) { }
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
            return response.StatusCode == HttpStatusCode.OK;
        }
    }

    HttpRequestMessage WithToken(HttpMethod method, string url, int c, string? body = null)
    {
        var r = new HttpRequestMessage(method, url);
        r.Headers.TryAddWithoutValidation("Authentification", users[c].Token);
        if (body is not null) r.Content = new StringContent(B64(body), Encoding.ASCII, "application/json");
        return r;
    }

    for (int c = 0; c < clients; c++)
        if (!await Send(WithToken(HttpMethod.Put, api + "/user/Results", c, ResultUpload(c)))) throw new InvalidOperationException("setup upload failed");

    string fileUrl = api + "/data/File/?data=" + B64("""{"file":"section_101.json","folder":"quizdata"}""");
    var warmup = TimeSpan.FromSeconds(1);
    var duration = TimeSpan.FromSeconds(seconds);
    var scenarios = new (string Name, Func<int, Task<bool>> Request)[]
    {
        ("bare Kestrel (ceiling)", _ => Send(new HttpRequestMessage(HttpMethod.Get, servers.CeilingAddress))),
        ("GET /user/Tokendata/", c => Send(WithToken(HttpMethod.Get, api + "/user/Tokendata/", c))),
        ("GET /data/Overview", c => Send(WithToken(HttpMethod.Get, api + "/data/Overview", c))),
        ("GET /data/File (section)", c => Send(WithToken(HttpMethod.Get, fileUrl, c))),
        ("PUT /user/Results (80, 1 new)", c => Send(WithToken(HttpMethod.Put, api + "/user/Results", c, ResultUpload(c)))),
    };

    Console.WriteLine($"Vitaro server load benchmark: {clients} clients, {seconds} s per scenario (+1 s warm-up), loopback, server in its own process, " +
                      (connectionString is null ? "SQLite" : "PostgreSQL") + $", {Environment.ProcessorCount} cores");
    Console.WriteLine($"{"scenario",-32} {"requests/s",12} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7} {"of ceiling",11}");
    double ceilingRps = 0;
    foreach (var (name, request) in scenarios)
    {
        LoadFigures f = await LoadRun.RunAsync(name, clients, warmup, duration, request);
        if (ceilingRps == 0) ceilingRps = f.RequestsPerSecond;
        Console.WriteLine($"{f.Name,-32} {f.RequestsPerSecond,12:F0} {f.P50Ms,8:F2} {f.P99Ms,8:F2} {f.MaxMs,8:F1} {f.Errors,7} {f.RequestsPerSecond / ceilingRps,10:P0}");
    }
}
return 0;
