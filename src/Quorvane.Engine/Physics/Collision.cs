using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Physics;

/// <summary>
/// What a behaviour learns when a contact begins, stays or ends: the other collider and the contact points. The engine
/// reuses these objects; read what you need inside the callback instead of keeping the object.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(2);

    /// <summary>The collider that was touched (the other one, seen from the receiver).</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other collider relative to the receiver, taken just before the contact changed it.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount => _contacts.Count;

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public ContactPoint GetContact(int index) => _contacts[index];

    internal void Set(Collider other, Vector3 relativeVelocity, ContactPoint contact)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _contacts.Clear();
        _contacts.Add(contact);
    }

    internal void AddContact(ContactPoint contact) => _contacts.Add(contact);

    internal void Clear()
    {
        Collider = null!;
        RelativeVelocity = default;
        _contacts.Clear();
    }
}
