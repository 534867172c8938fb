/*
 * Gives CreateBanner its size, so it is chosen before any load.
 */
namespace Quorvane.Platform.Ads;

public enum FbAdSize
{
    BannerHeight50,
}
