using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Physics;

/// <summary>
/// An annular sector prism about the object's local y axis: the solid between <see cref="InnerRadius"/> and
/// <see cref="OuterRadius"/>, from <see cref="StartAngle"/> to <see cref="EndAngle"/>, <see cref="Height"/> tall and
/// centred on local y = <see cref="CenterY"/>. Angles are degrees in the local x-z plane with the same sense as a yaw of
/// the Transform: angle θ is the direction (cos θ, 0, -sin θ), so 90° is -z. The range runs from the start angle up
/// (counter-clockwise seen from above) to the end angle; a span of 0 or 360° is a full ring. Radii follow the larger of
/// the x and z scales, the height the y scale.
/// </summary>
public sealed class SectorCollider : Collider
{
    private float _innerRadius;
    private float _outerRadius = 1f;
    private float _startAngle;
    private float _endAngle = 360f;
    private float _height = 1f;
    private float _centerY;

    /// <summary>The angle range as directions, worked out once per change of the angles.</summary>
    [NotCopied]
    private Shape _angles;

    [NotCopied]
    private bool _anglesValid;

    public float InnerRadius
    {
        get => _innerRadius;
        set
        {
            _innerRadius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float OuterRadius
    {
        get => _outerRadius;
        set
        {
            _outerRadius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>Start of the angle range, in degrees.</summary>
    public float StartAngle
    {
        get => _startAngle;
        set
        {
            _startAngle = value;
            _anglesValid = false;
            ShapeChanged();
        }
    }

    /// <summary>End of the angle range, in degrees; taken modulo 360 above <see cref="StartAngle"/>.</summary>
    public float EndAngle
    {
        get => _endAngle;
        set
        {
            _endAngle = value;
            _anglesValid = false;
            ShapeChanged();
        }
    }

    /// <summary>Full height, centred on <see cref="CenterY"/>.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Abs(value);
            ShapeChanged();
        }
    }

    /// <summary>Local y of the middle of the prism.</summary>
    public float CenterY
    {
        get => _centerY;
        set
        {
            _centerY = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Sector;

    internal override void BeginNewLife()
    {
        base.BeginNewLife();
        _anglesValid = false;
    }

    /// <summary>Sets the radii, angle range (degrees) and height at once.</summary>
    public void Set(float innerRadius, float outerRadius, float startAngle, float endAngle, float height, float centerY = 0f)
    {
        InnerRadius = innerRadius;
        OuterRadius = outerRadius;
        StartAngle = startAngle;
        EndAngle = endAngle;
        Height = height;
        CenterY = centerY;
    }

    internal override void Place(ref Shape shape, Vector3 scale)
    {
        shape.Kind = ShapeKind.Sector;
        shape.Center = new Vector3(0, _centerY * scale.Y, 0);
        var k = MaxXZ(scale);
        var rIn = MathF.Min(_innerRadius, _outerRadius);
        shape.A = rIn * k;
        shape.B = _outerRadius * k;
        shape.C = _height * 0.5f * scale.Y;
        if (!_anglesValid)
        {
            _angles.SetAngles(_startAngle, _endAngle);
            _anglesValid = true;
        }

        shape.CopyAngles(in _angles);
    }

    internal override void ComputeLocalBounds(out Vector3 center, out float radius)
    {
        var probe = default(Shape);
        probe.SetAngles(_startAngle, _endAngle);
        var hh = _height * 0.5f;
        var rIn = MathF.Min(_innerRadius, _outerRadius);
        if (probe.FullTurn || probe.Span > MathF.PI)
        {
            center = new Vector3(0, _centerY, 0);
            radius = MathF.Sqrt((_outerRadius * _outerRadius) + (hh * hh));
            return;
        }

        // Bounding rectangle of the footprint: the four corners, plus the outer arc where it crosses an axis.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Grow(ref min, ref max, probe.StartDir * rIn);
        Grow(ref min, ref max, probe.StartDir * _outerRadius);
        Grow(ref min, ref max, probe.EndDir * rIn);
        Grow(ref min, ref max, probe.EndDir * _outerRadius);
        ReadOnlySpan<Vector2> axes = [Vector2.UnitX, -Vector2.UnitY, -Vector2.UnitX, Vector2.UnitY];
        foreach (var axis in axes)
        {
            if (Vector2.Dot(axis, probe.StartOut) <= 0f && Vector2.Dot(axis, probe.EndOut) <= 0f)
            {
                Grow(ref min, ref max, axis * _outerRadius);
            }
        }

        var mid = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        center = new Vector3(mid.X, _centerY, mid.Y);
        radius = MathF.Sqrt(half.LengthSquared() + (hh * hh));
    }

    private static void Grow(ref Vector2 min, ref Vector2 max, Vector2 p)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }
}
