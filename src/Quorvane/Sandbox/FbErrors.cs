/*
 * Supplies the texts FbAdObject.Load hands to its failure callback, where a malformed placement id
 * takes precedence over a missing fill.
 */
using Quorvane.Common;

namespace Quorvane.Sandbox;

/// <summary>The error texts Fb reports.</summary>
internal static class FbErrors
{
    public static string InvalidPlacement(string id) =>
        $"Invalid placement id '{LogText.Of(id)}': expected <app>_<placement> or a test placement such as IMG_16_9_APP_INSTALL#YOUR_PLACEMENT_ID.";

    public const string NoFill = "No fill: the test network has no ad to show.";
}
