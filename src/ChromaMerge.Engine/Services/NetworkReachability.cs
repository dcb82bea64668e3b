using System.Net.NetworkInformation;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// True when the machine has a network interface that is up. Like a phone's reachability flag, it says
/// nothing about whether a given server answers.
/// </summary>
public sealed class NetworkReachability : IReachability
{
    public bool IsInternetReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }
}
