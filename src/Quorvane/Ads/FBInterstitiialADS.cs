/*
 * Keeps one Fb interstitial ready and replaces it after it closes. LoadInterstitial creates the ad
 * and wires its callbacks, which maintain the ad reference and the loaded flag that both show
 * methods test. Closing an ad starts the next load by itself, while after a failed load a new
 * attempt waits for the next call to LoadInterstitial or to a show method.
 */
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.Platform.Ads;

namespace Quorvane.Ads;

/// <summary>
/// The Fb interstitial: its loaded state in a flag of its own, a closed ad disposed of before the next load. The
/// network delivers its callbacks on the frame loop through the host scene object.
/// </summary>
public sealed class FBInterstitiialADS
{
#pragma warning disable IDE1006 // the game's own names, kept as they are written
    private IFbInterstitial? interstitialAd;
    /// <summary>
    /// Read together with interstitialAd: an ad with this flag false is still loading, and an ad
    /// with it true can be shown. Failure and close reset both.
    /// </summary>
    private bool isLoaded;
    private readonly GameObject interObj;
    private readonly ReturnTask<string> GetID;
#pragma warning restore IDE1006

    public FBInterstitiialADS(GameObject host, bool status)
    {
        interObj = host;
        // Picks the method, not its result, so the stored ID is read again for each new ad.
        GetID = status ? TestId : OriginalID;
    }

    public string ADUnitID
    {
        get => StoredKeys.FbInterstitialID.Read(interObj.World!.Store);
        set => StoredKeys.FbInterstitialID.Write(interObj.World!.Store, value);
    }

    public string TestId() => AdSettings.FbTestInterstitialId;

    public string OriginalID() => ADUnitID;

    public void LoadInterstitial()
    {
        GameLog.Info("In_Load is call");
        // One ad at a time: a call made during a load, or while a loaded ad waits, changes
        // nothing.
        if (interstitialAd is not null)
        {
            GameLog.Info("In_interstitialAd not null ");
            return;
        }

        var ad = GameServices.Of(interObj.World!).Fb.CreateInterstitial(GetID());
        interstitialAd = ad;
        ad.Register(interObj);
        ad.InterstitialAdDidLoad = () =>
        {
            GameLog.Info("In_Interstitial ad loaded.");
            isLoaded = true;
        };
        ad.InterstitialAdDidFailWithError = error =>
        {
            interstitialAd = null;
            isLoaded = false;
            GameLog.Info("In_Interstitial ad failed to load with error: " + error);
        };
        ad.InterstitialAdWillLogImpression = () => GameLog.Info("In_Interstitial ad logged impression.");
        ad.InterstitialAdDidClick = () => GameLog.Info("In_Interstitial ad clicked.");
        ad.InterstitialAdDidClose = () =>
        {
            GameLog.Info("In_Interstitial ad did close.");
            interstitialAd?.Dispose();
            // Must be cleared before LoadInterstitial below, whose guard would otherwise return
            // early and leave no ad for the next show.
            interstitialAd = null;
            isLoaded = false;
            LoadInterstitial();
        };
        ad.LoadAd();
    }

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public void Show(Task? OnFail)
#pragma warning restore IDE1006
    {
        GameLog.Info("FB_In_Show start");
        if (interstitialAd is not null && isLoaded)
        {
            GameLog.Info("FB_In_Show is call");
            interstitialAd.Show();
            return;
        }

        GameLog.Info("Fb->Ovanta_show");
        // The fallback runs in place of this show. The load after it prepares a later show, and
        // does nothing if an ad is already loading.
        OnFail?.Invoke();
        LoadInterstitial();
        GameLog.Info("FB_In_is not loaded");
    }

    /// <summary>
    /// The same test as Show but without a fallback: when no ad is ready, the call just makes sure
    /// one is loading.
    /// </summary>
    public void Show2()
    {
        GameLog.Info("In_Show start");
        if (interstitialAd is not null && isLoaded)
        {
            GameLog.Info("In_Show is call");
            interstitialAd.Show();
            return;
        }

        LoadInterstitial();
        GameLog.Info("In_is not loaded");
    }
}
