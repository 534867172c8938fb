using System.Numerics;
using Quorvane.Engine.Core;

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

    /// <summary>The broad phase's group of colliders under the same parent; null for a root object.</summary>
    [NotCopied]
    internal ColliderBroadphase.Group? Group;

    /// <summary>
    /// Which life of <see cref="Group"/> this joined: groups are used again for other parents once dropped, and a
    /// collider that still names an earlier life (a reused ring's segment) belongs to none.
    /// </summary>
    [NotCopied]
    internal int GroupLife;

    /// <summary>In the broad phase's list of colliders without a parent.</summary>
    [NotCopied]
    internal bool InLoose;

    [NotCopied]
    internal Transform? BodyParentSeen;

    /// <summary>The frame cache's generation of the parent chain when <see cref="Body"/> was resolved.</summary>
    [NotCopied]
    internal int BodyGeneration;

    /// <summary>The object's transform, cached at registration (an object keeps its transform for life).</summary>
    [NotCopied]
    internal Transform CachedTransform = null!;

    [NotCopied]
    private bool _boundsValid;

    [NotCopied]
    private bool _parentBoundsValid;

    [NotCopied]
    private bool _parentBoundsDegenerate;

    [NotCopied]
    private Vector3 _seenPosition;

    [NotCopied]
    private Quaternion _seenRotation;

    [NotCopied]
    private Vector3 _seenScale;

    [NotCopied]
    private Vector3 _parentBoundCenter;

    [NotCopied]
    private float _parentBoundRadius;

    [NotCopied]
    private float _worldBoundRadius;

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

    /// <summary>The shape keeps its size in world units whatever the scale of its object and parents.</summary>
    internal virtual bool IgnoresScale => false;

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

    // Registration sets the rest; the broad phase's group and list marks stay, so it knows this one is listed still.
    internal override bool ReusedInPlace => true;

    internal override void BeginNewLife()
    {
        base.BeginNewLife();
        BodyDirty = true;
        BodyParentSeen = null;
        BodyGeneration = 0;
        _boundsValid = false;
        _parentBoundsValid = false;
        _parentBoundsDegenerate = false;
    }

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

    /// <summary>
    /// A sphere around the shape in the parent's coordinates (the world for a root), grown to hold the scaled shape;
    /// rebuilt only when the object's local position, rotation or scale changed. A shape that ignores scale gives its
    /// reach in world units as <paramref name="worldRadius"/> instead. False for a zero scale.
    /// </summary>
    internal bool GetParentBounds(out Vector3 center, out float radius, out float worldRadius)
    {
        var t = CachedTransform;
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        var scale = t.LocalScale;
        if (!_parentBoundsValid || position != _seenPosition || rotation != _seenRotation || scale != _seenScale)
        {
            _seenPosition = position;
            _seenRotation = rotation;
            _seenScale = scale;
            GetLocalBounds(out var localCenter, out var localRadius);
            var a = Vector3.Abs(scale);
            _parentBoundsDegenerate = !(MathF.Min(a.X, MathF.Min(a.Y, a.Z)) > 1e-12f);
            if (IgnoresScale)
            {
                _parentBoundCenter = position;
                _parentBoundRadius = 0f;
                _worldBoundRadius = localRadius + localCenter.Length();
            }
            else
            {
                _parentBoundCenter = position + Vector3.Transform(localCenter * scale, rotation);
                _parentBoundRadius = localRadius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
                _worldBoundRadius = 0f;
            }

            _parentBoundsValid = true;
        }

        center = _parentBoundCenter;
        radius = _parentBoundRadius;
        worldRadius = _worldBoundRadius;
        return !_parentBoundsDegenerate;
    }

    /// <summary>Called by a shape property that changed, so the cached bounds are rebuilt.</summary>
    private protected void ShapeChanged()
    {
        _boundsValid = false;
        _parentBoundsValid = false;
        if (GameObject is { } go)
        {
            Transform.PoseChanged(go.Transform.Parent);
        }
    }

    private protected static float MaxXZ(Vector3 scale) => MathF.Max(scale.X, scale.Z);

    private protected static float MaxAxis(Vector3 scale) => MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
}
