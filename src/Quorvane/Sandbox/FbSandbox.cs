using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>The Fb network's sandbox: callbacks on the frame loop, through the scene object each ad object is registered on.</summary>
internal sealed class FbSandbox(AdSandbox sandbox) : IFbSdk
{
    public void Initialize() => sandbox.Info("Fb sandbox: initialised");

    public IFbInterstitial CreateInterstitial(string placementId) => new FbInterstitialAd(sandbox, placementId);

    public IFbRewardedVideo CreateRewardedVideo(string placementId) => new FbRewardedVideoAd(sandbox, placementId);

    public IFbBanner CreateBanner(string placementId, FbAdSize size) => new FbBannerAd(sandbox, placementId);
}
