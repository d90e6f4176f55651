using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Vitaro.ServerBench;

/// <summary>
/// The ceiling: Kestrel with one endpoint that answers a fixed text of the asked size (?bytes=N),
/// nothing else, so it can be measured with the same body size as each scenario.
/// </summary>
internal sealed class BareKestrel(WebApplication app, string address) : IAsyncDisposable
{
    public string Address { get; } = address;

    public static async Task<BareKestrel> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Configuration.Sources.Clear();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var bodies = new System.Collections.Concurrent.ConcurrentDictionary<int, byte[]>();
        app.MapGet("/ping", (int? bytes) => Results.Bytes(bodies.GetOrAdd(Math.Clamp(bytes ?? 2, 1, 1 << 22), n => Enumerable.Repeat((byte)'x', n).ToArray()), "text/plain"));
        // The server's process-wide collector figures, read around each scenario (the ceiling's own share is small).
        app.MapGet("/gc", () => Results.Text(string.Join(' ', GC.GetTotalAllocatedBytes(precise: false), GC.CollectionCount(0), GC.CollectionCount(1),
            GC.CollectionCount(2), (long)GC.GetTotalPauseDuration().TotalMicroseconds)));
        await app.StartAsync();
        string root = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BareKestrel(app, root.TrimEnd('/') + "/ping");
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
