/*
 * Joins an FbAdObject, which runs the load and delivers callbacks, to FbFullScreen, which puts the
 * ad on screen. Callbacks reach the game only after Register has named a scene object, and while
 * that object is alive.
 */
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

internal sealed class FbInterstitialAd(AdSandbox sandbox, string placementId) : IFbInterstitial
{
    private readonly FbAdObject _ad = new(sandbox, placementId, "Interstitial");

    public string PlacementId => _ad.PlacementId;

    public Action? InterstitialAdDidLoad { get; set; }

    public Action<string>? InterstitialAdDidFailWithError { get; set; }

    public Action? InterstitialAdWillLogImpression { get; set; }

    public Action? InterstitialAdDidClick { get; set; }

    public Action? InterstitialAdDidClose { get; set; }

    public void Register(GameObject host) => _ad.Register(host);

    public void LoadAd() => _ad.Load(() => InterstitialAdDidLoad?.Invoke(), e => InterstitialAdDidFailWithError?.Invoke(e));

    /// <summary>
    /// With rewarded false, FbFullScreen leaves RewardEarned null, so the empty complete action is
    /// never run.
    /// </summary>
    public bool Show() => FbFullScreen.Show(
        _ad,
        this,
        rewarded: false,
        impression: () => InterstitialAdWillLogImpression?.Invoke(),
        click: () => InterstitialAdDidClick?.Invoke(),
        complete: static () => { },
        close: () => InterstitialAdDidClose?.Invoke());

    /// <summary>
    /// Passes this object as owner, matching Show, because the screen dismisses an ad only for the
    /// owner that presented it.
    /// </summary>
    public void Dispose() => FbFullScreen.Dispose(_ad, this);

    public override string ToString() => $"Fb interstitial {LogText.Of(PlacementId)} ({_ad.State})";
}
