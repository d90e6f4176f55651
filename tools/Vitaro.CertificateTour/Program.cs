using System.Text.RegularExpressions;
using Vitaro.Account;
using Vitaro.App.Automation;
using Vitaro.Engine.Headless;
using Vitaro.Engine.Raylib;
using Vitaro.Net;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.CertificateTour;

/// <summary>
/// Prepares a user with certificates on the embedded server (progress this quarter, the one before
/// and one of the year before, a team with a mail address, the address verified unless --unverified), then starts the
/// app in the window and plays the UI script, e.g. docs/screens/certificates.txt.
/// Usage: Vitaro.CertificateTour [--unverified] --data-dir DIR --script FILE [--time-offset-days N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool verified = !args.Contains("--unverified");
        var options = AppOptions.Parse(args.Where(a => a != "--unverified").ToArray());
        var boot = AppBoot.StartAsync(options).GetAwaiter().GetResult();
        try
        {
            string serverData = Path.Combine(Platform.DataDirectory, "server");
            if (!Prepare(serverData, verified))
                return 1;
            var context = EngineContext.Current;
            SceneLayout.Register();
            var automation = AppAutomation.Start(options, context.Loop);
            context.Loop.BootScene(SceneLayout.firstScene);
            using var driver = new RaylibFrameDriver();
            var code = driver.Run(context.Loop, options.frames);
            return automation?.Finish(code) ?? code;
        }
        finally
        {
            boot.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    static bool Prepare(string serverData, bool verified)
    {
        using var host = new HeadlessHost();
        new GameObject("net").AddComponent<DataExchange2>();
        bool Wait(Func<bool> done, string what)
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!done() && DateTime.UtcNow < deadline)
            {
                host.Step();
                Thread.Sleep(5);
            }
            if (!done())
                Console.Error.WriteLine("certificate tour: no answer for " + what);
            return done();
        }

        var errors = new List<ServerError>();
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, "lena", "Lena", "Berger", Digests.Sha256Base64("geheim-123"),
            "lena@example.org", "10115", "Berlin", 0, "10117", "Klinik Mitte", false, 0, 1, (_, e, _, _) => errors.Add(e));
        if (!Wait(() => errors.Count > 0, "the sign-up") || errors[0] != ServerError.noError)
            return false;

        // Progress in the quarter before (the server files uploads under its clock, the app's calendar) and in this one.
        bool Upload(params (int section, int progress)[] values)
        {
            var done = new List<ServerError>();
            DataExchange2.SendResult(UserData.id, "", 0, 0, values.Select(v => new Quiz.Progress(v.section, v.progress)).ToList(), [], (e, _) => done.Add(e));
            return Wait(() => done.Count > 0, "the results") && done[0] == ServerError.noError;
        }
        double offset = WallClock.OffsetDays;
        WallClock.OffsetDays = offset - 300;
        bool before = Upload((103, 70));
        WallClock.OffsetDays = offset - 92;
        before = before && Upload((101, 100), (103, 45));
        WallClock.OffsetDays = offset;
        if (!before || !Upload((101, 85), (103, 60), (104, 30)))
            return false;

        if (!JoinTeam(serverData, Wait))
            return false;
        if (verified && !Verify(serverData, Wait))
            return false;
        Prefs.SetString(EulaPopup.key, Platform.AppVersion);
        Prefs.SetString("checkQualifikation_lena",
            WallClock.Now.ToString(Vitaro.Screens.MainMenu.qualificationDateFormat, System.Globalization.CultureInfo.InvariantCulture));
        Prefs.Store.Save();
        return true;
    }

    static bool JoinTeam(string serverData, Func<Func<bool>, string, bool> wait)
    {
        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = Vitaro.Server.Cli.ServerCli.RunAsync(["team", "add", "Station 3B", "10117", "Berlin", "station3b@example.org", "--DataDirectory", serverData])
                .GetAwaiter().GetResult();
        }
        finally
        {
            Console.SetOut(console);
        }
        var m = Regex.Match(output.ToString(), @"team (\d+) .* join code (\S+)");
        if (code != 0 || !m.Success)
        {
            Console.Error.WriteLine("certificate tour: team add failed: " + output);
            return false;
        }
        var joined = new List<(ServerError error, TeamInfo? team)>();
        DataExchange2.EnterTeam(UserData.id, int.Parse(m.Groups[1].Value), m.Groups[2].Value, (e, t) => joined.Add((e, t)));
        if (!wait(() => joined.Count > 0, "joining the team") || joined[0].error != ServerError.noError)
            return false;
        UserData.ChangeTeam(joined[0].team);
        return true;
    }

    /// <summary>Opens the link of the verification mail in the outbox, as the user's browser would, then checks the token.</summary>
    static bool Verify(string serverData, Func<Func<bool>, string, bool> wait)
    {
        string outbox = Path.Combine(serverData, "outbox");
        string[] Mails() => Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*-verification-*.eml") : [];
        int before = Mails().Length;
        DataExchange2.RequestVerifyMail(null);
        if (!wait(() => Mails().Length > before, "the verification mail"))
            return false;
        var mail = MimeKit.MimeMessage.Load(Mails().Order().Last());
        string link = mail.TextBody!.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("http", StringComparison.Ordinal));
        using var http = new HttpClient();
        if (!http.GetAsync(link).GetAwaiter().GetResult().IsSuccessStatusCode)
            return false;
        var checkedToken = new List<bool>();
        DataExchange2.CheckToken((ok, _) => checkedToken.Add(ok));
        return wait(() => checkedToken.Count > 0, "the token check") && UserData.verified;
    }
}
