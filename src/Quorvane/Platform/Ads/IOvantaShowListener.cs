/*
 * Follows a show by placement; one that cannot be served ends in OnShowFailure, not
 * OnShowComplete.
 */
namespace Quorvane.Platform.Ads;

public interface IOvantaShowListener
{
    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, OvantaShowCompletionState state);

    void OnShowFailure(string placementId, OvantaShowError error, string message);
}
