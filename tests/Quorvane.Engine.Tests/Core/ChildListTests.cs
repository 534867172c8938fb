using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Core;

/// <summary>A parent of many children lets leaving ones go in one pass when it is next read.</summary>
public sealed class ChildListTests
{
    [Fact]
    public void Children_leaving_two_parents_in_turn_leave_both_and_keep_the_order_of_the_rest()
    {
        var world = Fixture.NewWorld();
        var a = Parent(world, "a");
        var b = Parent(world, "b");

        // A parent read between two removals hands its waiting set on; the next parent to wait must get it empty,
        // and the first must not keep a share in it.
        a.Transform.GetChild(3).SetParent(null);
        Assert.Equal(11, a.Transform.ChildCount);
        b.Transform.GetChild(4).SetParent(null);
        a.Transform.GetChild(5).SetParent(null);
        Assert.Equal(10, a.Transform.ChildCount);
        b.Transform.GetChild(6).SetParent(null);

        Assert.Equal(Names("a", 0, 1, 2, 4, 5, 7, 8, 9, 10, 11), a.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(Names("b", 0, 1, 2, 3, 5, 6, 8, 9, 10, 11), b.Transform.Children.Select(c => c.GameObject.Name));
    }

    private static GameObject Parent(World world, string name)
    {
        var parent = world.CreateObject(name);
        for (var i = 0; i < 12; i++)
        {
            parent.CreateChild($"{name}{i}");
        }

        return parent;
    }

    private static IEnumerable<string> Names(string parent, params int[] indices) => indices.Select(i => $"{parent}{i}");
}
