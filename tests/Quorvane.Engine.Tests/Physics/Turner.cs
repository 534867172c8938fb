using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>Turns its object about the vertical axis by a fixed angle every frame, as a steady drag would.</summary>
public sealed class Turner : Behaviour
{
    public float DegreesPerFrame = 2f;

    public float Angle;

    protected override void Update()
    {
        Angle += DegreesPerFrame;
        Transform.LocalRotation = MathUtil.Yaw(Angle);
    }
}
