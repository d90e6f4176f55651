using Vitaro.Server.Hosting;
using Vitaro.Analytics;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.App;

/// <summary>Wires the platform services from the flags and starts the embedded server when no server is configured.</summary>
public sealed class AppBoot : IAsyncDisposable
{
    public VitaroServerHost? embeddedServer { get; private set; }
    public FileSettingsStore? settings { get; private set; }
    public Uri serverBase { get; private set; } = new("http://127.0.0.1/");

    public static async Task<AppBoot> StartAsync(AppOptions o)
    {
        var boot = new AppBoot();
        if (o.dataDir != null)
            Platform.DataDirectory = o.dataDir;
        var data = Platform.DataDirectory;
        boot.settings = new FileSettingsStore(data);
        Prefs.Use(boot.settings);
        Accessibility.Load(o.reducedMotion, o.highContrast, o.textScale);
        WallClock.OffsetDays = o.timeOffsetDays;
        if (o.seed is int seed)
            Rng.Seed(seed);
        if (o.HandsOverReminders)
            AppServices.notifications = new Vitaro.Quiz.DesktopNotificationFacility(handOver: Vitaro.Quiz.SystemReminders.For(data, o.server));

        if (o.server == null)
        {
            boot.embeddedServer = await StartEmbeddedAsync(new VitaroServerOptions
            {
                DataDirectory = Path.Combine(data, "server"),
            }).ConfigureAwait(false);
            boot.serverBase = boot.embeddedServer.BaseAddress;
            OnlineTester.probeAddress = o.probeUrl ?? boot.embeddedServer.HealthAddress.ToString();
        }
        else
        {
            boot.serverBase = new Uri(o.server);
            OnlineTester.probeAddress = o.probeUrl ?? new Uri(boot.serverBase, "/health").ToString();
        }
        Paths.production = Paths.WithTrailingSlash(boot.serverBase.ToString());
        Platform.ReachabilityService = new DesktopReachability(boot.serverBase)
        {
            Override = o.offline ? ReachabilityOverride.Offline
                : o.mobileData ? ReachabilityOverride.CarrierData
                : ReachabilityOverride.None,
        };
        if (!string.IsNullOrEmpty(o.analyticsKey))
            AppServices.analytics = new FileAnalyticsService(Path.Combine(data, "analytics.jsonl"));
        return boot;
    }

    /// <summary>
    /// Starts a server inside the app that keeps the app's calendar: with the clock shifted by
    /// --time-offset-days its progress, quarters and weeks are filed under the same dates the app shows.
    /// </summary>
    public static Task<VitaroServerHost> StartEmbeddedAsync(VitaroServerOptions options)
    {
        options.Time = new WallClockTimeProvider();
        return VitaroServerHost.StartAsync(options);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            settings?.Save();
        }
        catch (IOException e)
        {
            Log.Error("could not save the settings: " + e.Message);
        }
        settings?.Dispose();
        if (embeddedServer != null)
            await embeddedServer.DisposeAsync().ConfigureAwait(false);
    }
}
