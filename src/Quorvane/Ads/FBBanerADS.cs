/*
 * Runs one Fb banner view at a time, tied to a host scene object. LoadBanner replaces the view and
 * starts a load, whose callback makes this object the manager's current banner and then shows or
 * hides the view. Show goes through a complete new load, so the banner appears once that load
 * succeeds, not when Show returns.
 */
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.Platform.Ads;

namespace Quorvane.Ads;

/// <summary>The Fb banner: hiding disposes of it, showing loads a new one, which shows itself when loaded.</summary>
public sealed class FBBanerADS : IStatus
{
#pragma warning disable IDE1006 // the game's own names, kept as they are written
    private IFbBanner? adView;
    /// <summary>
    /// Must belong to a world whenever the stored ID is read or a banner is loaded, since both go
    /// through its World.
    /// </summary>
    private readonly GameObject banerObj;
    private readonly ReturnTask<string> GetID;
#pragma warning restore IDE1006

    public FBBanerADS(GameObject host, bool status)
    {
        banerObj = host;
        GetID = status ? TestId : OriginalID;
    }

    public string ADUnitID
    {
        get => StoredKeys.FbBannerID.Read(banerObj.World!.Store);
        set => StoredKeys.FbBannerID.Write(banerObj.World!.Store, value);
    }

    public string TestId() => AdSettings.FbTestBannerId;

    public string OriginalID() => ADUnitID;

    public void LoadBanner()
    {
        adView?.Dispose();
        var view = GameServices.Of(banerObj.World!).Fb.CreateBanner(GetID(), FbAdSize.BannerHeight50);
        adView = view;
        view.Register(banerObj);
        // The callbacks are set before LoadAd so that the outcome of the load finds them in place.
        view.AdViewDidLoad = () =>
        {
            var manager = ADSManager.I;
            manager.curentBannerADS = this;
            // Hiding here disposes of the view that has just loaded; a later Show requests
            // another.
            if (BannerRules.KeepHidden())
            {
                manager.curentBannerADS.Hide();
            }
            else
            {
                view.Show(FbAdPosition.Bottom);
            }
        };
        view.AdViewDidFailWithError = error => GameLog.Info("Fb_Banner failed to load with error: " + error);
        view.AdViewWillLogImpression = () => GameLog.Info("Fb_Banner logged impression.");
        view.AdViewDidClick = () => GameLog.Info("Fb_Banner clicked.");
        view.LoadAd();
    }

    public void Hide()
    {
        GameLog.Info("FB_B_Hide");
        adView?.Dispose();
    }

    public void Show()
    {
        GameLog.Info("FB_B_show");
        LoadBanner();
    }
}
