using System.Numerics;

namespace Quorvane.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Edge length now (it shrinks over the particle's life).</summary>
    public float Size;

    /// <summary>Opacity now, 0..1.</summary>
    public float Alpha;

    /// <summary>Spin axis (unit) and the angle turned so far, in radians.</summary>
    public Vector3 SpinAxis;
    public float SpinAngle;
    public float SpinSpeed;

    /// <summary>Brightness multiplier, so a burst is not one flat colour.</summary>
    public float Tint;
}
