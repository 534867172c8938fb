/*
 * Builds towers with Steber and checks ring count, template pool, spacing, turns, goal and pole
 * against numbers worked out by hand. Whole-game tests write a stage to the store before GameHost
 * builds the scene, then read the tower's children, which stand in a fixed order: start ring,
 * drawn rings, goal, pole. Two tests add a scene of their own and change the tower inside its
 * build callback, so that the change is in place when Steber builds. The seeded tests rely on the
 * build taking its random draws in a set order.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Gameplay;

public sealed class TowerBuildTests
{
    /// <summary>
    /// Columns are the stored stage, the ring count, then whether the easy, medium and hard lists
    /// feed the pool. Cases sit on both sides of each step: 3 and 4, 5 and 6, 10 and 11, 20 and 21,
    /// 40 and 41. The step from 5 to 6 adds the medium list but leaves the count at 25.
    /// </summary>
    public static TheoryData<int?, int, bool, bool, bool> Stages => new()
    {
        { null, 20, true, false, false },
        { -7, 20, true, false, false },
        { 0, 20, true, false, false },
        { 3, 20, true, false, false },
        { 4, 25, true, false, false },
        { 5, 25, true, false, false },
        { 6, 25, true, true, false },
        { 10, 25, true, true, false },
        { 11, 30, true, true, false },
        { 20, 30, true, true, false },
        { 21, 40, true, true, true },
        { 40, 40, true, true, true },
        { 41, 50, true, true, true },
        { 1000, 50, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_stored_stage_sets_the_ring_count_and_the_template_pool(int? stage, int rings, bool easy, bool medium, bool hard)
    {
        // The store is filled before the scene is built, because the tower takes its stage while
        // building. A null stage writes no key at all, which must give the same tower as stage 1
        // to 3.
        using var game = new GameHost(prepareStore: s =>
        {
            if (stage is { } value)
            {
                s.SetInt("stage", value);
            }
        });
        var tower = game.Tower;
        var o = tower.obstacles;
        var expectedPool = (easy ? o.GetEasyList : [])
            .Concat(medium ? o.GetMediumList : [])
            .Concat(hard ? o.GetHardList : [])
            .ToList();

        Assert.Equal(rings, tower.obstCount);
        Assert.Equal(rings, game.TowerRings().Count);
        // The comparison covers order too: easy, then medium, then hard. A drawn number picks a
        // template by its place in this list, so another order would give other towers for the
        // same seed.
        Assert.Equal(expectedPool, tower.levelObstacleList);

        // Every drawn ring comes from the pool, start ring aside.
        var poolNames = expectedPool.Select(t => t.Name).ToHashSet();
        Assert.All(game.TowerRings().Skip(1), r => Assert.Contains(r.GameObject.Name, poolNames));
    }

    [Theory]
    [InlineData(1, 20)]
    [InlineData(41, 50)]
    public void The_rings_stand_one_spacing_apart_above_the_goal_and_the_pole_spans_the_stack(int stage, int rings)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("stage", stage));
        var tower = game.Tower;
        var children = tower.Transform.Children.Select(c => c.GameObject).ToList();
        // Three units per ring, the start ring included. With 20 rings the last stands at -57 and
        // the goal one spacing lower, at -60.
        var h = 3f * rings;

        // Start ring, the drawn rings, the goal, the pole: nothing else.
        Assert.Equal(rings + 2, children.Count);
        Assert.Equal("StartRing", children[0].Name);
        for (var i = 0; i < rings; i++)
        {
            PlayField.Near(new Vector3(0, -3f * i, 0), children[i].Transform.Position);
            Assert.NotNull(children[i].GetComponent<Platfroms>());
        }

        var goal = children[rings];
        var pole = children[rings + 1];
        Assert.NotNull(goal.GetComponent<EndPoint>());
        PlayField.Near(new Vector3(0, -h, 0), goal.Transform.Position);
        PlayField.Near(new Vector3(0, 5 - h * 0.5f, 0), pole.Transform.Position);
        // The Y scale is half the pole's length. For 20 rings, h is 60, the centre is at -25 and
        // the half length 35, so the pole runs from 10 down to -60, the height of the goal.
        PlayField.Near(new Vector3(1.75f, h * 0.5f + 5, 1.75f), pole.Transform.LocalScale);

        foreach (var unturned in new[] { children[0], goal, pole })
        {
            Assert.Equal(Quaternion.Identity, unturned.Transform.Rotation);
        }

        Assert.Equal(new Vector3(0, -h, 0), tower.GetEndPosition());
        Assert.Equal(tower.GetEndPosition(), tower.endPosition);
    }

    [Fact]
    public void Drawn_rings_are_turned_by_whole_degrees_about_the_vertical_only()
    {
        using var game = new GameHost(seed: 3, prepareStore: s => s.SetInt("stage", 41));
        var yaws = new List<int>();
        foreach (var ring in game.TowerRings().Skip(1))
        {
            var yaw = ring.Transform.Yaw();
            // The remainder brings a yaw read as 359.9999, which rounds to 360, back to 0.
            var whole = (int)MathF.Round(yaw) % 360;
            Assert.True(MathF.Abs(yaw - MathF.Round(yaw)) < 2e-3f, $"yaw {yaw} is not a whole number of degrees");
            Assert.InRange(whole, 0, 359);

            // A pure yaw: the ring's axis stays vertical.
            PlayField.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, ring.Transform.Rotation));
            yaws.Add(whole);
        }

        // 49 draws from 360 values: a stuck or narrow draw would show here.
        Assert.True(yaws.Distinct().Count() > 30);
        Assert.True(yaws.Max() - yaws.Min() > 270);
    }

    [Fact]
    public void Each_ring_draws_its_template_then_its_yaw_from_the_shared_random_source()
    {
        // A world holding the tower alone, so the build makes the only draws.
        using var host = new HeadlessHost(seed: 9, memoryStore: true);
        // Seven templates with distinct names let a ring's name tell which index was drawn.
        var pool = Enumerable.Range(0, 7).Select(i => GameObject.CreateTemplate("Ring" + i)).ToArray();
        Steber tower = null!;
        host.World.Build(() =>
        {
            // The fields are set after AddComponent, still inside the Build callback, so the tower
            // must not build before the callback ends; it would find no templates.
            tower = host.World.CreateObject("Tower").AddComponent<Steber>();
            tower.startPoint = GameObject.CreateTemplate("Start");
            tower.endPoint = GameObject.CreateTemplate("Goal");
            tower.cylinder = GameObject.CreateTemplate("Pole");
            tower.obstacles = new ObstacleVariantData { _obstacleEasyList = pool };
        });

        // A second source with the host's seed replays the same numbers. One draw more, one less
        // or a swapped pair in the build would put every later ring out of step.
        var draws = new GameRandom(9);
        // Skips the start ring, which draws nothing, and stops before the goal and pole: 20 rings
        // less the start ring leaves 19.
        var rings = tower.Transform.Children.Skip(1).Take(tower.obstCount - 1).ToList();
        Assert.Equal(19, rings.Count);
        foreach (var ring in rings)
        {
            Assert.Equal("Ring" + draws.Range(0, pool.Length), ring.GameObject.Name);
            PlayField.SameYaw(draws.Range(0, 360), ring.Yaw(), 1e-2f);
        }
    }

    [Fact]
    public void The_goal_position_comes_from_the_current_fields_before_any_build()
    {
        // A component on a template does not run its build, so endPosition is still zero while
        // GetEndPosition works from the default count and spacing.
        var unbuilt = GameObject.CreateTemplate("Tower").AddComponent<Steber>();
        Assert.Equal(new Vector3(0, -15, 0), unbuilt.GetEndPosition());
        Assert.Equal(Vector3.Zero, unbuilt.endPosition);

        unbuilt.obstCount = 7;
        unbuilt.space = 2;
        // Seven rings at a spacing of 2 give -14, so the result follows the fields at each call
        // and is not kept from the first.
        Assert.Equal(new Vector3(0, -14, 0), unbuilt.GetEndPosition());
    }

    [Fact]
    public void A_build_clears_what_hangs_under_the_tower_and_publishes_the_goal_once()
    {
        using var game = new GameHost();
        var raised = new List<Vector3>();
        // Subscribed after the first scene has built its tower, so the list holds what the second
        // build raises and nothing earlier.
        Steber.OnEndPositionCal += raised.Add;
        GameObject? stray = null;
        GameObject? strayRing = null;
        var scene = game.World.Scenes.Add("GameWithStrays", world =>
        {
            GameScene.Build(world);
            var tower = world.Find(SceneNames.Tower)!;
            stray = world.CreateObject("Stray", tower.Transform);
            // A copy of the start ring hung at height 7, so the clearing is tried on a real ring
            // as well as on a bare object.
            strayRing = world.Instantiate(tower.GetComponent<Steber>()!.startPoint, new Vector3(0, 7, 0), Quaternion.Identity, tower.Transform);
        });

        // Gone at once, within the build, not at the end of a frame.
        game.World.LoadSceneNow(scene);

        Assert.False(stray!.IsAlive);
        Assert.False(strayRing!.IsAlive);
        var built = game.Tower;
        Assert.Equal(20 + 2, built.Transform.ChildCount);
        Assert.DoesNotContain(built.Transform.Children, c => c.GameObject.Name == "Stray");

        var goal = built.Transform.Children.Single(c => c.GameObject.GetComponent<EndPoint>() is not null);
        Assert.Equal(new[] { new Vector3(0, -60, 0) }, raised);
        Assert.Equal(goal.Position, raised[0]);
        Assert.Equal(built.GetEndPosition(), raised[0]);
        Assert.Equal(built.endPosition, raised[0]);
    }

    [Fact]
    public void An_empty_pool_stops_the_build_at_the_first_drawn_ring_and_publishes_no_goal()
    {
        using var game = new GameHost();
        var raised = new List<Vector3>();
        Steber.OnEndPositionCal += raised.Add;
        Steber? tower = null;
        var scene = game.World.Scenes.Add("GameWithNoTemplates", world =>
        {
            GameScene.Build(world);
            tower = world.Find(SceneNames.Tower)!.GetComponent<Steber>()!;
            // Replaces the filled lists with empty ones before the tower builds, so the first
            // template draw has nothing to pick from.
            tower.obstacles = new ObstacleVariantData();
        });

        game.World.LoadSceneNow(scene);

        // The exception does not come out of LoadSceneNow: the host catches it and logs it under
        // the method that threw, so the test looks in the log.
        Assert.Contains(game.Host.LogCapture.Errors, l => l.Message.Contains("Steber.OnEnable") && l.Message.Contains("ArgumentOutOfRangeException"));
        // The start ring stays; no drawn ring, no goal, no pole, and the goal position keeps its default.
        Assert.Equal(new[] { "StartRing" }, tower!.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(Vector3.Zero, tower.endPosition);
        Assert.Empty(raised);
    }

    [Fact]
    public void The_same_seed_builds_the_same_tower()
    {
        static List<(string, Vector3, float)> Layout(int seed, int stage)
        {
            using var game = new GameHost(seed, s => s.SetInt("stage", stage));
            // Yaws are rounded to two decimals, and the list is made before the host is disposed,
            // so plain values are compared and not live objects. Stage 21 draws from all three
            // lists.
            return game.TowerRings().Select(r => (r.GameObject.Name, r.Transform.Position, MathF.Round(r.Transform.Yaw(), 2))).ToList();
        }

        var first = Layout(11, 21);
        Assert.Equal(first, Layout(11, 21));
        Assert.NotEqual(first, Layout(12, 21));
    }
}
