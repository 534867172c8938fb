using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>A dynamic sphere and another collider that touch (or overlap, for a trigger pair); pooled.</summary>
internal sealed class ContactPair
{
    public readonly Collision ForSphere = new();
    public readonly Collision ForOther = new();

    public long Key;
    public Collider Sphere = null!;
    public Collider Other = null!;
    public bool IsTrigger;

    // The objects' lives when the pair began: a reused copy must not hear how a contact of its last life ended.
    public int SphereLife;
    public int OtherLife;

    /// <summary>The last step in which the pair touched; a pair not seen in a step has ended.</summary>
    public int LastStep;

    /// <summary>The latest measurement, seen from the sphere (normal from the other toward the sphere).</summary>
    public ContactPoint Last;

    public Vector3 LastVelocity;

    public void Reset()
    {
        Sphere = null!;
        Other = null!;
        ForSphere.Clear();
        ForOther.Clear();
    }
}
