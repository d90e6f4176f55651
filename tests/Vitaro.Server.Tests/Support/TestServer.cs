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
        root ??= Directory.CreateTempSubdirectory("vitaro-server-test-").FullName;
        var time = new ManualTime();
        var log = new CapturingLogger();
        var options = new VitaroServerOptions
        {
            DataDirectory = Path.Combine(root, "data"),
            ContentDirectory = Directory.Exists(Path.Combine(root, "content")) ? Path.Combine(root, "content") : ContentFixture.Write(root),
            Pbkdf2Iterations = 1_000,
            Time = time,
            ExtraLogger = log,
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
        var host = await VitaroServerHost.StartAsync(options);
        return new TestServer { Host = host, Root = root, Time = time, Log = log, _pgSchema = schema };
    }

    private static async Task<(string, string)> CreateSchemaAsync()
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
    public Task<VitaroServerHost> StartPeerAsync()
    {
        VitaroServerOptions o = Host.Options;
        return VitaroServerHost.StartAsync(new VitaroServerOptions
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
        });
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        if (_pgSchema is not null)
        {
            await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable("VITARO_TEST_PG"));
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA \"{_pgSchema}\" CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
