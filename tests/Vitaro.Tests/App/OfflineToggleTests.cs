using Vitaro.Engine.Headless;
using Vitaro.Engine.Input;
using Vitaro.Tests.Support;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.App;

[Collection("engine")]
public class OfflineToggleTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        OnlineTester.ResetForTests();
        AppServices.Reset();
        Application.windowTitle = WindowTitle.baseTitle;
    }

    [Fact]
    public void F9SwitchesTheNetworkOffAndOnAndTheTitleFollows()
    {
        OnlineTester.ResetForTests();
        Platform.ReachabilityService = new DesktopReachability(new Uri("http://127.0.0.1:5080/vitaro/"));
        using var probe = new ProbeEndpoint();
        OnlineTester.probeAddress = probe.address;
        var ui = host.UI();
        host.Boot("test", () =>
        {
            var go = new GameObject("global");
            go.AddComponent<OnlineTester>();
            go.AddComponent<OfflineToggle>();
        });
        Assert.True(host.StepUntil(() => probe.hits == 1 && OnlineTester.online && Application.windowTitle == "Vitaro", maxFrames: 100_000));

        ui.Key(Key.F9);
        host.Step(2);
        Assert.False(OnlineTester.online);
        Assert.Equal("Vitaro (offline)", Application.windowTitle);

        ui.Key(Key.F9);
        // Back on: a probe runs again and its answer counts.
        Assert.True(host.StepUntil(() => probe.hits == 2 && OnlineTester.online, maxFrames: 100_000));
        host.Step();
        Assert.Equal("Vitaro", Application.windowTitle);
    }
}
