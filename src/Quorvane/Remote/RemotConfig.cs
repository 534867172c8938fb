/*
 * Carries remote settings from the settings service into the ad manager and the update check.
 * OnEnable registers ApplyRemoteSettings as the handler and starts the fetch; for a Remote answer,
 * ApplyFresh reads the values back from the service, since the answer itself holds only its
 * origin. Two fields bridge gaps in start-up order: _waiting holds an answer until the ad manager
 * has started and Update retries it, while _pendingUpdateCheck holds a version until an interface
 * calls RunPendingUpdateCheck.
 */
using Quorvane.Ads;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Remote;

/// <summary>
/// One fetch of the remote settings per run; a fresh answer steers advertising and the update prompt, in a fixed
/// order. Kept across scene loads; the copy a reload brings never fetches.
/// </summary>
public sealed class RemotConfig : Behaviour
{
    public static RemotConfig? instance;

    /// <summary>
    /// Stays empty until a Remote answer is applied; cached and default answers leave it alone.
    /// </summary>
    public string updateVersion = "";
    public string gameVersion = "";

    /// <summary>
    /// In both fields null means nothing is waiting. An empty version string is not null, so it
    /// still counts as a pending check.
    /// </summary>
    private RemoteSettingsResponse? _waiting;
    private string? _pendingUpdateCheck;

    public static RemotConfig I
    {
        get => Singleton.Get(instance, "RemotConfig is Null");
        set => Singleton.RegisterKept(ref instance, value);
    }

    protected override void Awake() => I = this;

    protected override void OnEnable()
    {
        var services = GameServices.Of(World);
        // The handler goes in before the fetch starts, because an answer that finds no handler is
        // reported to nobody.
        services.RemoteSettings.SetFetchCompletedHandler(ApplyRemoteSettings);
        services.RemoteSettings.FetchConfigs(new UserAttributes(false), new AppAttributes(0, 0, null));
        gameVersion = services.App.Version;
    }

    protected override void Update()
    {
        // An answer that came before the ad manager's first frame waits for it: its order lists must be filled first.
        if (_waiting is { } response && AdManagerReady())
        {
            // Cleared before applying, so that if applying throws, later frames do not try the
            // same answer again.
            _waiting = null;
            ApplyRemoteSettings(response);
        }
    }

    public void ApplyRemoteSettings(RemoteSettingsResponse response)
    {
        switch (response.RequestOrigin)
        {
            // Only this origin pushes values into the ad manager; the other two just log.
            case ConfigOrigin.Remote:
                if (!AdManagerReady())
                {
                    _waiting = response;
                    return;
                }

                ApplyFresh();
                break;
            case ConfigOrigin.Cached:
                GameLog.Info("No settings loaded this session; using cached values from a previous session.");
                break;
            case ConfigOrigin.Default:
                GameLog.Info("No settings loaded this session; using default values.");
                break;
        }
    }

    /// <summary>
    /// The update check of an answer that came while no game interface existed (the more-games scene showed); the
    /// interface runs it when it next starts.
    /// </summary>
    public static void RunPendingUpdateCheck(UIManager ui)
    {
        if (GameObject.Alive(instance) && instance!._pendingUpdateCheck is { } version)
        {
            // Cleared before the check runs, so an interface that starts later does not repeat it.
            instance._pendingUpdateCheck = null;
            ui.CheckUpdateAvialable(version);
        }
    }

    private void ApplyFresh()
    {
        var remote = GameServices.Of(World).RemoteSettings;
        var ads = ADSManager.I;
        GameLog.Info("New settings loaded this session; update values accordingly.");
        // The IDs are assigned unconditionally: a key that is absent or was rejected overwrites
        // the unit's ID with the reader's default.
        var bannerId = remote.GetString(RemoteKeys.AdsBannerId.Name);
        ads.admobBannerADS.ADUnitID = bannerId;
        var interstitialId = remote.GetString(RemoteKeys.AdsInterstitialId.Name);
        ads.admobInterADS.ADUnitID = interstitialId;
        var rewardedId = remote.GetString(RemoteKeys.AdsRewardedId.Name);
        ads.admobRewardADS.ADUnitID = rewardedId;
        var fbBannerId = remote.GetString(RemoteKeys.AdsFbBannerId.Name);
        ads.fBBanerADS.ADUnitID = fbBannerId;
        var fbInterstitialId = remote.GetString(RemoteKeys.AdsFbInterstitialId.Name);
        ads.fbInterADS.ADUnitID = fbInterstitialId;
        var fbRewardedId = remote.GetString(RemoteKeys.AdsFbRewardedId.Name);
        ads.fbRewardADS.ADUnitID = fbRewardedId;

        var source = remote.GetInt(RemoteKeys.AdsSource.Name);
        var isAlter = remote.GetBool(RemoteKeys.IsInterstitalAlter.Name);
        var first = remote.GetInt(RemoteKeys.FirstAdShow.Name);
        // The casts check nothing: an ADS_Source of 7 passes through as (ADSource)7 without an
        // exception.
        ads.SetCurentADSource((ADSource)source, isAlter, (FirstADShow)first);

        var frequency = remote.GetInt(RemoteKeys.AdFrequency.Name);
        if (frequency < 1)
        {
            GameLog.Warning($"AdFrequency {frequency} is below 1: no interstitial will show");
        }

        // A value below 1 is only warned about above; it is stored all the same.
        ads.adFrequency = frequency;
        var version = remote.GetString(RemoteKeys.Version.Name);
        updateVersion = version;
        if (GameObject.Alive(UIManager.instance))
        {
            UIManager.I.CheckUpdateAvialable(version);
        }
        else
        {
            _pendingUpdateCheck = version;
        }

        // Comes after the IDs, source and frequency are in place, so the request is made with the
        // new settings.
        ads.RequestADS();
        // The document accepts 0 to 3 here; a 5 is rejected there and arrives as the reader's
        // default.
        var banner = remote.GetInt(RemoteKeys.CurentBannerAds.Name);
        ads.BannerADSLoad(banner);
        GameLog.Info("RemotConfig End");
        // Invariant formatting keeps the logged numbers the same under any system culture.
        var ints = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var (label, value) in new[]
        {
            ("ADS_BannerID:", bannerId), ("ADS_InterstitialID:", interstitialId), ("ADS_RewardedID:", rewardedId),
            ("ADS_FB_BannerID:", fbBannerId), ("ADS_FB_InterstitialID:", fbInterstitialId), ("ADS_FB_RewardedID:", fbRewardedId),
            ("ADS_Source:", source.ToString(ints)), ("FirstADShow:", first.ToString(ints)), ("Version:", version),
            ("Is_interstital_Alter:", isAlter ? "True" : "False"), ("CurentBannerADS:", banner.ToString(ints)),
        })
        {
            // The server's text, escaped and cut: a value can neither forge log lines nor flood the log.
            GameLog.Info(label + LogText.Of(value));
        }
    }

    private static bool AdManagerReady() => GameObject.Alive(ADSManager.instance) && ADSManager.instance!.HasStarted;

    /// <summary>
    /// Writes the field directly, bypassing the registration in the setter of I.
    /// </summary>
    internal static void ResetStatics() => instance = null;
}
