using System.Net.NetworkInformation;

namespace Vitaro.Engine.PlatformServices;

/// <summary>Tells whether the machine has a working network connection of its own.</summary>
public interface INetworkInterfaceSource
{
    bool HasActiveNonLoopbackInterface();
}

/// <summary>Asks the operating system for its network interfaces.</summary>
public sealed class SystemNetworkInterfaces : INetworkInterfaceSource
{
    public bool HasActiveNonLoopbackInterface()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up &&
                n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
