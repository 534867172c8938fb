using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Raylib.Demo;

/// <summary>
/// Bounces the demo ball on the top ring: a burst of particles and a splash mark at each landing, a shadow that
/// shrinks as the ball rises. The marks are a small pool reused in turn, each fading out.
/// </summary>
internal sealed class DemoBall : Behaviour
{
    public float Radius = 0.42f;
    public float Surface;
    public float Height = 1.6f;
    public float Period = 0.9f;
    public ParticleSystem? Burst;
    public SpriteRenderer? Shadow;
    public Transform? Ring;
    public SpriteRenderer[] Marks = [];

    private float _phase = 0.35f;
    private int _nextMark;

    protected override void Update()
    {
        var dt = World!.Time.DeltaTime;
        var before = _phase;
        _phase = (_phase + dt / Period) % 1f;
        if (_phase < before)
        {
            Land();
        }

        var lift = MathF.Sin(_phase * MathF.PI) * Height;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, Surface + Radius + lift, p.Z);

        // Squash a little near the ground, stretch in flight.
        var stretch = 1f - 0.12f * MathF.Cos(_phase * MathF.Tau);
        Transform.LocalScale = new Vector3(1f / MathF.Sqrt(stretch), stretch, 1f / MathF.Sqrt(stretch));
        if (Shadow is not null)
        {
            var k = 1f - lift / (Height * 2.2f);
            Shadow.Size = new Vector2(Radius * 2.1f * k, Radius * 2.1f * k);
            Shadow.Alpha = 0.35f * k;
        }

        for (var i = 0; i < Marks.Length; i++)
        {
            var m = Marks[i];
            if (m.Enabled)
            {
                m.Alpha -= dt * 0.45f;
                m.Enabled = m.Alpha > 0;
            }
        }
    }

    private void Land()
    {
        Burst?.Play();
        if (Marks.Length == 0 || Ring is null)
        {
            return;
        }

        var mark = Marks[_nextMark];
        _nextMark = (_nextMark + 1) % Marks.Length;
        var p = Transform.Position;
        mark.Transform.Position = new Vector3(p.X, Surface, p.Z);
        mark.Transform.Rotation = MathUtil.Yaw(_nextMark * 67f);
        mark.Color = Burst?.SharedMaterial?.Color.WithAlpha(0.95f) ?? Color.White;
        mark.Enabled = true;
    }
}
