using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Gameplay;

/// <summary>
/// Once a ring has broken away from the tower, its flying pieces shrink to nothing, so a fast fall through many
/// rings never buries the view in debris.
/// </summary>
public sealed class RingDebris : Behaviour
{
    public float delay = 0.15f;
    public float shrinkTime = 0.55f;

    private float _age = -1;
    private Platfroms? _ring;

    protected override void Awake()
    {
        _ring = GetComponent<Platfroms>();

        // The ring's break wakes the pieces, in time for this frame's Update when it comes before it.
        if (_ring is { isDestory: false })
        {
            Sleep();
        }
    }

    protected override void Update()
    {
        if (_age < 0)
        {
            if (_ring is not { isDestory: true })
            {
                return;
            }

            _age = 0;
        }

        _age += World.Time.DeltaTime;
        var t = MathUtil.Clamp01((_age - delay) / shrinkTime);
        var scale = new Vector3(1 - t * t);
        foreach (var segment in Transform.Children)
        {
            segment.LocalScale = scale;

            // Shrunk to nothing, a piece is no longer drawn: a fast fall leaves seconds of these behind it.
            if (t >= 1 && segment.GameObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Enabled = false;
            }
        }

        if (t >= 1)
        {
            // Nothing left to shrink until the ring goes.
            Sleep();
        }
    }
}
