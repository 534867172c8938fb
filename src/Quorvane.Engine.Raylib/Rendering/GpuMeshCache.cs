/*
 * Hands out a raylib mesh for an engine mesh, found through a slot index stored on the engine mesh
 * itself. Get returns the matching entry, refreshes it, or fills a slot through Upload. EndFrame
 * empties the slots of dead meshes, which Get then reuses. Get, EndFrame and Dispose create or
 * free GPU buffers, so they need the window's GL context.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Quorvane.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copies of engine meshes: uploaded on first use, uploaded again when the mesh's version changes, and freed
/// when the mesh is released or no longer referenced anywhere (checked every few seconds).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int SweepEveryFrames = 120;
    private static int _nextOwner;

    /// <summary>
    /// Tells this cache's slots from another's: a slot number written by a different cache fails
    /// the owner check in Get.
    /// </summary>
    private readonly int _owner = Interlocked.Increment(ref _nextOwner);
    /// <summary>
    /// Indexed by the slot kept on each mesh, so entries are not shifted when one goes: an emptied
    /// entry has Id 0 and its index waits in _free.
    /// </summary>
    private readonly List<Entry> _entries = new();
    private readonly Stack<int> _free = new();
    private int _frames;

    public int Count => _entries.Count - _free.Count;

    public RlMesh Get(EngineMesh mesh)
    {
        var slot = mesh.BackendSlot;
        // The slot alone proves nothing: it may have been emptied or given to another mesh since,
        // so the entry's Id must match too.
        if (mesh.BackendOwner == _owner && slot >= 0 && slot < _entries.Count && _entries[slot].Id == mesh.Id)
        {
            var e = _entries[slot];
            if (e.Version == mesh.Version)
            {
                return e.Gpu;
            }

            UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            // Entry is a struct and e a copy: without this write the list would keep the handles
            // just unloaded.
            _entries[slot] = e;
            return e.Gpu;
        }

        var entry = new Entry { Id = mesh.Id, Version = mesh.Version, Gpu = Upload(mesh), Source = new WeakReference<EngineMesh>(mesh) };
        if (_free.Count > 0)
        {
            slot = _free.Pop();
            _entries[slot] = entry;
        }
        else
        {
            slot = _entries.Count;
            _entries.Add(entry);
        }

        mesh.BackendOwner = _owner;
        mesh.BackendSlot = slot;
        return entry.Gpu;
    }

    /// <summary>Called once a frame; every so often frees what is released or gone.</summary>
    public void EndFrame()
    {
        if (++_frames % SweepEveryFrames != 0)
        {
            return;
        }

        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Id == 0)
            {
                continue;
            }

            // The weak reference lets a mesh be collected while its GPU copy still exists; mesh is
            // then null here.
            if (!e.Source!.TryGetTarget(out var mesh) || mesh.IsReleased)
            {
                UnloadMesh(e.Gpu);
                _entries[i] = default;
                _free.Push(i);
                if (mesh is not null)
                {
                    // Released but still alive: -1 makes a later Get upload it afresh.
                    mesh.BackendSlot = -1;
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            if (e.Id != 0)
            {
                UnloadMesh(e.Gpu);
            }
        }

        _entries.Clear();
        _free.Clear();
    }

    private static RlMesh Upload(EngineMesh mesh)
    {
        var m = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        mesh.Vertices.CopyTo(m.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(m.NormalsAs<Vector3>());
        mesh.Indices.CopyTo(m.IndicesAs<ushort>());
        if (mesh.HasColors)
        {
            m.AllocColors();
            var dst = m.ColorsAs<RlColor>();
            var src = mesh.Colors;
            for (var i = 0; i < src.Length; i++)
            {
                dst[i] = RaylibColors.ToRaylib(src[i]);
            }
        }

        if (mesh.HasUv)
        {
            m.AllocTexCoords();
            mesh.Uv.CopyTo(m.TexCoordsAs<Vector2>());
        }

        UploadMesh(ref m, false);

        // The GPU has its copy. Drawing needs only the buffers, and the index pointer set (it picks indexed drawing).
        FreeCpuCopy(ref m);
        return m;
    }

    /// <summary>
    /// Takes the mesh by ref so the nulls reach the caller's struct: UnloadMesh later frees these
    /// same pointers, and a stale one would be freed twice.
    /// </summary>
    private static unsafe void FreeCpuCopy(ref RlMesh m)
    {
        MemFree(m.Vertices);
        MemFree(m.Normals);
        MemFree(m.Colors);
        MemFree(m.TexCoords);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.TexCoords = null;
    }

    private struct Entry
    {
        public int Id;
        public int Version;
        public RlMesh Gpu;
        public WeakReference<EngineMesh>? Source;
    }
}
