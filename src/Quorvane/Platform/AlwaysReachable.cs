namespace Quorvane.Platform;

/// <summary>A network that is always there (tests and headless runs).</summary>
public sealed class AlwaysReachable : INetworkReachability
{
    public bool IsReachable => true;
}
