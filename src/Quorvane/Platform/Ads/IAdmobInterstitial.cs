namespace Quorvane.Platform.Ads;

/// <summary>An Admob interstitial ad object: made with an ad-unit identifier, loaded once, shown once.</summary>
public interface IAdmobInterstitial
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdmobLoadErrorEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler? OnAdClosed;

    string AdUnitId { get; }

    void LoadAd(AdmobRequest request);

    bool IsLoaded();

    void Show();
}
