using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>What a behaviour learns when a contact begins or ends: the other collider and the contact points.</summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(2);

    /// <summary>The collider that was touched (the other one, seen from the receiver).</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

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
}
