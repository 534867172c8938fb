using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>A collider near a moving sphere during one step, placed in the world, with what happened to it.</summary>
internal struct Candidate
{
    public Collider Collider;
    public Shape Shape;
    public bool Trigger;
    public long Key;
    public ContactPair? Pair;

    /// <summary>The sphere was pushed out of it or had its approach stopped by it in this step.</summary>
    public bool Hit;

    /// <summary>
    /// <see cref="Contact"/> and <see cref="HitVelocity"/> hold the first hit of this step or, without one, the first
    /// touch within the skin at a stop (the far side of a seam, once its neighbour took the approach).
    /// </summary>
    public bool Touched;

    /// <summary>Trigger pairs: the sphere overlapped it at some point of this step.</summary>
    public bool Overlap;

    public ContactPoint Contact;
    public Vector3 HitVelocity;
}
