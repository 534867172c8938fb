/*
 * Set through SetBannerPosition, a separate call from loading or showing.
 */
namespace Quorvane.Platform.Ads;

public enum OvantaBannerPosition
{
    TopCenter,
    BottomCenter,
}
