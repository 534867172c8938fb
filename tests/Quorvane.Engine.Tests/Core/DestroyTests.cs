/*
 * Checks when destroyed objects go away and what they leave behind. World.Destroy queues an object
 * for the end of a frame, or for a later moment in game time, while DestroyImmediate finishes
 * before it returns. The remaining tests watch the parent's child list, which must keep the order
 * of those who stay, whether children are destroyed or moved to another parent.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Core;

public sealed class DestroyTests
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        var victim = Fixture.Add(world, journal, "victim");
        var killer = Fixture.Add(world, journal, "killer");
        // One frame runs first so that Start and the other first-frame entries are out of the
        // journal before it is cleared.
        world.Tick(1f / 60);
        killer.OnUpdate = _ => world.Destroy(victim.GameObject);
        journal.Clear();

        world.Tick(1f / 60);

        // The victim still gets its LateUpdate after being destroyed in Update, and its teardown
        // follows that phase. Fixed entries are filtered out because two frames of 1/60 s add up
        // to 0.033 s, enough for one 0.02 s step.
        Assert.Equal(new[] { "victim.Update", "killer.Update", "victim.LateUpdate", "killer.LateUpdate", "victim.OnDisable", "victim.OnDestroy" }, journal.Where(l => !l.Contains("Fixed")));
        Assert.False(victim.GameObject.IsAlive);
        Assert.Null(world.Find("victim"));
    }

    [Fact]
    public void DestroyImmediate_runs_its_callbacks_before_it_returns()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        Fixture.Add(world, journal, "p", parent);
        Fixture.Add(world, journal, "c", parent.CreateChild("child"));
        journal.Clear();

        world.DestroyImmediate(parent);

        // The whole tree is disabled, parent first, before the first OnDestroy runs.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, journal);
        Assert.False(GameObject.Alive(parent));
        Assert.False(GameObject.Alive(parent.GetComponent<Recorder>()));
    }

    [Fact]
    public void Destroy_after_a_delay_counts_game_seconds()
    {
        var world = Fixture.NewWorld();
        var target = world.CreateObject("later");
        world.Destroy(target, 1f);

        // 59 frames make about 0.983 s, just short of the delay; the sixtieth reaches 1 s.
        for (var i = 0; i < 59; i++)
        {
            world.Tick(1f / 60);
        }

        Assert.True(target.IsAlive);
        world.Tick(1f / 60);
        Assert.False(target.IsAlive);
    }

    [Fact]
    public void A_delayed_destroy_waits_while_time_is_stopped()
    {
        var world = Fixture.NewWorld();
        var target = world.CreateObject("later");
        world.Destroy(target, 0.5f);
        // Time stops after the destroy was requested, so the delay must follow the game clock as
        // it runs. The 120 frames are 2 s of real time, well past 0.5 s.
        world.Time.TimeScale = 0;
        for (var i = 0; i < 120; i++)
        {
            world.Tick(1f / 60);
        }

        Assert.True(target.IsAlive);
    }

    [Fact]
    public void A_destroyed_child_leaves_its_parent()
    {
        var world = Fixture.NewWorld();
        var parent = world.CreateObject("parent");
        var a = parent.CreateChild("a");
        parent.CreateChild("b");

        world.DestroyImmediate(a);

        Assert.Equal(new[] { "b" }, parent.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Theory]
    [InlineData("5", "", "0 1 2 3 4")] // the newest leaves at once
    [InlineData("1 3", "", "0 2 4 5")]
    [InlineData("0 1 2 3 4 5", "", "")]
    [InlineData("2 4", "2", "0 1 3 5 2")] // back under the same parent: it joins at the end
    [InlineData("0 2", "0 2", "1 3 4 5 0 2")]
    public void Children_leaving_a_parent_keep_the_others_in_order(string leave, string back, string expected)
    {
        var world = Fixture.NewWorld();
        var parent = world.CreateObject("parent");
        var children = Enumerable.Range(0, 6).Select(i => world.CreateObject(i.ToString())).ToArray();
        foreach (var c in children)
        {
            c.Transform.SetParent(parent.Transform);
        }

        var elsewhere = world.CreateObject("elsewhere");
        // Splitting an empty string gives one empty entry rather than none, so the case with no
        // children left needs its own branch.
        var expectedNames = expected.Length == 0 ? Array.Empty<string>() : expected.Split(' ');
        foreach (var name in leave.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            children[int.Parse(name)].Transform.SetParent(elsewhere.Transform);
        }

        // Nothing here reads the parent's children between leaving and returning. With "2 4"
        // leaving and "2" back, the old place of 2 must go while its new one at the end stays: 0 1
        // 3 5 2.
        foreach (var name in back.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            children[int.Parse(name)].Transform.SetParent(parent.Transform);
        }

        Assert.Equal(expectedNames, parent.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(expectedNames.Length, parent.Transform.ChildCount);
        // A child that went back but was still listed here would fail, as its Parent is no longer
        // this one.
        Assert.All(elsewhere.Transform.Children, t => Assert.Same(elsewhere.Transform, t.Parent));
    }

    [Fact]
    public void Destroying_a_thousand_children_one_by_one_leaves_the_rest_in_order()
    {
        var world = Fixture.NewWorld();
        var root = world.CreateObject("root");
        var kids = Enumerable.Range(0, 1000).Select(i => root.CreateChild(i.ToString())).ToList();
        for (var i = 0; i < kids.Count; i += 3)
        {
            world.Destroy(kids[i]);
        }

        world.Tick(1f / 60);

        var left = Enumerable.Range(0, 1000).Where(i => i % 3 != 0).Select(i => i.ToString());
        Assert.Equal(left, root.Transform.Children.Select(t => t.GameObject.Name));
        // Children 0, 3, 6 and so on are gone, so "1" moves to index 0 and "2" to index 1.
        Assert.Equal("2", root.Transform.GetChild(1).GameObject.Name);
    }
}
