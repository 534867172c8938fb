/*
 * Defines the tower once for both renderers under comparison. The bare loop reads the meshes,
 * colours and matrix functions directly, while Build makes the same scene from game objects for
 * the engine. The two paths place things separately, so a change to a position, angle or hazard
 * rule must reach both, or the timings compare different scenes.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Bench.Rendering;

/// <summary>The measured scene: 50 rings of 10 segments on a pole, a ball, a sky, the game's camera.</summary>
internal sealed class BenchTower
{
    public const int Rings = 50;
    public const int Segments = 10;
    public const float Spacing = 2.4f;

    public static readonly Vector3 CameraPosition = new(0, 6.0f, 15.5f);
    public static readonly Vector3 CameraTarget = new(0, -2.6f, 0);
    public const float FieldOfView = 46f;

    public static readonly Color SkyTop = new(0.33f, 0.70f, 0.98f);
    public static readonly Color SkyBottom = new(1.0f, 0.80f, 0.86f);

    /// <summary>
    /// The sector runs from 0.6 to 35.4 degrees within a 36 degree step, which leaves a gap of 1.2
    /// degrees between neighbours.
    /// </summary>
    public readonly Mesh Segment = MeshFactory.Sector(0.95f, 3.0f, 0.6f, 35.4f, 0.45f, 0.13f);
    /// <summary>
    /// The length is 50 * 2.4 + 18 = 138. PolePosition repeats this sum, so change them together.
    /// </summary>
    public readonly Mesh Pole = MeshFactory.Cylinder(0.85f, Rings * Spacing + 18f, 48);
    public readonly Mesh Ball = MeshFactory.Sphere(0.42f, 20, 28);
    public readonly Material Plain = new("Plain", ShaderKind.Lit, new Color(0.55f, 0.6f, 0.98f));
    public readonly Material Hazard = new("Hazard", ShaderKind.Lit, new Color(0.92f, 0.13f, 0.19f)) { Pattern = SurfacePattern.Stripes };
    public readonly Material PoleMaterial = new("Pole", ShaderKind.Lit, new Color(0.97f, 0.96f, 0.94f));
    public readonly Material BallMaterial = new("Ball", ShaderKind.Lit, new Color(1.0f, 0.52f, 0.10f));

    /// <summary>
    /// Ring 0 has no hazards. On the others, stepping by 3 modulo 10 meets each remainder once over
    /// ten segments, so exactly two fall below 2: on ring 1, segments 1 (10) and 8 (31).
    /// </summary>
    public static bool IsHazard(int ring, int segment) => ring > 0 && (ring * 7 + segment * 3) % 10 < 2;

    /// <summary>
    /// The height works out as -138 / 2 + 8 = -61.
    /// </summary>
    public static Vector3 PolePosition => new(0, -(Rings * Spacing + 18f) / 2 + 8f, 0);

    /// <summary>
    /// The 0.42 repeats the radius of the Ball mesh.
    /// </summary>
    public static Vector3 BallPosition => new(0, 0.225f + 0.42f + 0.8f, 2.0f);

    /// <summary>
    /// Turns first and then moves down the axis, so a ring spins in place; ring 3 sits at y = -7.2
    /// at any angle.
    /// </summary>
    public static Matrix4x4 RingMatrix(int ring, float towerDegrees) =>
        Matrix4x4.CreateFromQuaternion(MathUtil.Yaw(towerDegrees)) * Matrix4x4.CreateTranslation(0, -ring * Spacing, 0);

    public static Matrix4x4 SegmentMatrix(int segment) => Matrix4x4.CreateFromQuaternion(MathUtil.Yaw(segment * 36f));

    /// <summary>Builds the scene as game objects; with <paramref name="batched"/> each ring has a <see cref="MeshBatch"/>.</summary>
    public Transform Build(World world, bool batched)
    {
        var sky = new Material("Sky", ShaderKind.Sky);
        sky.SetColor(Material.SkyTop, SkyTop);
        sky.SetColor(Material.SkyBottom, SkyBottom);
        RenderSettings.Of(world).Skybox = sky;

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        // Aimed after the position is set, since the direction to the target depends on where the
        // camera stands.
        cam.LookAt(CameraTarget);

        var tower = world.CreateObject("Tower");
        var pole = tower.CreateChild("Pole");
        pole.Transform.LocalPosition = PolePosition;
        var pr = pole.AddComponent<MeshRenderer>();
        pr.Mesh = Pole;
        pr.SharedMaterial = PoleMaterial;
        for (var r = 0; r < Rings; r++)
        {
            var ring = tower.CreateChild($"Ring {r}");
            ring.Transform.LocalPosition = new Vector3(0, -r * Spacing, 0);
            if (batched)
            {
                ring.AddComponent<MeshBatch>();
            }

            for (var s = 0; s < Segments; s++)
            {
                var seg = ring.CreateChild($"Segment {s}");
                // Must give the same 36 degree steps as SegmentMatrix.
                seg.Transform.LocalRotation = MathUtil.Yaw(s * 36f);
                var sr = seg.AddComponent<MeshRenderer>();
                // All segments share one mesh and one of two materials, so the renderer is free to
                // group them.
                sr.Mesh = Segment;
                sr.SharedMaterial = IsHazard(r, s) ? Hazard : Plain;
            }
        }

        var ball = world.CreateObject("Ball");
        ball.Transform.Position = BallPosition;
        var br = ball.AddComponent<MeshRenderer>();
        br.Mesh = Ball;
        br.SharedMaterial = BallMaterial;
        // Turning this transform carries the pole and rings along. The ball is a separate root
        // object and stays put, as it does in the bare loop.
        return tower.Transform;
    }
}
