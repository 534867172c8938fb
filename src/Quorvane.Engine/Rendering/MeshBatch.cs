using System.Numerics;
using System.Runtime.InteropServices;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// Draws the mesh renderers on this object and below it as one merged mesh per material (one draw call each instead
/// of one per renderer) while none of them has moved against this object, changed mesh or material, or been shown or
/// hidden. The root itself may move and turn freely. When something changes, the renderers are drawn one by one
/// again; once they have stayed unchanged for <see cref="RebuildAfterStableFrames"/> frames the batch is rebuilt.
/// Put one on each ring: while the ring is whole it costs one draw per material, and when it breaks and its segments
/// fly, each segment draws on its own. The members and their box are gathered on the first frame that sees the
/// batch, and the merged meshes made only once the box is in view, so a tall tower merges only what is drawn.
/// </summary>
public sealed class MeshBatch : Component
{
    public const int RebuildAfterStableFrames = 30;

    private readonly List<Member> _members = new();
    private readonly List<BatchPart> _parts = new();

    [NotCopied]
    private bool _built;

    [NotCopied]
    private bool _merged;

    [NotCopied]
    private bool _valid;

    [NotCopied]
    private int _stableFrames;

    /// <summary>Whether the merged meshes drew this object's renderers at the last frame.</summary>
    public bool IsMerged => _built && _merged && _valid;

    /// <summary>Whether the members and their box are known.</summary>
    internal bool IsGathered => _built;

    /// <summary>Whether the members matched what was gathered at the last check.</summary>
    internal bool IsValid => _built && _valid;

    /// <summary>Whether the merged meshes are made; until then the batch only knows its members and their box.</summary>
    internal bool HasMergedMeshes => _built && _merged;

    /// <summary>How many times the merged meshes were made (the first build counts).</summary>
    [field: NotCopied]
    public int BuildCount { get; private set; }

    internal List<BatchPart> Parts => _parts;

    /// <summary>The merged geometry's box in the root's space (before merging, the members' boxes around it).</summary>
    [field: NotCopied]
    internal Bounds LocalBounds { get; private set; }

    /// <summary>The render list's stamp of the last frame the merged meshes were drawn.</summary>
    [field: NotCopied]
    internal int CoveredStamp { get; set; }

    /// <summary>Rebuild at the next frame, after adding or removing renderers below the root.</summary>
    public void Invalidate() => _built = false;

    /// <summary>Gathers the members and their box when not yet done, so the batch can be culled before any merging.</summary>
    internal void EnsureGathered()
    {
        if (!_built)
        {
            Gather();
            _valid = true;
        }
    }

    /// <summary>
    /// Checks the members against what was gathered; true when the merged meshes may stand for them this frame
    /// (made with <see cref="Merge"/> when the batch is drawn).
    /// </summary>
    internal bool Refresh()
    {
        if (!_built)
        {
            EnsureGathered();
            return true;
        }

        var matchesBuilt = true;
        var matchesLastFrame = true;
        var members = CollectionsMarshal.AsSpan(_members);
        for (var i = 0; i < members.Length; i++)
        {
            ref var m = ref members[i];
            var now = Observe(m.Renderer);
            matchesBuilt &= m.Built.SameAs(in now, m.BuiltMaterials, m.Renderer);
            if (!m.Seen.SameAs(in now, m.SeenMaterials, m.Renderer))
            {
                matchesLastFrame = false;
                m.Seen = now;
                m.SeenMaterials = Snapshot(m.Renderer, m.SeenMaterials);
            }
        }

        if (matchesBuilt)
        {
            _stableFrames = 0;
            return _valid = true;
        }

        _stableFrames = matchesLastFrame ? _stableFrames + 1 : 0;
        if (_stableFrames >= RebuildAfterStableFrames)
        {
            Gather();
            return _valid = true;
        }

        return _valid = false;
    }

    internal override void Attached(World world) => RenderRegistry.Of(world).Batches.Add(this);

    // Its lists were emptied when it left; a reused batch gathers its members again like a new one.
    internal override bool ReusedInPlace => true;

    internal override void BeginNewLife()
    {
        _built = false;
        _merged = false;
        _valid = false;
        _stableFrames = 0;
        BuildCount = 0;
        LocalBounds = default;
        CoveredStamp = 0;
    }

    internal override void Detached(World world)
    {
        RenderRegistry.Of(world).Batches.Remove(this);
        ReleaseParts();
        foreach (var m in _members)
        {
            if (m.Renderer.Batch == this)
            {
                m.Renderer.Batch = null;
            }
        }

        _members.Clear();
    }

    // The members and their box, without merging anything: cheap enough for every batch of a level at once.
    private void Gather()
    {
        ReleaseParts();
        foreach (var m in _members)
        {
            if (m.Renderer.Batch == this)
            {
                m.Renderer.Batch = null;
            }
        }

        _members.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Batch is not null && r.Batch != this)
            {
                continue; // a nested batch owns it
            }

            var state = Observe(r);
            if (!state.InChain)
            {
                continue;
            }

            _members.Add(new Member(r, state, Snapshot(r, null)));
            r.Batch = this;
            if (state.Visible && r.Mesh is { } mesh && r.MaterialCount > 0)
            {
                var box = mesh.Bounds;
                var relative = RelativeMatrix(r.Transform, out _);
                for (var corner = 0; corner < 8; corner++)
                {
                    var p = Vector3.Transform(new Vector3(
                        (corner & 1) == 0 ? box.Min.X : box.Max.X,
                        (corner & 2) == 0 ? box.Min.Y : box.Max.Y,
                        (corner & 4) == 0 ? box.Min.Z : box.Max.Z), relative);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
        }

        LocalBounds = min.X <= max.X ? Bounds.FromMinMax(min, max) : default;
        _built = true;
        _merged = false;
        _stableFrames = 0;
    }

    /// <summary>Makes the merged meshes of the gathered members, one or more per material.</summary>
    internal void Merge()
    {
        if (_merged)
        {
            return;
        }

        var groups = new List<(Material Material, List<(Mesh, Matrix4x4)> Pieces)>();
        foreach (var m in _members)
        {
            var r = m.Renderer;
            if (!m.Built.Visible || r.Mesh is null)
            {
                continue;
            }

            foreach (var material in r.SharedMaterials)
            {
                var g = groups.FindIndex(x => ReferenceEquals(x.Material, material));
                if (g < 0)
                {
                    groups.Add((material, new List<(Mesh, Matrix4x4)>()));
                    g = groups.Count - 1;
                }

                groups[g].Pieces.Add((r.Mesh, RelativeMatrix(r.Transform, out _)));
            }
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (material, pieces) in groups)
        {
            // Rented arrays: a ring merged as it comes into view hands them on to the next when it breaks.
            foreach (var mesh in MeshFactory.Combine(pieces, $"{GameObject.Name} ({material.Name})", pooled: true))
            {
                _parts.Add(new BatchPart(mesh, material));
                min = Vector3.Min(min, mesh.Bounds.Min);
                max = Vector3.Max(max, mesh.Bounds.Max);
            }
        }

        LocalBounds = _parts.Count > 0 ? Bounds.FromMinMax(min, max) : default;
        _merged = true;
        BuildCount++;
    }

    private void ReleaseParts()
    {
        foreach (var p in _parts)
        {
            p.Mesh.Release();
        }

        _parts.Clear();
    }

    private State Observe(MeshRenderer r)
    {
        var mesh = r.Mesh;
        var t = r.Transform;
        var root = Transform;
        if (t == root || t.Parent == root)
        {
            // The usual case, a segment right under its ring: its local pose is all that can move it.
            var own = t == root;
            return new State(true, r.IsVisible, mesh, mesh?.Version ?? 0, r.MaterialCount, own,
                own ? Vector3.Zero : t.LocalPosition, own ? Quaternion.Identity : t.LocalRotation, own ? Vector3.One : t.LocalScale, default);
        }

        var relative = RelativeMatrix(t, out var inChain);
        return new State(inChain, r.IsVisible, mesh, mesh?.Version ?? 0, r.MaterialCount, false, default, default, default, relative);
    }

    private Matrix4x4 RelativeMatrix(Transform t, out bool inChain)
    {
        var relative = Matrix4x4.Identity;
        var root = Transform;
        while (t is not null && t != root)
        {
            relative *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            t = t.Parent!;
        }

        inChain = t == root;
        return relative;
    }

    private static Material[] Snapshot(MeshRenderer r, Material[]? reuse)
    {
        var src = r.SharedMaterials;
        var copy = reuse is not null && reuse.Length == src.Length ? reuse : new Material[src.Length];
        Array.Copy(src, copy, src.Length);
        return copy;
    }

    // A member as it stands: shown or not, its mesh and materials, and its pose against the root (local fields for
    // a direct child, the matrix through the chain otherwise).
    private readonly record struct State(
        bool InChain, bool Visible, Mesh? Mesh, int MeshVersion, int MaterialCount,
        bool IsRoot, Vector3 Position, Quaternion Rotation, Vector3 Scale, Matrix4x4 Chain)
    {
        public bool SameAs(in State now, Material[] materials, MeshRenderer r)
        {
            if (InChain != now.InChain || Visible != now.Visible || !ReferenceEquals(Mesh, now.Mesh) ||
                MeshVersion != now.MeshVersion || now.MaterialCount != materials.Length || IsRoot != now.IsRoot ||
                Position != now.Position || Rotation != now.Rotation || Scale != now.Scale || Chain != now.Chain)
            {
                return false;
            }

            var current = r.SharedMaterials;
            for (var i = 0; i < materials.Length; i++)
            {
                if (!ReferenceEquals(current[i], materials[i]))
                {
                    return false;
                }
            }

            return true;
        }
    }

    private struct Member
    {
        public readonly MeshRenderer Renderer;
        public readonly State Built;
        public readonly Material[] BuiltMaterials;
        public State Seen;
        public Material[] SeenMaterials;

        public Member(MeshRenderer renderer, State built, Material[] materials)
        {
            Renderer = renderer;
            Built = built;
            BuiltMaterials = materials;
            Seen = built;
            SeenMaterials = (Material[])materials.Clone();
        }
    }
}
