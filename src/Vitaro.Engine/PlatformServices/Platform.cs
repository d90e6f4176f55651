using Vitaro.Engine.Core;

namespace Vitaro.Engine.PlatformServices;

/// <summary>
/// The platform services the app reaches statically. The program entry fills them (data
/// directory from "--data-dir", the reachability with the server address, …); tests replace
/// them and call <see cref="Reset"/> afterwards.
/// </summary>
public static class Platform
{
    private static volatile bool quitRequested;

    /// <summary>The app's private folder; created owner-only on first use.</summary>
    public static string DataDirectory
    {
        get => EngineContext.Services.dataDirectory ??= DesktopDataDirectory.Ensure(DesktopDataDirectory.DefaultPath());
        set => EngineContext.Services.dataDirectory = DesktopDataDirectory.Ensure(Path.GetFullPath(value));
    }

    /// <summary>The version text of the app (for example "0.1.0").</summary>
    public static string AppVersion
    {
        get => EngineContext.Services.appVersion ??= AppVersionText.FromEntryAssembly();
        set => EngineContext.Services.appVersion = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device's locale as "de_DE".</summary>
    public static string PreferredLocale
    {
        get => EngineContext.Services.preferredLocale ??= DeviceLocale.Detect();
        set => EngineContext.Services.preferredLocale = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IReachability ReachabilityService
    {
        get => EngineContext.Services.reachability;
        set => EngineContext.Services.reachability = value;
    }

    public static NetworkReachability Reachability => ReachabilityService.Reachability;

    public static IUrlOpener UrlOpener
    {
        get => EngineContext.Services.urlOpener;
        set => EngineContext.Services.urlOpener = value;
    }

    /// <summary>Opens an http, https or mailto address in the system's browser; false when refused or it failed.</summary>
    public static bool OpenUrl(string url) => UrlOpener.Open(url);

    /// <summary>Where platform code writes its developer log lines; the engine points it at its log.</summary>
    public static Action<string> Log
    {
        get => EngineContext.Services.platformLog;
        set => EngineContext.Services.platformLog = value;
    }

    /// <summary>Raised once by the first <see cref="Quit"/>; the main loop ends the app when it sees it.</summary>
    public static event Action? QuitRequested;

    public static bool IsQuitRequested => quitRequested;

    /// <summary>Asks the main loop to end the app (after its quit callbacks).</summary>
    public static void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        QuitRequested?.Invoke();
    }

    /// <summary>Back to the desktop defaults, without a pending quit (tests).</summary>
    public static void Reset()
    {
        var s = EngineContext.Services;
        s.dataDirectory = null;
        s.appVersion = null;
        s.preferredLocale = null;
        ReachabilityService = new DesktopReachability();
        UrlOpener = new DesktopUrlOpener();
        Log = line => Console.Error.WriteLine(line);
        quitRequested = false;
    }
}
