using Quorvane.Engine.Core;

namespace Quorvane.Platform.Ads;

/// <summary>An Fb interstitial ad object.</summary>
public interface IFbInterstitial : IDisposable
{
    string PlacementId { get; }

    Action? InterstitialAdDidLoad { get; set; }

    Action<string>? InterstitialAdDidFailWithError { get; set; }

    Action? InterstitialAdWillLogImpression { get; set; }

    Action? InterstitialAdDidClick { get; set; }

    Action? InterstitialAdDidClose { get; set; }

    /// <summary>The scene object through which the callbacks are delivered.</summary>
    void Register(GameObject host);

    void LoadAd();

    /// <summary>Shows a loaded ad; false when there is none or another full-screen ad is on screen.</summary>
    bool Show();
}
