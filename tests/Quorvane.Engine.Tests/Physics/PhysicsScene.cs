using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>A small tower scene: a turning root, rings of sector segments, and balls, stepped frame by frame.</summary>
internal sealed class PhysicsScene
{
    public const float Step = Time.FixedDeltaTime;

    public PhysicsScene()
    {
        World = new World(new MemoryKeyValueStore(), new Log());
        Tower = World.CreateObject("Tower");
    }

    public World World { get; }

    public GameObject Tower { get; }

    /// <summary>Ring segment angles in degrees: segment i covers [i·360/n, (i+1)·360/n].</summary>
    public static float SegmentStart(int i, int count) => i * 360f / count;

    /// <summary>The world point at angle θ (degrees, yaw sense), radius r and height y.</summary>
    public static Vector3 Polar(float degrees, float radius, float y)
    {
        var a = degrees * MathUtil.Deg2Rad;
        return new Vector3(radius * MathF.Cos(a), y, -radius * MathF.Sin(a));
    }

    /// <summary>A ring under the tower at height <paramref name="y"/>, with the listed segments left out as gaps.</summary>
    public GameObject Ring(float y, int segments = 10, float inner = 1f, float outer = 2.2f, float height = 0.4f, params int[] gaps)
    {
        var ring = World.CreateObject($"Ring{y}", Tower.Transform);
        ring.Transform.LocalPosition = new Vector3(0, y, 0);
        for (var i = 0; i < segments; i++)
        {
            if (Array.IndexOf(gaps, i) >= 0)
            {
                continue;
            }

            var seg = World.CreateObject($"Seg{i}", ring.Transform);
            seg.Tag = "Ground";
            var c = seg.AddComponent<SectorCollider>();
            c.Set(inner, outer, SegmentStart(i, segments), SegmentStart(i + 1, segments), height);
            seg.AddComponent<ContactLog>();
        }

        return ring;
    }

    public Ball Ball(Vector3 position, float radius = 0.25f, bool gravity = true)
    {
        var go = World.CreateObject("Ball");
        go.Tag = "Player";
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        var log = go.AddComponent<ContactLog>();
        return new Ball(go, body, sphere, log);
    }

    /// <summary>Runs whole fixed steps (one per frame).</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Tick(Step);
        }
    }

    /// <summary>Runs fixed steps until <paramref name="done"/> holds or the limit passes; false on the limit.</summary>
    public bool StepUntil(Func<bool> done, int limit = 2000)
    {
        for (var i = 0; i < limit; i++)
        {
            World.Tick(Step);
            if (done())
            {
                return true;
            }
        }

        return false;
    }
}
