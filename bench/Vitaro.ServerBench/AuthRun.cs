using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Npgsql;
using Vitaro.Server.Accounts;
using Vitaro.Server.Hosting;

namespace Vitaro.ServerBench;

/// <summary>
/// The token check per request with the token cache off (every check asks the database) and on:
/// the check alone (<see cref="TokenService.RequireAsync"/> in this process, as the endpoints call
/// it) and a whole authenticated request over loopback (the friends list of a user without friends).
/// Each round starts a fresh server per setting, in this process, on a new SQLite file or schema.
/// </summary>
internal static class AuthRun
{
    /// <summary>Arguments after "--auth": [--seconds N] [--rounds N] [--clients N] [--connection-string CS].</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 5, rounds = 3, clients = 64;
        string? connectionString = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 60); break;
                case "--rounds": rounds = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 20); break;
                case "--clients": clients = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 512); break;
                case "--connection-string": connectionString = args[i + 1]; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Console.WriteLine($"token check, cache off / on: {clients} clients, {seconds} s per figure (+1 s warm-up), {rounds} rounds, loopback, " +
                          $"{(connectionString is null ? "SQLite" : "PostgreSQL")}, server and load in one process, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"round",5} {"figure",-28} {"cache",5} {"per second",11} {"p50 ms",8} {"p99 ms",8} {"errors",7}");
        for (int round = 1; round <= rounds; round++)
        {
            foreach (bool cached in new[] { false, true })
            {
                foreach (LoadFigures f in await MeasureAsync(connectionString, cached, clients, TimeSpan.FromSeconds(seconds)))
                    Console.WriteLine($"{round,5} {f.Name,-28} {(cached ? "on" : "off"),5} {f.RequestsPerSecond,11:F0} {f.P50Ms,8:F3} {f.P99Ms,8:F3} {f.Errors,7}");
            }
        }
        return 0;
    }

    private static async Task<LoadFigures[]> MeasureAsync(string? connectionString, bool cached, int clients, TimeSpan duration)
    {
        string root = Directory.CreateTempSubdirectory("vitaro-authbench-").FullName;
        string? schema = null;
        try
        {
            if (connectionString is not null)
            {
                schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
                await ExecuteAsync(connectionString, $"CREATE SCHEMA \"{schema}\"");
                connectionString = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ConnectionString;
            }
            await using var server = await VitaroServerHost.StartAsync(new VitaroServerOptions
            {
                DataDirectory = Path.Combine(root, "data"),
                ContentDirectory = BenchContent.Write(root, sections: 2),
                ConnectionString = connectionString,
                TokenCacheLifetime = cached ? TimeSpan.FromSeconds(30) : TimeSpan.Zero,
                // This server's own accounts only: cheap hashes and no sign-up limit.
                Pbkdf2Iterations = 1_000,
                SignupsPerAddressPerHour = 100_000,
                SignupsPerHour = 100_000,
            });
            var cache = (TokenCache)server.Services.GetService(typeof(TokenCache))!;
            for (int i = 0; cached && !cache.Active && i < 200; i++) await Task.Delay(50);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseCookies = false });
            string api = server.BaseAddress + "rest_interface.php";
            var users = new List<(int Id, string Token)>();
            for (int c = 0; c < clients; c++) users.Add(await CreateAsync(http, api, "bench" + c));

            var tokens = (TokenService)server.Services.GetService(typeof(TokenService))!;
            var requests = users.Select(u =>
            {
                var context = new DefaultHttpContext();
                context.Request.Headers["Authentification"] = u.Token;
                return context.Request;
            }).ToArray();
            var warmup = TimeSpan.FromSeconds(1);
            LoadFigures check = await LoadRun.RunAsync("token check (in process)", clients, warmup, duration, async c =>
            {
                var acting = await tokens.RequireAsync(requests[c], CancellationToken.None);
                return acting.UserId == users[c].Id;
            });
            string[] friends = users.Select(u => api + "/social/Friends/?data=" + B64($$"""{"id":"{{u.Id}}","postcode":"50667"}""")).ToArray();
            LoadFigures list = await LoadRun.RunAsync("friends list (HTTP)", clients, warmup, duration, async c =>
            {
                using var r = new HttpRequestMessage(HttpMethod.Get, friends[c]);
                r.Headers.TryAddWithoutValidation("Authentification", users[c].Token);
                using var response = await http.SendAsync(r);
                await response.Content.ReadAsByteArrayAsync();
                return response.StatusCode == HttpStatusCode.OK;
            });
            return [check, list];
        }
        finally
        {
            if (schema is not null) await ExecuteAsync(connectionString!, $"DROP SCHEMA \"{schema}\" CASCADE");
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static string B64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    private static async Task<(int, string)> CreateAsync(HttpClient http, string api, string nickname)
    {
        var record = new JsonObject
        {
            ["id"] = -1, ["nickname"] = nickname, ["emailclear"] = nickname + "@example.org", ["firstname"] = "B", ["lastname"] = "Bench",
            ["password"] = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes("bench" + nickname))),
            ["postcode"] = "50667", ["city"] = "Köln", ["country"] = 4, ["knowledgeLevel"] = "", ["selectedCharacter"] = 1,
        };
        using var response = await http.PostAsync(api + "/user/Accountdata", new StringContent(B64(record.ToJsonString()), Encoding.ASCII, "application/json"));
        if (response.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"creating {nickname}: {(int)response.StatusCode}");
        var answer = JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(await response.Content.ReadAsStringAsync())))!;
        return ((int)answer["id"]!, response.Headers.GetValues("Authentification").First());
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }
}
