/*
 * Passed to IFbBanner.Show, so the edge is chosen at showing, not creation.
 */
namespace Quorvane.Platform.Ads;

public enum FbAdPosition
{
    Top,
    Bottom,
}
