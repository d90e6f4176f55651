using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.App;

/// <summary>The window's title: the app's name, what is due today, and the developer offline switch.</summary>
public static class WindowTitle
{
    public const string baseTitle = "Vitaro";
    public const string dueId = "DUE_TODAY_TITLE";

    public static string Compose(int due, bool offline)
    {
        var title = baseTitle;
        if (due > 0) title += " · " + LocaManager.GetString(dueId).Replace("{0}", due.ToString(System.Globalization.CultureInfo.CurrentCulture), StringComparison.Ordinal);
        return offline ? title + " (offline)" : title;
    }

    public static void Show() =>
        Application.windowTitle = Compose(Vitaro.Quiz.DueToday.count,
            Platform.ReachabilityService is DesktopReachability { Override: ReachabilityOverride.Offline });
}
