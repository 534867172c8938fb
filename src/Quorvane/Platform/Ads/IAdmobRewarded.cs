namespace Quorvane.Platform.Ads;

/// <summary>An Admob rewarded ad object: an interstitial that can fail to show and reports an earned reward.</summary>
public interface IAdmobRewarded
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdmobLoadErrorEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler<AdmobErrorEventArgs>? OnAdFailedToShow;

    event EventHandler<AdmobReward>? OnUserEarnedReward;

    event EventHandler? OnAdClosed;

    string AdUnitId { get; }

    void LoadAd(AdmobRequest request);

    bool IsLoaded();

    void Show();
}
