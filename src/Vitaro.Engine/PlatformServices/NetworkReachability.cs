namespace Vitaro.Engine.PlatformServices;

/// <summary>How the device can reach the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The platform's current network reachability; sampled every frame, so it must be cheap.</summary>
public interface IReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>A developer setting that replaces the measured reachability.</summary>
public enum ReachabilityOverride
{
    /// <summary>Report what the machine's network shows.</summary>
    None,
    /// <summary>Report not reachable, like a phone in flight mode.</summary>
    Offline,
    /// <summary>Report mobile data, to try what a change of network kind does.</summary>
    CarrierData,
}
