using System.Diagnostics;
using Vitaro.Server.Hosting;

namespace Vitaro.ServerBench;

/// <summary>
/// The servers under test run in a child process (this same program with "--serve"): the Vitaro
/// server on a temp SQLite file (or the given PostgreSQL) with generated content, and the bare
/// Kestrel ceiling. The child prints both addresses and stops when its standard input closes.
/// </summary>
internal sealed class ServeMode : IAsyncDisposable
{
    private readonly Process _child;

    private ServeMode(Process child, string baseAddress, string ceiling)
    {
        _child = child;
        BaseAddress = baseAddress;
        CeilingAddress = ceiling;
    }

    public string BaseAddress { get; }

    public string CeilingAddress { get; }

    /// <summary><paramref name="serverDefaults"/>: the server's own limits; otherwise loopback, where every client comes from, may create the bench's accounts.</summary>
    public static async Task<ServeMode> SpawnAsync(string? connectionString, bool serverDefaults = false)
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
        start.ArgumentList.Add(serverDefaults ? "--serve-defaults" : "--serve");
        if (connectionString is not null) start.ArgumentList.Add(connectionString);
        var child = Process.Start(start)!;
        string? line;
        do line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
        while (line is not null && !line.StartsWith("READY ", StringComparison.Ordinal));
        string[] parts = line?.Split(' ') ?? [];
        if (parts is not ["READY", _, _]) throw new InvalidOperationException("bench server did not start: " + line);
        return new ServeMode(child, parts[1], parts[2]);
    }

    public static async Task<int> RunAsync(string? connectionString, bool serverDefaults = false)
    {
        string root = Directory.CreateTempSubdirectory("vitaro-bench-").FullName;
        try
        {
            await using var server = await VitaroServerHost.StartAsync(new VitaroServerOptions
            {
                DataDirectory = Path.Combine(root, "data"),
                ContentDirectory = BenchContent.Write(root, sections: 20),
                ConnectionString = connectionString,
                SignupsPerAddressPerHour = serverDefaults ? new VitaroServerOptions().SignupsPerAddressPerHour : 100_000,
            });
            await using var ceiling = await BareKestrel.StartAsync();
            Console.WriteLine($"READY {server.BaseAddress} {ceiling.Address}");
            // Runs until the parent closes our input (or dies).
            await Console.In.ReadToEndAsync();
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _child.StandardInput.Close();
        if (!_child.WaitForExit(TimeSpan.FromSeconds(20))) _child.Kill(entireProcessTree: true);
        await Task.CompletedTask;
        _child.Dispose();
    }
}
