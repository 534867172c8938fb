using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>Something drawn in the world. Hidden while disabled or while its object is inactive.</summary>
public abstract class Renderer : Component
{
    public bool Enabled { get; set; } = true;

    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal override void Attached(World world) => RenderRegistry.Of(world).Add(this);

    internal override void Detached(World world) => RenderRegistry.Of(world).Remove(this);
}
