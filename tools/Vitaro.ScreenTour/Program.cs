using Vitaro.Engine.Headless;
using Vitaro.Engine.Raylib;
using Vitaro.Net;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.ScreenTour;

/// <summary>
/// Takes the quiz screens' screenshots in the real window: signs a new user up on the embedded
/// server, then starts the app and lets <see cref="QuizTour"/> play a run while it saves PNGs.
/// With <c>--social</c> it seeds a small care team instead and lets <see cref="SocialTour"/> walk
/// the social screen. Usage: Vitaro.ScreenTour OUTDIR [--headless] [--social]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Vitaro.ScreenTour OUTDIR [--headless] [--social]");
            return 2;
        }
        QuizTour.outDir = Path.GetFullPath(args[0]);
        bool headless = args.Contains("--headless");
        bool social = args.Contains("--social");
        SocialTour.outDir = QuizTour.outDir;
        var data = Directory.CreateTempSubdirectory("vitaro-tour-").FullName;
        var options = AppOptions.Parse(["--data-dir", data]);
        var boot = AppBoot.StartAsync(options).GetAwaiter().GetResult();
        try
        {
            if (social ? !SocialSeed.Run(Path.Combine(data, "server")) : !SignUp())
                return 1;
            Rng.Seed(7);
            var context = EngineContext.Current;
            SceneLayout.Register();
            context.Loop.BootScene(SceneLayout.firstScene);
            var tour = new GameObject("tour");
            GameObject.DontDestroyOnLoad(tour);
            if (social)
                tour.AddComponent<SocialTour>().loop = context.Loop;
            else
                tour.AddComponent<QuizTour>().loop = context.Loop;
            IFrameDriver driver = headless ? new HeadlessFrameDriver() : new RaylibFrameDriver();
            FrameCostMeter? meter = null;
            if (driver is RaylibFrameDriver window)
            {
                meter = tour.AddComponent<FrameCostMeter>();
                meter.driver = window;
            }
            using (driver)
                driver.Run(context.Loop, null);
            Console.WriteLine(social ? SocialTour.report : QuizTour.report);
            if (meter != null)
                Console.WriteLine(meter.Report());
            return (social ? SocialTour.failed : QuizTour.failed) ? 1 : 0;
        }
        finally
        {
            boot.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Creates the account on a throw-away engine; its profile and the accepted terms land in the settings.</summary>
    static bool SignUp()
    {
        using var host = new HeadlessHost();
        new GameObject("net").AddComponent<DataExchange2>();
        var errors = new List<ServerError>();
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, "lena", "Lena", "Berger", Digests.Sha256Base64("geheim-123"),
            "lena@example.org", "10115", "Berlin", 0, "10117", "Klinik Mitte", false, 0, 1, (_, e, _, _) => errors.Add(e));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (errors.Count == 0 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(5);
        }
        if (errors is not [ServerError.noError])
        {
            Console.Error.WriteLine("sign-up failed: " + string.Join(", ", errors));
            return false;
        }
        Prefs.SetString(EulaPopup.key, Platform.AppVersion);
        Prefs.SetString("checkQualifikation_lena",
            WallClock.Now.ToString(Vitaro.Screens.MainMenu.qualificationDateFormat, System.Globalization.CultureInfo.InvariantCulture));
        Prefs.Store.Save();
        return true;
    }
}
