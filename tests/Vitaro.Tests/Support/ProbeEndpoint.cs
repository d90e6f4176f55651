using System.Net;
using System.Net.Sockets;

namespace Vitaro.Tests.Support;

/// <summary>A loopback HTTP endpoint answering every GET with a fixed status, counting the probes.</summary>
public sealed class ProbeEndpoint : IDisposable
{
    readonly HttpListener listener = new();
    public int status = 200;
    public int hits;
    public string address { get; }

    public ProbeEndpoint()
    {
        var port = FreePort();
        address = $"http://127.0.0.1:{port}/health/";
        listener.Prefixes.Add(address);
        listener.Start();
        _ = Serve();
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref hits);
            ctx.Response.StatusCode = status;
            ctx.Response.Close();
        }
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose() => listener.Close();
}
