/*
 * Offers a rewarded video by pairing an FbAdObject, for loading and callback delivery, with
 * FbFullScreen, for showing and disposal. Register, LoadAd and Show are called in that order, with
 * Show waiting for the load to succeed.
 */
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

internal sealed class FbRewardedVideoAd(AdSandbox sandbox, string placementId) : IFbRewardedVideo
{
    private readonly FbAdObject _ad = new(sandbox, placementId, "Rewarded video");

    public string PlacementId => _ad.PlacementId;

    public Action? RewardedVideoAdDidLoad { get; set; }

    public Action<string>? RewardedVideoAdDidFailWithError { get; set; }

    public Action? RewardedVideoAdWillLogImpression { get; set; }

    public Action? RewardedVideoAdDidClick { get; set; }

    public Action? RewardedVideoAdDidClose { get; set; }

    public Action? RewardedVideoAdComplete { get; set; }

    public void Register(GameObject host) => _ad.Register(host);

    public void LoadAd() => _ad.Load(() => RewardedVideoAdDidLoad?.Invoke(), e => RewardedVideoAdDidFailWithError?.Invoke(e));

    /// <summary>
    /// RewardedVideoAdComplete comes only if the countdown reaches zero on screen; a player who
    /// closes earlier causes RewardedVideoAdDidClose alone.
    /// </summary>
    public bool Show() => FbFullScreen.Show(
        _ad,
        this,
        rewarded: true,
        impression: () => RewardedVideoAdWillLogImpression?.Invoke(),
        click: () => RewardedVideoAdDidClick?.Invoke(),
        complete: () => RewardedVideoAdComplete?.Invoke(),
        close: () => RewardedVideoAdDidClose?.Invoke());

    /// <summary>
    /// Disposing mid-show gives no RewardedVideoAdDidClose, and a completion still queued is
    /// dropped too.
    /// </summary>
    public void Dispose() => FbFullScreen.Dispose(_ad, this);

    public override string ToString() => $"Fb rewarded video {LogText.Of(PlacementId)} ({_ad.State})";
}
