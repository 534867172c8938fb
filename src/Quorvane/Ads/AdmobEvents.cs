using Quorvane.Engine.Core;

namespace Quorvane.Ads;

/// <summary>How the Admob wrappers take their network's events, raised on the network's own thread.</summary>
public static class AdmobEvents
{
    /// <summary>
    /// Runs <paramref name="handle"/> on the frame loop, in the order raised, only while <paramref name="ad"/> is still
    /// the wrapper's ad object (<paramref name="current"/>): an event of a forgotten object changes nothing.
    /// </summary>
    public static void OnFrameLoop<T>(World world, T ad, Func<T?> current, Action handle) where T : class =>
        world.Post(() =>
        {
            if (ReferenceEquals(ad, current()))
            {
                handle();
            }
        });
}
