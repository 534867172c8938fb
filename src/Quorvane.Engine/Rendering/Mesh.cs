using System.Buffers;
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

    private static int _nextId;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[]? _colors;
    private Vector2[]? _uv;
    private ushort[] _indices = [];
    private int _vertexCount;
    private int _indexCount;

    // The arrays are rented (longer than the counts) and go back to their pools on release.
    private bool _pooled;

    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; set; }

    /// <summary>Unique per mesh for the life of the process.</summary>
    public int Id { get; }

    /// <summary>Goes up by one at every change of the data.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _vertexCount);

    /// <summary>Per-vertex colours multiplied into the material colour; empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => _colors is null ? default : _colors.AsSpan(0, _vertexCount);

    public ReadOnlySpan<Vector2> Uv => _uv is null ? default : _uv.AsSpan(0, _vertexCount);

    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    public bool HasColors => _colors is not null;

    public bool HasUv => _uv is not null;

    public int VertexCount => _vertexCount;

    public int TriangleCount => _indexCount / 3;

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

        ReturnPooled();
        Keep(vertices, normals, indices, colors, uv, vertices.Length, indices.Length);
    }

    /// <summary>Frees the GPU copy at the backend's next sweep; for meshes made at run time that are no longer used.</summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        ReturnPooled();
    }

    /// <summary>
    /// Takes arrays rented from the shared pools, of which the first <paramref name="vertexCount"/> vertices and
    /// <paramref name="indexCount"/> indices are the mesh (already checked by the maker); <see cref="Release"/>
    /// gives them back, so a mesh made again and again at run time (a merged batch) allocates nothing once warm.
    /// </summary>
    internal void SetPooledData(Vector3[] vertices, Vector3[] normals, ushort[] indices, Color[]? colors, Vector2[]? uv, int vertexCount, int indexCount)
    {
        ReturnPooled();
        Keep(vertices, normals, indices, colors, uv, vertexCount, indexCount);
        _pooled = true;
    }

    private void Keep(Vector3[] vertices, Vector3[] normals, ushort[] indices, Color[]? colors, Vector2[]? uv, int vertexCount, int indexCount)
    {
        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        _colors = colors;
        _uv = uv;
        _vertexCount = vertexCount;
        _indexCount = indexCount;
        Bounds = Bounds.Of(Vertices);
        Version++;
    }

    private void ReturnPooled()
    {
        if (!_pooled)
        {
            return;
        }

        // Once back in a pool another mesh may write them: this one keeps nothing of them.
        _pooled = false;
        ArrayPool<Vector3>.Shared.Return(_vertices);
        ArrayPool<Vector3>.Shared.Return(_normals);
        ArrayPool<ushort>.Shared.Return(_indices);
        if (_colors is not null)
        {
            ArrayPool<Color>.Shared.Return(_colors);
        }

        if (_uv is not null)
        {
            ArrayPool<Vector2>.Shared.Return(_uv);
        }

        _vertices = [];
        _normals = [];
        _indices = [];
        _colors = null;
        _uv = null;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
