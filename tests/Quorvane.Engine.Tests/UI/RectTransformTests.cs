/*
 * Checks where elements end up on a canvas of 1080 by 1920, with Y growing downward. The first
 * test feeds one element through a table of anchors, pivots, sizes and offsets; the others nest
 * elements, scale them and list the layout. Rectangles are compared through AssertRect, which
 * allows for float rounding.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span plus the size delta, and the pivot point sits at the same
    /// fraction of the span plus the offset. For the bar across the top, the width is 1080 - 80 =
    /// 1000, the pivot is at x 540, and the left edge is therefore 540 - 500 = 40.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> PlacementCases => new()
    {
        // anchors and pivot measure from the parent's top left, y down
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new(440, 910, 200, 100) },
        { "top-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100), new(10, 20), new(10, 20, 200, 100) },
        { "bottom-right, pivot at its own corner", Vector2.One, Vector2.One, Vector2.One, new(200, 100), new(-30, -40), new(850, 1780, 200, 100) },
        { "top centre hanging down", new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(600, 80), new(0, 60), new(240, 60, 600, 80) },
        { "stretched with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-100, -200), Vector2.Zero, new(50, 100, 980, 1720) },
        { "bar stretched across the top", new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(-80, 120), new(0, 30), new(40, 30, 1000, 120) },
        { "size can't go negative", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-2000, 0), Vector2.Zero, new(540, 0, 0, 1920) },
    };

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void AnElementIsPlacedByAnchorsPivotSizeAndOffset(string why, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, UiRect expected)
    {
        var s = new UiScene();
        // A bare element on the canvas root, so each of the five placement values comes from the
        // case and none from a factory.
        var rt = s.Root.CreateChild("e").AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;

        AssertRect(expected, rt.GetCanvasRect(), why);
    }

    [Fact]
    public void ChildrenArePlacedInTheirParentsRectangleAndScaledAboutThePivot()
    {
        var s = new UiScene();
        var panel = UiFactory.CreateElement(s.Root, "panel", new(0.5f, 0.5f), Vector2.Zero, new(800, 600));
        var corner = UiFactory.CreateElement(panel.GameObject, "corner", Vector2.One, new(-10, -10), new(100, 50));
        var fill = UiFactory.CreateStretched(panel.GameObject, "fill", inset: 20);

        AssertRect(new(140, 660, 800, 600), panel.GetCanvasRect(), "panel");
        // The panel ends at (940, 1260); less the offset of 10 and the size of 100 by 50, the
        // corner element begins at (830, 1200).
        AssertRect(new(830, 1200, 100, 50), corner.GetCanvasRect(), "corner");
        AssertRect(new(160, 680, 760, 560), fill.GetCanvasRect(), "fill");

        // Half scale about the panel's centre pivot shrinks it and everything in it toward (540, 960).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        AssertRect(new(340, 810, 400, 300), panel.GetCanvasRect(), "scaled panel");
        // Distances from the centre halve: 830 is 290 right of 540, so X becomes 540 + 145 = 685,
        // and 1200 becomes 960 + 120 = 1080.
        AssertRect(new(685, 1080, 50, 25), corner.GetCanvasRect(), "scaled corner");

        // The child's own scale works about its pivot, its bottom-right corner here.
        corner.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The bottom-right corner stays at (735, 1105) while the 50 by 25 rectangle doubles, so it
        // grows up and left to (635, 1055).
        AssertRect(new(635, 1055, 100, 50), corner.GetCanvasRect(), "child scaled too");
    }

    [Fact]
    public void LayoutListsActiveObjectsInDrawOrderWithTheirRectangles()
    {
        var s = new UiScene();
        var a = s.AddImage("a", new(100, 100), new(50, 50));
        // A child's position counts from its parent's top left: a begins at 75, so the centre is
        // at 100 and the edge at 95.
        s.AddImage("a-child", new(25, 25), new(10, 10), a.GameObject);
        s.AddImage("b", new(300, 100), new(50, 50));
        s.AddImage("hidden", new(500, 100), new(50, 50)).GameObject.SetActive(false);

        var names = new List<string>();
        foreach (var n in s.World.Ui.Layout())
        {
            names.Add(n.Object.Name);
        }

        // A parent comes before its children and these before its next sibling; the inactive image
        // is left out.
        Assert.Equal(["Canvas", "a", "a-child", "b"], names);
        AssertRect(new(95, 95, 10, 10), s.World.Ui.Layout()[2].Rect, "child");
    }

    private static void AssertRect(UiRect expected, UiRect actual, string why)
    {
        // Scaling and anchor fractions are float arithmetic, so exact equality would be too
        // strict.
        const float Eps = 1e-3f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < Eps && MathF.Abs(expected.Y - actual.Y) < Eps &&
            MathF.Abs(expected.Width - actual.Width) < Eps && MathF.Abs(expected.Height - actual.Height) < Eps,
            $"{why}: expected {expected}, got {actual}");
    }
}
