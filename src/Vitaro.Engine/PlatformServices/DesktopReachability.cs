using System.Diagnostics;
using System.Net;

namespace Vitaro.Engine.PlatformServices;

/// <summary>
/// Desktop reachability: a local network when a non-loopback interface is up, or when the
/// configured server is on this machine (the embedded server is always reachable). The
/// developer <see cref="Override"/> forces offline or mobile data. The interface scan is
/// cached for a second because the value is read every frame.
/// </summary>
public sealed class DesktopReachability : IReachability
{
    public static readonly TimeSpan ScanInterval = TimeSpan.FromSeconds(1);

    private readonly INetworkInterfaceSource interfaces;
    private readonly Func<TimeSpan> elapsed;
    private readonly Lock gate = new();
    private TimeSpan lastScan;
    private bool hasScanned;
    private bool interfaceUp;
    private volatile Uri? server;
    private volatile ReachabilityOverride mode;

    /// <param name="server">The server the app talks to; null when not known yet.</param>
    /// <param name="interfaces">Where interfaces are read; the operating system by default.</param>
    /// <param name="elapsed">A monotonic clock for the scan cache; a stopwatch by default.</param>
    public DesktopReachability(Uri? server = null, INetworkInterfaceSource? interfaces = null, Func<TimeSpan>? elapsed = null)
    {
        this.server = server;
        this.interfaces = interfaces ?? new SystemNetworkInterfaces();
        if (elapsed == null)
        {
            var watch = Stopwatch.StartNew();
            elapsed = () => watch.Elapsed;
        }
        this.elapsed = elapsed;
    }

    public ReachabilityOverride Override { get => mode; set => mode = value; }

    /// <summary>The configured server; the app sets it once the embedded server has its address.</summary>
    public Uri? Server { get => server; set => server = value; }

    public NetworkReachability Reachability => mode switch
    {
        ReachabilityOverride.Offline => NetworkReachability.NotReachable,
        ReachabilityOverride.CarrierData => NetworkReachability.ReachableViaCarrierDataNetwork,
        _ => IsLoopback(server) || InterfaceUp()
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable,
    };

    /// <summary>True for localhost names and loopback addresses (127.0.0.0/8, ::1).</summary>
    public static bool IsLoopback(Uri? uri)
    {
        if (uri is not { IsAbsoluteUri: true }) return false;
        string host = uri.IdnHost.Trim('[', ']');
        if (IPAddress.TryParse(host, out var address)) return IPAddress.IsLoopback(address);
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase);
    }

    private bool InterfaceUp()
    {
        lock (gate)
        {
            var now = elapsed();
            if (!hasScanned || now - lastScan >= ScanInterval)
            {
                interfaceUp = interfaces.HasActiveNonLoopbackInterface();
                lastScan = now;
                hasScanned = true;
            }
            return interfaceUp;
        }
    }
}
