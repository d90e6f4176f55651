using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Vitaro.Server.Hosting;

namespace Vitaro.ServerBench;

/// <summary>
/// The servers under test run in a child process (this same program with "--serve"): the Vitaro
/// server on a temp SQLite file (or the given PostgreSQL) with generated content, and the bare
/// Kestrel ceiling. A PostgreSQL run gets a fresh schema, dropped at the end. The child seeds the
/// users, prints the bench accounts ("USER id token") and both addresses ("READY server ceiling"),
/// and stops when its standard input closes.
/// </summary>
internal sealed class ServeMode : IAsyncDisposable
{
    private readonly Process _child;

    private ServeMode(Process child, string baseAddress, string ceiling, List<BenchUser> users)
    {
        _child = child;
        Users = users;
        BaseAddress = baseAddress;
        CeilingAddress = ceiling;
    }

    public string BaseAddress { get; }

    public string CeilingAddress { get; }

    public IReadOnlyList<BenchUser> Users { get; }

    public static async Task<ServeMode> SpawnAsync(string? connectionString, int users, int clients)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Started through "dotnet X.dll" the child needs the dll; started through the apphost it does not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(ServeMode).Assembly.Location);
        start.ArgumentList.Add("--serve");
        start.ArgumentList.Add(users.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(clients.ToString(CultureInfo.InvariantCulture));
        if (connectionString is not null) start.ArgumentList.Add(connectionString);
        var child = Process.Start(start)!;
        var accounts = new List<BenchUser>();
        string? line;
        while (true)
        {
            // Seeding 100,000 users takes a while.
            line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(30));
            if (line is null || line.StartsWith("READY ", StringComparison.Ordinal)) break;
            if (line.Split(' ') is ["USER", string id, string token]) accounts.Add(new BenchUser(int.Parse(id, CultureInfo.InvariantCulture), token));
            else Console.Error.WriteLine(line);
        }
        string[] parts = line?.Split(' ') ?? [];
        if (parts is not ["READY", _, _]) throw new InvalidOperationException("bench server did not start: " + line);
        return new ServeMode(child, parts[1], parts[2], accounts);
    }

    public static async Task<int> RunAsync(int users, int clients, string? connectionString)
    {
        string root = Directory.CreateTempSubdirectory("vitaro-bench-").FullName;
        string? schema = null;
        try
        {
            if (connectionString is not null) (connectionString, schema) = await CreateSchemaAsync(connectionString);
            await using var server = await VitaroServerHost.StartAsync(new VitaroServerOptions
            {
                DataDirectory = Path.Combine(root, "data"),
                ContentDirectory = BenchContent.Write(root, sections: 20),
                ConnectionString = connectionString,
                // The bench's own name checks and sign-ups must not run into the per-address limits.
                BenchAccountPrefix = Scenarios.BenchPrefix,
            });
            var seedTime = Stopwatch.StartNew();
            var accounts = await Seeder.SeedAsync(server.Services, users, clients);
            Console.Error.WriteLine($"seeded {users} users in {seedTime.Elapsed.TotalSeconds:F1} s");
            foreach (BenchUser u in accounts) Console.WriteLine($"USER {u.Id} {u.Token}");
            await using var ceiling = await BareKestrel.StartAsync();
            Console.WriteLine($"READY {server.BaseAddress} {ceiling.Address}");
            // Runs until the parent closes our input (or dies).
            await Console.In.ReadToEndAsync();
            return 0;
        }
        finally
        {
            if (schema is not null) await ExecuteAsync(connectionString!, $"DROP SCHEMA \"{schema}\" CASCADE");
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task<(string, string)> CreateSchemaAsync(string connectionString)
    {
        string schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
        await ExecuteAsync(connectionString, $"CREATE SCHEMA \"{schema}\"");
        return (new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ConnectionString, schema);
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        _child.StandardInput.Close();
        if (!_child.WaitForExit(TimeSpan.FromSeconds(20))) _child.Kill(entireProcessTree: true);
        await Task.CompletedTask;
        _child.Dispose();
    }
}
