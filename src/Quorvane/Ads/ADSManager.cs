using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Platform;

namespace Quorvane.Ads;

/// <summary>
/// The single entry point to advertising, kept for the whole run, on the host object beside <see cref="OvantaADS"/>.
/// It owns the six wrappers and the mediation; until the remote settings choose a source it only counts interstitial
/// occasions and keeps the reward of a rewarded request: nothing is shown, nothing is paid.
/// </summary>
public sealed class ADSManager : Behaviour
{
    public static ADSManager? instance;

    public AdMobInterstitialADS admobInterADS = null!;
    public AdMobRewardADS admobRewardADS = null!;
    public AdmobBannerADS admobBannerADS = null!;
    public FBInterstitiialADS fbInterADS = null!;
    public FBRewardADS fbRewardADS = null!;
    public FBBanerADS fBBanerADS = null!;
    public OvantaADS ovantaADS = null!;
    public bool isTestGame;
    public IStatus? curentBannerADS;

    private AdMediation _mediation = null!;

    public static ADSManager I => Singleton.Get(instance, "ADSManger is Null");

    /// <summary>The rules this manager runs (order lists, counters, the reward hand-over).</summary>
    public AdMediation Mediation => _mediation;

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public int adFrequency
#pragma warning restore IDE1006
    {
        get => _mediation.adFrequency;
        set => _mediation.adFrequency = value;
    }

    /// <summary>Set by a network, on any thread, when the player has earned a reward; consumed every frame.</summary>
#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public bool isRewarded
#pragma warning restore IDE1006
    {
        get => _mediation.IsRewarded;
        set => _mediation.IsRewarded = value;
    }

    /// <summary>The reward of the current rewarded request; paid at most once.</summary>
    public Task OnGetReward
    {
        get => _mediation.OnGetReward;
        set => _mediation.OnGetReward = value;
    }

    /// <summary>The first frame has run: the networks are initialised and the order lists filled.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>How many interstitial occasions this run has had.</summary>
    public int Occasions => _mediation.Occasions;

    public int CurentBannerIndex
    {
        get => StoredKeys.CurentBannerIndex.Read(World.Store);
        set => StoredKeys.CurentBannerIndex.Write(World.Store, value);
    }

    /// <summary>The networks' reward reports reach the live manager, from whatever thread they come.</summary>
    public static void RaiseReward()
    {
        var manager = I;
        if (manager is not null)
        {
            manager.isRewarded = true;
        }
    }

    protected override void Awake()
    {
        if (!Singleton.RegisterKept(ref instance, this))
        {
            return;
        }

        var world = World;
        admobInterADS = new AdMobInterstitialADS(isTestGame, world);
        admobRewardADS = new AdMobRewardADS(isTestGame, world);
        admobBannerADS = new AdmobBannerADS(isTestGame, world);
        fbRewardADS = new FBRewardADS(GameObject, isTestGame);
        fbInterADS = new FBInterstitiialADS(GameObject, isTestGame);
        fBBanerADS = new FBBanerADS(GameObject, isTestGame);
        ovantaADS = GetComponent<OvantaADS>()!;
        var entries = new AdEntries(
            f => admobInterADS.Show(f),
            f => fbInterADS.Show(f),
            f => ovantaADS.DisplayInterstitialAd(f),
            f => admobRewardADS.Show(f),
            f => fbRewardADS.Show(f),
            f => ovantaADS.DisplayRewardedVideoAd(f));
        var reachability = GameServices.Of(world).Reachability;
        _mediation = new AdMediation(entries, () => reachability.IsReachable);
    }

    protected override void Start()
    {
        var services = GameServices.Of(World);
        services.Admob.Initialize(static () => { });
        services.Fb.Initialize();
        _mediation.SetAdsOrder();
        HasStarted = true;
    }

    protected override void Update() => _mediation.HandOverReward();

    // Posted, so it runs once every network has told what it still owed at the close (after every quit handler).
    protected override void OnApplicationQuit()
    {
        if (instance == this)
        {
            World.Post(_mediation.HandOverReward);
        }
    }

    public void SetCurentADSource(ADSource source, bool isAlter, FirstADShow firstADShow) => _mediation.SetCurentADSource(source, isAlter, firstADShow);

    public void IntertitialShow() => _mediation.IntertitialShow();

    public void RewardADShow(Task getReward) => _mediation.RewardADShow(getReward);

    public void RequestADS()
    {
        GameLog.Info("ADmanger request is call");
        admobInterADS.RequestInterstitial();
        admobRewardADS.RequestRewardADS();
        fbInterADS.LoadInterstitial();
        fbRewardADS.LoadRewardedVideo();
    }

    public void BannerADSLoad(int num)
    {
        GameLog.Info("BannerADSLoad is Call");
        switch (num)
        {
            case 1:
                GameLog.Info("Banner_ADmob");
                admobBannerADS.RequestBanner();
                break;
            case 3:
                GameLog.Info("Banner_Ovanta");
                ovantaADS.LoadBanner();
                break;
            case 2:
                GameLog.Info("Banner_FB");
                fBBanerADS.LoadBanner();
                break;
        }
    }

    public void BannerHide()
    {
        if (curentBannerADS is null)
        {
            GameLog.Info("Banner:curentBannderAds=Null");
            return;
        }

        curentBannerADS.Hide();
    }

    public void BannerShow()
    {
        if (curentBannerADS is null)
        {
            GameLog.Info("Banner:curentBannderAds=Null");
            return;
        }

        curentBannerADS.Show();
    }

    // Entry points for controls; no shipped control is bound to them.
    public void OvantaBannerADSLoad() => ovantaADS.LoadBanner();

    public void AdmobInterShow() => admobInterADS.Show2();

    public void FbInterShow() => fbInterADS.Show2();

    public void AdmobRewardShow() => RewardADShow(static () => { });

    public void FbRewardShow() => fbRewardADS.Show2(static () => { });

    public void SetCurentBannderAds(int index) => CurentBannerIndex = index;

    internal static void ResetStatics() => instance = null;
}
