namespace Quorvane.Platform.Ads;

/// <summary>
/// The Admob network. Every event of its ad objects is raised on a thread of the network's own, never on the frame
/// loop; an ad object the game has forgotten may still raise, so a handler checks that the sender is still current.
/// </summary>
public interface IAdmobSdk
{
    /// <summary>The width value that asks for a banner as wide as the screen.</summary>
    int FullWidth { get; }

    /// <summary>Starts the network; <paramref name="onComplete"/> is raised on the network's thread.</summary>
    void Initialize(Action onComplete);

    IAdmobInterstitial CreateInterstitial(string adUnitId);

    IAdmobRewarded CreateRewarded(string adUnitId);

    IAdmobBanner CreateBanner(string adUnitId, AdmobAdSize size, AdmobPosition position);

    /// <summary>The anchored adaptive banner size for portrait at <paramref name="width"/> (or <see cref="FullWidth"/>).</summary>
    AdmobAdSize PortraitAnchoredAdaptiveSize(int width);
}
