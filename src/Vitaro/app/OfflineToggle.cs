using Vitaro.Engine.Input;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.App;

/// <summary>
/// Developer switch for the offline paths: F9 makes the network look unreachable (like flight
/// mode on a phone) and back; the window title says "offline" while it is on.
/// </summary>
public sealed class OfflineToggle : Component
{
    protected override void Start() => ShowTitle();

    protected override void Update()
    {
        foreach (var press in InputSystem.frame.keys)
        {
            if (press.key == Key.F9)
                Toggle();
        }
    }

    public static void Toggle()
    {
        if (Platform.ReachabilityService is not DesktopReachability reach)
            return;
        reach.Override = reach.Override == ReachabilityOverride.Offline ? ReachabilityOverride.None : ReachabilityOverride.Offline;
        Log.Info("developer toggle: network " + (reach.Override == ReachabilityOverride.Offline ? "off" : "on"));
        ShowTitle();
    }

    static void ShowTitle() => WindowTitle.Show();
}
