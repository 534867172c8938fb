using System.Numerics;
using Quorvane.Engine;
using Quorvane.Engine.Physics;

namespace Quorvane.Tests.Gameplay;

/// <summary>Sits on a fixture collider and notes each contact begun with it, as the ball saw it.</summary>
internal sealed class ContactProbe : Behaviour
{
    public List<Vector3> BallNormals { get; } = new();

    public int Exits { get; private set; }

    protected override void OnCollisionEnter(Collision collision) =>

        // This side sees the normal pointing at the ball's opposite; the ball sees it flipped.
        BallNormals.Add(-collision.GetContact(0).Normal);

    protected override void OnCollisionExit(Collision collision) => Exits++;
}
