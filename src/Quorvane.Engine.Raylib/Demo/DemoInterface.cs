/*
 * Lays a fixed, non-interactive overlay on a canvas of its own in the given world. Build places
 * the bar, score and hint directly and uses Badge for the two level circles. Nothing here keeps a
 * reference afterwards, so the values shown stay as built.
 */
using System.Numerics;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Raylib.Demo;

/// <summary>The demo's interface: a level bar between two level badges, a score, a hint with rich text.</summary>
internal static class DemoInterface
{
    public static void Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Demo Canvas").GameObject;
        var orange = new Color(1f, 0.47f, 0.24f);
        var top = new Vector2(0.5f, 0f);

        UiFactory.CreateImage(canvas, "Bar Back", top, new Vector2(0, 75), new Vector2(660, 36), new Color(1, 1, 1, 0.45f), Sprite.Pill);
        // Same place and size as the back, so the unfilled 38% shows the pale pill beneath.
        var fill = UiFactory.CreateImage(canvas, "Bar Fill", top, new Vector2(0, 75), new Vector2(660, 36), orange, Sprite.Pill);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.62f;

        Badge(canvas, "Level", new Vector2(-370, 75), orange, Color.White, "7");
        Badge(canvas, "Next", new Vector2(370, 75), new Color(1, 1, 1, 0.85f), orange, "8");

        UiFactory.CreateLabel(canvas, "Score", "128", 150, top, new Vector2(0, 250), new Vector2(600, 180));
        UiFactory.CreateLabel(canvas, "Hint", "Drag to <color=#ffd84a>rotate</color>", 72, new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(1000, 120));
    }

    private static void Badge(GameObject canvas, string name, Vector2 at, Color fill, Color text, string number)
    {
        // The number is a child of the circle, centred on it at the same size, so moving the badge
        // moves both.
        var badge = UiFactory.CreateImage(canvas, name, new Vector2(0.5f, 0f), at, new Vector2(84, 84), fill, Sprite.Circle);
        var label = UiFactory.CreateLabel(badge.GameObject, name + " Number", number, 56, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        label.Color = text;
    }
}
