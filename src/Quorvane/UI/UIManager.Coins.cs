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
    private bool _levelCoinsPending;

    private Vector2? _coinGainHome;

    private CoinEffectRun _coinEffect = null!;

    private Action _hideCoinGain = null!;

    /// <summary>True until the level's coins have landed on the counter.</summary>
    public bool LevelCoinsPending => _levelCoinsPending;

    /// <summary>
    /// The count-up, the spread and the flight of the ten coins, then the counters. The same run is used again for
    /// each level's reward; a second reward while one still shows gets its own.
    /// </summary>
    public IEnumerator CoinEffect()
    {
        var run = _coinEffect.Running ? _coinEffect = new CoinEffectRun(this) : _coinEffect;
        run.Restart();
        return run;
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
        _coinGainHome ??= rect.AnchoredPosition;
        gain.GameObject.KillTweens();
        rect.AnchoredPosition = _coinGainHome.Value;
        gain.Alpha = 1f;
        gain.GameObject.SetActive(true);
        rect.TweenAnchoredPosition(_coinGainHome.Value - new Vector2(0, 70), 0.9f).SetEase(Ease.OutQuad);
        gain.TweenAlpha(0f, 0.9f).SetEase(Ease.InQuad).OnComplete(_hideCoinGain);
    }

    /// <summary>Stores the level's coins without showing them yet.</summary>
    private void CreditLevelReward()
    {
        _levelCoinsPending = true;
        StoredKeys.PlayerCoin.Write(World.Store, Balance.Add(Coin, LevelReward));
    }

    /// <summary>The reward's steps as a sequence kept for the next level: an iterator method would be made anew.</summary>
    internal sealed class CoinEffectRun(UIManager ui) : IEnumerator
    {
        private static readonly WaitForSecondsRealtime SpreadPause = new(0.65f);
        private static readonly WaitForSecondsRealtime FlightTime = new(0.5f);

        private readonly List<GameObject> _shown = new(10);
        private Step _step = Step.Done;
        private int _next;
        private int _perStep;

        private enum Step
        {
            Begin,
            Spread,
            Fly,
            Land,
            Done,
        }

        public bool Running => _step != Step.Done;

        public object? Current { get; private set; }

        public void Restart()
        {
            _step = Step.Begin;
            _next = 0;
            _shown.Clear();
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Step.Begin:
                    _perStep = ui.score / 10;
                    _step = Step.Spread;
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case Step.Spread when _next < 10:
                    ui.scoreText.Text = Number((_next + 1) * _perStep);
                    var coin = ui.parentObj.Transform.GetChild(_next).GameObject;
                    coin.SetActive(true);
                    coin.GetComponent<RectTransform>()!.TweenAnchoredPosition(ui.coinRandomPos[_next], 0.07f);
                    _shown.Add(coin);
                    _next++;
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case Step.Spread:
                    ui.scoreText.Text = Number(ui.score);
                    _step = Step.Fly;
                    _next = 0;
                    Current = SpreadPause;
                    return true;
                case Step.Fly when _next < _shown.Count:
                    // Interface elements sit where their rect says, so the flight moves the rect onto the counter.
                    var rect = _shown[_next].GetComponent<RectTransform>()!;
                    rect.TweenAnchoredPosition(AnchoredPositionOver(rect, ui.target), 0.5f).SetEase(Ease.Linear);
                    SoundManager.I.PlaySound(SoundType.CoinSound);
                    _next++;
                    Current = null;
                    return true;
                case Step.Fly:
                    _step = Step.Land;
                    Current = FlightTime;
                    return true;
                case Step.Land:
                    _step = Step.Done;
                    Current = null;
                    foreach (var c in _shown)
                    {
                        c.SetActive(false);
                    }

                    _shown.Clear();
                    ui._levelCoinsPending = false;
                    ui.ShowCoin();
                    ui.ShowCoinGain();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }
}
