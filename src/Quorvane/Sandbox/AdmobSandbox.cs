using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>The Admob network's sandbox: every event, Initialize's completion included, is raised on its own thread.</summary>
internal sealed class AdmobSandbox(AdSandbox sandbox) : IAdmobSdk
{
    public int FullWidth => -1;

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        sandbox.Info("Admob sandbox: initialising");
        sandbox.OnAdmobThreadAfter(0, onComplete);
    }

    public IAdmobInterstitial CreateInterstitial(string adUnitId) => new AdmobFullScreenAd(sandbox, adUnitId, rewarded: false);

    public IAdmobRewarded CreateRewarded(string adUnitId) => new AdmobFullScreenAd(sandbox, adUnitId, rewarded: true);

    public IAdmobBanner CreateBanner(string adUnitId, AdmobAdSize size, AdmobPosition position) => new AdmobBannerAd(sandbox, adUnitId, position);

    /// <summary>The screen is 360 units wide in portrait; an anchored adaptive banner is about a sixth of its width tall.</summary>
    public AdmobAdSize PortraitAnchoredAdaptiveSize(int width)
    {
        var w = width == FullWidth || width <= 0 ? 360 : width;
        return new AdmobAdSize(w, Math.Clamp((int)MathF.Round(w * 0.15f), 50, 90));
    }
}
