/*
 * Keeps at most one adaptive bottom banner view and turns its events into log lines and changes to
 * the manager's current banner. RequestBanner creates the view, wires its events and starts the
 * load; a successful load registers this object with ADSManager, which can then show or hide it
 * through IStatus. Events pass through AdmobEvents before reaching the handlers, so the handlers
 * can touch scene state.
 */
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.Platform.Ads;

namespace Quorvane.Ads;

/// <summary>The Admob banner at the bottom of the screen; its events are carried to the frame loop.</summary>
public sealed class AdmobBannerADS : IStatus
{
    private readonly World _world;
#pragma warning disable IDE1006 // the game's own names, kept as they are written
    private IAdmobBanner? bannerView;
    /// <summary>
    /// Holds a method rather than a string, so the ID is looked up when a view is created: with
    /// status false, an ADUnitID stored before RequestBanner is the one used.
    /// </summary>
    private readonly ReturnTask<string> GetID;
#pragma warning restore IDE1006

    public AdmobBannerADS(bool status, World world)
    {
        _world = world;
        GetID = status ? TestId : OriginalID;
    }

    public string ADUnitID
    {
        get => StoredKeys.AdmobBannerID.Read(_world.Store);
        set => StoredKeys.AdmobBannerID.Write(_world.Store, value);
    }

    public string TestId() => AdSettings.AdmobTestBannerId;

    public string OriginalID() => ADUnitID;

    public void RequestBanner()
    {
        GameLog.Info("Am_B_RequestBanner is start");
        // A view that is loading or loaded blocks a second request until a failed load clears the
        // field.
        if (bannerView is not null)
        {
            return;
        }

        var sdk = GameServices.Of(_world).Admob;
        var size = sdk.PortraitAnchoredAdaptiveSize(sdk.FullWidth);
        var view = sdk.CreateBanner(GetID(), size, AdmobPosition.Bottom);
        // Stored before the load starts, because OnFrameLoop drops events whose view is not the
        // one in bannerView.
        bannerView = view;
        view.OnAdLoaded += (_, _) => OnFrameLoop(view, HandleAdLoaded);
        view.OnAdFailedToLoad += (_, e) => OnFrameLoop(view, () => HandleAdFailedToLoad(e));
        view.OnAdOpening += (_, _) => OnFrameLoop(view, HandleAdOpened);
        view.OnAdClosed += (_, _) => OnFrameLoop(view, HandleAdClosed);
        GameLog.Info("Am_B_LoadAd is start");
        view.LoadAd(new AdmobRequestBuilder().Build());
    }

    public void Hide()
    {
        GameLog.Info("Admob_B_hide");
        bannerView?.Hide();
    }

    public void Show()
    {
        GameLog.Info("Admob_B_show");
        bannerView?.Show();
    }

    private void OnFrameLoop(IAdmobBanner view, Action handle) => AdmobEvents.OnFrameLoop(_world, view, () => bannerView, handle);

    private void HandleAdLoaded()
    {
        var manager = ADSManager.I;
        manager.curentBannerADS = this;
        if (BannerRules.KeepHidden())
        {
            manager.curentBannerADS.Hide();
        }
    }

    private void HandleAdFailedToLoad(AdmobLoadErrorEventArgs args)
    {
        GameLog.Info("Am_B_HandleFailedToReceiveAd event received with message: " + args);
        // Lets the next RequestBanner pass its guard and create a new view.
        bannerView = null;
        ADSManager.I.curentBannerADS = null;
    }

    private void HandleAdOpened() => GameLog.Info("Am_B_HandleAdOpened event received");

    // The view is kept: forgetting it would leave a banner on screen that could never be hidden again.
    private void HandleAdClosed() => GameLog.Info("Am_B_HandleAdClosed event received");
}
