using Quorvane.Platform.Ads;

namespace Quorvane.Tests.Sandbox;

/// <summary>Ovanta's listeners, writing to the rig; a completed rewarded show is heard as "reward" then "closed".</summary>
internal sealed class OvantaEars(SandboxRig rig) : IOvantaInitializationListener, IOvantaLoadListener, IOvantaShowListener
{
    /// <summary>A placement to load as soon as the network is up (a load before that fails).</summary>
    public string? LoadWhenInitialized { get; init; }

    public void OnInitializationComplete()
    {
        rig.Hear("initialized");
        if (LoadWhenInitialized is { } placement)
        {
            rig.Ovanta.Load(placement, this);
        }
    }

    public void OnInitializationFailed(OvantaInitializationError error, string message) => rig.Hear("init-failed:" + error);

    public void OnAdLoaded(string placementId) => rig.Hear("loaded");

    public void OnAdFailedToLoad(string placementId, OvantaLoadError error, string message) => rig.Hear("load-failed");

    public void OnShowStart(string placementId) => rig.Hear("opened");

    public void OnShowClick(string placementId) => rig.Hear("clicked");

    public void OnShowComplete(string placementId, OvantaShowCompletionState state)
    {
        if (state == OvantaShowCompletionState.Completed && placementId == "Rewarded_Android")
        {
            rig.Hear("reward");
        }

        rig.Hear("closed");
    }

    public void OnShowFailure(string placementId, OvantaShowError error, string message) => rig.Hear("show-failed:" + error);
}
