using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts, or in trigger entries when <see cref="IsTrigger"/> is set. The shape follows its
/// object's world matrix at every step, so moving or turning a parent costs nothing to keep up to date.
/// </summary>
public abstract class Collider : Component
{
    [NotCopied]
    internal int Id;

    [NotCopied]
    internal bool Registered;

    /// <summary>The object's entry in the physics frame cache; -1 while not registered.</summary>
    [NotCopied]
    internal int Node = -1;

    /// <summary>The body that moves this collider, as last resolved.</summary>
    [NotCopied]
    internal Rigidbody? Body;

    [NotCopied]
    internal bool BodyDirty = true;

    [NotCopied]
    internal Transform? BodyParentSeen;

    [NotCopied]
    private bool _boundsValid;

    [NotCopied]
    private Vector3 _boundCenter;

    [NotCopied]
    private float _boundRadius;

    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>The body that moves this collider: on its own object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Enabled, registered, and on an active object.</summary>
    internal bool TakesPart => Registered && Enabled && GameObject.ActiveInHierarchy;

    internal abstract ShapeKind Kind { get; }

    /// <summary>
    /// The point of the shape nearest to <paramref name="position"/> (world space); the position itself when it lies
    /// inside. A degenerate (zero) scale gives the object's position.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!Shape.TryPlace(this, out var shape))
        {
            return Transform.Position;
        }

        return shape.SignedDistance(position, out var surface, out _) <= 0f ? position : surface;
    }

    internal override void Attached(World world) => world.Physics.Register(this);

    internal override void Detached(World world) => world.Physics.Unregister(this);

    /// <summary>Fills the kind, centre and dimensions of <paramref name="shape"/> from this collider and the axis scale.</summary>
    internal abstract void Place(ref Shape shape, Vector3 scale);

    /// <summary>A sphere around the shape in the object's own (unscaled) coordinates.</summary>
    internal abstract void ComputeLocalBounds(out Vector3 center, out float radius);

    internal void GetLocalBounds(out Vector3 center, out float radius)
    {
        if (!_boundsValid)
        {
            ComputeLocalBounds(out _boundCenter, out _boundRadius);
            _boundsValid = true;
        }

        center = _boundCenter;
        radius = _boundRadius;
    }

    /// <summary>Called by a shape property that changed, so the cached bounds are rebuilt.</summary>
    private protected void ShapeChanged() => _boundsValid = false;

    private protected static float MaxXZ(Vector3 scale) => MathF.Max(scale.X, scale.Z);

    private protected static float MaxAxis(Vector3 scale) => MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
}
