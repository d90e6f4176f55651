using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Screens;
using Vitaro.Tests.Net;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Screens;

/// <summary>
/// The start of a signed-in user while the server is down, failing, answering garbage or hanging:
/// the user stays signed in and lands on the main menu in the offline state; the token is checked
/// again once the server answers, and only "token not valid" (404) signs out.
/// </summary>
[Collection("app-state")]
public sealed class OutageStartTests : IDisposable
{
    readonly ScriptedServer server = new();
    readonly string data = Directory.CreateTempSubdirectory("vitaro-outage-").FullName;
    readonly UserDataStorage stored = new()
    {
        id = 5, nickname = "nora", firstname = "Nora", authToken = "tok-nora", knowledgeLevel = "PFK", selectedCharacter = 1,
        edited = "2026-01-01 10:00:00",
    };

    public OutageStartTests()
    {
        var store = new FileSettingsStore(data);
        store.SetString(EulaPopup.key, Platform.AppVersion);
        store.SetString("checkQualifikation_nora", DateTime.Now.ToString(MainMenu.qualificationDateFormat, CultureInfo.InvariantCulture));
        store.SetString(UserData.keyAccountData, Json.ToJson(stored));
        store.Save();
        store.Dispose();
        OnlineTester.reprobeSeconds = 0.5f;
    }

    public void Dispose()
    {
        OnlineTester.reprobeSeconds = 10;
        DataExchange2.tokenCheckTimeOut = 10;
        server.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    static bool IsToken(RecordedRequest r) => r.path.Contains("/user/Tokendata/", StringComparison.Ordinal);

    static string ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/vitaro/";
    }

    HeadlessAppRun StartOnServer() => new(data, server.baseAddress, server.root + "health");

    static void AssertOfflineMainMenu(HeadlessAppRun app)
    {
        app.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
        app.Settle(5);
        Assert.True(UserData.loggedIn);
        Assert.Equal("tok-nora", UserData.authToken);
        Assert.Equal("Nora", UserData.firstname);
        Assert.False(OnlineTester.online);
        Assert.True(UISystem.tokenUnchecked);
        Assert.True(HeadlessAppRun.Find(OfflineBannerLayout.name).GetComponent<OfflineBanner>()!.isShown);
        Assert.True(HeadlessAppRun.Find("offlineStrip").activeInHierarchy);
    }

    [Theory]
    [InlineData("500")]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_failing_or_unreadable_token_check_keeps_the_user_and_checks_again_when_the_server_answers(string kind)
    {
        Reply failing = kind switch
        {
            "500" => Reply.Status(500),
            "garbage" => Reply.Raw("<html>Bad Gateway</html>"),
            _ => Reply.Raw(Digests.Utf8ToBase64(Json.ToJson(stored))[..20]),
        };
        // A 500 server fails its health check too; the other two only garble the token answer.
        server.respond = r => IsToken(r) || kind == "500" ? failing : Reply.Status(200);

        using var app = StartOnServer();
        AssertOfflineMainMenu(app);
        // Four tries; fewer when the failed health check said offline first.
        int tries = server.Requests.Count(IsToken);
        Assert.InRange(tries, kind == "500" ? 0 : 4, 4);

        // The server is well again: the next probe finds it, the token is checked, the strip goes.
        server.respond = r => IsToken(r) ? Reply.Json(stored) : Reply.Status(200);
        app.Until(() => !UISystem.tokenUnchecked && OnlineTester.online, "the second token check");
        app.Settle(5);
        Assert.Equal(tries + 1, server.Requests.Count(IsToken));
        Assert.Null(Vitaro.Engine.Headless.HeadlessUI.Find("offlineStrip"));
        Assert.True(UserData.loggedIn);
    }

    [Fact]
    public void A_server_that_is_down_is_not_asked_four_times_and_the_user_goes_on_offline()
    {
        using var app = new HeadlessAppRun(data, ClosedPort(), ClosedPort().Replace("vitaro/", "health"));
        AssertOfflineMainMenu(app);
    }

    [Fact]
    public void A_hanging_server_holds_the_start_only_for_the_token_checks_time_out()
    {
        DataExchange2.tokenCheckTimeOut = 1;
        server.respond = _ => Reply.Never();
        using var app = StartOnServer();
        AssertOfflineMainMenu(app);
        Assert.Equal(1, server.Requests.Count(IsToken));
    }

    [Fact]
    public void Token_not_valid_signs_out_at_start_and_when_checked_again_after_an_outage()
    {
        server.respond = r => IsToken(r) ? Reply.Status(404) : Reply.Status(200);
        using (var app = StartOnServer())
        {
            app.Until(() => UISystem.actualScreen == ScreenID.Account, "the account screen");
            Assert.False(UserData.loggedIn);
        }

        // Signed in again, an outage first, then the server says the token is no longer valid.
        var store = new FileSettingsStore(data);
        store.SetString(UserData.keyAccountData, Json.ToJson(stored));
        store.Save();
        store.Dispose();
        server.respond = _ => Reply.Status(503);
        using (var app = StartOnServer())
        {
            AssertOfflineMainMenu(app);
            server.respond = r => IsToken(r) ? Reply.Status(404) : Reply.Status(200);
            app.Until(() => UISystem.actualScreen == ScreenID.Account, "the account screen after the second check");
            Assert.False(UserData.loggedIn);
        }
    }
}
