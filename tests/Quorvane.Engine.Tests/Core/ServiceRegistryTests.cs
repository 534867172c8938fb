/*
 * Checks the two ways into a registry that holds one service per type: Set takes only the first,
 * Replace only swaps one already there.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Core;

public sealed class ServiceRegistryTests
{
    private sealed record Shape(int Rings);

    [Fact]
    public void A_second_service_of_one_type_is_refused_and_the_first_stays()
    {
        var services = new ServiceRegistry();
        var first = new Shape(50);
        services.Set(first);

        var refused = Assert.Throws<InvalidOperationException>(() => services.Set(new Shape(1000)));
        Assert.Contains(nameof(Shape), refused.Message);
        Assert.Same(first, services.Get<Shape>());
    }

    [Fact]
    public void Only_a_service_handed_in_can_be_swapped()
    {
        var services = new ServiceRegistry();
        Assert.Throws<InvalidOperationException>(() => services.Replace(new Shape(50)));
        // The refused Replace must leave nothing behind, or the Set below would be refused as a
        // second Shape.
        Assert.False(services.TryGet<Shape>(out _));

        services.Set(new Shape(50));
        var swapped = new Shape(1000);
        services.Replace(swapped);
        Assert.Same(swapped, services.Get<Shape>());
    }
}
