using Quorvane.Common;

namespace Quorvane.Ads;

/// <summary>
/// Which network is asked, in which order, how often: the source chosen by the remote settings, the order lists and
/// their walks, the interstitial frequency and the reward hand-over. Plain code, so the rules can be run without a
/// scene; <see cref="ADSManager"/> binds it to the wrappers and runs <see cref="HandOverReward"/> every frame.
/// </summary>
public sealed class AdMediation
{
    private static readonly Task Nothing = static () => { };

    private readonly AdEntries _entries;
    private readonly Func<bool> _reachable;
    private readonly Task _interstitialEnd;
    private readonly Task _rewardEnd;
    private readonly Task _nextInterstitial;
    private readonly Task _nextReward;
#pragma warning disable IDE1006 // the game's own names, kept as they are written
    private Task? OnAdsourceInterstitial;
    private Task? OnAdSourceReward;
    private int interConter;
    private int rewardConter;
    private bool isInter_alter;
    private int counter = 1;
    private volatile bool isRewarded;
#pragma warning restore IDE1006

    public AdMediation(AdEntries entries, Func<bool> reachable)
    {
        _entries = entries;
        _reachable = reachable;
        _interstitialEnd = () => interConter = -1;
        _rewardEnd = EndOfRewardChain;
        _nextInterstitial = CurentShowIntertitial;
        _nextReward = CurentShowRewardADS;
    }

    /// <summary>An interstitial shows on every <c>adFrequency</c>-th occasion; below 1, on none.</summary>
#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public int adFrequency { get; set; } = 1;
#pragma warning restore IDE1006

    public List<ArgumentDelegateTask> OnShowInterstital { get; private set; } = new();

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public List<ArgumentDelegateTask> taskOrder1 { get; } = new();
#pragma warning restore IDE1006

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public List<ArgumentDelegateTask> taskOrder2 { get; } = new();
#pragma warning restore IDE1006

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public List<ArgumentDelegateTask> taskOrder3 { get; } = new();
#pragma warning restore IDE1006

    public List<ArgumentDelegateTask> OnShowReward { get; } = new();

    /// <summary>The reward of the current rewarded request; cleared once paid.</summary>
    public Task OnGetReward { get; set; } = Nothing;

    /// <summary>Set from any thread when the player has earned a reward; consumed by <see cref="HandOverReward"/>.</summary>
    public bool IsRewarded
    {
        get => isRewarded;
        set => isRewarded = value;
    }

    /// <summary>Interstitial occasions so far.</summary>
    public int Occasions => counter - 1;

    public int InterstitialIndex => interConter;

    public int RewardIndex => rewardConter;

    public bool HasInterstitialSource => OnAdsourceInterstitial is not null;

    /// <summary>Fills the three interstitial orders and the rewarded order.</summary>
    public void SetAdsOrder()
    {
        ArgumentDelegateTask admobInter = f => _entries.AdmobInterstitial(f);
        ArgumentDelegateTask fbInter = f => _entries.FbInterstitial(f);
        ArgumentDelegateTask ovantaInter = f => _entries.OvantaInterstitial(f);
        taskOrder1.AddRange(new[] { admobInter, fbInter, ovantaInter });
        taskOrder2.AddRange(new[] { fbInter, admobInter, ovantaInter });
        taskOrder3.AddRange(new[] { ovantaInter, admobInter, fbInter });
        OnShowReward.AddRange(new ArgumentDelegateTask[] { f => _entries.AdmobRewarded(f), f => _entries.FbRewarded(f), f => _entries.OvantaRewarded(f) });
    }

    /// <summary>Any int selects a source: 0 to 4 as <see cref="ADSource"/>, every other value acts as Ovanta.</summary>
    public void SetCurentADSource(ADSource source, bool isAlter, FirstADShow firstADShow)
    {
        switch (source)
        {
            case ADSource.None:
                OnAdsourceInterstitial = null;
                OnAdSourceReward = null;
                break;
            case ADSource.Admob:
                OnAdsourceInterstitial = () => _entries.AdmobInterstitial(null);
                OnAdSourceReward = () => _entries.AdmobRewarded(null);
                break;
            case ADSource.Fb:
                OnAdsourceInterstitial = () => _entries.FbInterstitial(null);
                OnAdSourceReward = () => _entries.FbRewarded(null);
                break;
            case ADSource.Allads:
                OnAdsourceInterstitial = SetInterAllAds;
                OnAdSourceReward = CurentShowRewardADS;
                isInter_alter = isAlter;
                var order = isAlter ? taskOrder1 : firstADShow == FirstADShow.Fb ? taskOrder2 : taskOrder3;
                OnShowInterstital = new List<ArgumentDelegateTask>(order);
                break;
            default:
                OnAdsourceInterstitial = () => _entries.OvantaInterstitial(null);
                OnAdSourceReward = () => _entries.OvantaRewarded(null);
                break;
        }
    }

    /// <summary>One interstitial occasion: the source runs on every <c>adFrequency</c>-th; the count goes on regardless.</summary>
    public void IntertitialShow()
    {
        if (ShowsOnOccasion(counter, adFrequency) && OnAdsourceInterstitial is not null)
        {
            OnAdsourceInterstitial();
        }

        counter++;
    }

    /// <summary>Whether the <paramref name="occasion"/>-th occasion shows at <paramref name="frequency"/> (none below 1).</summary>
    public static bool ShowsOnOccasion(int occasion, int frequency) => frequency >= 1 && occasion % frequency == 0;

    public void RewardADShow(Task getReward)
    {
        OnGetReward = getReward;
        rewardConter = -1;
        OnAdSourceReward?.Invoke();
    }

    /// <summary>Pays an earned reward once: clears the flag, runs the request's reward, forgets it.</summary>
    public void HandOverReward()
    {
        if (!isRewarded)
        {
            return;
        }

        isRewarded = false;
        var reward = OnGetReward;
        OnGetReward = Nothing;
        reward?.Invoke();
    }

    public void CurentShowIntertitial()
    {
        var length = AdvanceInterstitial("CurentShowIntertitial");
        if (length == 0)
        {
            return;
        }

        var fallback = interConter == length - 1 ? _interstitialEnd : _nextInterstitial;
        OnShowInterstital[interConter](fallback);
    }

    public void AlterShowIntertitial()
    {
        if (AdvanceInterstitial("AlterShowIntertitial") == 0)
        {
            return;
        }

        OnShowInterstital[interConter](() => _entries.OvantaInterstitial(null));
    }

    public void CurentShowRewardADS()
    {
        rewardConter++;
        var length = OnShowReward.Count;
        if (length == 0)
        {
            return;
        }

        var fallback = rewardConter == length - 1 ? _rewardEnd : _nextReward;
        OnShowReward[rewardConter](fallback);
    }

    private void SetInterAllAds()
    {
        if (isInter_alter)
        {
            AlterShowIntertitial();
            return;
        }

        interConter = -1;
        CurentShowIntertitial();
    }

    /// <summary>Logs the step, moves <c>interConter</c> on (back to 0 from below 0 or the last entry), returns the list's length.</summary>
    private int AdvanceInterstitial(string step)
    {
        var length = OnShowInterstital.Count;
        GameLog.Info(step + " is call length:" + length);
        GameLog.Info("1_interConter:" + interConter);
        interConter = interConter < 0 || interConter >= length - 1 ? 0 : interConter + 1;
        GameLog.Info("2_interConter:" + interConter);
        return length;
    }

    private void EndOfRewardChain()
    {
        rewardConter = -1;
        if (_reachable())
        {
            GameLog.Info("Ovanta ads not  is show");
        }
    }
}
