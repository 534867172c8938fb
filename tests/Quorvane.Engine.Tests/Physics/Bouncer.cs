using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>
/// Plays the ball as the game does: on a collision begin whose normal is not a side or underside contact it sets the
/// velocity straight up, and so on a stay while the ball is not rising; it keeps the highest point of each flight,
/// sampled at every fixed step.
/// </summary>
public sealed class Bouncer : Behaviour
{
    public readonly List<float> Apexes = new();

    public float Speed = 5f;

    public int Bounces;

    private float _highest = float.NegativeInfinity;

    protected override void FixedUpdate() => _highest = MathF.Max(_highest, Transform.Position.Y);

    protected override void OnCollisionStay(Collision collision)
    {
        if (GetComponent<Rigidbody>()!.Velocity.Y <= 0f)
        {
            OnCollisionEnter(collision);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var n = collision.GetContact(0).Normal;
        if (MathF.Abs(n.X) >= 0.9f || n.Y < -0.1f)
        {
            return;
        }

        if (float.IsFinite(_highest))
        {
            Apexes.Add(_highest);
        }

        _highest = float.NegativeInfinity;
        Bounces++;
        GetComponent<Rigidbody>()!.Velocity = new Vector3(0, Speed, 0);
    }
}
