using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>Growing vertex and index lists that the factory fills; faces wind counter-clockwise seen from their normal's side.</summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uv = new();
    public readonly List<ushort> Indices = new();

    public int Count => Positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (Positions.Count >= Mesh.MaxVertices)
        {
            throw new InvalidOperationException($"A generated mesh would pass {Mesh.MaxVertices} vertices; lower its detail.");
        }

        Positions.Add(position);
        Normals.Add(normal);
        Uv.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A triangle, turned so it faces where its vertex normals point.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0)
        {
            (b, c) = (c, b);
        }

        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>A quad a-b-c-d around its edge; the diagonals decide its facing, so a quad with one collapsed edge still turns right.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        var face = Vector3.Cross(Positions[c] - Positions[a], Positions[d] - Positions[b]);
        var n = Normals[a] + Normals[b] + Normals[c] + Normals[d];
        if (Vector3.Dot(face, n) < 0)
        {
            (b, d) = (d, b);
        }

        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
        Indices.Add((ushort)a);
        Indices.Add((ushort)c);
        Indices.Add((ushort)d);
    }

    public Mesh ToMesh(string name, Color? color)
    {
        var mesh = new Mesh(name);
        Color[]? colors = null;
        if (color is { } c)
        {
            colors = new Color[Positions.Count];
            Array.Fill(colors, c);
        }

        mesh.SetData(Positions.ToArray(), Normals.ToArray(), Indices.ToArray(), colors, Uv.ToArray());
        return mesh;
    }
}
