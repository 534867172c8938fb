/*
 * Keeps the numbers the player sees in step with the progress kept in the world's store. The
 * stored properties read through StoredKeys on every get, while the run's score lives in a plain
 * field and reaches the store by way of the high score. Setting a score, a high score or a coin
 * balance also refreshes its labels, so those labels must be assigned before the first write.
 * Awake registers the instance and prepares the end-of-run delays and coin effect.
 */
using System.Numerics;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using Quorvane.Gameplay;

namespace Quorvane.UI;

/// <summary>The interface of the game scene: registration, fields and persisted progress.</summary>
public sealed partial class UIManager : Behaviour
{
    public static UIManager? instance;

    /// <summary>
    /// The fields marked null! start out null and are used here without a check, unlike the
    /// nullable ones, which may stay unassigned.
    /// </summary>
    public Label curentLevelText = null!;
    public Label nextLevelText = null!;
    public Label levelCompleteScoreText = null!;
    public Label levelCompleteBestScoreText = null!;
    public Label bestScoreText = null!;
    public Label scoreText = null!;
    public Image progressFilImaeg = null!;
    public Label coinText = null!;
    public Label levelCompleteCoinText = null!;

    /// <summary>The "+10" that rises from the level-complete coin counter when the coins land.</summary>
    public Label? coinGainText;

    /// <summary>The white flash of a lost run.</summary>
    public ScreenFlash? lossFlash;
    public Label levelCompleteHaderText = null!;
    public Label gameOverPercentangeText = null!;
    public Theme[] themes = Array.Empty<Theme>();
    public Material skyBoxMaterial = null!;
    public Material platformMaterial = null!;
    public Material enemyMaterial = null!;
    public Material steberMaterial = null!;
    public GameObject[] settingButtons = Array.Empty<GameObject>();
    public List<GameObject> allPanels = new();
    public Steber steber = null!;
    public Message messageBox = null!;
    public GameObject? moreAppPanel;
    /// <summary>
    /// Backs Score; a direct write here changes neither the labels nor the high score.
    /// </summary>
    public int score;
    public GameObject? startPoitionTransfrom;
    public Vector3 endPosition;
    public float newDistance;
    public GameObject parentObj = null!;
    public GameObject target = null!;
    public Vector2[] coinRandomPos = Array.Empty<Vector2>();
    public Color ballColor;
    public GameObject? updatePanel;
    public Label? updateMessageText;

    public static UIManager I => Singleton.Get(instance, "UIManager is null");

    public int Level
    {
        get => StoredKeys.Level.Read(World.Store);
        set => StoredKeys.Level.Write(World.Store, value);
    }

    public int Score
    {
        get => score;
        set
        {
            score = value;
            scoreText.Text = Number(value);
            levelCompleteScoreText.Text = Number(value);
            // A tie writes nothing: with a best of 40, a score of 40 leaves the store alone and 41
            // replaces it.
            if (value > HighScore)
            {
                HighScore = value;
            }
        }
    }

    public int HighScore
    {
        get => StoredKeys.HighScore.Read(World.Store);
        set
        {
            StoredKeys.HighScore.Write(World.Store, value);
            // Read back from the store, so both labels show what the store now returns and not
            // merely what was passed in.
            var shown = Number(HighScore);
            bestScoreText.Text = shown;
            levelCompleteBestScoreText.Text = shown;
        }
    }

    public int CurentTheme
    {
        get => StoredKeys.CurentTheme.Read(World.Store);
        // Callers such as the theme controls step by one without checking the range, because the
        // wrap here does it. It needs the themes to be assigned first, as their count sets the
        // range.
        set => StoredKeys.CurentTheme.Write(World.Store, ThemeIndex.Wrap(value, themes.Length));
    }

    public int Coin
    {
        get => StoredKeys.PlayerCoin.Read(World.Store);
        set
        {
            StoredKeys.PlayerCoin.Write(World.Store, value);
            // Must follow the write, since ShowCoin reads the balance from the store.
            ShowCoin();
        }
    }

    /// <summary>The one way coins are credited: stored and shown at once, stopping at the largest balance.</summary>
    public void AddCoins(int amount) => Coin = Balance.Add(Coin, amount);

    protected override void Awake()
    {
        Singleton.Register(ref instance, this);

        // Made with the scene, so the end of a run allocates none of them mid-play.
        _gameOverPanelDelay = new RealtimeDelay(PanelDelaySeconds, () => PanelON(DisplayPanel.GameOverPanel));
        _levelCompletePanelDelay = new RealtimeDelay(PanelDelaySeconds, () =>
        {
            // The panel is turned on before the coin coroutine starts, within the same callback.
            PanelON(DisplayPanel.LevelCompletePanel);
            RunCoroutine(CoinEffect());
        });
        _coinEffect = new CoinEffectRun(this);
        // The label is looked up when the callback runs, so it may be assigned after Awake or left
        // out.
        _hideCoinGain = () => coinGainText?.GameObject.SetActive(false);
    }

    /// <summary>Both coin counters show the stored balance.</summary>
    private void ShowCoin()
    {
        var shown = Number(Coin);
        coinText.Text = shown;
        levelCompleteCoinText.Text = shown;
    }

    /// <summary>
    /// The static reference would otherwise outlive the world its manager belongs to.
    /// </summary>
    internal static void ResetStatics() => instance = null;

    private static string Number(int value) => NumberText.Of(value);
}
