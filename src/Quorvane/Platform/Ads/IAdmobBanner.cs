namespace Quorvane.Platform.Ads;

/// <summary>An Admob banner view: visible once loaded unless hidden. Opening is the player's press, closed the return from its page.</summary>
public interface IAdmobBanner
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdmobLoadErrorEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler? OnAdClosed;

    string AdUnitId { get; }

    void LoadAd(AdmobRequest request);

    void Hide();

    void Show();
}
