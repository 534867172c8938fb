using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Tests.Gameplay;

/// <summary>Sits on a fixture object and notes each contact begun or ended and each trigger volume entered.</summary>
internal sealed class ContactProbe : Behaviour
{
    /// <summary>The first contact normal of each contact begun, as the ball saw it.</summary>
    public List<Vector3> BallNormals { get; } = new();

    public int Exits { get; private set; }

    public List<Collider> Triggers { get; } = new();

    // This side sees the normal pointing away from itself; the ball sees it flipped.
    protected override void OnCollisionEnter(Collision collision) => BallNormals.Add(-collision.GetContact(0).Normal);

    protected override void OnCollisionExit(Collision collision) => Exits++;

    protected override void OnTriggerEnter(Collider other) => Triggers.Add(other);
}
