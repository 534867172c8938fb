namespace Quorvane.Engine.Physics;

/// <summary>How a force or torque given to a <see cref="Rigidbody"/> changes its motion.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the next fixed step (mass-dependent).</summary>
    Force,

    /// <summary>Instantaneous impulse (mass-dependent): Δv = F / m, Δω = τ / I.</summary>
    Impulse,

    /// <summary>Instantaneous change of velocity (mass-independent).</summary>
    VelocityChange,

    /// <summary>Continuous acceleration over the next fixed step (mass-independent).</summary>
    Acceleration,
}
