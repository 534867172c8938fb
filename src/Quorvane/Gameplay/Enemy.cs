using Quorvane.Audio;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Gameplay;

/// <summary>A hazard segment: touching it from any side loses the run unless the ball is in power mode.</summary>
public sealed class Enemy : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(Tags.Player))
        {
            return;
        }

        collision.GameObject.GetComponent<Ball>()?.CollideEnemy(GetComponent<Collider>()!);
        SoundManager.I.MyVibrate();
    }
}
