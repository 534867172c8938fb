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

    /// <summary>
    /// The sphere was pushed out of it or had its approach stopped by it in this step, or slid on past it (a contact
    /// too steep to hold a body with frozen axes).
    /// </summary>
    public bool Hit;

    /// <summary>
    /// <see cref="Contact"/> and <see cref="HitVelocity"/> hold the first contact of this step that held the sphere,
    /// a hit before a mere touch within the skin (the far side of a seam, once its neighbour took the approach); failing
    /// one that held, the first that did not.
    /// </summary>
    public bool Touched;

    /// <summary>How <see cref="Contact"/> ranks: holding over not, then a hit over a touch.</summary>
    public int ContactRank;

    /// <summary>Trigger pairs: the sphere overlapped it at some point of this step.</summary>
    public bool Overlap;

    public ContactPoint Contact;
    public Vector3 HitVelocity;

    /// <summary>In the current move of the sweep: met too steeply to hold the sphere, at <see cref="SlideAt"/> of the move.</summary>
    public bool Sliding;

    public float SlideAt;

    public ContactPoint Slide;
}
