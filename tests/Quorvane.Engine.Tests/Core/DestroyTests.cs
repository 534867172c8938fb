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
        world.Tick(1f / 60);
        killer.OnUpdate = _ => world.Destroy(victim.GameObject);
        journal.Clear();

        world.Tick(1f / 60);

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
}
