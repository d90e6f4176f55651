using Vitaro.Engine.PlatformServices;

namespace Vitaro.Engine.Tests.Services;

public class ReachabilityTests
{
    private sealed class FakeInterfaces : INetworkInterfaceSource
    {
        public bool Up;
        public int Scans;

        public bool HasActiveNonLoopbackInterface()
        {
            Scans++;
            return Up;
        }
    }

    private const NetworkReachability Offline = NetworkReachability.NotReachable;
    private const NetworkReachability Mobile = NetworkReachability.ReachableViaCarrierDataNetwork;
    private const NetworkReachability Lan = NetworkReachability.ReachableViaLocalAreaNetwork;

    [Theory]
    [InlineData("http://127.0.0.1:5080/", false, ReachabilityOverride.None, Lan)]
    [InlineData("http://localhost:5080/", false, ReachabilityOverride.None, Lan)]
    [InlineData("https://vitaro.example/api/", false, ReachabilityOverride.None, Offline)]
    [InlineData("https://vitaro.example/api/", true, ReachabilityOverride.None, Lan)]
    [InlineData(null, false, ReachabilityOverride.None, Offline)]
    [InlineData(null, true, ReachabilityOverride.None, Lan)]
    [InlineData("http://127.0.0.1:5080/", true, ReachabilityOverride.Offline, Offline)]
    [InlineData("https://vitaro.example/api/", true, ReachabilityOverride.CarrierData, Mobile)]
    [InlineData("http://127.0.0.1:5080/", false, ReachabilityOverride.CarrierData, Mobile)]
    public void Reports_by_server_interfaces_and_override(string? server, bool interfaceUp, ReachabilityOverride mode, NetworkReachability expected)
    {
        var reach = new DesktopReachability(server == null ? null : new Uri(server), new FakeInterfaces { Up = interfaceUp })
        {
            Override = mode,
        };
        Assert.Equal(expected, reach.Reachability);
    }

    [Fact]
    public void The_override_and_the_server_can_change_at_run_time()
    {
        var reach = new DesktopReachability(null, new FakeInterfaces());
        Assert.Equal(Offline, reach.Reachability);
        reach.Server = new Uri("http://127.0.0.1:40123/");
        Assert.Equal(Lan, reach.Reachability);
        reach.Override = ReachabilityOverride.Offline;
        Assert.Equal(Offline, reach.Reachability);
        reach.Override = ReachabilityOverride.CarrierData;
        Assert.Equal(Mobile, reach.Reachability);
        reach.Override = ReachabilityOverride.None;
        Assert.Equal(Lan, reach.Reachability);
    }

    [Fact]
    public void The_interface_scan_is_repeated_at_most_once_a_second()
    {
        var interfaces = new FakeInterfaces { Up = true };
        var now = TimeSpan.Zero;
        var reach = new DesktopReachability(new Uri("https://vitaro.example/"), interfaces, () => now);

        for (int i = 0; i < 100; i++) Assert.Equal(Lan, reach.Reachability);
        Assert.Equal(1, interfaces.Scans);

        interfaces.Up = false;
        now = TimeSpan.FromMilliseconds(999);
        Assert.Equal(Lan, reach.Reachability); // still the cached scan
        now = TimeSpan.FromSeconds(1);
        Assert.Equal(Offline, reach.Reachability);
        Assert.Equal(2, interfaces.Scans);
    }

    [Theory]
    [InlineData("http://127.0.0.1/", true)]
    [InlineData("http://127.4.5.6:8080/", true)]
    [InlineData("http://[::1]:5000/", true)]
    [InlineData("http://LOCALHOST/", true)]
    [InlineData("http://api.localhost/", true)]
    [InlineData("http://localhost.example.com/", false)]
    [InlineData("http://128.0.0.1/", false)]
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("https://vitaro.example/", false)]
    public void Loopback_servers_are_recognised(string uri, bool loopback)
    {
        Assert.Equal(loopback, DesktopReachability.IsLoopback(new Uri(uri)));
    }

    [Fact]
    public void The_system_interface_scan_runs_without_failing()
    {
        // The machine's answer varies; the scan itself must not throw.
        _ = new SystemNetworkInterfaces().HasActiveNonLoopbackInterface();
    }
}
