namespace Quorvane.Platform.Ads;

/// <summary>
/// The Fb network. Its ad objects are registered on a scene object, through which every callback is delivered on
/// the frame loop, after the call that caused it has returned; a disposed object, or one whose scene object is gone,
/// delivers nothing.
/// </summary>
public interface IFbSdk
{
    void Initialize();

    IFbInterstitial CreateInterstitial(string placementId);

    /// <summary>A rewarded video ad object with no reward data.</summary>
    IFbRewardedVideo CreateRewardedVideo(string placementId);

    IFbBanner CreateBanner(string placementId, FbAdSize size);
}
