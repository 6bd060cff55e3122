using System.Net.NetworkInformation;

namespace Qorv.Engine.Platform;

/// <summary>A cheap "is any network up" check, like a phone's reachability flag; it does not reach a server.</summary>
public static class NetworkReachability
{
    /// <summary>When set, the answer for tests; null asks the operating system.</summary>
    public static bool? Override { get; internal set; }

    public static bool IsReachable
    {
        get
        {
            if (Override is { } forced) return forced;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            // The system could not list its interfaces: no network, as far as the game can tell.
            catch (NetworkInformationException) { return false; }
        }
    }
}
