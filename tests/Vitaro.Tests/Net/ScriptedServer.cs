using System.Net;
using System.Net.Sockets;
using System.Text;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Net;

/// <summary>One request as it reached the loopback server.</summary>
public sealed record RecordedRequest(string method, string rawUrl, string body, IReadOnlyDictionary<string, string> headers)
{
    public string path => rawUrl.Split('?')[0];

    /// <summary>The raw text after "?data=", exactly as it arrived.</summary>
    public string? data => rawUrl.Contains("?data=") ? rawUrl[(rawUrl.IndexOf("?data=", StringComparison.Ordinal) + 6)..] : null;

    public string QueryJson => Digests.Base64ToUtf8(data ?? "");

    public string BodyJson => Digests.Base64ToUtf8(body);

    public string? Header(string name) => headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>What the server answers; <see cref="never"/> keeps the request open until the server stops.</summary>
public sealed class Reply
{
    public int status = 200;
    public byte[] body = [];
    public Dictionary<string, string> headers = new();
    public bool never;
    /// <summary>When set, the answer waits for this task (to hold a request in flight).</summary>
    public Task? hold;

    public static Reply Status(int status, string body = "") => new() { status = status, body = Encoding.UTF8.GetBytes(body) };

    public static Reply Raw(string body) => new() { body = Encoding.UTF8.GetBytes(body) };

    public static Reply Bytes(byte[] body) => new() { body = body };

    /// <summary>A Base64 JSON answer, optionally with a token header.</summary>
    public static Reply Json(object value, string? token = null, int status = 200)
    {
        var reply = new Reply { status = status, body = Encoding.ASCII.GetBytes(Digests.Utf8ToBase64(Vitaro.Engine.Data.Json.ToJson(value))) };
        if (token != null) reply.headers["Authentification"] = token;
        return reply;
    }

    public static Reply Never() => new() { never = true };
}

/// <summary>
/// A loopback HTTP server for one test: records every request and answers as scripted
/// (by default 200 with an empty generic answer).
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private readonly List<RecordedRequest> requests = new();
    private int inFlight;

    public ScriptedServer()
    {
        var port = FreePort();
        root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(root);
        listener.Start();
        _ = Serve();
    }

    public string root { get; }

    /// <summary>The base address the client is pointed at (ends in the interface folder and a slash).</summary>
    public string baseAddress => root + "vitaro/";

    /// <summary>Chooses the answer for each request; set by the test.</summary>
    public Func<RecordedRequest, Reply> respond { get; set; } = _ => Reply.Json(new { method = "", id = 0, affectedRows = 0, error = "" });

    /// <summary>The most requests that were open at the same time.</summary>
    public int maxInFlight { get; private set; }

    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (gate) return requests.ToList(); }
    }

    public int Count
    {
        get { lock (gate) return requests.Count; }
    }

    public RecordedRequest Single() => Assert.Single(Requests);

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Handle(ctx);
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8))
                body = await reader.ReadToEndAsync();
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (string? name in ctx.Request.Headers.AllKeys)
                if (name != null) headers[name] = ctx.Request.Headers[name] ?? "";
            var recorded = new RecordedRequest(ctx.Request.HttpMethod, ctx.Request.RawUrl ?? "", body, headers);
            Reply reply;
            lock (gate)
            {
                requests.Add(recorded);
                inFlight++;
                maxInFlight = Math.Max(maxInFlight, inFlight);
                reply = respond(recorded);
            }
            try
            {
                if (reply.never) await Task.Delay(Timeout.Infinite, stop.Token);
                if (reply.hold != null) await reply.hold.WaitAsync(stop.Token);
            }
            finally
            {
                lock (gate) inFlight--;
            }
            ctx.Response.StatusCode = reply.status;
            foreach (var (name, value) in reply.headers) ctx.Response.Headers[name] = value;
            ctx.Response.ContentLength64 = reply.body.Length;
            await ctx.Response.OutputStream.WriteAsync(reply.body);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }
}
