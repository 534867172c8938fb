/*
 * Plays whole levels from the first frame to the win or loss panel and checks that score, sounds,
 * saved values and screen texts agree. StartedGame builds a seeded game and hooks the game's
 * events to the counters here, which the tests then compare with the game's own state. Two tests
 * let an AutoPlayer steer, and the third sweeps the pointer blindly until the ball hits a hazard.
 * Runs are bounded, so one that never ends fails instead of hanging.
 */
using System.Numerics;
using Quorvane.Autoplay;
using Quorvane.Engine.Logging;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.Gameplay;

public sealed class WholeRunTests
{
    /// <summary>
    /// Holds the points passed with each ring break, in order, so its count gives the rings broken
    /// and its sum the expected score.
    /// </summary>
    private readonly List<int> _breaks = new();
    private int _starts;
    private int _wins;
    private int _losses;

    [Fact]
    public void Steered_through_the_gaps_the_ball_breaks_every_ring_and_wins_the_level()
    {
        using var game = StartedGame(seed: 1);
        var rings = game.TowerRings();
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));

        game.World.InputSource = new AutoPlayer(game.World);
        // Waiting for a win or a loss lets a lost run stop at once and fail on the counters below,
        // instead of using up the limit.
        Assert.True(game.RunUntil(() => _wins + _losses > 0, 60 * 180), "the run never ended");
        // Takes the steering away from the AutoPlayer before the extra half second.
        game.World.InputSource = game.Host.Pointer;

        // The goal fires as the ball drops into it; the last ring breaks once the ball lies in it.
        game.RunSeconds(0.5f);
        Assert.Equal(1, _wins);
        Assert.Equal(0, _losses);
        Assert.Equal(1, _starts);
        Assert.False(game.PanelShown(DisplayPanel.HomePanel));
        Assert.All(rings, r => Assert.True(r.isDestory));
        Assert.Equal(rings.Count, _breaks.Count);
        Assert.All(_breaks, p => Assert.InRange(p, 1, 4));
        Assert.Equal(_breaks.Sum(), game.Ui.Score);
        Assert.Equal(_breaks.Count, game.BreakSounds());
        Assert.Equal(game.Ui.Score, game.Host.Store.GetInt("HighScore", 0));
        Assert.Equal(game.Ui.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Ui.scoreText.Text);
        Assert.Equal(1f, game.Ui.progressFilImaeg.FillAmount, 1);
        Assert.True(game.Tower.inputStatus);
        // The stored level and stage have moved from their default of 1 to 2, already before the
        // panel is up.
        Assert.Equal(2, game.Host.Store.GetInt("Level", 1));
        Assert.Equal(2, game.Host.Store.GetInt("stage", 1));

        // The coins are still being paid out when the panel appears, so the stored total of 10 is
        // read only once none are pending.
        Assert.True(game.RunUntil(() => game.PanelShown(DisplayPanel.LevelCompletePanel) && !game.Ui.LevelCoinsPending, 60 * 10));
        Assert.Equal("Level 1\n Completed", game.Ui.levelCompleteHaderText.Text);
        Assert.Equal(10, game.Host.Store.GetInt("PlayerCoin", 0));
        Assert.Empty(game.Host.LogCapture.Errors);
    }

    [Fact]
    public void The_next_level_is_built_whole_from_the_rings_the_last_one_broke_and_plays_through_the_same()
    {
        using var game = StartedGame(seed: 2);
        var firstTower = game.Tower;
        // Remembers the game objects and not the ring components, since it is the objects that are
        // looked for in the next tower.
        var broken = game.TowerRings().Select(r => r.GameObject).ToHashSet();
        game.World.InputSource = new AutoPlayer(game.World);
        // The win is counted before the new tower stands, so the wait also needs the tower to have
        // changed.
        Assert.True(game.RunUntil(() => _wins == 1 && game.Tower != firstTower, 60 * 240), "the next level never came");

        // The new tower's rings are the old ones made again, each whole, in place and unscored.
        var rings = game.TowerRings();
        Assert.Contains(rings, r => broken.Contains(r.GameObject));
        Assert.All(rings, r =>
        {
            Assert.False(r.isDestory);
            Assert.Equal(4, r.maxScore);
            Assert.Same(game.Tower.Transform, r.Transform.Parent);
            // A leftover rigidbody, a changed scale or an inactive segment would mean that a
            // reused ring came back partly broken.
            Assert.All(r.Transform.Children, segment =>
            {
                Assert.Null(segment.GameObject.GetComponent<Engine.Physics.Rigidbody>());
                Assert.Equal(Vector3.One, segment.LocalScale);
                Assert.True(segment.GameObject.ActiveInHierarchy);
            });
        });

        // Drops the first level's breaks so the count below covers the second level alone. The
        // wins and losses run on, which is why the next wait asks for more than one.
        _breaks.Clear();
        Assert.True(game.RunUntil(() => _wins + _losses > 1, 60 * 180), "the second run never ended");
        game.RunSeconds(0.5f);
        Assert.Equal(2, _wins);
        Assert.All(rings, r => Assert.True(r.isDestory));
        Assert.Equal(rings.Count, _breaks.Count);
        Assert.Empty(game.Host.LogCapture.Errors);
    }

    [Fact]
    public void Turning_the_tower_without_looking_the_ball_meets_a_hazard_and_the_run_is_lost()
    {
        using var game = StartedGame(seed: 4, stage: 41);
        var pointer = game.Host.Pointer;
        var rings = game.TowerRings();

        // One long drag, sweeping slowly to and fro, whatever comes under the ball.
        pointer.Press(new Vector2(540, 750));
        game.Frame();
        // The pointer swings between 140 and 940, one sweep to and fro taking about 565 frames (2π
        // times 90). The loop gives up after 3600 frames, and the loss count below then fails.
        for (var i = 0; i < 60 * 60 && _losses == 0; i++)
        {
            pointer.MoveTo(new Vector2(540 + 400 * MathF.Sin(i / 90f), 750));
            game.Frame();
        }

        Assert.Equal(1, _losses);
        Assert.Equal(0, _wins);
        Assert.Equal(1, _starts);
        Assert.NotEmpty(_breaks);
        Assert.Equal(_breaks.Sum(), game.Ui.Score);
        Assert.Equal(_breaks.Count, game.BreakSounds());
        Assert.Equal(_breaks.Count, rings.Count(r => r.isDestory));
        // The cast cuts the fraction off, as the shown text does: a fill of 0.456 gives 45%.
        var shown = (int)(game.Ui.progressFilImaeg.FillAmount * 100);
        Assert.Equal("Completed " + shown + "%", game.Ui.gameOverPercentangeText.Text);

        // The rest of the drag no longer turns the tower, and the panel comes up.
        var yaw = game.Tower.Transform.Rotation;
        pointer.MoveTo(new Vector2(100, 750));
        game.RunSeconds(0.8f);
        pointer.Release();
        game.Frame();
        Assert.Equal(yaw, game.Tower.Transform.Rotation);
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
        Assert.False(game.Ball.renderer.Enabled);
        Assert.Equal(1, game.Host.Store.GetInt("Level", 1));
        Assert.Empty(game.Host.LogCapture.Errors);
    }

    /// <summary>
    /// With no stage given, the store is left untouched and the game starts from its defaults. The
    /// handlers are added before the first two frames run, so no event from those frames goes
    /// uncounted.
    /// </summary>
    private GameHost StartedGame(int seed, int? stage = null)
    {
        var game = new GameHost(seed, s =>
        {
            if (stage is { } value)
            {
                s.SetInt("stage", value);
            }
        });
        Steber.OnGameStart += () => _starts++;
        Platfroms.OnObjectDestory += _breaks.Add;
        EndPoint.OnLevelComplete += () => _wins++;
        Ball.OnGameOver += () => _losses++;
        game.RunFrames(2);
        return game;
    }
}
