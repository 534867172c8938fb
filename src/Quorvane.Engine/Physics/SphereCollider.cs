using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Physics;

/// <summary>A sphere; with a non-uniform scale its radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    /// <summary>Centre in the object's local coordinates.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Keeps the radius in world units whatever the object's scale (a ball squashed only for show).</summary>
    public bool IgnoreScale { get; set; }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override bool IgnoresScale => IgnoreScale;

    /// <summary>The sphere as placed in the world now: centre and radius, with or without the object's scale.</summary>
    internal bool TryGetWorldSphere(out Vector3 center, out float radius)
    {
        if (!Shape.TryPlace(this, out var shape))
        {
            center = Transform.Position;
            radius = 0f;
            return false;
        }

        var c = shape.Center;
        center = shape.Origin + (shape.AxisX * c.X) + (shape.AxisY * c.Y) + (shape.AxisZ * c.Z);
        radius = shape.A;
        return true;
    }

    internal override void Place(ref Shape shape, Vector3 scale)
    {
        shape.Kind = ShapeKind.Sphere;
        shape.Center = IgnoreScale ? _center : _center * scale;
        shape.A = IgnoreScale ? _radius : _radius * MaxAxis(scale);
    }

    internal override void ComputeLocalBounds(out Vector3 center, out float radius)
    {
        center = _center;
        radius = _radius;
    }
}
