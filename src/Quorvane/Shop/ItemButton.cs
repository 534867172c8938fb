using System.Numerics;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.UI;

namespace Quorvane.Shop;

/// <summary>One ball skin of the shop: locked, unlocked or selected.</summary>
public sealed class ItemButton : Behaviour
{
    public const string BallNotActive = "This ball not active ";

    public static readonly Color UnlockedColor = new(1, 1, 1, 1);
    public static readonly Color LockedColor = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color SelectedColor = new(0, 1, 0, 1);

    public int num;
    public Image bgImage = null!;

    public static event Action<int>? OnSelectItem;

    /// <summary>Unlocked; stored under this item's object name.</summary>
    public bool Status
    {
        get => StoredKeys.Skin(GameObject.Name).Read(World.Store) != 0;
        set => StoredKeys.Skin(GameObject.Name).Write(World.Store, value ? 1 : 0);
    }

    /// <summary>The colour of an item that is not the selected one: white when unlocked, grey when locked.</summary>
    private Color StatusColor => Status ? UnlockedColor : LockedColor;

    /// <summary>The button's image, taken on first use: an item repainted before its first frame still has it.</summary>
    private Image Background => bgImage ??= GetComponent<Image>()!;

    [NotCopied]
    private bool _started;

    protected override void OnEnable()
    {
        OnSelectItem += DeSelectItem;

        // Hidden with the shop, the item missed the selections made meanwhile (an unlock ending after the shop closed).
        if (_started)
        {
            Background.Color = ShopManager.I.CurentBall == num ? SelectedColor : StatusColor;
        }
    }

    protected override void OnDisable() => OnSelectItem -= DeSelectItem;

    protected override void Start()
    {
        if (num == 0)
        {
            Status = true;
        }

        _started = true;
        GetComponent<Button>()!.OnClick.AddListener(OnClick);
        Background.Color = StatusColor;
        if (ShopManager.I.CurentBall == num)
        {
            SelectItem();
        }
    }

    public void OnClick()
    {
        if (Status)
        {
            SelectItem();
            ShopManager.I.CreateBall(num);
        }
        else
        {
            UIManager.I.ShowMessage(BallNotActive, Vector3.Zero);
        }
    }

    public void SelectItem()
    {
        Background.Color = SelectedColor;
        OnSelectItem?.Invoke(num);
    }

    public void DeSelectItem(int n)
    {
        if (n == num)
        {
            return;
        }

        Background.Color = StatusColor;
    }

    /// <summary>Switches the highlight of the unlock sequence.</summary>
    public void Outline(bool on)
    {
        var outline = GetComponent<Outline>();
        if (outline is not null)
        {
            outline.Enabled = on;
        }
    }

    internal static void ResetStatics() => OnSelectItem = null;
}
