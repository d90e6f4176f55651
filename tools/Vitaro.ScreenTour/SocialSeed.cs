using System.Text.RegularExpressions;
using Vitaro.Account;
using Vitaro.Engine.Headless;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Tutorial;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.ScreenTour;

/// <summary>
/// Fills the embedded server with a small care team for the social screenshots: four colleagues
/// with progress, a team two of them belong to, a shared place of work, friendships and an open
/// request. Ends signed in as "anna", who has no team and has not granted her place yet.
/// </summary>
public static class SocialSeed
{
    public const string user = "anna";
    public const string teamName = "Station 3 Innere";
    const string password = "geheim-123";
    public static string teamCode = "";

    public static bool Run(string serverDataDir)
    {
        using var host = new HeadlessHost();
        new GameObject("net").AddComponent<DataExchange2>();
        try
        {
            teamCode = AddTeam(serverDataDir);
            Account(host, "bernd", "Köln", [100, 100, 85, 70, 40]);
            Account(host, "carla", "Düsseldorf", [100, 80, 60, 20]);
            Account(host, "dora", "Mönchengladbach", [90, 65, 30]);
            Account(host, user, "Leverkusen", [100, 85, 60, 30, 0]);
            int annaId = UserData.id;
            foreach (var name in new[] { "bernd", "carla" })
            {
                LogIn(host, name);
                Wait(host, cb => DataExchange2.GetTeamList(UserData.id, UserData.postcode, teamName, 10, (e, t) => cb(e, t)), out TeamInfo[]? teams);
                var team = teams!.First(t => t.name == teamName);
                Wait(host, cb => DataExchange2.EnterTeam(UserData.id, team.id, teamCode, (e, t) => cb(e, t)), out TeamInfo? _);
                Wait(host, cb => DataExchange2.ChangePlaceGrants(true, UserData.id, (e, d) => cb(e, d)), out SocialInfo[]? _);
                Wait(host, cb => DataExchange2.SendFriendRequest(new SocialInfo { id = annaId }, null!, (e, i, el) => cb(e, i)), out SocialInfo? _);
            }
            LogIn(host, "dora");
            Wait(host, cb => DataExchange2.SendFriendRequest(new SocialInfo { id = annaId }, null!, (e, i, el) => cb(e, i)), out SocialInfo? _);
            LogIn(host, user);
            // Anna accepts bernd and carla; dora's request stays open.
            Wait(host, cb => DataExchange2.GetSocial(UserData.id, UserData.postcode, "FriendRequest", (e, d) => cb(e, d)), out SocialInfo[]? asks);
            foreach (var ask in asks!.Where(a => a.nickname != "dora"))
                Wait(host, cb => DataExchange2.HandleFriendRequest(true, ask, null!, (e, i, el) => cb(e, i)), out SocialInfo? _);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("seeding failed: " + e.Message);
            return false;
        }
        Prefs.SetString(EulaPopup.key, Platform.AppVersion);
        // The guided walk has been seen, so its cut-outs stay off the screenshots.
        var walk = new Vitaro.Tutorial.TutorialData();
        foreach (var step in Vitaro.Tutorial.TutorialCatalog.Rows)
            walk.AddID(step.tutorialID);
        Prefs.SetString(Vitaro.Tutorial.TutorialManager.saveKey, Json.ToJson(walk));
        Prefs.SetString("checkQualifikation_" + user,
            WallClock.Now.ToString(Vitaro.Screens.MainMenu.qualificationDateFormat, System.Globalization.CultureInfo.InvariantCulture));
        Prefs.Store.Save();
        return true;
    }

    static string AddTeam(string dataDir)
    {
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            int code = Vitaro.Server.Cli.ServerCli.RunAsync(["team", "add", teamName, "50667", "Köln", "--DataDirectory", dataDir]).GetAwaiter().GetResult();
            if (code != 0)
                throw new InvalidOperationException("team add: " + output);
        }
        finally
        {
            Console.SetOut(previous);
        }
        return Regex.Match(output.ToString(), @"join code (\S+)").Groups[1].Value;
    }

    static void Account(HeadlessHost host, string nickname, string city, int[] progress)
    {
        Wait(host, cb => DataExchange2.SetAccountData(ServerAction.createAccount, -1, nickname, nickname, "Muster",
            Digests.Sha256Base64(password), nickname + "@example.org", "50667", city, 0, "50668", "St. Anna Klinik", false, 0,
            nickname == "carla" ? 2 : 1, (_, e, _, _) => cb(e, (object?)null)), out object? _);
        var sections = Enumerable.Range(0, progress.Length).Select(i => new Progress(101 + i, progress[i])).ToList();
        Wait(host, cb => DataExchange2.SendResult(UserData.id, UserData.password, 0, 0, sections, [], (e, r) => cb(e, r)),
            out List<QuizResultServer>? _);
    }

    static void LogIn(HeadlessHost host, string nickname) =>
        Wait(host, cb => DataExchange2.Login(nickname, Digests.Sha256Base64(password), (_, e, _, _) => cb(e, (object?)null)), out object? _);

    /// <summary>Starts a server call and steps the engine until it answers; a failure ends the seeding.</summary>
    static void Wait<T>(HeadlessHost host, Action<Action<ServerError, T>> start, out T result)
    {
        ServerError? error = null;
        T value = default!;
        start((e, v) => { error = e; value = v; });
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (error == null && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(5);
        }
        if (error != ServerError.noError)
            throw new InvalidOperationException("server call failed: " + (error?.ToString() ?? "no answer"));
        result = value;
    }
}
