using Vitaro.Engine;
using Vitaro.Engine.Headless;
using Vitaro.Engine.Input;

namespace Vitaro.Tests.App;

[Collection("engine")]
public class OfflineToggleTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        OnlineTester.ResetForTests();
        Platform.Reset();
        Application.windowTitle = WindowTitle.baseTitle;
    }

    [Fact]
    public void F9SwitchesTheNetworkOffAndOnAndTheTitleFollows()
    {
        OnlineTester.ResetForTests();
        Platform.ReachabilityService = new DesktopReachability(new Uri("http://127.0.0.1:5080/vitaro/"));
        OnlineTester.probeAddress = "";
        var ui = host.UI();
        host.Boot("test", () =>
        {
            var go = new GameObject("global");
            go.AddComponent<OnlineTester>();
            go.AddComponent<OfflineToggle>();
        });
        host.Step(2);
        Assert.True(OnlineTester.online);
        Assert.Equal("Vitaro", Application.windowTitle);

        ui.Key(Key.F9);
        host.Step(2);
        Assert.False(OnlineTester.online);
        Assert.Equal("Vitaro (offline)", Application.windowTitle);

        ui.Key(Key.F9);
        // The failed probe (no probe address here) answers false until the next frame's check.
        host.Step(3);
        Assert.True(OnlineTester.online);
        Assert.Equal("Vitaro", Application.windowTitle);
    }
}
