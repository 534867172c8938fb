/*
 * Keeps the selected skin and the unlock price in World.Store and puts the matching ball in play.
 * Start and a press on an unlocked ItemButton both go through CreateBall, which replaces the
 * tagged player ball and stores the selection. UnlockButton checks the coins and starts
 * RandomUnlockItem, a coroutine that moves the highlight over the locked items, unlocks one
 * through its ItemButton and charges for it last. Coins, messages and the ball's colour come from
 * UIManager.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.Ads;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Sequences;
using Quorvane.Engine.UI;
using Quorvane.Gameplay;
using Quorvane.UI;

namespace Quorvane.Shop;

/// <summary>The ball shop: the selected skin, the ball in play, random unlocks at a growing price.</summary>
public sealed class ShopManager : Behaviour
{
    public const string NotEnoughCoins = "You have not enough coin ";
    public const int UnlockPriceStep = 500;
    public const int VideoReward = 500;

    public static ShopManager? instance;

    public Vector3 ballPosition;
    public GameObject[] shopItem = Array.Empty<GameObject>();
    public GameObject unlockButton = null!;
    public Label unlockCoinText = null!;

    private Common.Task? _videoReward;
    private bool _unlockRunning;

    public static ShopManager I => Singleton.Get(instance, "ShopManager is null");

    public int CurentBall
    {
        get => StoredKeys.CurentItem.Read(World.Store);
        set => StoredKeys.CurentItem.Write(World.Store, value);
    }

    public int UnlockCoinValue
    {
        get => StoredKeys.UnlockValue.Read(World.Store);
        set
        {
            StoredKeys.UnlockValue.Write(World.Store, value);
            unlockCoinText.Text = UnlockCoinValue.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>True while the highlight hops toward the next unlock.</summary>
    public bool IsUnlocking => _unlockRunning;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void Start()
    {
        // A skin removed in a later version falls back to the free one.
        if (CurentBall < 0 || CurentBall >= shopItem.Length)
        {
            CurentBall = 0;
        }

        CreateBall(CurentBall);
        // Writes the stored price back to itself so that the setter fills the label.
        UnlockCoinValue = UnlockCoinValue;
    }

    public void UnlockButton()
    {
        if (_unlockRunning)
        {
            return;
        }

        if (UIManager.I.Coin >= UnlockCoinValue)
        {
            StartCoroutine(RandomUnlockItem(new List<ItemButton>(GetLockItems())));
        }
        else
        {
            UIManager.I.ShowMessage(NotEnoughCoins, Vector3.Zero);
        }
    }

    public void WatchVideoGetCoinButton()
    {
        // Made on the first press and reused for later videos.
        _videoReward ??= () => UIManager.I.AddCoins(VideoReward);
        ADSManager.I.RewardADShow(_videoReward);
    }

    public List<ItemButton> GetLockItems()
    {
        var items = new List<ItemButton>();
        // The closed shop's items count too: an unlock may end after the player closed it.
        foreach (var item in World.FindObjectsOfType<ItemButton>(includeInactive: true))
        {
            if (!item.Status)
            {
                items.Add(item);
            }
        }

        return items;
    }

    public IEnumerator RandomUnlockItem(List<ItemButton> items)
    {
        _unlockRunning = true;
        SetUnlockInteractable(false);
        try
        {
            var index = 0;
            // Each hop takes one frame's DeltaTime from the budget, not the 0.1 seconds it waits.
            // With DeltaTime at 0.03 that is 17 hops, about 1.7 seconds, and with five items index
            // ends at 17 % 5 = 2, the item unlocked below.
            var budget = 0.5f;
            if (items.Count >= 2)
            {
                while (budget >= 0)
                {
                    foreach (var item in items)
                    {
                        item.Outline(false);
                    }

                    items[index].Outline(true);
                    index = (index + 1) % items.Count;
                    budget -= World.Time.DeltaTime;
                    yield return new WaitForSecondsRealtime(0.1f);
                }
            }

            // Nothing is charged when no item is locked, and the finally block still frees the
            // button.
            if (items.Count == 0)
            {
                yield break;
            }

            var chosen = items[index];
            // Set before OnClick, which on a locked item would just show the not-active message
            // instead of selecting it and creating its ball.
            chosen.Status = true;
            chosen.OnClick();
            foreach (var item in items)
            {
                item.Outline(false);
            }

            // Asked afresh, because items still holds the one just unlocked.
            if (GetLockItems().Count == 0)
            {
                unlockButton.SetActive(false);
            }

            var price = UnlockCoinValue;
            // Coins may have changed during the hops, so the balance is held at 0 or more. With
            // 1200 coins and a price of 500, 700 remain and the next price is 1000.
            UIManager.I.Coin = Math.Max(0, UIManager.I.Coin - price);
            UnlockCoinValue = price + UnlockPriceStep;
        }
        finally
        {
            _unlockRunning = false;
            SetUnlockInteractable(true);
        }
    }

    /// <summary>The unlock button looks pressed-out while the highlight hops, so a second press is seen to do nothing.</summary>
    private void SetUnlockInteractable(bool on)
    {
        var button = unlockButton.GetComponent<Button>();
        if (button is not null)
        {
            button.Interactable = on;
        }
    }

    public void CreateBall(int num)
    {
        // Looked up before the new ball exists, or the tag search could find the new one instead.
        var old = World.FindWithTag(Tags.Player);
        if (num < 0 || num >= shopItem.Length)
        {
            // The ball in play and the stored selection stay as they were.
            GameLog.Error($"No ball skin {num}");
            return;
        }

        var ball = World.Instantiate(shopItem[num], ballPosition, Quaternion.Identity);
        var cameraController = Camera.GetMain(World)?.GetComponent<CameraController>();
        if (cameraController is not null)
        {
            cameraController.ballTarget = ball;
        }

        UIManager.I.SetLevelData(ball);
        Platfroms.ball = ball;
        CurentBall = num;
        var component = ball.GetComponent<Ball>()!;
        component.SetBallColor(UIManager.I.ballColor);
        component.SetColor();
        // Has to come before the old ball is destroyed below, since the new one takes its loss
        // from it.
        if (old?.GetComponent<Ball>() is { } oldBall)
        {
            component.TakeLossFrom(oldBall);
        }

        if (old is not null)
        {
            World.Destroy(old);
        }
    }

    internal static void ResetStatics() => instance = null;
}
