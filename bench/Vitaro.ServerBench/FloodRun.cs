using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Vitaro.Server.Hosting;

namespace Vitaro.ServerBench;

/// <summary>
/// The sign-up flood: 64 threads creating accounts from one address (127.0.0.2) against a server
/// with its default settings (600,000 PBKDF2 iterations, default limits), while one client on
/// 127.0.0.1 logs in and reads the overview in turn. Prints the latency of both before and during
/// the flood, and the ratio, per round. The server runs in this process, as the embedded server does.
/// </summary>
internal static class FloodRun
{
    /// <summary>Arguments after "--flood": [--seconds N] [--rounds N] [--connection-string CS].</summary>
    public static Task<int> RunAsync(string[] args)
    {
        int seconds = 20, rounds = 3;
        string? connectionString = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture), 1, 120); break;
                case "--rounds": rounds = Math.Clamp(int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture), 1, 20); break;
                case "--connection-string": connectionString = args[i + 1]; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return Task.FromResult(2);
            }
        }
        return RunAsync(seconds, rounds, connectionString);
    }

    private static async Task<int> RunAsync(int seconds, int rounds, string? connectionString)
    {
        Console.WriteLine($"sign-up flood: 64 threads from 127.0.0.2, {seconds} s per phase, {rounds} rounds, {Environment.ProcessorCount} cores, " +
                          (connectionString is null ? "SQLite" : "PostgreSQL") + ", server defaults");
        Console.WriteLine($"{"round",5} {"login p50 before",17} {"during",8} {"ratio",6} {"overview p50 before",20} {"during",8} {"ratio",6} {"created",8} {"429",7} {"503",5} {"other",6}");
        for (int round = 1; round <= rounds; round++)
        {
            string root = Directory.CreateTempSubdirectory("vitaro-flood-").FullName;
            await using var server = await VitaroServerHost.StartAsync(new VitaroServerOptions
            {
                DataDirectory = Path.Combine(root, "data"),
                ContentDirectory = BenchContent.Write(root, sections: 20),
                ConnectionString = connectionString,
            });
            string api = server.BaseAddress + "rest_interface.php";
            using var owner = Client(IPAddress.Parse("127.0.0.1"), 4);
            using var attacker = Client(IPAddress.Parse("127.0.0.2"), 64);
            string run = Guid.NewGuid().ToString("N")[..8];
            string hash = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData("owner-pw"u8.ToArray()));
            using (var created = await owner.PostAsync(api + "/user/Accountdata", Body(Account("owner" + run, hash))))
                created.EnsureSuccessStatusCode();
            string login = api + "/user/Accountdata/?data=" + B64(new JsonObject { ["username"] = "owner" + run, ["password"] = hash }.ToJsonString());

            var before = await MeasureAsync(owner, login, api + "/data/Overview", TimeSpan.FromSeconds(seconds));
            using var stop = new CancellationTokenSource();
            long ok = 0, limited = 0, busy = 0, other = 0, counter = 0;
            var flood = Enumerable.Range(0, 64).Select(t => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    long n = Interlocked.Increment(ref counter);
                    try
                    {
                        using var r = await attacker.PostAsync(api + "/user/Accountdata", Body(Account($"flood{n}-{run}", hash)), stop.Token);
                        switch ((int)r.StatusCode)
                        {
                            case 200: Interlocked.Increment(ref ok); break;
                            case 429: Interlocked.Increment(ref limited); break;
                            case 503: Interlocked.Increment(ref busy); break;
                            default: Interlocked.Increment(ref other); break;
                        }
                    }
                    catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
                    catch (HttpRequestException) { Interlocked.Increment(ref other); }
                }
            })).ToArray();
            await Task.Delay(1000);
            var during = await MeasureAsync(owner, login, api + "/data/Overview", TimeSpan.FromSeconds(seconds));
            stop.Cancel();
            await Task.WhenAll(flood);
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
            Console.WriteLine($"{round,5} {before.Login,14:F1} ms {during.Login,8:F1} {during.Login / before.Login,6:F2} {before.Overview,17:F2} ms {during.Overview,8:F2} {during.Overview / before.Overview,6:F2} {ok,8} {limited,7} {busy,5} {other,6}");
        }
        return 0;
    }

    /// <summary>Median latency of a login and of an overview read, taken in turn for the given time.</summary>
    private static async Task<(double Login, double Overview)> MeasureAsync(HttpClient http, string login, string overview, TimeSpan length)
    {
        var logins = new List<double>();
        var overviews = new List<double>();
        var until = Stopwatch.StartNew();
        while (until.Elapsed < length)
        {
            logins.Add(await TimeAsync(http, login));
            for (int i = 0; i < 5; i++) overviews.Add(await TimeAsync(http, overview));
        }
        return (Median(logins), Median(overviews));
    }

    private static async Task<double> TimeAsync(HttpClient http, string url)
    {
        long start = Stopwatch.GetTimestamp();
        using var r = await http.GetAsync(url);
        await r.Content.ReadAsByteArrayAsync();
        if (r.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"{url}: {(int)r.StatusCode}");
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? double.NaN : values[values.Count / 2];
    }

    private static string Account(string nickname, string hash) => new JsonObject
    {
        ["id"] = -1, ["firstname"] = "F", ["lastname"] = "L", ["nickname"] = nickname, ["password"] = hash,
        ["emailclear"] = nickname + "@example.org", ["country"] = 4, ["selectedCharacter"] = 1,
    }.ToJsonString();

    private static StringContent Body(string json) => new(B64(json), Encoding.ASCII, "application/json");

    private static string B64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    private static HttpClient Client(IPAddress local, int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(context.DnsEndPoint, ct);
            return new NetworkStream(socket, ownsSocket: true);
        },
    }) { Timeout = TimeSpan.FromSeconds(60) };
}
