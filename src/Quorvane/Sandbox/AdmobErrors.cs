/*
 * Builds the event arguments AdmobFullScreenAd raises when a load fails: code 1 for a malformed ad
 * unit id, code 3 for a well-formed one that drew no ad.
 */
using Quorvane.Common;
using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>The load errors Admob reports, with its codes.</summary>
internal static class AdmobErrors
{
    public static AdmobLoadErrorEventArgs InvalidAdUnit(string id) =>
        new(new AdmobLoadError(1, $"Invalid request: ad unit '{LogText.Of(id)}' is not of the form ca-app-pub-<publisher>/<unit>."));

    public static AdmobLoadErrorEventArgs NoFill() => new(new AdmobLoadError(3, "No fill: the test network has no ad to show."));
}
