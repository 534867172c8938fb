/*
 * Checks the geometry that MeshFactory builds and the limits that Mesh enforces. One test runs
 * over a list of named shapes and looks at normals and winding, while others measure sectors by
 * volume, radii, angles and height. Further tests cover merging many transformed parts under the
 * vertex limit, and the version number that SetData raises. Expected values are computed from the
 * input sizes, so they do not depend on how the factory orders its vertices. Angles are in
 * degrees, and y is the height axis.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Rendering;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// The theory passes names instead of meshes, and Make turns each into a shape. A name added
    /// here needs a case there, or Make throws.
    /// </summary>
    public static TheoryData<string> Meshes => new() { "sector", "thin sector", "sector no bevel", "full ring", "cylinder", "disc", "sphere", "quad", "box" };

    private static Mesh Make(string name) => name switch
    {
        "sector" => MeshFactory.Sector(0.95f, 3f, 10f, 46f, 0.45f, 0.14f),
        "thin sector" => MeshFactory.Sector(0.95f, 3f, -3f, 2f, 0.3f, 0.1f, segmentsPerDegree: 2f),
        "sector no bevel" => MeshFactory.Sector(1f, 2f, 0f, 90f, 0.5f, 0f),
        "full ring" => MeshFactory.Sector(1f, 2f, 0f, 360f, 0.5f, 0.1f),
        "cylinder" => MeshFactory.Cylinder(0.85f, 60f, 40),
        "disc" => MeshFactory.Disc(3.2f, 0.5f, 64, 0.08f),
        "sphere" => MeshFactory.Sphere(0.42f, 16, 24),
        "quad" => MeshFactory.Quad(2f, 1f),
        "box" => MeshFactory.Box(new Vector3(1, 2, 3)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_mesh_fits_16_bit_indices_and_has_unit_normals_and_outward_faces(string name)
    {
        var mesh = Make(name);

        Assert.InRange(mesh.VertexCount, 3, Mesh.MaxVertices);
        Assert.True(mesh.TriangleCount > 0);
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }

        // Each non-degenerate triangle faces the side its vertex normals point to; culling would hide it otherwise.
        var v = mesh.Vertices;
        var normals = mesh.Normals;
        var ix = mesh.Indices;
        for (var i = 0; i < ix.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the triangle counts as
            // front, and its length is twice the area.
            var face = Vector3.Cross(v[ix[i + 1]] - v[ix[i]], v[ix[i + 2]] - v[ix[i]]);
            // A triangle with almost no area has no reliable direction to compare.
            if (face.Length() < 1e-7f)
            {
                continue;
            }

            // The sum needs no normalising, since only the sign of the dot product is used.
            var n = normals[ix[i]] + normals[ix[i + 1]] + normals[ix[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(1f, 2f, 0f, 90f, 0.5f)]
    [InlineData(0.95f, 3f, 30f, 66f, 0.45f)]
    [InlineData(1f, 2f, 0f, 360f, 0.5f)]
    public void An_unbevelled_sector_is_closed_and_holds_the_volume_of_its_annulus(float ri, float ro, float a0, float a1, float h)
    {
        var mesh = MeshFactory.Sector(ri, ro, a0, a1, h, bevel: 0f, segmentsPerDegree: 2f);

        // Signed volume by the divergence theorem: wrong winding or a missing face shows at once.
        var v = mesh.Vertices;
        var ix = mesh.Indices;
        var volume = 0f;
        for (var i = 0; i < ix.Length; i += 3)
        {
            // Each triangle forms a tetrahedron with the origin, with a sixth of the triple
            // product as its signed volume. In a closed mesh the parts outside the solid cancel
            // out.
            volume += Vector3.Dot(v[ix[i]], Vector3.Cross(v[ix[i + 1]], v[ix[i + 2]])) / 6f;
        }

        // Area of the ring slice times height. For radii 1 and 2, 90 degrees and height 0.5 this
        // is 1.5708 / 2 * 3 * 0.5, about 1.178. The 0.2 % tolerance allows for straight edges
        // standing in for arcs.
        var expected = (a1 - a0) * MathUtil.Deg2Rad / 2f * (ro * ro - ri * ri) * h;
        Assert.Equal(expected, volume, expected * 0.002f);
    }

    [Theory]
    [InlineData(0.95f, 3f, 10f, 46f, 0.45f, 0.14f)]
    [InlineData(1f, 2.5f, -30f, 30f, 0.3f, 0f)]
    [InlineData(0.5f, 3f, 300f, 359f, 0.6f, 0.2f)]
    public void A_sector_spans_exactly_its_radii_angles_and_height(float ri, float ro, float a0, float a1, float h, float bevel)
    {
        var mesh = MeshFactory.Sector(ri, ro, a0, a1, h, bevel);

        float minR = float.MaxValue, maxR = 0, minA = float.MaxValue, maxA = float.MinValue;
        foreach (var p in mesh.Vertices)
        {
            var r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            minR = MathF.Min(minR, r);
            maxR = MathF.Max(maxR, r);
            // Z is negated because angles grow from +x toward -z.
            var a = MathF.Atan2(-p.Z, p.X) * MathUtil.Rad2Deg;
            // With a0 = 300, a vertex at 300 degrees comes back as -60 and is lifted to 300. The
            // one degree of slack keeps a vertex that rounds to just under a0 from jumping a full
            // turn.
            if (a < a0 - 1)
            {
                a += 360; // angles past 180° come back from atan2 as negative
            }

            minA = MathF.Min(minA, a);
            maxA = MathF.Max(maxA, a);
        }

        Assert.Equal(ri, minR, 1e-4f);
        Assert.Equal(ro, maxR, 1e-4f);
        Assert.Equal(a0, minA, 1e-2f);
        Assert.Equal(a1, maxA, 1e-2f);
        Assert.Equal(-h / 2, mesh.Bounds.Min.Y, 1e-5f);
        Assert.Equal(h / 2, mesh.Bounds.Max.Y, 1e-5f);
    }

    [Fact]
    public void The_angle_convention_puts_90_degrees_toward_minus_z()
    {
        var mesh = MeshFactory.Sector(1f, 2f, 80f, 100f, 0.2f, 0f);

        // Between 80 and 100 degrees z runs from -2 to about -0.985, so the centre lies near
        // -1.49.
        Assert.True(mesh.Bounds.Center.Z < -1f);
        Assert.Equal(0f, mesh.Bounds.Center.X, 0.05f);
    }

    /// <summary>
    /// In order: inner radius above outer, negative inner radius, end angle before start, more than
    /// a full turn, and zero height.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f, 90f, 0.5f)]
    [InlineData(-1f, 1f, 0f, 90f, 0.5f)]
    [InlineData(1f, 2f, 90f, 10f, 0.5f)]
    [InlineData(1f, 2f, 0f, 400f, 0.5f)]
    [InlineData(1f, 2f, 0f, 90f, 0f)]
    public void A_sector_with_impossible_sizes_is_refused(float ri, float ro, float a0, float a1, float h) =>
        Assert.ThrowsAny<ArgumentException>(() => MeshFactory.Sector(ri, ro, a0, a1, h));

    [Fact]
    public void Combining_places_each_part_by_its_transform_and_splits_past_the_index_limit()
    {
        var segment = MeshFactory.Sector(1f, 3f, 0f, 36f, 0.4f, 0.1f, segmentsPerDegree: 4f, color: Color.White);
        var parts = new List<(Mesh, Matrix4x4)>();
        var perMesh = segment.VertexCount;
        // One mesh holds MaxVertices / perMesh whole parts, so three more must spill over into a
        // second mesh and no further.
        var count = Mesh.MaxVertices / perMesh + 3;
        for (var i = 0; i < count; i++)
        {
            // With row vectors the left matrix acts first: each part turns about the y axis, then
            // moves down 2 units per step.
            parts.Add((segment, Matrix4x4.CreateRotationY(i * 36 * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(0, -2f * i, 0)));
        }

        var merged = MeshFactory.Combine(parts);

        Assert.Equal(2, merged.Count);
        Assert.All(merged, m => Assert.InRange(m.VertexCount, 1, Mesh.MaxVertices));
        Assert.Equal(count * perMesh, merged.Sum(m => m.VertexCount));
        Assert.Equal(count * segment.Indices.Length, merged.Sum(m => m.Indices.Length));
        // The last part sits lowest, and half its height of 0.4 reaches below its centre.
        Assert.Equal(-2f * (count - 1) - 0.2f, merged[^1].Bounds.Min.Y, 1e-4f);
        Assert.All(merged, m => Assert.All(m.Normals.ToArray(), n => Assert.InRange(n.Length(), 0.999f, 1.001f)));

        // Each part's vertices and normals arrive moved and turned by its own transform.
        var (_, second) = parts[1];
        for (var i = 0; i < perMesh; i += 17)
        {
            var expected = Vector3.Transform(segment.Vertices[i], second);
            Assert.True(Vector3.Distance(expected, merged[0].Vertices[perMesh + i]) < 1e-4f);
            var expectedNormal = Vector3.TransformNormal(segment.Normals[i], second);
            Assert.True(Vector3.Distance(expectedNormal, merged[0].Normals[perMesh + i]) < 1e-4f);
        }
    }

    [Fact]
    public void A_mesh_refuses_more_vertices_than_16_bit_indices_reach_and_out_of_range_indices()
    {
        var mesh = new Mesh("big");
        var tooMany = new Vector3[Mesh.MaxVertices + 1];

        Assert.Throws<ArgumentException>(() => mesh.SetData(tooMany, new Vector3[tooMany.Length], [0, 1, 2]));
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[3], new Vector3[3], [0, 1, 3]));
        // Refused data must not count as a change, or the backend would upload for nothing.
        Assert.Equal(0, mesh.Version);
    }

    [Fact]
    public void Changing_the_data_raises_the_version_the_backend_uploads_by()
    {
        var mesh = MeshFactory.Quad();
        var before = mesh.Version;

        // The contents are equal, yet the version still rises: SetData counts calls and does not
        // compare data.
        mesh.SetData(mesh.Vertices.ToArray(), mesh.Normals.ToArray(), mesh.Indices.ToArray());

        Assert.Equal(before + 1, mesh.Version);
    }
}
