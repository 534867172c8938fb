using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Rendering;

/// <summary>A bare world and small scenes built the way the game builds its tower.</summary>
internal static class RenderFixture
{
    public const float Frame = 1f / 60;

    public static World NewWorld()
    {
        var world = new World(new MemoryKeyValueStore(), new Log(), seed: 7);
        world.Tick(Frame);
        return world;
    }

    /// <summary>A camera at (0, y, 12) looking slightly down at the y axis, tagged as the main one.</summary>
    public static Camera AddCamera(World world, float y = 4f, float fov = 50f)
    {
        var go = world.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = new Vector3(0, y, 12);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.LookAt(new Vector3(0, y - 3, 0));
        return cam;
    }

    /// <summary>A ring at height <paramref name="y"/>: ten 36° segments sharing one mesh, the ones in <paramref name="hazards"/> red.</summary>
    public static GameObject AddRing(World world, float y, Mesh segment, Material plain, Material hazard, params int[] hazards)
    {
        var ring = world.CreateObject($"Ring {y}");
        ring.Transform.Position = new Vector3(0, y, 0);
        ring.AddComponent<MeshBatch>();
        for (var i = 0; i < 10; i++)
        {
            var seg = ring.CreateChild($"Segment {i}");
            seg.Transform.LocalRotation = MathUtil.Yaw(i * 36);
            var r = seg.AddComponent<MeshRenderer>();
            r.Mesh = segment;
            r.SharedMaterial = Array.IndexOf(hazards, i) >= 0 ? hazard : plain;
        }

        return ring;
    }

    public static Mesh Segment() => MeshFactory.Sector(1f, 3f, 1f, 35f, 0.4f, 0.08f);
}
