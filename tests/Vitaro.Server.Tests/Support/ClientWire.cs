using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Vitaro.Server.Tests.Support;

/// <summary>Requests built the way the app builds them: compact JSON → UTF-8 → Base64, in the body or unchanged after "?data=".</summary>
internal sealed class ClientWire(HttpClient http, Uri baseAddress)
{
    public const string TokenHeader = "Authentification";

    /// <summary>Text goes out as plain UTF-8 (umlauts unescaped), as the app's JSON writer does.</summary>
    private static readonly System.Text.Json.JsonSerializerOptions Raw = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Base64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>What the account form sends as the password: Base64 of SHA-256 of password and salt.</summary>
    public static string PasswordHash(string password)
        => Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(password + "vitaro-salt")));

    public Uri Url(string path) => new(baseAddress + "rest_interface.php" + path);

    public Task<HttpResponseMessage> GetAsync(string path, string? token = null)
        => SendRawAsync(HttpMethod.Get, path, null, token);

    /// <summary>A query payload: the Base64 text goes in place of {0} without percent-encoding.</summary>
    public Task<HttpResponseMessage> GetQueryAsync(string pathWithPlaceholder, string json, string? token = null)
        => SendRawAsync(HttpMethod.Get, pathWithPlaceholder.Replace("{0}", Base64(json)), null, token);

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string json, string? token = null)
        => SendRawAsync(method, path, Encoding.ASCII.GetBytes(Base64(json)), token);

    public async Task<HttpResponseMessage> SendRawAsync(HttpMethod method, string path, byte[]? body, string? token, bool expectContinue = false)
    {
        var request = new HttpRequestMessage(method, Url(path));
        if (expectContinue) request.Headers.ExpectContinue = true;
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        if (!string.IsNullOrEmpty(token)) request.Headers.TryAddWithoutValidation(TokenHeader, token);
        return await http.SendAsync(request);
    }

    public static async Task<JsonNode> ReadJsonAsync(HttpResponseMessage response)
    {
        string body = await response.Content.ReadAsStringAsync();
        return JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(body)))!;
    }

    public static string? Token(HttpResponseMessage response)
        => response.Headers.TryGetValues(TokenHeader, out var values) ? values.FirstOrDefault() : null;

    /// <summary>The whole user record in the app's member order, as account creation and update send it.</summary>
    public static string Account(int id, string nickname, string password, string email, int group = 0,
        string firstname = "Anna", string city = "Köln", int selectedCharacter = 1, int diamonds = 0, int country = 4)
    {
        var o = new JsonObject
        {
            ["id"] = id, ["firstname"] = firstname, ["lastname"] = "Muster", ["nickname"] = nickname,
            ["password"] = password, ["authToken"] = "", ["emailclear"] = email, ["postcode"] = "50667",
            ["city"] = city, ["state"] = 0, ["country"] = country, ["facilitypostcode"] = "50668",
            ["facility"] = "St. Marien", ["crisisHelper"] = true, ["stars"] = 0, ["usergroup"] = group,
            ["knowledgeLevel"] = "", ["diamonds"] = diamonds, ["spendDiamonds"] = 0, ["mode"] = 0,
            ["date"] = "", ["created"] = "", ["edited"] = "", ["quizdata"] = new JsonArray(), ["progress"] = new JsonArray(),
            ["verified"] = false, ["allowPlace"] = false, ["selectedCharacter"] = selectedCharacter,
            ["team"] = new JsonObject { ["id"] = 0, ["name"] = "", ["postcode"] = "", ["city"] = "", ["code"] = "" },
        };
        return o.ToJsonString(Raw);
    }

    /// <summary>The record of a result upload: only id, diamonds, stars, progress and quizdata set.</summary>
    public static string ResultUpload(int id, int diamonds, int stars, (int Section, int Progress)[] progress,
        (int Section, int Sub, int Right, int Fails, string Expire, string Updated)[] results)
    {
        var q = new JsonArray();
        foreach (var r in results)
            q.Add(new JsonObject { ["section"] = r.Section, ["subsection"] = r.Sub, ["num_right"] = r.Right, ["fails"] = r.Fails, ["expire"] = r.Expire, ["updated"] = r.Updated });
        var p = new JsonArray();
        foreach (var x in progress) p.Add(new JsonObject { ["sectionId"] = x.Section, ["progress"] = x.Progress });
        var o = new JsonObject
        {
            ["id"] = id, ["firstname"] = "", ["lastname"] = "", ["nickname"] = "", ["password"] = "", ["authToken"] = "",
            ["emailclear"] = "", ["postcode"] = "", ["city"] = "", ["state"] = 0, ["country"] = 0, ["facilitypostcode"] = "",
            ["facility"] = "", ["crisisHelper"] = false, ["stars"] = stars, ["usergroup"] = 0, ["knowledgeLevel"] = "",
            ["diamonds"] = diamonds, ["spendDiamonds"] = 0, ["mode"] = 0, ["date"] = "", ["created"] = "", ["edited"] = "",
            ["quizdata"] = q, ["progress"] = p, ["verified"] = false, ["allowPlace"] = false, ["selectedCharacter"] = 0,
        };
        return o.ToJsonString(Raw);
    }

    /// <summary>
    /// Results of section 101 from which the server computes exactly <paramref name="progress"/> percent:
    /// right answers spread over its subsections, all dated <paramref name="updated"/> and due in 100 days.
    /// </summary>
    public static (int Section, int Sub, int Right, int Fails, string Expire, string Updated)[] ResultsForProgress(int progress, DateTime updated)
    {
        int answers = 3 * ContentFixture.Subsections101;
        int right = Enumerable.Range(0, answers + 1).First(s => (int)MathF.Round((float)s / answers * 100f, MidpointRounding.ToEven) == progress);
        string u = updated.ToString("yyyyMMddHHmmss"), e = updated.AddDays(100).ToString("yyyyMMddHHmmss");
        return Enumerable.Range(1, ContentFixture.Subsections101)
            .Select(n => (101, n, Math.Clamp(right - 3 * (n - 1), 0, 3), 0, e, u)).ToArray();
    }

    /// <summary>Creates an account and returns (id, token).</summary>
    public async Task<(int Id, string Token)> CreateAsync(string nickname, string password = "geheim123", int group = 0)
    {
        var response = await SendAsync(HttpMethod.Post, "/user/Accountdata",
            Account(-1, nickname, PasswordHash(password), AddressFor(nickname), group));
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"create {nickname}: {(int)response.StatusCode}");
        var record = await ReadJsonAsync(response);
        return ((int)record["id"]!, Token(response)!);
    }

    /// <summary>nickname@example.org, or a plain stand-in when the nickname holds characters no address may.</summary>
    public static string AddressFor(string nickname)
        => nickname.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-')
            ? nickname + "@example.org"
            : "u" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(nickname)))[..16] + "@example.org";

    public static string Login(string nickname, string password)
        => new JsonObject { ["username"] = nickname, ["password"] = PasswordHash(password) }.ToJsonString(Raw);
}
