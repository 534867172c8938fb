using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>Exact, deterministic physics for what the game needs. (Placeholder until the solver lands.)</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();

    internal PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Register(Collider c) => _colliders.Add(c);

    internal void Unregister(Collider c) => _colliders.Remove(c);

    internal void Register(Rigidbody b) => _bodies.Add(b);

    internal void Unregister(Rigidbody b) => _bodies.Remove(b);

    internal void Step(float dt)
    {
        foreach (var b in _bodies)
        {
            if (b.IsKinematic || !b.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (b.UseGravity)
            {
                b.Velocity += Gravity * dt;
            }

            b.Transform.Position += b.Velocity * dt;
        }

        _ = _world;
    }
}
