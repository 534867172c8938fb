/*
 * Names the screen edge given to CreateBanner when the banner is made.
 */
namespace Quorvane.Platform.Ads;

public enum AdmobPosition
{
    Top,
    Bottom,
}
