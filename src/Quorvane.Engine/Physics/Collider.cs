namespace Quorvane.Engine.Physics;

/// <summary>A shape that takes part in contacts, or in trigger entries when <see cref="IsTrigger"/> is set.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>The body that moves this collider: on its own object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    internal override void Attached(World world) => world.Physics.Register(this);

    internal override void Detached(World world) => world.Physics.Unregister(this);
}
