using System.Net.NetworkInformation;

namespace Scrivolo.Engine.Services;

/// <summary>
/// Reachability from the machine's network interfaces: reachable while an interface other than loopback is up.
/// <paramref name="forced"/> (from the settings) pins the answer, for tests and demos. Main thread.
/// </summary>
public sealed class InterfaceReachability(bool? forced = null) : INetworkReachability
{
    public bool isReachable => forced ?? AnyInterfaceUp();

    static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
