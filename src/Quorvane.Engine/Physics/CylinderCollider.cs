using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>
/// A solid cylinder along its object's local y axis. Its radius follows the larger of the x and z scales, its height
/// the y scale (a pole scaled (1.75, H, 1.75) with the defaults is 0.875 wide and 2H tall, like a unit cylinder mesh).
/// </summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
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

    /// <summary>Full height, centred on <see cref="Center"/>.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Abs(value);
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

    internal override ShapeKind Kind => ShapeKind.Cylinder;

    public void Set(float radius, float height, Vector3 center = default)
    {
        Radius = radius;
        Height = height;
        Center = center;
    }

    internal override void Place(ref Shape shape, Vector3 scale)
    {
        shape.Kind = ShapeKind.Cylinder;
        shape.Center = _center * scale;
        shape.A = _radius * MaxXZ(scale);
        shape.B = _height * 0.5f * scale.Y;
    }

    internal override void ComputeLocalBounds(out Vector3 center, out float radius)
    {
        center = _center;
        var hh = _height * 0.5f;
        radius = MathF.Sqrt((_radius * _radius) + (hh * hh));
    }
}
