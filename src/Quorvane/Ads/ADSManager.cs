using Quorvane.Common;
using Quorvane.Engine.Core;

namespace Quorvane.Ads;

/// <summary>
/// The single entry point to advertising, kept for the whole run. Until an ad source is chosen it only counts
/// interstitial occasions and keeps the reward of a rewarded request: nothing is shown, nothing is paid.
/// </summary>
public sealed class ADSManager : Behaviour
{
    public static ADSManager? instance;

    public int adFrequency = 1;
    public Task OnGetReward = static () => { };
    public bool isRewarded;
    public bool isTestGame;

    private Task? OnAdsourceInterstitial;
    private Task? OnAdSourceReward;
    private int counter = 1;

    public static ADSManager I => Singleton.Get(instance, "ADSManger is Null");

    /// <summary>How many interstitial occasions this run has had.</summary>
    public int Occasions => counter - 1;

    protected override void Awake() => Singleton.RegisterKept(ref instance, this);

    protected override void Update()
    {
        if (isRewarded)
        {
            isRewarded = false;
            OnGetReward?.Invoke();
        }
    }

    public void IntertitialShow()
    {
        if (adFrequency >= 1 && counter % adFrequency == 0 && OnAdsourceInterstitial is not null)
        {
            OnAdsourceInterstitial();
        }

        counter++;
    }

    public void RewardADShow(Task getReward)
    {
        OnGetReward = getReward;
        OnAdSourceReward?.Invoke();
    }

    /// <summary>Chooses what an interstitial occasion and a rewarded request run (none: nothing is shown).</summary>
    internal void UseSources(Task? interstitial, Task? reward)
    {
        OnAdsourceInterstitial = interstitial;
        OnAdSourceReward = reward;
    }

    internal static void ResetStatics() => instance = null;
}
