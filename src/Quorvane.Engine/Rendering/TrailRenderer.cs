using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: the world positions of the last <see cref="Time"/> seconds of game time, kept in
/// a fixed ring buffer (the oldest point goes when it is full). The backend draws it as a camera-facing strip,
/// <see cref="Width"/> wide at the object narrowing to <see cref="EndWidth"/>, fading to transparent at the tail.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    public const int Capacity = 96;

    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly double[] _times = new double[Capacity];

    // Index of the oldest stored point and how many there are.
    [NotCopied]
    private int _first;

    [NotCopied]
    private int _count;

    [NotCopied]
    private Vector3 _head;

    [NotCopied]
    private bool _hasHead;

    [NotCopied]
    private double _now;

    [NotCopied]
    private bool _ownMaterial;

    private Material? _material;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time { get; set; } = 0.35f;

    public float Width { get; set; } = 0.5f;

    public float EndWidth { get; set; }

    /// <summary>A new point is kept once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.08f;

    /// <summary>While false no new points are added; the old ones run out.</summary>
    public bool Emitting { get; set; } = true;

    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownMaterial = false;
        }
    }

    /// <summary>This trail's own copy of its material, made on first use (a new transparent material when there is none).</summary>
    public Material Material
    {
        get => Material.OwnCopy(ref _material, ref _ownMaterial, GameObject?.Name ?? "Trail", ShaderKind.Transparent);
        set => SharedMaterial = value;
    }

    /// <summary>Points of the ribbon, the object's own position first when emitting, then older and older.</summary>
    public int PointCount => _count + (_hasHead ? 1 : 0);

    public Vector3 GetPosition(int index)
    {
        if (_hasHead)
        {
            if (index == 0)
            {
                return _head;
            }

            index--;
        }

        return _positions[Slot(index)];
    }

    /// <summary>Seconds since the point was laid, 0 for the head.</summary>
    public float GetAge(int index)
    {
        if (_hasHead)
        {
            if (index == 0)
            {
                return 0;
            }

            index--;
        }

        return (float)(_now - _times[Slot(index)]);
    }

    /// <summary>Forgets every point, for a jump that should leave no streak.</summary>
    public void Clear()
    {
        _count = 0;
        _first = 0;
        _hasHead = false;
    }

    /// <summary>Records where the object is at <paramref name="now"/> (game seconds); the world calls it each frame through LateUpdate.</summary>
    public void Record(double now)
    {
        _now = now;
        while (_count > 0 && now - _times[_first] > Time)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }

        _hasHead = false;
        if (!Emitting)
        {
            return;
        }

        // Between kept points the head follows the object, so the ribbon never lags behind it. Where the object is
        // drawn, not simulated: a ball drawn between physics steps would otherwise wag against its own trail.
        var p = Transform.DrawnPosition;
        _head = p;
        if (_count > 0)
        {
            var d = Vector3.DistanceSquared(_positions[Slot(0)], p);
            if (d < MinVertexDistance * MinVertexDistance)
            {
                _hasHead = d > 0;
                return;
            }
        }

        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }

        var at = (_first + _count) % Capacity;
        _positions[at] = p;
        _times[at] = now;
        _count++;
    }

    protected override void OnEnable() => Clear();

    protected override void LateUpdate() => Record(World.Time.GameTime);

    internal override void Attached(World world) => RenderRegistry.Of(world).Trails.Add(this);

    // The buffers are kept; the points in them are the last life's and are forgotten.
    internal override bool ReusedInPlace => true;

    internal override void BeginNewLife()
    {
        base.BeginNewLife();
        _first = 0;
        _count = 0;
        _head = default;
        _hasHead = false;
        _now = 0;
        _ownMaterial = false;
    }

    internal override void Detached(World world) => RenderRegistry.Of(world).Trails.Remove(this);

    // The k-th newest stored point.
    private int Slot(int newest) => (_first + _count - 1 - newest + Capacity) % Capacity;
}
