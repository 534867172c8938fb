/*
 * Drives a headless game through ring breaks, a lost run and a long fall, then reads the labels,
 * flash and particle counts straight from the scene. Each test builds and disposes its own started
 * game, so no score or pop-up carries over. The checks are tied to frames: one set is made right
 * after the trigger, and most tests then run on past the effect's lifetime to see it end.
 */
using System.Numerics;
using Quorvane.Gameplay;
using Quorvane.Tests.Gameplay;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

/// <summary>What the player sees answer a break, a loss and the start of power mode.</summary>
public sealed class FeedbackTests
{
    [Fact]
    public void Every_broken_ring_pops_its_own_points_under_the_score_with_its_rim_and_the_pop_ups_fade_away()
    {
        using var game = PlayField.StartedGame();
        var popups = game.World.FindObjectOfType<ScorePopups>()!;
        var rings = game.TowerRings().Take(3).ToList();
        // Distinct scores tie each label to one ring; equal ones could hide a label showing
        // another ring's points.
        rings[0].maxScore = 4;
        rings[1].maxScore = 2;
        rings[2].maxScore = 1;

        foreach (var ring in rings)
        {
            ring.DestoryObject(null);
            game.Frame();
        }

        Assert.Equal(3, popups.Shown);
        var shown = popups.labels.Where(l => l.GameObject.ActiveInHierarchy).Select(l => l.Text).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "+1", "+2", "+4" }, shown);
        Assert.All(popups.labels.Where(l => l.GameObject.ActiveInHierarchy), l => Assert.Equal(game.Ui.scoreText.Weight, l.Weight));

        // Each carries the score's rim, as wide and as dark, so it reads on the palest sky and on the pole.
        var score = game.Ui.scoreText;
        Assert.True(score.Effect.HasFlag(Engine.UI.TextEffect.Outline));
        Assert.All(popups.labels.Where(l => l.GameObject.ActiveInHierarchy), l =>
        {
            Assert.True(l.Effect.HasFlag(Engine.UI.TextEffect.Outline));
            Assert.Equal(score.EffectColor, l.EffectColor);
            // The outline distance is a fraction of the font size, so the products are compared:
            // 0.05 at size 100 and 0.1 at size 50 are both 5 units wide.
            Assert.Equal(score.EffectDistance * score.FontSize, l.EffectDistance * l.FontSize, 3);
        });

        game.RunSeconds(ScorePopups.Life + 0.1f);
        Assert.DoesNotContain(popups.labels, l => l.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_quick_run_of_breaks_reuses_the_pop_ups_and_shows_the_newest()
    {
        using var game = PlayField.StartedGame();
        var popups = game.World.FindObjectOfType<ScorePopups>()!;
        // Two more breaks than labels, with no frame between them, so none can fade first. With 4
        // labels the scores run 1 to 6, and +1 and +2 must be overwritten, leaving +3 to +6.
        var rings = game.TowerRings().Take(popups.labels.Length + 2).ToList();
        for (var i = 0; i < rings.Count; i++)
        {
            rings[i].maxScore = i + 1;
            rings[i].DestoryObject(null);
        }

        // Shown is a running total of pop-ups, not the number visible, so it exceeds the label
        // count here.
        Assert.Equal(rings.Count, popups.Shown);
        // Sorting by length first puts "+9" before "+10", matching the numeric order expected
        // below.
        var shown = popups.labels.Select(l => l.Text).OrderBy(t => t.Length).ThenBy(t => t).ToArray();
        Assert.Equal(Enumerable.Range(3, popups.labels.Length).Select(ScorePopups.Text), shown);
    }

    [Fact]
    public void A_lost_run_shatters_the_ball_in_its_colour_flashes_then_shows_the_panel()
    {
        using var game = PlayField.StartedGame();
        game.Drag(200, 800, frames: 4);
        var ball = game.Ball;
        // Read before the loss, so the shards are compared with the colour the ball wore in play.
        var colour = ball.renderer.Material.Color;

        game.LoseRun();
        game.Frame();

        Assert.False(ball.renderer.Enabled);
        Assert.True(ball.shatter!.AliveCount >= 20);
        Assert.Equal(colour, ball.shatter.Material.Color);
        var flash = game.Ui.lossFlash!.image;
        Assert.True(flash.GameObject.ActiveInHierarchy);
        Assert.InRange(flash.Alpha, 0.3f, ScreenFlash.Strength);
        Assert.False(game.PanelShown(DisplayPanel.GameOverPanel));

        game.RunSeconds(0.4f);
        Assert.False(flash.GameObject.ActiveInHierarchy);
        // The panel may appear only after the flash: hidden at first, open by about 0.9 seconds.
        game.RunSeconds(0.5f);
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
    }

    [Fact]
    public void Power_mode_starts_with_a_burst()
    {
        using var game = PlayField.StartedGame();
        var ball = game.Ball;
        ball.Put(new Vector3(PlayField.AsideX, 40, 0));
        Assert.True(game.RunUntil(() => ball.isPowerOn, maxFrames: 120));

        Assert.True(ball.powerBurst!.AliveCount > 0);
        // An empty count after 0.6 seconds shows a single burst, not a continuing stream.
        game.RunSeconds(0.6f);
        Assert.Equal(0, ball.powerBurst.AliveCount);
    }
}
