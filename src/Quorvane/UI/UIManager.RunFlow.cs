using System.Collections;
using System.Numerics;
using Quorvane.Ads;
using Quorvane.Audio;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Sequences;

namespace Quorvane.UI;

/// <summary>Level numbers, progress bar, the panels of an attempt and the restart.</summary>
public sealed partial class UIManager
{
    /// <summary>Real seconds from the end of a run to its panel.</summary>
    private const float PanelDelaySeconds = 0.75f;

    private static readonly string?[] CompletedTexts = new string?[101];

    private RealtimeDelay _gameOverPanelDelay = null!;
    private RealtimeDelay _levelCompletePanelDelay = null!;
    private int _levelHeaderFor;
    private string? _levelHeader;

    protected override void OnEnable()
    {
        SetGameTheme();
        curentLevelText.Text = Number(Level);
        nextLevelText.Text = Number(Balance.Add(Level, 1));

        // Texts the end of this level shows, made with the scene rather than mid-play: the title and the counter
        // with the reward in it.
        _ = LevelCompleteHeader(Level);
        _ = Number(Balance.Add(Coin, LevelReward));
        GameLog.Info("EndPoisition:" + endPosition);
        HighScore = HighScore;
        Coin = Coin;
    }

    // An update check that came while the more-games scene showed runs now.
    protected override void Start() => Remote.RemotConfig.RunPendingUpdateCheck(this);

    protected override void Update()
    {
        SetProgression();
    }

    /// <summary>
    /// The back key (Esc, the pad's B) on the game scene: it closes what is open on top (the update prompt, the shop,
    /// the settings row), and on the loss and level-complete panels it takes their way on once it shows.
    /// </summary>
    public void BackKey()
    {
        if (GameObject.Alive(updatePanel) && updatePanel!.ActiveInHierarchy)
        {
            CloseUpdateButton();
        }
        else if (allPanels[(int)DisplayPanel.ShopPanel].ActiveSelf)
        {
            CloseShopButton();
        }
        else if (SettingsRowShown())
        {
            SettingButton();
        }
        else if (allPanels[(int)DisplayPanel.GameOverPanel] is { ActiveInHierarchy: true } lost && lost.GetComponent<GameOverPanel>() is { } over && over.restartButton.ActiveSelf)
        {
            RestartButton();
        }
        else if (allPanels[(int)DisplayPanel.LevelCompletePanel].ActiveInHierarchy)
        {
            RestartButton();
        }
    }

    private bool SettingsRowShown()
    {
        if (!allPanels[(int)DisplayPanel.HomePanel].ActiveInHierarchy)
        {
            return false;
        }

        foreach (var button in settingButtons)
        {
            if (button.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    public void StartGame() => OnePanelOFF(DisplayPanel.HomePanel);

    public void SetLevelData(GameObject ball)
    {
        startPoitionTransfrom = ball;
        endPosition = steber.GetEndPosition();
        newDistance = GetDistance();
    }

    public void SetProgression()
    {
        if (!GameObject.Alive(startPoitionTransfrom))
        {
            return;
        }

        var d = GetDistance();
        var fill = newDistance == 0 ? 0 : (d - newDistance) / (0 - newDistance);
        progressFilImaeg.FillAmount = MathUtil.Clamp01(fill);
    }

    public void GameOver()
    {
        SoundManager.I.PlaySound(SoundType.GameOverSound);
        lossFlash?.Flash();
        var p = (int)(progressFilImaeg.FillAmount * 100);
        gameOverPercentangeText.Text = CompletedText(p);
        RunCoroutine(_gameOverPanelDelay.Begin());
    }

    public void LevelComplete()
    {
        SoundManager.I.PlaySound(SoundType.LevelCompleteSound);
        levelCompleteHaderText.Text = LevelCompleteHeader(Level);
        Level = Balance.Add(Level, 1);
        StoredKeys.Stage.Write(World.Store, Level);
        CreditLevelReward();
        RunCoroutine(_levelCompletePanelDelay.Begin());
    }

    /// <summary>"Completed 40%": the hundred and one of them are made once each.</summary>
    internal static string CompletedText(int percent) =>
        (uint)percent < CompletedTexts.Length
            ? CompletedTexts[percent] ??= "Completed " + percent + "%"
            : "Completed " + percent + "%";

    /// <summary>The level-complete panel's title, made when the scene starts rather than at the goal, mid-play.</summary>
    private string LevelCompleteHeader(int level)
    {
        if (_levelHeaderFor != level || _levelHeader is null)
        {
            _levelHeaderFor = level;
            _levelHeader = "Level " + level + "\n Completed";
        }

        return _levelHeader;
    }

    public void RestartButton()
    {
        SoundManager.I.PlaySound(SoundType.ButtonClickSound);
        ADSManager.I.IntertitialShow();
        World.Scenes.LoadScene(0);
        World.Time.TimeScale = 1;
    }

    public void PanelON(DisplayPanel panelsName)
    {
        foreach (var panel in allPanels)
        {
            panel.SetActive(false);
        }

        allPanels[(int)panelsName].SetActive(true);
    }

    public void OnePanelON(DisplayPanel panelsName) => allPanels[(int)panelsName].SetActive(true);

    public void OnePanelOFF(DisplayPanel panelsName) => allPanels[(int)panelsName].SetActive(false);

    public GameObject GetPanel(DisplayPanel panelName) => allPanels[(int)panelName];

    public void ShopButton()
    {
        SoundManager.I.PlaySound(SoundType.ButtonClickSound);
        OnePanelON(DisplayPanel.ShopPanel);
    }

    public void CloseShopButton() => OnePanelOFF(DisplayPanel.ShopPanel);

    private float GetDistance()
    {
        var b = startPoitionTransfrom!.Transform.Position;
        return Vector2.Distance(new Vector2(b.X, b.Y), new Vector2(endPosition.X, endPosition.Y));
    }
}
