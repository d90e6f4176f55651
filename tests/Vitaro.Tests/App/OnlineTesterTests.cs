using System.Net;
using System.Net.Sockets;
using Vitaro.Engine.Headless;
using Vitaro.Tests.Support;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.App;

[Collection("engine")]
public class OnlineTesterTests : IDisposable
{
    sealed class FakeReachability : IReachability
    {
        public NetworkReachability value = NetworkReachability.ReachableViaLocalAreaNetwork;
        public NetworkReachability Reachability => value;
    }

    readonly HeadlessHost host = new();
    readonly FakeReachability reach = new();
    readonly ProbeEndpoint endpoint = new();
    readonly List<bool> told = new();

    public OnlineTesterTests()
    {
        OnlineTester.reprobeSeconds = 1;
        OnlineTester.ResetForTests();
        Platform.ReachabilityService = reach;
        OnlineTester.probeAddress = endpoint.address;
    }

    public void Dispose()
    {
        host.Dispose();
        endpoint.Dispose();
        OnlineTester.ResetForTests();
        OnlineTester.reprobeSeconds = 10;
        AppServices.Reset();
    }

    void Boot(bool listen = true)
    {
        if (listen)
            OnlineTester.AddCallback(v => told.Add(v));
        host.Boot("test", () => new GameObject("global").AddComponent<OnlineTester>());
    }

    bool WaitForTold(int count) => StepUntilReal(() => told.Count >= count);

    // The probe is real HTTP on loopback: give it wall time between frames.
    bool StepUntilReal(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            host.Step();
            if (condition())
                return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void ReachableAtStartProbesOnceAndTellsTrueTwice()
    {
        Boot();
        Assert.True(WaitForTold(2));
        Assert.Equal(new[] { true, true }, told);
        Assert.Equal(1, endpoint.hits);
        host.Step(5);
        Assert.Equal(1, endpoint.hits);
    }

    [Fact]
    public void AFailedProbeHoldsUntilTheNextProbeWhichComesAfterThePause()
    {
        endpoint.status = 503;
        Boot();
        Assert.True(WaitForTold(2));
        Assert.Equal(new[] { true, false }, told);
        // Reachability has not changed: the probe's answer still counts.
        host.Step(15);
        Assert.False(OnlineTester.online);
        Assert.Equal(1, endpoint.hits);

        // The server is back; the next probe, a pause later, finds it.
        endpoint.status = 200;
        Assert.True(StepUntilReal(() => OnlineTester.online));
        Assert.Equal(2, endpoint.hits);
        Assert.Equal(new[] { true, false, true }, told);
    }

    [Fact]
    public void ARequestWithoutAnAnswerMakesTheProbeLookAgain()
    {
        Boot();
        Assert.True(WaitForTold(2));
        endpoint.status = 503;
        OnlineTester.ReportNoAnswer();
        Assert.True(StepUntilReal(() => !OnlineTester.online));
        Assert.Equal(2, endpoint.hits);
    }

    [Fact]
    public void MarkedUnreachableIsOfflineAtOnceAndOnlineAgainWhenAProbeAnswers()
    {
        Boot();
        Assert.True(WaitForTold(2));
        OnlineTester.MarkUnreachable();
        Assert.False(OnlineTester.online);
        Assert.Equal(new[] { true, true, false }, told);
        host.Step();
        Assert.False(OnlineTester.online);
        Assert.True(StepUntilReal(() => OnlineTester.online));
        Assert.Equal(2, endpoint.hits);
    }

    [Fact]
    public void FlightModeIsOfflineNextFrameWithoutAProbe()
    {
        Boot();
        Assert.True(WaitForTold(2));
        var hits = endpoint.hits;
        reach.value = NetworkReachability.NotReachable;
        host.Step();
        Assert.False(OnlineTester.online);
        Assert.Equal(new[] { true, true, false }, told);
        host.Step(10);
        Assert.Equal(hits, endpoint.hits);
    }

    [Fact]
    public void SwitchingFromMobileToLocalNetworkProbesAgain()
    {
        reach.value = NetworkReachability.ReachableViaCarrierDataNetwork;
        Boot();
        Assert.True(WaitForTold(2));
        reach.value = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.Step();
        Assert.True(WaitForTold(4));
        Assert.Equal(2, endpoint.hits);
    }

    [Fact]
    public void WithoutListenersAChangeOnlyUpdatesAndProbes()
    {
        Boot(listen: false);
        Assert.True(StepUntilReal(() => endpoint.hits == 1));
        host.Step(3);
        Assert.True(OnlineTester.online);
        Assert.Empty(told);
    }

    [Fact]
    public void WritingOnlineChangesNothing()
    {
        Boot();
        reach.value = NetworkReachability.NotReachable;
        host.Step();
        OnlineTester.online = true;
        Assert.False(OnlineTester.online);
    }

    [Fact]
    public void ListenerRemovalTakesTheFirstMatch()
    {
        OnlineStateChangeDelegate a = v => told.Add(v);
        OnlineTester.AddCallback(a);
        OnlineTester.AddCallback(a);
        OnlineTester.RemoveCallback(a);
        Boot(listen: false);
        Assert.True(WaitForTold(2));
        Assert.Equal(2, told.Count);
    }
}
