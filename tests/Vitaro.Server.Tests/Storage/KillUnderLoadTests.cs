using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Storage;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Storage;

/// <summary>
/// The server process killed (SIGKILL) while many clients upload: after a restart on the same
/// SQLite file or PostgreSQL schema every acknowledged upload is there, and nothing is there that
/// was never sent.
/// </summary>
[Trait("Category", "Window")]
public class KillUnderLoadTests
{
    private const int Clients = 16;

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public static TheoryData<string> Backends => TestServer.Backends();

    [Theory, MemberData(nameof(Backends))]
    public async Task Acknowledged_uploads_survive_a_kill_during_group_commits(string backend)
    {
        if (OperatingSystem.IsWindows()) return; // Process.Kill is not SIGKILL there.
        string root = Directory.CreateTempSubdirectory("vitaro-kill-").FullName;
        var (connectionString, schema) = backend == TestServer.Postgres ? await TestServer.CreateSchemaAsync() : ("", null);
        ContentFixture.Write(root);
        int port = FreePort();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[]
                 {
                     typeof(Vitaro.Server.Cli.ServerCli).Assembly.Location, "serve", "--Urls", $"http://127.0.0.1:{port}",
                     "--DataDirectory", Path.Combine(root, "data"), "--ContentDirectory", Path.Combine(root, "content"),
                     "--Pbkdf2Iterations", "1000", "--SignupsPerAddressPerHour", "100000", "--SignupsPerHour", "100000",
                 })
            start.ArgumentList.Add(a);
        if (schema is not null)
        {
            start.ArgumentList.Add("--ConnectionString");
            start.ArgumentList.Add(connectionString);
        }
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var wire = new ClientWire(http, new Uri($"http://127.0.0.1:{port}/vitaro/"));
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (true)
            {
                // Any answer: it listens only once the schema is in place.
                try { using var _ = await http.GetAsync($"http://127.0.0.1:{port}/"); break; }
                catch (HttpRequestException) { }
                Assert.True(DateTime.UtcNow < deadline, "server did not start");
                await Task.Delay(100);
            }
            var users = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => wire.CreateAsync($"kill{i}")));

            // Each client uploads its one result with a newer stamp each time and notes what was acknowledged.
            DateTime now = DateTime.Now;
            var stampBase = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second).AddDays(-1);
            var acknowledged = new long[Clients];
            var sent = new long[Clients];
            using var stop = new CancellationTokenSource();
            var load = Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
            {
                for (long n = 1; !stop.IsCancellationRequested; n++)
                {
                    Volatile.Write(ref sent[c], n);
                    string stamp = stampBase.AddSeconds(n).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                    try
                    {
                        using var r = await wire.SendAsync(HttpMethod.Put, "/user/Results",
                            ClientWire.ResultUpload(users[c].Id, 0, 0, [], [(101, 1, 3, 0, "20991231000000", stamp)]), users[c].Token);
                        if (r.StatusCode == HttpStatusCode.OK) Volatile.Write(ref acknowledged[c], n);
                    }
                    catch (Exception) { return; } // the server is gone
                }
            })).ToArray();
            // Every client acknowledged at least once (a loaded machine may take a while for the first), then the kill under load.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (Enumerable.Range(0, Clients).Any(c => Volatile.Read(ref acknowledged[c]) == 0) && DateTime.UtcNow < until) await Task.Delay(50);
            await Task.Delay(TimeSpan.FromSeconds(1));
            Assert.All(acknowledged, a => Assert.True(a > 0, "no upload was acknowledged before the kill"));
            child.Kill();
            stop.Cancel();
            await Task.WhenAll(load);
            await child.WaitForExitAsync();

            await using var server = await TestServer.StartAsync(backend, o => { if (schema is not null) o.ConnectionString = connectionString; }, root);
            var db = server.Host.Services.GetRequiredService<Database>();
            for (int c = 0; c < Clients; c++)
            {
                int id = users[c].Id;
                var stored = (await db.ReadAsync(k => k.QueryAsync<string>(
                    "SELECT updated FROM results WHERE user_id = @id AND section = 101 AND subsection = 1", new { id }))).ToList();
                Assert.Single(stored);
                long n = (long)(DateTime.ParseExact(stored[0], "yyyyMMddHHmmss", CultureInfo.InvariantCulture) - stampBase).TotalSeconds;
                // Never older than what was acknowledged, never newer than what was sent.
                Assert.InRange(n, acknowledged[c], sent[c]);
            }
            Assert.Equal(Clients, await db.ReadAsync(k => k.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM users WHERE nickname LIKE 'kill%'")));
        }
        finally
        {
            if (!child.HasExited) child.Kill();
            if (schema is not null) await TestServer.DropSchemaAsync(schema);
        }
    }
}
