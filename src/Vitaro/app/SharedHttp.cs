namespace Vitaro.App;

/// <summary>The app's one HTTP client; each request sets its own time-out.</summary>
public static class SharedHttp
{
    /// <summary>The client the app starts with (<see cref="AppServices.http"/>).</summary>
    internal static readonly HttpClient standard = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Sends a request, giving up after <paramref name="timeout"/>; never throws.</summary>
    public static async Task<HttpOutcome> SendAsync(HttpRequestMessage request, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await AppServices.http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, values) in response.Headers)
                headers[name] = string.Join(",", values);
            foreach (var (name, values) in response.Content.Headers)
                headers[name] = string.Join(",", values);
            return new HttpOutcome((int)response.StatusCode, body, headers, null);
        }
        catch (OperationCanceledException)
        {
            return new HttpOutcome(0, Array.Empty<byte>(), EmptyHeaders, "time-out");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException)
        {
            return new HttpOutcome(0, Array.Empty<byte>(), EmptyHeaders, e.Message);
        }
    }

    static readonly IReadOnlyDictionary<string, string> EmptyHeaders = new Dictionary<string, string>();
}

/// <summary>What came back: status 0 with an error text when no answer arrived.</summary>
public sealed record HttpOutcome(int status, byte[] body, IReadOnlyDictionary<string, string> headers, string? error);
