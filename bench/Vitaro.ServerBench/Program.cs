// Bounded load benchmark of the Vitaro server on loopback, the server in its own process on a
// database seeded with --users accounts. Each scenario runs beside a bare Kestrel endpoint (the
// ceiling) measured right before it, with the same clients and the same body size.
// Usage: dotnet run -c Release --project bench/Vitaro.ServerBench [-- --users 100000 --seconds 5
//        --clients 64 --connection-string CS --only NAME --json FILE]
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vitaro.ServerBench;

// Sign-up flood (login and overview latency before and during 64 threads creating accounts):
//        dotnet run -c Release --project bench/Vitaro.ServerBench -- --flood [--seconds 20 --rounds 3]
if (args is ["--flood", ..]) return await FloodRun.RunAsync(args[1..]);
// Token check per request, cache off and on (the check alone, and an authenticated request):
//        dotnet run -c Release --project bench/Vitaro.ServerBench -- --auth [--seconds 5 --rounds 3 --clients 64 --connection-string CS]
if (args is ["--auth", ..]) return await AuthRun.RunAsync(args[1..]);
int seconds = 5, clients = 64, users = 100;
string? connectionString = null, jsonFile = null, only = null;
if (args is ["--serve", string u, string cl, ..])
{
    // Child mode: run the servers only, so the load generator's allocations and pauses stay out of their process.
    return await ServeMode.RunAsync(int.Parse(u, CultureInfo.InvariantCulture), int.Parse(cl, CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : null);
}
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 60); break;
        case "--clients": clients = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 512); break;
        case "--users": users = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 10_000_000); break;
        case "--connection-string": connectionString = args[i + 1]; break;
        case "--json": jsonFile = args[i + 1]; break;
        case "--only": only = args[i + 1]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

string store = connectionString is null ? "sqlite" : "postgres";
// The group scenarios use at most 16 connections; each client acts as its own seeded user.
int accounts = Math.Max(clients, 16);
if (users < accounts) { Console.Error.WriteLine($"--users must be at least {accounts}"); return 2; }
await using var servers = await ServeMode.SpawnAsync(connectionString, users, accounts);
var scenarios = new Scenarios(servers, clients);
Console.WriteLine($"Vitaro server load benchmark: {users} users, {seconds} s per scenario (+1 s warm-up), loopback, server in its own process, " +
                  $"{store}, {Environment.ProcessorCount} cores");
Console.WriteLine($"{"scenario",-34} {"clients",7} {"requests/s",11} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7} {"ceiling/s",10} {"of ceiling",10}");
var report = new JsonArray();
var warmup = TimeSpan.FromSeconds(1);
var duration = TimeSpan.FromSeconds(seconds);
foreach (Scenario s in scenarios.All())
{
    if (only is not null && !s.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
    await scenarios.PrepareAsync();
    // The ceiling answers a body as large as the scenario's.
    int bytes = await scenarios.BodySizeAsync(s);
    LoadFigures ceiling = await LoadRun.RunAsync("ceiling", s.Clients, warmup, duration, _ => scenarios.CeilingAsync(bytes));
    long[] gcBefore = [];
    LoadFigures f = await LoadRun.RunAsync(s.Name, s.Clients, warmup, duration, s.Request, async () => gcBefore = await scenarios.CollectorAsync());
    long[] gc = (await scenarios.CollectorAsync()).Zip(gcBefore, (a, b) => a - b).ToArray();
    Console.WriteLine($"{f.Name,-34} {s.Clients,7} {f.RequestsPerSecond,11:F0} {f.P50Ms,8:F2} {f.P99Ms,8:F2} {f.MaxMs,8:F1} {f.Errors,7} " +
                      $"{ceiling.RequestsPerSecond,10:F0} {f.RequestsPerSecond / ceiling.RequestsPerSecond,10:P0}");
    Console.WriteLine($"{"",-34} server: {gc[0] / 1024.0 / Math.Max(1, f.Requests),8:F1} KB allocated per request, gen0/gen1/gen2 " +
                      $"{gc[1] / f.Seconds:F1}/{gc[2] / f.Seconds:F1}/{gc[3] / f.Seconds:F1} per s, paused {gc[4] / 1e4 / f.Seconds:F1} % of the time");
    report.Add(new JsonObject
    {
        ["name"] = s.Name, ["store"] = store, ["users"] = users, ["clients"] = s.Clients,
        ["rps"] = Math.Round(f.RequestsPerSecond, 1), ["p50_ms"] = Math.Round(f.P50Ms, 3), ["p99_ms"] = Math.Round(f.P99Ms, 3),
        ["ceiling_rps"] = Math.Round(ceiling.RequestsPerSecond, 1), ["errors"] = f.Errors,
    });
}
if (jsonFile is not null) await File.WriteAllTextAsync(jsonFile, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
return 0;
