using Quorvane.Engine.Core;

namespace Quorvane.Platform.Ads;

/// <summary>An Fb rewarded video ad object: an interstitial whose completed view earns the reward.</summary>
public interface IFbRewardedVideo : IDisposable
{
    string PlacementId { get; }

    Action? RewardedVideoAdDidLoad { get; set; }

    Action<string>? RewardedVideoAdDidFailWithError { get; set; }

    Action? RewardedVideoAdWillLogImpression { get; set; }

    Action? RewardedVideoAdDidClick { get; set; }

    Action? RewardedVideoAdDidClose { get; set; }

    Action? RewardedVideoAdComplete { get; set; }

    void Register(GameObject host);

    void LoadAd();

    bool Show();
}
