using System.Diagnostics;
using System.Net;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Storage;

/// <summary>Storage that fails must look failed: readiness 503, requests 503 with Retry-After, a damaged file refused at start.</summary>
public class StorageFailureTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    private const string LoginPath = "/user/Accountdata/?data={0}";

    [Theory, MemberData(nameof(Backends))]
    public async Task A_read_only_database_fails_readiness_and_writes_answer_503_until_it_is_writable_again(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await server.Client.CreateAsync("anna", "geheim123");
        var db = server.Host.Services.GetRequiredService<Database>();
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(Health(server, "ready"))).StatusCode);

        db.SessionStatement = backend == TestServer.Sqlite ? "PRAGMA query_only=1" : "SET default_transaction_read_only = on";
        await AssertUnavailableAsync(server);
        var login = await server.Client.GetQueryAsync(LoginPath, ClientWire.Login("anna", "geheim123"));
        AssertRetryLater(login);
        AssertRetryLater(await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
            ClientWire.Account(-1, "bert", ClientWire.PasswordHash("geheim123"), "bert@example.org")));

        db.SessionStatement = backend == TestServer.Sqlite ? "PRAGMA query_only=0" : "SET default_transaction_read_only = off";
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(Health(server, "ready"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetQueryAsync(LoginPath, ClientWire.Login("anna", "geheim123"))).StatusCode);
    }

    [Fact]
    public async Task A_full_disk_fails_readiness_and_answers_503_instead_of_500()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var db = server.Host.Services.GetRequiredService<Database>();
        // The file may not grow beyond its present size (SQLite then reports "database or disk is full").
        db.SessionStatement = "PRAGMA max_page_count=1";
        HttpResponseMessage? full = null;
        for (int i = 0; i < 200 && full is null; i++)
        {
            var answer = await server.Client.SendAsync(HttpMethod.Post, "/user/Accountdata",
                ClientWire.Account(-1, "voll" + i, ClientWire.PasswordHash("geheim123"), $"voll{i}@example.org"));
            if (answer.StatusCode != HttpStatusCode.OK) full = answer;
        }
        Assert.NotNull(full);
        AssertRetryLater(full);
        await AssertUnavailableAsync(server);

        db.SessionStatement = "PRAGMA max_page_count=1073741823";
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(Health(server, "ready"))).StatusCode);
    }

    [Fact]
    public async Task Corrupt_pages_fail_readiness_and_requests_answer_503()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        for (int i = 0; i < 40; i++) await server.Client.CreateAsync("nutzer" + i, "geheim123");
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(Health(server, "ready"))).StatusCode);

        string file = Path.Combine(server.Host.Options.DataDirectory, "vitaro.db");
        Damage(file, checkpointFirst: true);
        SqliteConnection.ClearAllPools();

        await AssertUnavailableAsync(server);
        AssertRetryLater(await server.Client.GetQueryAsync(LoginPath, ClientWire.Login("nutzer7", "geheim123")));
    }

    [Trait("Category", "Window")]
    [Theory]
    [InlineData("empty")]
    [InlineData("damaged")]
    [InlineData("truncated")]
    [InlineData("not a database")]
    public async Task The_standalone_server_refuses_a_bad_database_file_with_one_line_and_a_non_zero_exit(string kind)
    {
        string root = Directory.CreateTempSubdirectory("vitaro-refuse-").FullName;
        try
        {
            string data = Path.Combine(root, "data"), content = ContentFixture.Write(root);
            string file = await PrepareFileAsync(data, content, kind);
            long before = new FileInfo(file).Length;
            var (exit, stdout, stderr) = await RunServerAsync("serve", "--DataDirectory", data, "--ContentDirectory", content, "--Urls", "http://127.0.0.1:0");

            Assert.Equal(3, exit);
            string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1, stderr + stdout);
            Assert.StartsWith("Vitaro.Server: database file " + file, lines[0]);
            Assert.DoesNotContain("   at ", stderr + stdout);
            Assert.Equal(before, new FileInfo(file).Length);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_zero_byte_file_becomes_a_new_database_only_when_the_setting_allows_it()
    {
        string root = Directory.CreateTempSubdirectory("vitaro-empty-").FullName;
        try
        {
            string data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            await File.WriteAllBytesAsync(Path.Combine(data, "vitaro.db"), []);
            var options = new VitaroServerOptions { DataDirectory = data, ContentDirectory = ContentFixture.Write(root), Pbkdf2Iterations = 1000 };
            await Assert.ThrowsAsync<DatabaseRefusedException>(() => VitaroServerHost.StartAsync(options));

            options.AllowNewDatabaseInEmptyFile = true;
            await using var host = await VitaroServerHost.StartAsync(options);
            using var http = new HttpClient();
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(host.HealthAddress, "/health/ready"))).StatusCode);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>A database made by a real server, then spoilt as <paramref name="kind"/> says.</summary>
    private static async Task<string> PrepareFileAsync(string data, string content, string kind)
    {
        string file = Path.Combine(data, "vitaro.db");
        if (kind == "empty")
        {
            Directory.CreateDirectory(data);
            await File.WriteAllBytesAsync(file, []);
            return file;
        }
        if (kind == "not a database")
        {
            Directory.CreateDirectory(data);
            await File.WriteAllTextAsync(file, string.Concat(Enumerable.Repeat("this is no SQLite file\n", 400)));
            return file;
        }
        await using (var host = await VitaroServerHost.StartAsync(new VitaroServerOptions { DataDirectory = data, ContentDirectory = content, Pbkdf2Iterations = 1000, SignupsPerAddressPerHour = 1000 }))
        {
            var wire = new ClientWire(new HttpClient(), host.BaseAddress);
            for (int i = 0; i < 30; i++) await wire.CreateAsync("nutzer" + i);
        }
        SqliteConnection.ClearAllPools();
        if (kind == "damaged") Damage(file, checkpointFirst: true);
        else
        {
            Checkpoint(file);
            using var f = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
            f.SetLength(f.Length / 2);
        }
        return file;
    }

    /// <summary>
    /// Moves every committed page into the file. A running server's own checkpoint pass may hold the
    /// checkpoint lock for a moment (SQLite then answers busy at once, without waiting); the pages
    /// left in the WAL would be read from there and the damage never seen.
    /// </summary>
    private static void Checkpoint(string file)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        var deadline = Stopwatch.StartNew();
        while (c.QueryFirst<(long Busy, long Log, long Done)>("PRAGMA wal_checkpoint(TRUNCATE)").Busy != 0)
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(10), "the WAL stayed busy for 10 s");
            Thread.Sleep(5);
        }
    }

    /// <summary>Overwrites every page after the first with garbage (the header stays readable).</summary>
    private static void Damage(string file, bool checkpointFirst)
    {
        if (checkpointFirst) Checkpoint(file);
        using var f = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        byte[] junk = Enumerable.Range(0, (int)f.Length - 4096).Select(i => (byte)(i * 37 + 11)).ToArray();
        f.Position = 4096;
        f.Write(junk);
    }

    private static async Task<(int Exit, string Stdout, string Stderr)> RunServerAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(VitaroServerHost).Assembly.Location);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync(), stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await process.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the server did not stop on a bad database file: " + await stdout);
        }
        return (process.ExitCode, await stdout, await stderr);
    }

    private static async Task AssertUnavailableAsync(TestServer server)
    {
        var ready = await server.Http.GetAsync(Health(server, "ready"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        Assert.NotNull(ready.Headers.RetryAfter);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Http.GetAsync(server.Host.HealthAddress)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(Health(server, "live"))).StatusCode);
    }

    private static void AssertRetryLater(HttpResponseMessage answer)
    {
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(30), answer.Headers.RetryAfter?.Delta);
    }

    private static Uri Health(TestServer server, string which) => new(server.Host.HealthAddress, "/health/" + which);
}
