/*
 * Drives interstitials, rewarded videos and a banner through one SDK, telling them apart by
 * placement ID. Awake initializes the SDK; later calls load or show a placement, and the reports
 * come back to the listener methods here. Fallbacks are kept in static fields, one action and one
 * armed flag per full-screen format, so they are shared by all instances and last until
 * overwritten or reset. A completed rewarded show goes to ADSManager as a raised flag, and a
 * loaded banner registers this object as the current one.
 */
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.Platform.Ads;

namespace Quorvane.Ads;

/// <summary>
/// The third network for all three formats, on the host object beside the manager. A show arms its placement's
/// fallback slot; the network's first failure report for that placement runs the fallback and disarms the slot.
/// The network delivers its reports on the frame loop, after the call that caused them has returned.
/// </summary>
public sealed class OvantaADS : Behaviour, IOvantaInitializationListener, IOvantaLoadListener, IOvantaShowListener, IStatus
{
    public static string interstitialAdId = "Interstitial_Android";
    public static string rewardAdId = "Rewarded_Android";
    public static string bannerAdId = "Banner_Android";
    public static Task? OnInterstitialFail;
    /// <summary>
    /// Tells whether a failure report may run OnInterstitialFail. The action itself stays in its
    /// field after use, so this flag, not a null check, decides.
    /// </summary>
    public static bool isInterHaveTask;
    public static Task? OnRewardedVideoFail;
    public static bool isRewardHaveTask;

    /// <summary>
    /// Read once, in Awake, so a later change does not reach the SDK.
    /// </summary>
    public bool isTestAd;

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    private string playStoreId = AdSettings.OvantaGameId;
#pragma warning restore IDE1006
    private OvantaBannerLoadOptions? _bannerOptions;

    private IOvantaSdk Sdk => GameServices.Of(World).Ovanta;

    protected override void Awake()
    {
        Sdk.Initialize(playStoreId, isTestAd, this);
        Sdk.SetBannerPosition(OvantaBannerPosition.BottomCenter);
    }

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public void DisplayInterstitialAd(Task? OnFail)
#pragma warning restore IDE1006
    {
        GameLog.Info("Ovanta inter");
        // The slot is armed before Show so that it is ready for any failure report. A newer call
        // overwrites the fallback of an earlier one.
        OnInterstitialFail = OnFail;
        isInterHaveTask = true;
        Sdk.Show(interstitialAdId, this);
    }

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public void DisplayRewardedVideoAd(Task? OnFail)
#pragma warning restore IDE1006
    {
        OnRewardedVideoFail = OnFail;
        isRewardHaveTask = true;
        Sdk.Show(rewardAdId, this);
    }

    public void DisplayInterstitialAd()
    {
        // Disarms the slot, so a late failure report from an earlier show does not run its
        // fallback. This show passes no listener.
        isInterHaveTask = false;
        Sdk.Show(interstitialAdId, null);
    }

    public void DisplayRewardedVideoAd()
    {
        isRewardHaveTask = false;
        Sdk.Show(rewardAdId, null);
    }

    public void LoadAd(string adsId)
    {
        GameLog.Info("Loading Ad: " + adsId);
        Sdk.Load(adsId, this);
    }

    /// <summary>
    /// Leaves the fallback slots untouched: if one is still armed for this placement, a failure of
    /// this show runs it.
    /// </summary>
    public void ShowAd(string adsId)
    {
        GameLog.Info("Showing Ad: " + adsId);
        Sdk.Show(adsId, this);
    }

    public void LoadBanner()
    {
        // Built on the first call and reused, so later loads report to the same two callbacks.
        _bannerOptions ??= new OvantaBannerLoadOptions { LoadCallback = OnBannerLoaded, ErrorCallback = OnBannerError };
        Sdk.LoadBanner(bannerAdId, _bannerOptions);
    }

    public void Show() => Sdk.ShowBanner(bannerAdId);

    public void Hide() => Sdk.HideBanner(false);

    public void OnShowComplete(string placementId, OvantaShowCompletionState state)
    {
        // The state is not looked at: a skipped rewarded show pays out as well.
        if (string.Equals(placementId, rewardAdId, StringComparison.Ordinal))
        {
            GameLog.Error("Get The Reward");
            ADSManager.RaiseReward();
        }
    }

    /// <summary>
    /// The placement must match exactly, including case, and its slot must be armed. For example,
    /// "Rewarded_Android" with isRewardHaveTask true skips the first block, runs
    /// OnRewardedVideoFail and clears the flag; a second report then does nothing. With a null
    /// action the flag is still cleared.
    /// </summary>
    public void OnShowFailure(string placementId, OvantaShowError error, string message)
    {
        if (string.Equals(placementId, interstitialAdId, StringComparison.Ordinal) && isInterHaveTask)
        {
            OnInterstitialFail?.Invoke();
            isInterHaveTask = false;
        }

        if (string.Equals(placementId, rewardAdId, StringComparison.Ordinal) && isRewardHaveTask)
        {
            OnRewardedVideoFail?.Invoke();
            isRewardHaveTask = false;
        }
    }

    public void OnShowStart(string placementId)
    {
    }

    public void OnShowClick(string placementId)
    {
    }

    public void OnInitializationComplete()
    {
    }

    public void OnInitializationFailed(OvantaInitializationError error, string message)
    {
    }

    public void OnAdLoaded(string placementId)
    {
    }

    /// <summary>
    /// Load failures run no fallback; that happens in OnShowFailure, once a show has been tried.
    /// </summary>
    public void OnAdFailedToLoad(string placementId, OvantaLoadError error, string message)
    {
    }

    private void OnBannerLoaded()
    {
        GameLog.Info("Banner loaded");
        var manager = ADSManager.I;
        manager.curentBannerADS = this;
        // Checked when the load ends, because the panel may have opened or the scene changed since
        // the request.
        if (BannerRules.KeepHidden())
        {
            manager.curentBannerADS.Hide();
        }
        else
        {
            Sdk.ShowBanner(bannerAdId);
        }
    }

    private void OnBannerError(string message) => GameLog.Info("Banner Error: " + message);

    /// <summary>
    /// Static values outlive any one instance, so they are put back by hand. The three IDs repeat
    /// the field initializers above and must be changed together with them.
    /// </summary>
    internal static void ResetStatics()
    {
        interstitialAdId = "Interstitial_Android";
        rewardAdId = "Rewarded_Android";
        bannerAdId = "Banner_Android";
        OnInterstitialFail = null;
        isInterHaveTask = false;
        OnRewardedVideoFail = null;
        isRewardHaveTask = false;
    }
}
