/*
 * Receives the outcome of IOvantaSdk.Load, with the placement it concerns.
 */
namespace Quorvane.Platform.Ads;

public interface IOvantaLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, OvantaLoadError error, string message);
}
