using Npgsql;
using Vitaro.Server.Hosting;

namespace Vitaro.Server.Tests.Support;

/// <summary>
/// One embedded server per test: a temp data directory with a SQLite file, or a fresh schema
/// in the PostgreSQL named by VITARO_TEST_PG; the fixture content; a cheap PBKDF2 cost.
/// </summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private string? _pgSchema;

    public required VitaroServerHost Host { get; init; }
    public required string Root { get; init; }
    public required ManualTime Time { get; init; }
    public required CapturingLogger Log { get; init; }
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(60) };
    public ClientWire Client => new(Http, Host.BaseAddress);

    /// <summary>SQLite always; PostgreSQL as well when a connection string is provided.</summary>
    public static TheoryData<string> Backends()
    {
        var data = new TheoryData<string> { Sqlite };
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("VITARO_TEST_PG"))) data.Add(Postgres);
        return data;
    }

    public static async Task<TestServer> StartAsync(string backend, Action<VitaroServerOptions>? configure = null, string? root = null)
    {
        var (options, root2, schema) = await PrepareAsync(backend, configure, root);
        var host = await VitaroServerHost.StartAsync(options);
        return new TestServer { Host = host, Root = root2, Time = (ManualTime)options.Time, Log = (CapturingLogger)options.ExtraLogger!, _pgSchema = schema };
    }

    /// <summary>
    /// Two instances started at the same moment on one new database (the same SQLite file or a new
    /// PostgreSQL schema); <paramref name="configure"/> sets both, <paramref name="second"/> the second one after it.
    /// </summary>
    public static async Task<(TestServer First, VitaroServerHost Second)> StartTwoAtOnceAsync(string backend,
        Action<VitaroServerOptions>? configure = null, Action<VitaroServerOptions>? second = null)
    {
        var (options, root, schema) = await PrepareAsync(backend, configure, null);
        VitaroServerOptions peer = PeerOptions(options, o => { configure?.Invoke(o); second?.Invoke(o); });
        Task<VitaroServerHost> a = VitaroServerHost.StartAsync(options), b = VitaroServerHost.StartAsync(peer);
        try { await Task.WhenAll(a, b); }
        catch
        {
            if (a.IsCompletedSuccessfully) await a.Result.DisposeAsync();
            if (b.IsCompletedSuccessfully) await b.Result.DisposeAsync();
            throw;
        }
        var first = new TestServer { Host = a.Result, Root = root, Time = (ManualTime)options.Time, Log = (CapturingLogger)options.ExtraLogger!, _pgSchema = schema };
        return (first, b.Result);
    }

    private static async Task<(VitaroServerOptions, string Root, string? Schema)> PrepareAsync(string backend, Action<VitaroServerOptions>? configure, string? root)
    {
        root ??= Directory.CreateTempSubdirectory("vitaro-server-test-").FullName;
        var options = new VitaroServerOptions
        {
            DataDirectory = Path.Combine(root, "data"),
            ContentDirectory = Directory.Exists(Path.Combine(root, "content")) ? Path.Combine(root, "content") : ContentFixture.Write(root),
            Pbkdf2Iterations = 1_000,
            Time = new ManualTime(),
            ExtraLogger = new CapturingLogger(),
            // Tests create many accounts from one address; the limit tests set their own figures.
            SignupsPerAddressPerHour = 100_000,
            SignupsPerHour = 100_000,
            AnonymousMailsPerHour = 100_000,
            LoginDelayBase = TimeSpan.FromMilliseconds(20),
            LoginDelayMax = TimeSpan.FromMilliseconds(100),
            RefusalDelay = TimeSpan.FromMilliseconds(20),
        };
        string? schema = null;
        if (backend == Postgres)
        {
            (options.ConnectionString, schema) = await CreateSchemaAsync();
        }
        configure?.Invoke(options);
        return (options, root, schema);
    }

    /// <summary>A new empty schema on the test PostgreSQL: the connection string into it, and its name.</summary>
    internal static async Task<(string, string)> CreateSchemaAsync()
    {
        string baseCs = Environment.GetEnvironmentVariable("VITARO_TEST_PG")!;
        string schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(baseCs))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var b = new NpgsqlConnectionStringBuilder(baseCs) { SearchPath = schema };
        return (b.ConnectionString, schema);
    }

    /// <summary>A second instance on the same database (the same SQLite file or PostgreSQL schema) with its own memory.</summary>
    public Task<VitaroServerHost> StartPeerAsync(Action<VitaroServerOptions>? configure = null)
        => VitaroServerHost.StartAsync(PeerOptions(Host.Options, configure));

    private static VitaroServerOptions PeerOptions(VitaroServerOptions o, Action<VitaroServerOptions>? configure)
    {
        var peer = new VitaroServerOptions
        {
            DataDirectory = o.DataDirectory,
            ContentDirectory = o.ContentDirectory,
            ConnectionString = o.ConnectionString,
            Pbkdf2Iterations = o.Pbkdf2Iterations,
            SignupsPerAddressPerHour = o.SignupsPerAddressPerHour,
            SignupsPerHour = o.SignupsPerHour,
            Time = o.Time,
            ExtraLogger = o.ExtraLogger,
            MailOutboxDirectory = o.MailOutboxDirectory,
        };
        configure?.Invoke(peer);
        return peer;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        if (_pgSchema is not null) await DropSchemaAsync(_pgSchema);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    internal static async Task DropSchemaAsync(string schema)
    {
        await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable("VITARO_TEST_PG"));
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA \"{schema}\" CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
