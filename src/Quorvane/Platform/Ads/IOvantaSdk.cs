namespace Quorvane.Platform.Ads;

/// <summary>
/// The Ovanta network: ads addressed by placement name, reports through listeners, every callback delivered on the
/// frame loop after the call that caused it has returned. A show that cannot be served is reported as a failure.
/// </summary>
public interface IOvantaSdk
{
    void Initialize(string gameId, bool testMode, IOvantaInitializationListener listener);

    void Load(string placementId, IOvantaLoadListener listener);

    void Show(string placementId, IOvantaShowListener? listener);

    void SetBannerPosition(OvantaBannerPosition position);

    void LoadBanner(string placementId, OvantaBannerLoadOptions options);

    void ShowBanner(string placementId);

    /// <summary>Hides the banner; it is kept for a later show unless <paramref name="destroy"/>.</summary>
    void HideBanner(bool destroy = false);
}
