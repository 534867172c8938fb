using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// Triangles kept on the CPU: positions, normals, optional colours and texture coordinates, 16-bit indices.
/// Meshes are shared by reference; the backend uploads one once and again after <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>The GPU side takes 16-bit indices, so a mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    private static int s_nextId;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[]? _colors;
    private Vector2[]? _uv;
    private ushort[] _indices = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; set; }

    /// <summary>Unique per mesh for the life of the process.</summary>
    public int Id { get; }

    /// <summary>Goes up by one at every change of the data.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Per-vertex colours multiplied into the material colour; empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public ReadOnlySpan<Vector2> Uv => _uv;

    public ReadOnlySpan<ushort> Indices => _indices;

    public bool HasColors => _colors is not null;

    public bool HasUv => _uv is not null;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    public Bounds Bounds { get; private set; }

    /// <summary>Set by <see cref="Release"/>: the backend frees the GPU copy and never draws it again.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>The backend's handle for the uploaded copy; -1 before the first upload.</summary>
    internal int BackendSlot { get; set; } = -1;

    /// <summary>Which backend instance owns <see cref="BackendSlot"/>.</summary>
    internal int BackendOwner { get; set; }

    /// <summary>Replaces the data. Arrays are kept, not copied: do not write them afterwards without calling this again.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, ushort[] indices, Color[]? colors = null, Vector2[]? uv = null)
    {
        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices; at most {MaxVertices} fit 16-bit indices. Split it (MeshFactory.Combine does).", nameof(vertices));
        }

        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        }

        if (colors is not null && colors.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {vertices.Length} vertices.", nameof(colors));
        }

        if (uv is not null && uv.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {uv.Length} texture coordinates for {vertices.Length} vertices.", nameof(uv));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is past the last vertex ({vertices.Length - 1}).", nameof(indices));
            }
        }

        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        _colors = colors;
        _uv = uv;
        Bounds = Bounds.Of(vertices);
        Version++;
    }

    /// <summary>Frees the GPU copy at the backend's next sweep; for meshes made at run time that are no longer used.</summary>
    public void Release() => IsReleased = true;

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
