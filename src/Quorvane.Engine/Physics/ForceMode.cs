namespace Quorvane.Engine.Physics;

public enum ForceMode
{
    /// <summary>Continuous force over the next fixed step (mass-dependent).</summary>
    Force,

    /// <summary>Instantaneous impulse (mass-dependent).</summary>
    Impulse,

    /// <summary>Instantaneous change of velocity (mass-independent).</summary>
    VelocityChange,
}
