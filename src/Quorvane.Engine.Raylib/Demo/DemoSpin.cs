namespace Quorvane.Engine.Raylib.Demo;

/// <summary>Turns the demo tower slowly about the y axis.</summary>
internal sealed class DemoSpin : Behaviour
{
    public float DegreesPerSecond = 12f;

    private float _angle;

    protected override void Update()
    {
        _angle += DegreesPerSecond * World!.Time.DeltaTime;
        Transform.LocalRotation = MathUtil.Yaw(_angle);
    }
}
