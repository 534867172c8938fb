using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.Audio;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Sequences;
using Quorvane.Engine.Tweening;
using Quorvane.Engine.UI;

namespace Quorvane.UI;

/// <summary>
/// The level-complete reward: the score counts up, ten coins fly to the counter, the counter shows 10 coins more.
/// The 10 coins are stored at the goal, in the same frame as the level advance, so one commit saves both; the
/// counters catch up when the coins land.
/// </summary>
public sealed partial class UIManager
{
    public const int LevelReward = 10;

    /// <summary>A completed level whose 10 coins are stored but not yet shown on the counters.</summary>
    private bool levelCoinsPending;

    private Vector2? coinGainHome;

    /// <summary>True until the level's coins have landed on the counter.</summary>
    public bool LevelCoinsPending => levelCoinsPending;

    public IEnumerator CoinEffect()
    {
        var shown = new List<GameObject>();
        var a = score / 10;
        yield return WaitForEndOfFrame.Instance;
        for (var k = 0; k < 10; k++)
        {
            scoreText.Text = Number((k + 1) * a);
            var coin = parentObj.Transform.GetChild(k).GameObject;
            coin.SetActive(true);
            coin.GetComponent<RectTransform>()!.TweenAnchoredPosition(coinRandomPos[k], 0.07f);
            shown.Add(coin);
            yield return WaitForEndOfFrame.Instance;
        }

        scoreText.Text = Number(score);
        yield return new WaitForSecondsRealtime(0.65f);
        foreach (var coin in shown)
        {
            // Interface elements sit where their rect says, so the flight moves the rect onto the counter.
            var rect = coin.GetComponent<RectTransform>()!;
            rect.TweenAnchoredPosition(AnchoredPositionOver(rect, target), 0.5f).SetEase(Ease.Linear);
            SoundManager.I.PlaySound(SoundType.CoinSound);
            yield return null;
        }

        yield return new WaitForSecondsRealtime(0.5f);
        foreach (var coin in shown)
        {
            coin.SetActive(false);
        }

        shown.Clear();
        levelCoinsPending = false;
        ShowCoin();
        ShowCoinGain();
    }

    /// <summary>The anchored position that puts the centre of <paramref name="element"/> on the centre of <paramref name="over"/>.</summary>
    internal static Vector2 AnchoredPositionOver(RectTransform element, GameObject over)
    {
        var to = RectTransform.CanvasRectOf(over.Transform).Center;
        var now = element.GetCanvasRect().Center;
        return element.AnchoredPosition + (to - now);
    }

    /// <summary>The "+10" rises from the counter and fades in under a second.</summary>
    private void ShowCoinGain()
    {
        if (coinGainText is not { } gain)
        {
            return;
        }

        var rect = gain.GetComponent<RectTransform>()!;
        coinGainHome ??= rect.AnchoredPosition;
        gain.GameObject.KillTweens();
        rect.AnchoredPosition = coinGainHome.Value;
        gain.Alpha = 1f;
        gain.GameObject.SetActive(true);
        rect.TweenAnchoredPosition(coinGainHome.Value - new Vector2(0, 70), 0.9f).SetEase(Ease.OutQuad);
        gain.TweenAlpha(0f, 0.9f).SetEase(Ease.InQuad).OnComplete(() => gain.GameObject.SetActive(false));
    }

    /// <summary>Stores the level's coins without showing them yet.</summary>
    private void CreditLevelReward()
    {
        levelCoinsPending = true;
        StoredKeys.PlayerCoin.Write(World.Store, Balance.Add(Coin, LevelReward));
    }
}
