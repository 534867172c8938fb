using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Storage;

namespace Quorvane.Bench.Physics;

/// <summary>
/// One headless frame (1/60 s): an empty world, and a 50-ring tower of 500 sector segments turning under a bouncing
/// ball. The steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private World _empty = null!;
    private World _tower = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new MemoryKeyValueStore(), new Log());

        _tower = new World(new MemoryKeyValueStore(), new Log());
        var tower = _tower.CreateObject("Tower");
        tower.AddComponent<TowerSpin>();
        for (var r = 0; r < 50; r++)
        {
            var ring = _tower.CreateObject($"Ring{r}", tower.Transform);
            ring.Transform.LocalPosition = new Vector3(0, -3f * r, 0);
            ring.Transform.LocalRotation = MathUtil.Yaw(r * 17f);
            for (var s = 0; s < 10; s++)
            {
                var segment = _tower.CreateObject($"Seg{s}", ring.Transform);
                segment.AddComponent<SectorCollider>().Set(1f, 2.2f, s * 36f, (s + 1) * 36f, 0.4f);
            }
        }

        var ball = _tower.CreateObject("Ball");
        ball.Transform.Position = new Vector3(1.6f, 2f, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<BallBounce>();

        // Reach the steady state: pools, buffers and caches at their working size.
        for (var i = 0; i < 600; i++)
        {
            _empty.Tick(Frame);
            _tower.Tick(Frame);
        }
    }

    [Benchmark]
    public void EmptyFrame() => _empty.Tick(Frame);

    [Benchmark]
    public void TowerFrameWithBouncingBall() => _tower.Tick(Frame);

    /// <summary>Turns the tower as a steady drag would.</summary>
    public sealed class TowerSpin : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 2f;
            Transform.LocalRotation = MathUtil.Yaw(_angle);
        }
    }

    /// <summary>Sends the ball straight up on every landing, as the game does.</summary>
    public sealed class BallBounce : Behaviour
    {
        protected override void OnCollisionEnter(Collision collision)
        {
            var n = collision.GetContact(0).Normal;
            if (MathF.Abs(n.X) < 0.9f && n.Y >= -0.1f)
            {
                GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 5f, 0);
            }
        }
    }
}
