using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.Platform.Ads;

namespace Quorvane.Ads;

/// <summary>
/// The Admob rewarded video. Its events are carried to the frame loop like the interstitial's, except the earned
/// reward, which only raises the manager's thread-safe flag where it is raised.
/// </summary>
public sealed class AdMobRewardADS
{
    private readonly World _world;
#pragma warning disable IDE1006 // the game's own names, kept as they are written
    private IAdmobRewarded? rewardedAd;
    private readonly ReturnTask<string> GetID;
#pragma warning restore IDE1006

    public AdMobRewardADS(bool status, World world)
    {
        _world = world;
        GetID = status ? TestId : OriginalID;
        GameLog.Info("GetID:" + GetID);
    }

    public string ADUnitID
    {
        get => StoredKeys.AdmobRewardID.Read(_world.Store);
        set => StoredKeys.AdmobRewardID.Write(_world.Store, value);
    }

    public bool HasAdObject => rewardedAd is not null;

    public string TestId() => AdSettings.AdmobTestRewardedId;

    public string OriginalID() => ADUnitID;

    public void RequestRewardADS()
    {
        GameLog.Info("Rw_Request");
        if (rewardedAd is not null)
        {
            return;
        }

        var ad = GameServices.Of(_world).Admob.CreateRewarded(GetID());
        rewardedAd = ad;
        ad.OnAdLoaded += (_, _) => OnFrameLoop(ad, HandleRewardedAdLoaded);
        ad.OnAdFailedToLoad += (_, e) => OnFrameLoop(ad, () => HandleRewardedAdFailedToLoad(e));
        ad.OnAdOpening += (_, _) => OnFrameLoop(ad, HandleRewardedAdOpening);
        ad.OnAdFailedToShow += (_, e) => OnFrameLoop(ad, () => HandleRewardedAdFailedToShow(e));
        ad.OnUserEarnedReward += (_, _) => HandleUserEarnedReward();
        ad.OnAdClosed += (_, _) => OnFrameLoop(ad, HandleRewardedAdClosed);
        ad.LoadAd(new AdmobRequestBuilder().Build());
        GameLog.Info("Rw_Rewarded:" + ad);
    }

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public void Show(Task? OnFail)
#pragma warning restore IDE1006
    {
        GameLog.Info("Rw_show Funciton call");
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }

        OnFail?.Invoke();
        RequestRewardADS();
    }

    private void OnFrameLoop(IAdmobRewarded ad, Action handle) => AdmobEvents.OnFrameLoop(_world, ad, () => rewardedAd, handle);

    private void HandleRewardedAdLoaded() => GameLog.Info("Rw_HandleRewardedAdLoaded event received");

    private void HandleRewardedAdFailedToLoad(AdmobLoadErrorEventArgs args)
    {
        rewardedAd = null;
        GameLog.Info("Rw_HandleRewardedAdFailedToLoad event received with message: " + args);
    }

    private void HandleRewardedAdOpening() => GameLog.Info("Rw_HandleRewardedAdOpening event received");

    private void HandleRewardedAdFailedToShow(AdmobErrorEventArgs args)
    {
        GameLog.Info("Rw_HandleRewardedAdFailedToShow event received with message: " + args.Message);

        // A spent ad object would stop every later request at "an ad object exists": start over with a new one.
        rewardedAd = null;
        RequestRewardADS();
    }

    // Raised on the network's thread: only the flag, which the manager consumes on the frame loop.
    private static void HandleUserEarnedReward()
    {
        GameLog.Info("Rw_HandleUserEarnedReward event received");
        ADSManager.RaiseReward();
    }

    private void HandleRewardedAdClosed()
    {
        GameLog.Info("Rw_HandleRewardedAdClosed event received");
        rewardedAd = null;
        RequestRewardADS();
    }
}
