using System.Collections;
using System.Globalization;
using System.Text;
using Vitaro.Account;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Net;

/// <summary>
/// The app's only client of the REST server. Every operation is a static method that checks
/// the connectivity monitor and then runs one request as a routine on this component: the
/// request goes out on the shared HTTP client, the routine waits for it without blocking the
/// frame and reports to its receiver on the main loop with a <see cref="ServerError"/> code.
/// </summary>
public sealed partial class DataExchange2 : Component, IResultSender, ISectionListSource, IFileDownloader
{
    public const string interfaceName = "rest_interface.php";

    /// <summary>Header that carries the login token, both ways.</summary>
    public const string tokenHeader = "Authentification";

    /// <summary>Time-out of every request in seconds (a setting; tests shorten it).</summary>
    public static int timeOut { get; set; } = 30;

    /// <summary>Time-out of the start-up token check: a server that hangs must not hold the user on the loading screen.</summary>
    public static int tokenCheckTimeOut { get; set; } = 10;

    public static DataExchange2? instance { get; private set; }

    // One outstanding operation per slot (see each operation for its rule).
    static AccountActionDelegate? requestNewPasswordCallback;
    static AccountActionDelegate? createAccountCallback;
    static AccountActionDelegate? loginCallback;
    static OnResultUpdatedDelegate? sendResultCallback;
    static OnCheckUsernameDelegate? checkUsernameCallback;
    static OnCheckUsernameDelegate? checkMailCallback;
#pragma warning disable CS0169 // kept with the other slots; no operation fills it
    static AccountActionDelegate? updatePasswordCallback;
#pragma warning restore CS0169

    /// <summary>A file download is in progress; others wait for it.</summary>
    public static bool waitForDownload { get; private set; }

    /// <summary>Pending image downloads; the head is the one in flight.</summary>
    static readonly Queue<ImageRequest> downloadList = new();

    public DataExchange2() => instance = this;

    protected override void Awake()
    {
        instance = this;
        Register();
    }

    protected override void Start()
    {
        instance = this;
        Register();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        if (ReferenceEquals(AppServices.resultSender, this)) AppServices.resultSender = null;
        if (ReferenceEquals(AppServices.sectionListSource, this)) AppServices.sectionListSource = null;
        if (ReferenceEquals(AppServices.downloader, this)) AppServices.downloader = null;
    }

    // The quiz engine and the store reach the server through their narrow interfaces.
    void Register()
    {
        AppServices.resultSender = this;
        AppServices.sectionListSource = this;
        AppServices.downloader = this;
    }

    void IResultSender.SendResult(int _id, string _password, int _diamonds, int _stars, List<Progress> _progress,
        List<SectionResults> _results, OnResultUpdatedDelegate _callback) =>
        SendResult(_id, _password, _diamonds, _stars, _progress, _results, _callback);

    void ISectionListSource.GetSectionList(OnCheckSectionListDelegate _callback) => GetSectionList(_callback);

    IEnumerator IFileDownloader.DownloadFileR(string folder, string fileName, RetrieveQuizdataCallback? callback) =>
        DownloadFileR(folder, fileName, callback);

    IEnumerator IFileDownloader.DownloadImageR(string folder, string iconName, RetrieveImageCallback callback) =>
        DownloadImageR(folder, iconName, callback);

    // ---- encoding and parsing ----

    /// <summary>Standard Base64 (padded, one line) of the UTF-8 bytes of the text.</summary>
    public static string PrepareServerData(string text) => Digests.Utf8ToBase64(text ?? "");

    /// <summary>Base64 text back to UTF-8 text; text that is not Base64 is an <see cref="ArgumentException"/>.</summary>
    public static string ResolveServerData(string text) => Digests.Base64ToUtf8(text ?? "");

    /// <summary>The server's decimal error field as a code; empty is no error, anything unreadable an unknown server error.</summary>
    public static ServerError ToErrorCode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return ServerError.noError;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            return ServerError.unknownServerError;
        if ((uint)n > 8) return ServerError.unknownServerError;
        return n == 8 ? ServerError.passwortNotEqual : (ServerError)n;
    }

    /// <summary>The server's edit stamp "yyyy-MM-dd HH:mm:ss"; empty or unreadable gives the current time.</summary>
    public static DateTime ToDateTime(string? text)
    {
        if (!string.IsNullOrEmpty(text)
            && DateTime.TryParseExact(text, UserData.editedFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stamp))
            return stamp;
        return WallClock.Now;
    }

    // ---- the request frame ----

    enum Token { IfSet, Always, Never }

    sealed class Call
    {
        public HttpMethod method = HttpMethod.Get;
        public string path = "";
        public string? body;
        public bool json;
        public Token token = Token.IfSet;
        /// <summary>Seconds; the common <see cref="timeOut"/> when not set.</summary>
        public int? timeOut;
    }

    static bool online => OnlineTester.online;

    static string QueryPath(string path, object payload) =>
        path.Replace("{0}", PrepareServerData(Json.ToJson(payload)), StringComparison.Ordinal);

    static Call Get(string path, Token token = Token.IfSet, bool json = false) =>
        new() { method = HttpMethod.Get, path = path, token = token, json = json };

    static Call GetWith(string path, object payload, Token token = Token.IfSet, bool json = false) =>
        Get(QueryPath(path, payload), token, json);

    static Call WithBody(HttpMethod method, string path, object payload, Token token = Token.IfSet, bool json = false) =>
        new() { method = method, path = path, body = PrepareServerData(Json.ToJson(payload)), token = token, json = json };

    /// <summary>Sends the request; completes (never faults) with the answer or the transport error.</summary>
    static Task<HttpOutcome> Send(Call call)
    {
        HttpRequestMessage request;
        try
        {
            // The Base64 text goes into the address exactly as it is: '+', '/' and '=' unescaped.
            request = new HttpRequestMessage(call.method, new Uri(Paths.serverPath + interfaceName + call.path, UriKind.Absolute));
        }
        catch (UriFormatException e)
        {
            return Task.FromResult(Failed("bad server address: " + e.Message));
        }
        if (call.body != null)
            request.Content = new ByteArrayContent(Encoding.ASCII.GetBytes(call.body));
        if (call.json)
        {
            request.Content ??= new ByteArrayContent([]);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        }
        string token = UserData.authToken;
        if (call.token == Token.Always || (call.token == Token.IfSet && token.Length > 0))
            request.Headers.TryAddWithoutValidation(tokenHeader, token);
        return SendOwned(request, call.timeOut ?? timeOut);
    }

    static async Task<HttpOutcome> SendOwned(HttpRequestMessage request, int seconds)
    {
        using (request)
        {
            HttpOutcome outcome;
            try
            {
                outcome = await SharedHttp.SendAsync(request, TimeSpan.FromSeconds(seconds)).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A routine reads the result on the main loop; a faulted task would strand its slot.
                outcome = Failed(e.GetType().Name + ": " + e.Message);
            }
            // No answer at all: the connectivity monitor looks again whether the server is there.
            if (outcome.status == 0) OnlineTester.ReportNoAnswer();
            return outcome;
        }
    }

    static HttpOutcome Failed(string error) =>
        new(0, [], new Dictionary<string, string>(), error);

    static bool Succeeded(HttpOutcome o) => o.error == null && o.status == 200;

    static string BodyText(HttpOutcome o) => Encoding.UTF8.GetString(o.body);

    /// <summary>A Base64 JSON record from the body; false when the body is not Base64 or not that record.</summary>
    static bool TryRead<T>(HttpOutcome o, out T value) where T : class
    {
        try
        {
            value = Json.FromJson<T>(ResolveServerData(BodyText(o)));
            return true;
        }
        catch (ArgumentException)
        {
            value = null!;
            return false;
        }
    }

    /// <summary>A Base64 list answer (the "data" wrapper); a wrapper without "data" is an empty list.</summary>
    static bool TryReadList<T>(HttpOutcome o, out T[] list)
    {
        try
        {
            list = JSONHelper.FromJson<T>(ResolveServerData(BodyText(o))) ?? [];
            return true;
        }
        catch (ArgumentException)
        {
            list = [];
            return false;
        }
    }

    static string ResponseToken(HttpOutcome o) =>
        o.headers.TryGetValue(tokenHeader, out var value) ? value : "";

    /// <summary>
    /// Runs an operation's routine on the component. Without an active client nothing is sent
    /// and <paramref name="fail"/> reports the operation's failure instead.
    /// </summary>
    static bool Run(IEnumerator routine, Action? fail)
    {
        if (instance == null || !instance.isActiveAndEnabled)
        {
            Log.Error("DataExchange2: no active client; the request was not sent");
            fail?.Invoke();
            return false;
        }
        instance.StartCoroutine(routine);
        return true;
    }

    static void ShowOffline() => ShowError(ServerError.offline, "");

    /// <summary>The error popup, through the screen manager once it has started.</summary>
    static void ShowError(ServerError error, string detail) => AppServices.showServerError?.Invoke(error, detail ?? "");

    /// <summary>Forget every slot and queue, as at a fresh start of the app.</summary>
    internal static void ResetState()
    {
        requestNewPasswordCallback = null;
        createAccountCallback = null;
        loginCallback = null;
        sendResultCallback = null;
        checkUsernameCallback = null;
        checkMailCallback = null;
        waitForDownload = false;
        downloadList.Clear();
        timeOut = 30;
        tokenCheckUnanswered = false;
    }
}
