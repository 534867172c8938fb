/*
 * Keeps one Fb rewarded video ready, shows it on request and reports a completed view to the
 * manager. LoadRewardedVideo creates the ad and wires the callbacks that keep the ad reference and
 * the loaded flag in step. Completion and closing are handled separately: completion raises the
 * reward flag, while closing disposes of the ad and loads the next. The two show methods differ in
 * what they take: Show a fallback for failure, Show2 an action for the reward.
 */
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.Platform.Ads;

namespace Quorvane.Ads;

/// <summary>The Fb rewarded video; a completed view raises the manager's reward flag like every network.</summary>
public sealed class FBRewardADS
{
#pragma warning disable IDE1006 // the game's own names, kept as they are written
    private IFbRewardedVideo? rewardedVideoAd;
    /// <summary>
    /// True from a successful load until the ad closes or reports an error, so it stays true while
    /// the video plays.
    /// </summary>
    private bool isLoaded;
    private readonly GameObject interObj;
    private readonly ReturnTask<string> GetID;
#pragma warning restore IDE1006

    public FBRewardADS(GameObject host, bool status)
    {
        interObj = host;
        GetID = status ? TestId : OriginalID;
    }

    public string ADUnitID
    {
        get => StoredKeys.FbRewardID.Read(interObj.World!.Store);
        set => StoredKeys.FbRewardID.Write(interObj.World!.Store, value);
    }

    /// <summary>
    /// True as soon as a load has begun, so it does not mean that a video is ready to show.
    /// </summary>
    public bool HasAdObject => rewardedVideoAd is not null;

    public string TestId() => AdSettings.FbTestRewardedId;

    public string OriginalID() => ADUnitID;

    public void LoadRewardedVideo()
    {
        // Without this check a repeated call would replace an ad that is loading or waiting to be
        // shown.
        if (rewardedVideoAd is not null)
        {
            return;
        }

        var ad = GameServices.Of(interObj.World!).Fb.CreateRewardedVideo(GetID());
        rewardedVideoAd = ad;
        ad.Register(interObj);
        ad.RewardedVideoAdDidLoad = () =>
        {
            GameLog.Info("RewardedVideo ad loaded.");
            isLoaded = true;
        };
        ad.RewardedVideoAdDidFailWithError = error =>
        {
            GameLog.Info("RewardedVideo ad failed to load with error: " + error);
            // Clearing the reference lets the next call create a new ad; no retry starts from
            // here.
            rewardedVideoAd = null;
            isLoaded = false;
        };
        ad.RewardedVideoAdWillLogImpression = () => GameLog.Info("RewardedVideo ad logged impression.");
        ad.RewardedVideoAdDidClick = () => GameLog.Info("RewardedVideo ad clicked.");
        ad.RewardedVideoAdDidClose = () =>
        {
            GameLog.Info("Rewarded video ad did close.");
            rewardedVideoAd?.Dispose();
            // Has to come before the reload, which returns at once while a reference is held.
            rewardedVideoAd = null;
            isLoaded = false;
            LoadRewardedVideo();
        };
        ad.RewardedVideoAdComplete = () =>
        {
            GameLog.Info("FB_Rewarded");
            ADSManager.RaiseReward();
        };
        ad.LoadAd();
    }

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public void Show(Task? OnFail)
#pragma warning restore IDE1006
    {
        GameLog.Info("FB_RW_Show start");
        if (rewardedVideoAd is not null && isLoaded)
        {
            GameLog.Info("FB_RW_Show is call");
            rewardedVideoAd.Show();
            return;
        }

        // Runs at once when no video is ready, before the load that serves a later request.
        OnFail?.Invoke();
        LoadRewardedVideo();
        GameLog.Info("FB_RW_is not loaded");
    }

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public void Show2(Task OnReward)
#pragma warning restore IDE1006
    {
        GameLog.Info("FB_RW_Show start");
        if (rewardedVideoAd is not null && isLoaded)
        {
            GameLog.Info("FB_RW_Show is call");
            // Set before the video starts, so the action is in place when completion raises the
            // flag. It is set in this branch alone: if no video is ready, OnReward is dropped and
            // the manager's previous action stays.
            ADSManager.I.OnGetReward = OnReward;
            rewardedVideoAd.Show();
            return;
        }

        LoadRewardedVideo();
        GameLog.Info("FB_RW_is not loaded");
    }
}
