/*
 * Update drops a marker object to each new lowest ball position, and FixedUpdate eases the
 * camera's height toward that marker plus an offset.
 */
using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Gameplay;

/// <summary>Lowers the view as the ball descends; never follows it back up.</summary>
public sealed class CameraController : Behaviour
{
    public float damping = 0.45f;
    public float offsetY = 2;
    public GameObject? ballTarget;
    public GameObject platfromTarget = null!;
    /// <summary>
    /// Carried between fixed steps by SmoothDamp, so the easing continues smoothly.
    /// </summary>
    public Vector3 velocity;

    protected override void Update()
    {
        // With no live ball the marker stays put and the camera settles above it.
        if (GameObject.Alive(ballTarget) && ballTarget!.Transform.Position.Y < platfromTarget.Transform.Position.Y)
        {
            platfromTarget.Transform.Position = ballTarget.Transform.Position;
        }
    }

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        // Marker at Y 6 with offsetY 2 gives a target height of 8.
        var target = new Vector3(p.X, platfromTarget.Transform.Position.Y + offsetY, p.Z);
        var next = Smoothing.SmoothDamp(p, target, ref velocity, damping, Time.FixedDeltaTime);
        Transform.Position = new Vector3(p.X, next.Y, p.Z);
    }
}
