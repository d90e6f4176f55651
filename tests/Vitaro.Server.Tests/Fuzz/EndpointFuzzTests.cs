using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Teams;
using Vitaro.Server.Tests.Support;
using Xunit.Abstractions;

namespace Vitaro.Server.Tests.Fuzz;

/// <summary>
/// Every endpoint's payload decoding over real HTTP: the kept inputs, then seeded mutations of a
/// valid payload (JSON structure, bytes, the Base64 layer, the token). No answer may be a 5xx and
/// none may hang; afterwards the server still answers.
/// </summary>
public class EndpointFuzzTests(ITestOutputHelper output)
{
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(15);

    [Fact]
    public async Task No_payload_makes_an_endpoint_fail_or_hang()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite, o =>
        {
            // Limits would answer 429 before the payload is read; here every payload is to be decoded.
            o.LoginFailureLimit = o.LoginAddressFailureLimit = o.CheckLimitPerMinute = o.MailRequestsPerHour = int.MaxValue;
            o.JoinFailureLimit = o.JoinTeamFailureLimit = o.ResetPagePostsPerAddressPerHour = int.MaxValue;
        });
        using var http = new HttpClient { Timeout = HangAfter };
        var team = await server.Host.Services.GetRequiredService<TeamService>().AddAsync("Station 3", "50667", "Köln", "", CancellationToken.None);
        var failures = new List<string>();
        int total = 0;

        for (int t = 0; t < EndpointTargets.All.Length; t++)
        {
            var target = EndpointTargets.All[t];
            // A user of its own per target, so that a payload that changes the password or the name spoils no other target.
            string nick = "fz" + t;
            var (id, token) = await server.Client.CreateAsync(nick, "geheim123");
            string seed = target.Seed.Replace("{ID}", id.ToString()).Replace("{TEAM}", team.Id.ToString()).Replace("fuzzer", nick);
            var mutator = new Mutator(FuzzRun.Seed + t);
            var inputs = FuzzRun.Kept(target.Name).Prepend(seed).Concat(Enumerable.Range(0, FuzzRun.Iterations).Select(_ => mutator.Next(seed))).ToList();
            int fives = 0, hangs = 0;
            foreach (string input in inputs)
            {
                string wire = target.Carry is EndpointTargets.Carry.Query or EndpointTargets.Carry.Body ? mutator.Encode(input) : input;
                string? problem = await SendAsync(http, server, target, wire, input, mutator, token);
                if (problem is null) continue;
                if (problem == "hang") hangs++; else fives++;
                failures.Add($"{target.Name}: {problem} for {Shorten(input)}");
                FuzzRun.Keep(target.Name, input);
            }
            total += inputs.Count;
            FuzzRun.Report($"fuzz endpoint {target.Name}: {inputs.Count} inputs, 5xx {fives}, hangs {hangs}");
        }
        output.WriteLine($"{total} requests, seed {FuzzRun.Seed}");
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(server.Host.HealthAddress, "/health/ready"))).StatusCode);
        Assert.True(failures.Count == 0, string.Join('\n', failures.Take(20)));
    }

    /// <summary>Null when the answer was acceptable; otherwise what went wrong.</summary>
    private static async Task<string?> SendAsync(HttpClient http, TestServer server, EndpointTargets.Target target, string wire, string input,
        Mutator mutator, string token)
    {
        HttpRequestMessage request;
        try
        {
            string path = target.Path;
            request = target.Carry switch
            {
                EndpointTargets.Carry.Query => new HttpRequestMessage(target.Method, Url(server, path.Replace("{0}", wire))),
                EndpointTargets.Carry.Raw when path.Contains("{0}") => new HttpRequestMessage(target.Method, Url(server, path.Replace("{0}", Uri.EscapeDataString(wire)))),
                _ => new HttpRequestMessage(target.Method, Url(server, path)),
            };
            if (target.Carry == EndpointTargets.Carry.Body) request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(wire));
            if (target.Carry == EndpointTargets.Carry.Form) request.Content = Form(input);
            if (target.Carry == EndpointTargets.Carry.Raw && !path.Contains("{0}"))
                // A header carries ASCII only (the client library refuses anything else before sending).
                request.Headers.TryAddWithoutValidation(ClientWire.TokenHeader, new string(wire.Select(ch => ch is >= ' ' and <= '~' ? ch : '?').ToArray()));
            else if (target.Token && input.Length % 10 != 0) request.Headers.TryAddWithoutValidation(ClientWire.TokenHeader, token);
        }
        catch (UriFormatException)
        {
            return null; // not a request any client can send
        }
        try
        {
            using var response = await http.SendAsync(request);
            return (int)response.StatusCode >= 500 ? $"status {(int)response.StatusCode}" : null;
        }
        catch (TaskCanceledException)
        {
            return "hang";
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            return null; // refused on our side before sending (an invalid header value)
        }
        catch (HttpRequestException e)
        {
            return "connection failed: " + e.Message;
        }
    }

    private static HttpContent Form(string input)
    {
        try
        {
            using var doc = JsonDocument.Parse(input);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                return new FormUrlEncodedContent(doc.RootElement.EnumerateObject().Select(p => new KeyValuePair<string, string>(p.Name, p.Value.ToString())));
        }
        catch (JsonException) { }
        return new StringContent(input, Encoding.UTF8, "application/x-www-form-urlencoded");
    }

    private static Uri Url(TestServer server, string path)
        => path.StartsWith("../", StringComparison.Ordinal) ? new Uri(server.Host.BaseAddress, path[3..]) : new Uri(server.Host.BaseAddress + "rest_interface.php" + path);

    private static string Shorten(string s) => s.Length > 200 ? s[..200] + "…" : s;
}
