using Quorvane.Ads;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tweening;
using Quorvane.Engine.UI;
using Quorvane.Gameplay;

namespace Quorvane.UI;

/// <summary>The game-over panel's revive offer: a five-second fill before the restart control shows.</summary>
public sealed class GameOverPanel : Behaviour
{
    public Image timerButton = null!;
    public GameObject restartButton = null!;
    public UiAnimation reviveButton_Aim = null!;

    protected override void OnEnable() => TimerButtonTimer();

    public void TimerButtonTimer()
    {
        restartButton.SetActive(false);
        timerButton.FillAmount = 0;
        timerButton.TweenFill(1, 5).SetEase(Ease.Linear).OnComplete(() =>
        {
            restartButton.SetActive(true);
            reviveButton_Aim.Play();
        });
    }

    public void ReviveButton()
    {
        var ball = World.FindWithTag(Tags.Player)?.GetComponent<Ball>();
        ADSManager.I.RewardADShow(() =>
        {
            // The reward may land after the attempt moved on: a revive needs its ball and its open panel.
            if (!GameObject.Alive(ball))
            {
                GameLog.Info("Revive skipped: the ball is gone");
                return;
            }

            if (!GameObject.Alive(this) || !GameObject.ActiveInHierarchy)
            {
                GameLog.Info("Revive skipped: the game-over panel is closed");
                return;
            }

            ball!.watchVideoToContinue();
            UIManager.I.OnePanelOFF(DisplayPanel.GameOverPanel);
            UIManager.I.steber.ActiveInput();
        });
    }
}
