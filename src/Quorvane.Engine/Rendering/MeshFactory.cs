using System.Buffers;
using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// Procedural meshes. Angles are degrees; the point at angle θ and radius r is (r cos θ, y, −r sin θ), so a positive
/// angle turns counter-clockwise seen from above, as <see cref="MathUtil.Yaw"/> does. Solids are centred on y = 0.
/// </summary>
public static class MeshFactory
{
    /// <summary>
    /// A ring segment: the prism over an annular sector, with its top and bottom outer edges bevelled.
    /// Make one per angular width and share it; turn each segment with its transform.
    /// </summary>
    public static Mesh Sector(
        float innerRadius,
        float outerRadius,
        float startDegrees,
        float endDegrees,
        float height,
        float bevel = 0.08f,
        float segmentsPerDegree = 0.25f,
        Color? color = null)
    {
        if (innerRadius < 0 || outerRadius <= innerRadius)
        {
            throw new ArgumentOutOfRangeException(nameof(outerRadius), $"Radii must satisfy 0 <= inner < outer (got {innerRadius}, {outerRadius}).");
        }

        if (endDegrees <= startDegrees || endDegrees - startDegrees > 360f)
        {
            throw new ArgumentOutOfRangeException(nameof(endDegrees), $"The angle range must be 0 < end - start <= 360 (got {startDegrees}..{endDegrees}).");
        }

        if (height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(height), "Height must be positive.");
        }

        var b = Math.Clamp(bevel, 0f, 0.49f * MathF.Min(height, outerRadius - innerRadius));
        var builder = new MeshBuilder();
        var profile = Profile(innerRadius, outerRadius, height, b);
        var span = endDegrees - startDegrees;
        var steps = Math.Max(1, (int)MathF.Ceiling(span * segmentsPerDegree));
        var full = span >= 360f - 1e-3f;
        Lathe(builder, profile, closed: innerRadius > 0, startDegrees, endDegrees, steps);
        if (!full)
        {
            Cap(builder, profile, startDegrees, atStart: true);
            Cap(builder, profile, endDegrees, atStart: false);
        }

        return builder.ToMesh($"Sector {startDegrees:0.#}..{endDegrees:0.#}", color);
    }

    /// <summary>An upright cylinder centred on the origin (the pole), with optional bevelled rims.</summary>
    public static Mesh Cylinder(float radius, float height, int slices = 40, float bevel = 0f, Color? color = null)
    {
        if (radius <= 0 || height <= 0 || slices < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "A cylinder needs a positive radius and height and at least 3 slices.");
        }

        var b = Math.Clamp(bevel, 0f, 0.49f * MathF.Min(height, radius));
        var builder = new MeshBuilder();
        Lathe(builder, Profile(0f, radius, height, b), closed: false, 0f, 360f, slices);
        return builder.ToMesh("Cylinder", color);
    }

    /// <summary>A flat cylinder with bevelled rims, for the goal platform.</summary>
    public static Mesh Disc(float radius, float height, int slices = 64, float bevel = 0.06f, Color? color = null) =>
        Cylinder(radius, height, slices, bevel, color);

    /// <summary>A UV sphere centred on the origin, with smooth normals.</summary>
    public static Mesh Sphere(float radius, int rings = 16, int slices = 24, Color? color = null)
    {
        if (radius <= 0 || rings < 2 || slices < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "A sphere needs a positive radius, at least 2 rings and 3 slices.");
        }

        var builder = new MeshBuilder();
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            for (var j = 0; j <= slices; j++)
            {
                var theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                builder.Add(n * radius, n, new Vector2((float)j / slices, (float)i / rings));
            }
        }

        var row = slices + 1;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = i * row + j;
                if (i > 0)
                {
                    builder.Triangle(a, a + row, a + 1);
                }

                if (i < rings - 1)
                {
                    builder.Triangle(a + 1, a + row, a + row + 1);
                }
            }
        }

        return builder.ToMesh("Sphere", color);
    }

    /// <summary>A flat quad on the x-z plane facing +y, centred on the origin; texture coordinates 0..1.</summary>
    public static Mesh Quad(float width = 1f, float depth = 1f, Color? color = null)
    {
        var builder = new MeshBuilder();
        float hx = width / 2, hz = depth / 2;
        var up = Vector3.UnitY;
        var a = builder.Add(new Vector3(-hx, 0, hz), up, new Vector2(0, 1));
        var b = builder.Add(new Vector3(hx, 0, hz), up, new Vector2(1, 1));
        var c = builder.Add(new Vector3(hx, 0, -hz), up, new Vector2(1, 0));
        var d = builder.Add(new Vector3(-hx, 0, -hz), up, new Vector2(0, 0));
        builder.Quad(a, b, c, d);
        return builder.ToMesh("Quad", color);
    }

    /// <summary>A box centred on the origin with flat faces.</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var builder = new MeshBuilder();
        var h = size / 2;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            var a = builder.Add(centre - du - dv, n, new Vector2(0, 0));
            var b = builder.Add(centre + du - dv, n, new Vector2(1, 0));
            var c = builder.Add(centre + du + dv, n, new Vector2(1, 1));
            var d = builder.Add(centre - du + dv, n, new Vector2(0, 1));
            builder.Quad(a, b, c, d);
        }

        return builder.ToMesh("Box", color);
    }

    /// <summary>
    /// Merges meshes, each placed by its own transform (row-vector matrices, as <see cref="Transform.LocalToWorld"/>),
    /// into as few meshes as fit 16-bit indices. Colours and texture coordinates are kept when any part has them.
    /// </summary>
    public static List<Mesh> Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "Combined") => Combine(parts, name, pooled: false);

    /// <summary>
    /// As <see cref="Combine(IReadOnlyList{ValueTuple{Mesh, Matrix4x4}}, string)"/>; with <paramref name="pooled"/> the
    /// meshes' arrays are rented from the shared pools and go back when each mesh is released.
    /// </summary>
    internal static List<Mesh> Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts, string name, bool pooled)
    {
        var result = new List<Mesh>();
        var start = 0;
        while (start < parts.Count)
        {
            var vertices = 0;
            var end = start;
            while (end < parts.Count && vertices + parts[end].Mesh.VertexCount <= Mesh.MaxVertices)
            {
                vertices += parts[end].Mesh.VertexCount;
                end++;
            }

            if (end == start)
            {
                throw new ArgumentException($"Mesh '{parts[start].Mesh.Name}' alone passes {Mesh.MaxVertices} vertices.", nameof(parts));
            }

            result.Add(CombineRange(parts, start, end, vertices, result.Count == 0 && end == parts.Count ? name : $"{name} {result.Count}", pooled));
            start = end;
        }

        return result;
    }

    private static Mesh CombineRange(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts, int start, int end, int vertexCount, string name, bool pooled)
    {
        var anyColor = false;
        var anyUv = false;
        var indexCount = 0;
        for (var p = start; p < end; p++)
        {
            anyColor |= parts[p].Mesh.HasColors;
            anyUv |= parts[p].Mesh.HasUv;
            indexCount += parts[p].Mesh.Indices.Length;
        }

        var pos = pooled ? ArrayPool<Vector3>.Shared.Rent(vertexCount) : new Vector3[vertexCount];
        var nor = pooled ? ArrayPool<Vector3>.Shared.Rent(vertexCount) : new Vector3[vertexCount];
        var col = !anyColor ? null : pooled ? ArrayPool<Color>.Shared.Rent(vertexCount) : new Color[vertexCount];
        var uv = !anyUv ? null : pooled ? ArrayPool<Vector2>.Shared.Rent(vertexCount) : new Vector2[vertexCount];
        var idx = pooled ? ArrayPool<ushort>.Shared.Rent(indexCount) : new ushort[indexCount];
        int v = 0, k = 0;
        for (var p = start; p < end; p++)
        {
            var (mesh, m) = parts[p];
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mirrored = m.GetDeterminant() < 0;
            var baseVertex = v;
            var src = mesh.Vertices;
            var srcN = mesh.Normals;
            for (var i = 0; i < src.Length; i++, v++)
            {
                pos[v] = Vector3.Transform(src[i], m);
                nor[v] = Vector3.Normalize(Vector3.TransformNormal(srcN[i], normalMatrix));
                if (col is not null)
                {
                    col[v] = mesh.HasColors ? mesh.Colors[i] : Color.White;
                }

                if (uv is not null)
                {
                    uv[v] = mesh.HasUv ? mesh.Uv[i] : Vector2.Zero;
                }
            }

            var si = mesh.Indices;
            for (var i = 0; i < si.Length; i += 3, k += 3)
            {
                idx[k] = (ushort)(si[i] + baseVertex);
                idx[k + 1] = (ushort)(si[mirrored ? i + 2 : i + 1] + baseVertex);
                idx[k + 2] = (ushort)(si[mirrored ? i + 1 : i + 2] + baseVertex);
            }
        }

        var combined = new Mesh(name);
        if (pooled)
        {
            combined.SetPooledData(pos, nor, idx, col, uv, vertexCount, indexCount);
        }
        else
        {
            combined.SetData(pos, nor, idx, col, uv);
        }

        return combined;
    }

    /// <summary>The cross-section in (radius, height), counter-clockwise with radius to the right and height up.</summary>
    private static Vector2[] Profile(float inner, float outer, float height, float bevel)
    {
        float yb = -height / 2, yt = height / 2;
        if (bevel <= 0)
        {
            return [new(inner, yb), new(outer, yb), new(outer, yt), new(inner, yt)];
        }

        return
        [
            new(inner, yb), new(outer - bevel, yb), new(outer, yb + bevel),
            new(outer, yt - bevel), new(outer - bevel, yt), new(inner, yt),
        ];
    }

    private static Vector3 At(Vector2 p, float degrees)
    {
        var a = degrees * MathUtil.Deg2Rad;
        return new Vector3(p.X * MathF.Cos(a), p.Y, -p.X * MathF.Sin(a));
    }

    /// <summary>Sweeps every edge of the profile about the y axis; each edge gets its own vertices, so creases stay sharp.</summary>
    private static void Lathe(MeshBuilder builder, Vector2[] profile, bool closed, float startDegrees, float endDegrees, int steps)
    {
        var edges = closed ? profile.Length : profile.Length - 1;
        var perimeter = 0f;
        for (var e = 0; e < edges; e++)
        {
            perimeter += Vector2.Distance(profile[e], profile[(e + 1) % profile.Length]);
        }

        var along = 0f;
        for (var e = 0; e < edges; e++)
        {
            var p0 = profile[e];
            var p1 = profile[(e + 1) % profile.Length];
            var d = p1 - p0;
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            var v0 = along / perimeter;
            along += d.Length();
            var v1 = along / perimeter;
            var first = builder.Count;
            for (var j = 0; j <= steps; j++)
            {
                var deg = startDegrees + (endDegrees - startDegrees) * j / steps;
                var a = deg * MathUtil.Deg2Rad;
                var radial = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
                var n = Vector3.Normalize(radial * n2.X + Vector3.UnitY * n2.Y);
                var u = (float)j / steps;
                builder.Add(At(p0, deg), n, new Vector2(u, v0));
                builder.Add(At(p1, deg), n, new Vector2(u, v1));
            }

            for (var j = 0; j < steps; j++)
            {
                var a = first + 2 * j;
                builder.Quad(a, a + 1, a + 3, a + 2);
            }
        }
    }

    /// <summary>The flat end of a sector: the profile as a convex polygon, facing away from the sector.</summary>
    private static void Cap(MeshBuilder builder, Vector2[] profile, float degrees, bool atStart)
    {
        var a = degrees * MathUtil.Deg2Rad;
        var tangent = new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a));
        var n = atStart ? -tangent : tangent;
        var first = builder.Count;
        foreach (var p in profile)
        {
            builder.Add(At(p, degrees), n, new Vector2(p.X, p.Y));
        }

        for (var i = 1; i < profile.Length - 1; i++)
        {
            builder.Triangle(first, first + i, first + i + 1);
        }
    }
}
