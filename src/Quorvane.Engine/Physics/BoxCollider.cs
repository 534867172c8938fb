/*
 * Keeps a box's full size and centre in local units, from which Place fills a scaled shape and
 * ComputeLocalBounds an unscaled bounding sphere that the base class caches until ShapeChanged.
 */
using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>A box aligned with its object's axes; each side follows the scale of its axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    /// <summary>Full size along the local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            // Negative sides lose their sign: (-2, 1, 1) is stored as (2, 1, 1).
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    public void Set(Vector3 size, Vector3 center = default)
    {
        Size = size;
        Center = center;
    }

    internal override void Place(ref Shape shape, Vector3 scale)
    {
        shape.Kind = ShapeKind.Box;
        shape.Center = _center * scale;
        // Half extents: a side of 2 under scale 3 gives 3.
        var half = _size * scale * 0.5f;
        shape.A = half.X;
        shape.B = half.Y;
        shape.C = half.Z;
    }

    internal override void ComputeLocalBounds(out Vector3 center, out float radius)
    {
        center = _center;
        // Half the diagonal reaches the corners: size (2, 4, 4) has length 6, so radius 3.
        radius = _size.Length() * 0.5f;
    }
}
