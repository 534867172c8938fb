namespace Quorvane.Platform;

/// <summary>Whether the device has a network connection (carrier data or a local network).</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
