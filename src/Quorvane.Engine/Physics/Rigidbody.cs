using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Physics;

/// <summary>
/// A body moved by the physics step: gravity, velocity, forces and impulses, angular velocity turning its object.
/// Rotation uses one scalar moment of inertia about every axis (<see cref="Inertia"/>, by default equal to the mass,
/// as for a body whose mass sits one unit from its centre): a torque impulse τ gives Δω = τ / I.
/// A kinematic body does not move; its colliders act as fixed ones. A dynamic body is drawn between its last two
/// steps (see <see cref="Transform.DrawnLocalToWorld"/>).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _inertia;
    private float _holdingNormal = 0.5f;

    [NotCopied]
    internal bool Registered;

    /// <summary>The sphere that sweeps with this body and collides; null when it has none.</summary>
    [NotCopied]
    internal SphereCollider? Sphere;

    /// <summary>World acceleration to apply over the next step (forces given in <see cref="ForceMode.Force"/> or Acceleration).</summary>
    [NotCopied]
    internal Vector3 PendingAcceleration;

    [NotCopied]
    internal Vector3 PendingAngularAcceleration;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>
    /// Frozen world axes: velocity along them is dropped and contacts do not push along them (a ball kept in its
    /// column by freezing x and z slides past side faces instead of being pushed away).
    /// </summary>
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>
    /// With frozen position axes: the least length a contact normal keeps along the free axes for the contact to hold
    /// the body (stop it, push it out). A steeper contact, such as an edge met almost side-on by a ball kept in its
    /// column, would leave the frozen axes to carry the load; instead the body slides on past it, overlapping it a
    /// little, and still touches it (its begin and end are raised). The default 0.5 holds on nothing steeper than 60°.
    /// A body with no frozen position axis is held by every contact.
    /// </summary>
    public float HoldingNormal
    {
        get => _holdingNormal;
        set => _holdingNormal = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A holding normal lies in 0..1.");
    }

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
    }

    /// <summary>Moment of inertia about any axis through the centre; unless set, equal to <see cref="Mass"/>.</summary>
    public float Inertia
    {
        get => _inertia > 0f ? _inertia : _mass;
        set => _inertia = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Inertia must be positive.");
    }

    /// <summary>Moving under the step: registered, on an active object, not kinematic.</summary>
    internal bool IsDynamic => Registered && !IsKinematic && GameObject.ActiveInHierarchy;

    /// <summary>A force in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>A force along the body's own axes (its current world rotation).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularAcceleration += torque / Inertia;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity += torque / Inertia;
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
    }

    /// <summary>A torque about the body's own axes (its current world rotation).</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>1 along free world axes, 0 along frozen ones.</summary>
    internal Vector3 PositionFreedom => new(
        (Constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (Constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (Constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    internal Vector3 RotationFreedom => new(
        (Constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (Constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (Constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    internal void ClearPending()
    {
        PendingAcceleration = default;
        PendingAngularAcceleration = default;
    }

    // Registration and the step set the rest; what was about to be applied goes with the last life.
    internal override bool ReusedInPlace => true;

    internal override void BeginNewLife()
    {
        PendingAcceleration = default;
        PendingAngularAcceleration = default;
        Sphere = null;
    }

    internal override void Attached(World world)
    {
        world.Physics.Register(this);
        world.Motion.Add(this);
    }

    internal override void Detached(World world)
    {
        world.Physics.Unregister(this);
        world.Motion.Remove(this);
    }
}
