using System.Globalization;
using System.Net;
using System.Text;

namespace Vitaro.ServerBench;

/// <summary>One measured request kind: its clients, and the request client c sends.</summary>
internal sealed record Scenario(string Name, int Clients, Func<int, Task<bool>> Request);

/// <summary>The requests of the benchmark, each sent as the app sends it, as seeded user c.</summary>
internal sealed class Scenarios(ServeMode servers, int clients)
{
    /// <summary>The group lists are measured at this many connections (and history at one as well).</summary>
    public const int GroupClients = 16;

    /// <summary>Names the bench checks start with: the server runs in bench mode for them.</summary>
    public const string BenchPrefix = "bench-";

    private readonly HttpClient _http = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = Math.Max(clients, GroupClients),
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        UseCookies = false,
    }) { Timeout = TimeSpan.FromSeconds(30) };

    private readonly string _api = servers.BaseAddress + "rest_interface.php";
    private readonly UploadBodies _bodies = new(Math.Max(clients, servers.Users.Count));
    private bool _prepared;

    private static string B64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    private int Id(int c) => servers.Users[c].Id;

    public IEnumerable<Scenario> All()
    {
        string file = _api + "/data/File/?data=" + B64("""{"file":"section_101.json","folder":"quizdata"}""");
        string History(int c) => _api + "/history/Personal?data=" + B64($$"""{"id":"{{Id(c)}}","sectionId":"{{Seeder.HistorySection}}"}""");
        yield return new("Tokendata", clients, c => Send(WithToken(HttpMethod.Get, _api + "/user/Tokendata/", c)));
        yield return new("Overview", clients, c => Send(WithToken(HttpMethod.Get, _api + "/data/Overview", c)));
        yield return new("File (section)", clients, c => Send(WithToken(HttpMethod.Get, file, c)));
        yield return new("Results upload (80, 1 new)", clients, c => Send(ResultUpload(c)));
        yield return new("Personal history, 1 connection", 1, c => Send(WithToken(HttpMethod.Get, History(c), c)));
        yield return new("Personal history", GroupClients, c => Send(WithToken(HttpMethod.Get, History(c), c)));
        yield return new("Place list", GroupClients, c => Send(WithToken(HttpMethod.Get,
            _api + "/social/Place?data=" + B64($$"""{"id":"{{Id(c)}}"}"""), c)));
        long checks = 0;
        // The sign-up form's name check: limited per address unless the name is the bench's own.
        yield return new("Name check", clients, c => Send(new HttpRequestMessage(HttpMethod.Get,
            _api + "/user/CheckUsername/?data=" + B64($$"""{"username":"{{BenchPrefix}}{{Interlocked.Increment(ref checks)}}"}"""))));
        long searches = 0;
        yield return new("People search", GroupClients, c => Send(WithToken(HttpMethod.Get,
            _api + "/social/People?data=" + B64($$"""{"id":{{Id(c)}},"friendName":"{{Seeder.SearchTerm((int)Interlocked.Increment(ref searches))}}"}"""), c)));
    }

    /// <summary>Once: every bench user uploads a full set of results, so the upload scenario only changes one.</summary>
    public async Task PrepareAsync()
    {
        if (_prepared) return;
        _prepared = true;
        for (int c = 0; c < servers.Users.Count; c++)
            if (!await Send(ResultUpload(c)))
                throw new InvalidOperationException("setup upload failed");
    }

    /// <summary>Bytes of one answer of the scenario (as client 0).</summary>
    public async Task<int> BodySizeAsync(Scenario s)
    {
        _lastBody = 0;
        if (!await s.Request(0)) throw new InvalidOperationException($"{s.Name}: the first request failed");
        return Math.Max(1, _lastBody);
    }

    /// <summary>The server process's collector figures: allocated bytes, gen0/1/2 collections, pause µs.</summary>
    public async Task<long[]> CollectorAsync()
    {
        string text = await _http.GetStringAsync(servers.CeilingAddress[..^"ping".Length] + "gc");
        return text.Split(' ').Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray();
    }

    public Task<bool> CeilingAsync(int bytes)
        => Send(new HttpRequestMessage(HttpMethod.Get, servers.CeilingAddress + "?bytes=" + bytes.ToString(CultureInfo.InvariantCulture)));

    private int _lastBody;

    private HttpRequestMessage ResultUpload(int c)
    {
        HttpRequestMessage r = WithToken(HttpMethod.Put, _api + "/user/Results", c);
        r.Content = _bodies.Next(c, Id(c));
        return r;
    }

    private async Task<bool> Send(HttpRequestMessage request)
    {
        using (request)
        using (var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead))
        {
            // Read the whole body into a reused buffer: the generator should allocate as little as it can.
            byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(64 * 1024);
            int total = 0;
            try
            {
                await using Stream body = await response.Content.ReadAsStreamAsync();
                for (int n; (n = await body.ReadAsync(buffer)) > 0;) total += n;
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
            _lastBody = total;
            return response.StatusCode == HttpStatusCode.OK;
        }
    }

    private HttpRequestMessage WithToken(HttpMethod method, string url, int c)
    {
        var r = new HttpRequestMessage(method, url);
        r.Headers.TryAddWithoutValidation("Authentification", servers.Users[c].Token);
        return r;
    }
}
