using System.Diagnostics;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;
using Vitaro.Engine.Text;
using Vitaro.Mascot;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Social;
using Vitaro.Storage;

namespace Vitaro;

/// <summary>
/// Every hook-up of the app in one place, apart from the app-wide components' own
/// <c>instance</c> statics. Two kinds:
/// <list type="bullet">
/// <item>links where one folder reaches another without depending on it: the server client
/// shows its errors through the screen manager, screens change the mascot through the
/// character handler. The folder that answers fills the slot when its component starts; until
/// then the call goes nowhere.</item>
/// <item>services with a desktop default that the program entry or a test replaces: HTTP, the
/// server client's three roles, notifications, analytics, the share sheet and share tools,
/// packaged resources, glyph preparation.</item>
/// </list>
/// <see cref="Reset"/> puts every slot, and the engine's (<see cref="EngineContext.Services"/>),
/// back to a fresh start; tests call it before and after each run.
/// </summary>
public static class AppServices
{
    // ---- links, filled by the component that answers ----

    /// <summary>Shows the error popup for a server error (code, detail text); set by the screen manager.</summary>
    public static Action<ServerError, string>? showServerError { get; set; }

    /// <summary>Changes the mascot's mode for the screen that opens; set by the character handler.</summary>
    public static Action<LumoMode>? setMascotMode { get; set; }

    /// <summary>A tap on a mascot display; set by the character handler.</summary>
    public static Action? mascotClicked { get; set; }

    /// <summary>Switches the mascot to a character (after a login, before the main menu); set by the character handler.</summary>
    public static Action<int>? switchCharacter { get; set; }

    // ---- the server client's roles, filled when it starts ----

    /// <summary>Where quiz results go.</summary>
    public static IResultSender? resultSender { get; set; }

    /// <summary>Where the section overview comes from.</summary>
    public static ISectionListSource? sectionListSource { get; set; }

    /// <summary>Where section files and pictures are downloaded from.</summary>
    public static IFileDownloader? downloader { get; set; }

    // ---- services with a desktop default ----

    /// <summary>The one HTTP client; each request sets its own time-out.</summary>
    public static HttpClient http { get; set; } = SharedHttp.standard;

    /// <summary>The platform's notifications; read when the notification manager starts.</summary>
    public static INotificationFacility notifications { get; set; } = new DesktopNotificationFacility();

    /// <summary>The analytics package; the program entry installs the desktop one.</summary>
    public static IAnalyticsService? analytics { get; set; }

    /// <summary>The share function; null: the in-app share sheet.</summary>
    public static IShareSheet? shareSheet { get; set; }

    /// <summary>Starts a share tool (clipboard, file manager) and reports whether it ran.</summary>
    public static Func<ProcessStartInfo, byte[]?, bool> runShareTool { get; set; } = DesktopShareTools.Run;

    /// <summary>Reads packaged resources by name.</summary>
    public static Func<string, byte[]?> resourceReader { get; set; } = AppResources.ReadBytes;

    /// <summary>Has a font's glyphs prepared for a set of characters.</summary>
    public static Action<FontFace, string> prepareGlyphs { get; set; } = GlyphPreparation.Request;

    /// <summary>Every slot of the app and of the engine back to a fresh start.</summary>
    public static void Reset()
    {
        showServerError = null;
        setMascotMode = null;
        mascotClicked = null;
        switchCharacter = null;
        resultSender = null;
        sectionListSource = null;
        downloader = null;
        http = SharedHttp.standard;
        notifications = new DesktopNotificationFacility();
        analytics = null;
        shareSheet = null;
        runShareTool = DesktopShareTools.Run;
        resourceReader = AppResources.ReadBytes;
        prepareGlyphs = GlyphPreparation.Request;
        EngineContext.ResetServices();
        Platform.Reset();
    }
}
