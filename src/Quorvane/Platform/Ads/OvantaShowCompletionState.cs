/*
 * Qualifies OnShowComplete, which by itself does not mean the ad was watched through.
 */
namespace Quorvane.Platform.Ads;

public enum OvantaShowCompletionState
{
    Completed,
    Skipped,
    Unknown,
}
