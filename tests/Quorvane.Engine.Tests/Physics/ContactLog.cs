using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>One callback as its receiver saw it.</summary>
public readonly record struct ContactEvent(string Kind, Collider Other, ContactPoint Contact, long Frame);

/// <summary>Writes down every collision and trigger callback its object receives.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<ContactEvent> Events = new();

    /// <summary>Stays are kept apart from <see cref="Events"/>: a resting contact raises one every step.</summary>
    public readonly List<ContactEvent> Stays = new();

    public Action<Collision>? Entered;

    public int Count(string kind)
    {
        var n = 0;
        foreach (var e in Events)
        {
            n += e.Kind == kind ? 1 : 0;
        }

        return n;
    }

    public ContactEvent First(string kind) => Events.First(e => e.Kind == kind);

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add(new ContactEvent("enter", collision.Collider, collision.GetContact(0), World!.Time.FrameCount));
        Entered?.Invoke(collision);
    }

    protected override void OnCollisionStay(Collision collision) =>
        Stays.Add(new ContactEvent("stay", collision.Collider, collision.GetContact(0), World!.Time.FrameCount));

    protected override void OnCollisionExit(Collision collision) =>
        Events.Add(new ContactEvent("exit", collision.Collider, collision.GetContact(0), World!.Time.FrameCount));

    protected override void OnTriggerEnter(Collider other) =>
        Events.Add(new ContactEvent("trigger", other, default, World!.Time.FrameCount));
}
