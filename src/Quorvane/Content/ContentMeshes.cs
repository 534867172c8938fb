using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Content;

/// <summary>The procedural meshes of the game, made once per process and shared by every scene load.</summary>
public static class ContentMeshes
{
    private static readonly Lazy<Mesh> SegmentMesh = new(() =>
        MeshFactory.Sector(Tuning.RingInnerRadius, Tuning.RingOuterRadius, -RingLayout.SlotDegrees / 2, RingLayout.SlotDegrees / 2, Tuning.RingThickness, Tuning.RingBevel, 0.5f));

    private static readonly Lazy<Mesh> PoleMesh = new(() => MeshFactory.Cylinder(Tuning.PoleRadius, 2f, 48));

    private static readonly Lazy<Mesh> GoalMesh = new(() => MeshFactory.Disc(Tuning.RingOuterRadius, Tuning.RingThickness, 72, 0.1f));

    private static readonly Lazy<Mesh> GoalMarksMesh = new(BuildGoalMarks);

    private static readonly Lazy<Mesh> PlainBall = new(() => MeshFactory.Sphere(Tuning.BallRadius, 20, 28));

    private static readonly Dictionary<BallPattern, Mesh> Patterned = new();

    /// <summary>One 30° ring segment centred on the local +x axis.</summary>
    public static Mesh Segment => SegmentMesh.Value;

    /// <summary>The pole: two units tall at scale 1, centred on its origin.</summary>
    public static Mesh Pole => PoleMesh.Value;

    public static Mesh Goal => GoalMesh.Value;

    /// <summary>A chequered band laid on the goal's top face: the finish, seen from the rings above.</summary>
    public static Mesh GoalMarks => GoalMarksMesh.Value;

    /// <summary>Squares of the goal's chequered band, light and dark by turns.</summary>
    public const int GoalMarkSquares = 24;

    private static Mesh BuildGoalMarks()
    {
        var light = new Color(1f, 1f, 1f, 1f);
        var dark = new Color(0.13f, 0.13f, 0.16f, 1f);
        var step = 360f / GoalMarkSquares;
        var parts = new List<(Mesh, Matrix4x4)>(GoalMarkSquares);
        for (var k = 0; k < GoalMarkSquares; k++)
        {
            var square = MeshFactory.Sector(
                Tuning.RingOuterRadius * 0.62f, Tuning.RingOuterRadius * 0.9f, k * step, (k + 1) * step, 0.03f, 0f, 0.5f, k % 2 == 0 ? light : dark);
            parts.Add((square, Matrix4x4.Identity));
        }

        return MeshFactory.Combine(parts, "GoalMarks").Single();
    }

    /// <summary>
    /// Makes every mesh the game scene uses, all of them lazily made and safe to make from any thread: a start makes
    /// them on a spare core while the window opens, ahead of the first scene's build.
    /// </summary>
    public static void Prepare()
    {
        _ = Segment;
        _ = Pole;
        _ = Goal;
        _ = GoalMarks;
        foreach (var skin in BallSkins.All)
        {
            _ = Ball(skin.Pattern);
        }
    }

    /// <summary>A ball whose black details are baked into its vertex colours, so any tint leaves them black.</summary>
    public static Mesh Ball(BallPattern pattern)
    {
        if (pattern == BallPattern.Plain)
        {
            return PlainBall.Value;
        }

        lock (Patterned)
        {
            if (!Patterned.TryGetValue(pattern, out var mesh))
            {
                mesh = Paint(MeshFactory.Sphere(Tuning.BallRadius, 28, 36), pattern);
                Patterned[pattern] = mesh;
            }

            return mesh;
        }
    }

    private static Mesh Paint(Mesh sphere, BallPattern pattern)
    {
        var vertices = sphere.Vertices.ToArray();
        var normals = sphere.Normals.ToArray();
        var colors = new Color[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            colors[i] = BallPatterns.IsBlack(pattern, Vector3.Normalize(normals[i])) ? Color.Black : Color.White;
        }

        var mesh = new Mesh($"Ball {pattern}");
        mesh.SetData(vertices, normals, sphere.Indices.ToArray(), colors);
        return mesh;
    }
}
