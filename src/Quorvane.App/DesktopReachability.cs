/*
 * Asks the operating system afresh at each read of the property and keeps no state between reads.
 */
using System.Net.NetworkInformation;
using Quorvane.Platform;

namespace Quorvane.App;

/// <summary>Whether any network interface other than loopback is up.</summary>
public sealed class DesktopReachability : INetworkReachability
{
    public bool IsReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                // A failed query counts as offline, so callers get no exception from it.
                return false;
            }
        }
    }
}
