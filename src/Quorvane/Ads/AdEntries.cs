using Quorvane.Common;

namespace Quorvane.Ads;

/// <summary>
/// The six shows the mediation can ask for, each taking the fallback to run when its network has nothing ready
/// (null: none). The manager binds them to its wrappers; tests bind scripted ones.
/// </summary>
public sealed record AdEntries(
    Action<Task?> AdmobInterstitial,
    Action<Task?> FbInterstitial,
    Action<Task?> OvantaInterstitial,
    Action<Task?> AdmobRewarded,
    Action<Task?> FbRewarded,
    Action<Task?> OvantaRewarded);
