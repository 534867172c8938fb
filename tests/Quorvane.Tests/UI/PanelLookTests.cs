/*
 * Builds the real game scenes through GameHost and measures their layout numerically, with no
 * image comparison. One test adds up the opacity of the layers behind the level-complete dim's
 * edge. The other reads canvas rectangles from the promoted-game cards and compares them pairwise.
 * Both run a frame before looking anything up.
 */
using Quorvane.Content;
using Quorvane.Engine.UI;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.UI;

/// <summary>How the panels are put together where a fault shows only as a rough picture.</summary>
public sealed class PanelLookTests
{
    [Fact]
    public void The_level_complete_dim_fades_in_evenly_and_meets_the_dim_below_at_its_own_darkness()
    {
        using var game = new GameHost();
        game.Frame();
        var panel = game.Ui.allPanels[(int)Quorvane.UI.DisplayPanel.LevelCompletePanel];
        var edge = panel.Transform.Find("DimEdge")!.GameObject.GetComponent<Image>()!;
        var dim = panel.Transform.Find("Dim")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(dim.Color, edge.Color);

        // The edge is painted whole and then tinted with the dim: its cover at each depth is what its layers pile up to.
        var shapes = edge.Sprite!.Shapes;
        // Stacked layers multiply the light they let through, so two layers of 0.5 cover 1 - 0.5 *
        // 0.5 = 0.75. The span is half-open, so a layer ending at depth 1 does not count at 1,
        // hence the check at 0.999.
        float Cover(float depth) => 1f - shapes.Where(s => s.A.Y <= depth && depth < s.A.Y + s.B.Y).Aggregate(1f, (left, s) => left * (1f - s.Opacity));
        var covers = Enumerable.Range(0, 200).Select(i => Cover(i / 200f)).ToArray();
        Assert.Equal(1f, Cover(0.999f), 3);
        // The lower bound of 0 also makes any drop in cover fail.
        Assert.All(covers.Zip(covers.Skip(1)), p => Assert.InRange(p.Second - p.First, 0f, 0.06f));
    }

    [Fact]
    public void On_every_more_games_card_the_name_the_tagline_and_the_button_keep_clear_of_each_other()
    {
        using var game = new GameHost();
        game.Frame();
        game.World.LoadSceneNow(1);
        game.Frame();
        for (var i = 0; i < AppSettings.PromotedGames.Count; i++)
        {
            var card = game.World.Find("Card" + (i + 1))!.Transform;
            UiRect Box(string name) => (card.Find(name) ?? game.World.Find(name)!.Transform).GameObject.GetComponent<RectTransform>()!.GetCanvasRect();
            var boxes = new[] { Box("Name"), Box("Tagline"), Box(SceneNames.PromoButton(i)) };
            for (var a = 0; a < boxes.Length; a++)
            {
                for (var b = a + 1; b < boxes.Length; b++)
                {
                    // Two spans overlap only when each starts before the other ends, so boxes that
                    // merely touch pass.
                    Assert.False(boxes[a].Top < boxes[b].Bottom && boxes[b].Top < boxes[a].Bottom, $"card {i + 1}: {boxes[a]} and {boxes[b]} overlap");
                }
            }
        }
    }
}
