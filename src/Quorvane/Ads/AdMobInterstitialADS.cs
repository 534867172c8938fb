using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.Platform.Ads;

namespace Quorvane.Ads;

/// <summary>
/// The Admob interstitial: at most one ad object, loaded on request, shown when ready, the fallback run when not.
/// The network raises its events on a thread of its own; each handler is carried to the frame loop, and dropped there
/// when its ad object is no longer the current one.
/// </summary>
public sealed class AdMobInterstitialADS
{
    private readonly World _world;
#pragma warning disable IDE1006 // the game's own names, kept as they are written
    private IAdmobInterstitial? interstitial;
    private readonly ReturnTask<string> GetID;
#pragma warning restore IDE1006

    public AdMobInterstitialADS(bool status, World world)
    {
        _world = world;
        GetID = status ? TestId : OriginalID;
        GameLog.Info("GetID:" + GetID.Method.Name);
    }

    public string ADUnitID
    {
        get => StoredKeys.AdMobInterstitialID.Read(_world.Store);
        set => StoredKeys.AdMobInterstitialID.Write(_world.Store, value);
    }

    /// <summary>Empty, loading (an ad object whose load is under way) or ready.</summary>
    public bool HasAdObject => interstitial is not null;

    public string TestId() => AdSettings.AdmobTestInterstitialId;

    public string OriginalID() => ADUnitID;

    public void RequestInterstitial()
    {
        GameLog.Info("IN_Request");
        if (interstitial is not null)
        {
            return;
        }

        var ad = GameServices.Of(_world).Admob.CreateInterstitial(GetID());
        interstitial = ad;
        ad.OnAdLoaded += (_, _) => OnFrameLoop(ad, HandleOnAdLoaded);
        ad.OnAdFailedToLoad += (_, e) => OnFrameLoop(ad, () => HandleOnAdFailedToLoad(e));
        ad.OnAdOpening += (_, _) => OnFrameLoop(ad, HandleOnAdOpened);
        ad.OnAdClosed += (_, _) => OnFrameLoop(ad, HandleOnAdClosed);
        ad.LoadAd(new AdmobRequestBuilder().Build());
        GameLog.Info("RequestInterstitial:" + ad);
    }

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public void Show(Task? OnFail)
#pragma warning restore IDE1006
    {
        GameLog.Info("IN_Start");
        if (interstitial is not null && interstitial.IsLoaded())
        {
            GameLog.Info("IN_show iscalled");
            interstitial.Show();
            return;
        }

        GameLog.Info("Admob->FB_show");
        OnFail?.Invoke();
        RequestInterstitial();
    }

    public void Show2()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return;
        }

        RequestInterstitial();
    }

    private void OnFrameLoop(IAdmobInterstitial ad, Action handle) => AdmobEvents.OnFrameLoop(_world, ad, () => interstitial, handle);

    private void HandleOnAdLoaded() => GameLog.Info("IN_HandleAdLoaded event received");

    private void HandleOnAdFailedToLoad(AdmobLoadErrorEventArgs args)
    {
        interstitial = null;
        GameLog.Info("IN_HandleFailedToReceiveAd event received with message: " + args.LoadAdError.Message);
    }

    private void HandleOnAdOpened() => GameLog.Info("IN_HandleAdOpened event received");

    private void HandleOnAdClosed()
    {
        GameLog.Info("IN_HandleAdClosed event received");
        interstitial = null;
        RequestInterstitial();
    }
}
