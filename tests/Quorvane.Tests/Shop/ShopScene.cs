using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Gameplay;
using Quorvane.Shop;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Shop;

/// <summary>Looks at the shop of the real game scene the way the player sees it.</summary>
internal static class ShopScene
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color Green = new(0, 1, 0, 1);

    public static int SkinCount => BallSkins.All.Length;

    public static string ItemName(int num) => BallSkins.All[num].ItemName;

    /// <summary>Stores every skin but <paramref name="locked"/> of the last ones as unlocked.</summary>
    public static void UnlockAllBut(this IKeyValueStore store, int locked)
    {
        for (var num = 0; num < SkinCount - locked; num++)
        {
            store.SetInt(ItemName(num), 1);
        }
    }

    public static void Unlock(this IKeyValueStore store, params int[] nums)
    {
        foreach (var num in nums)
        {
            store.SetInt(ItemName(num), 1);
        }
    }

    public static ShopManager Shop(this GameHost game) => ShopManager.instance!;

    /// <summary>Opens the shop with its button and lets the items take their first frame.</summary>
    public static void OpenShop(this GameHost game)
    {
        game.RunFrames(2);
        game.Click(SceneNames.ShopButton);
        game.Frame();
    }

    /// <summary>The shop's items in skin order.</summary>
    public static ItemButton[] Items(this GameHost game) =>
        game.World.FindObjectsOfType<ItemButton>(includeInactive: true).OrderBy(i => i.num).ToArray();

    public static bool Stored(this GameHost game, int num) => game.Host.Store.GetInt(ItemName(num), 0) != 0;

    /// <summary>The items whose highlight is on.</summary>
    public static int[] Outlined(this GameHost game) =>
        game.Items().Where(i => i.GetComponent<Outline>()!.Enabled).Select(i => i.num).ToArray();

    public static Color ColourOf(this GameHost game, int num) => game.Items()[num].GetComponent<Image>()!.Color;

    /// <summary>Every live ball in the scene.</summary>
    public static List<GameObject> Balls(this GameHost game) =>
        game.World.Objects.Where(o => o.IsAlive && o.Tag == Common.Tags.Player).ToList();

    /// <summary>The skin the ball in play was made from, found by its mesh.</summary>
    public static int WornSkin(this GameHost game)
    {
        var mesh = game.Ball.GetComponent<MeshRenderer>()!.Mesh;
        return Array.FindIndex(game.Shop().shopItem, t => ReferenceEquals(t.GetComponent<MeshRenderer>()!.Mesh, mesh));
    }

    public static CameraController CameraFollow(this GameHost game) =>
        Camera.GetMain(game.World)!.GetComponent<CameraController>()!;
}
