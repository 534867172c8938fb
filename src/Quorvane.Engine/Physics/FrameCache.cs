using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Physics;

/// <summary>
/// The transforms that hold colliders, and their parents, as a tree of entries. A query point is carried down the tree
/// once per query and remembered at each entry, so the hundreds of segments of one turning tower share the work of
/// their ring and tower: the broad phase moves the ball into each collider's frame instead of moving every collider
/// into the world. Entries are counted by their users and freed when none is left.
/// </summary>
internal sealed class FrameCache
{
    private const float MinScale = 1e-12f;

    private int _count;
    private Node[] _nodes = new Node[64];
    private int[] _free = new int[16];
    private int _freeCount;
    private int _used;
    private int _generation;

    public int Count => _count;

    /// <summary>The entry of <paramref name="t"/>, made with its parents when missing; the caller holds one reference.</summary>
    public int Acquire(Transform t)
    {
        // The entry's index lives on the transform itself: a level's thousands of entries need no table.
        var i = t.FrameNode;
        if (i >= 0)
        {
            _nodes[i].Refs++;
            return i;
        }

        var parent = t.Parent is null ? -1 : Acquire(t.Parent);
        i = Allocate();
        _nodes[i] = new Node { Transform = t, ParentSeen = t.Parent, Parent = parent, Refs = 1, Stamp = int.MinValue };
        t.FrameNode = i;
        _count++;
        return i;
    }

    public void Release(int i)
    {
        while (i >= 0)
        {
            ref var n = ref _nodes[i];
            if (--n.Refs > 0)
            {
                return;
            }

            var parent = n.Parent;
            n.Transform!.FrameNode = -1;
            _count--;
            n = default;
            if (_freeCount == _free.Length)
            {
                Array.Resize(ref _free, _free.Length * 2);
            }

            _free[_freeCount++] = i;
            i = parent;
        }
    }

    /// <summary>
    /// <paramref name="world"/> in the local (scaled) coordinates of entry <paramref name="i"/>, with bounds of how the
    /// chain of scales distorts lengths: a world length L is at most L × <paramref name="invScale"/> there, and a local
    /// sphere grown by <paramref name="anisotropy"/> holds every point the scaled shape can reach.
    /// <paramref name="generation"/> changes whenever the chain of parents above the entry changed. False when a scale
    /// on the chain is zero.
    /// </summary>
    public bool Locate(int i, Vector3 world, int stamp, out Vector3 local, out float invScale, out float anisotropy, out int generation)
    {
        Update(i, world, stamp);
        ref var n = ref _nodes[i];
        local = n.Point;
        invScale = n.InvScale;
        anisotropy = n.Anisotropy;
        generation = n.ChainGeneration;
        return !n.Degenerate;
    }

    /// <summary>
    /// As <see cref="Locate"/>, for the parent of entry <paramref name="i"/> (the world itself for a root): the frame in
    /// which entry <paramref name="i"/>'s own local position, rotation and scale apply.
    /// </summary>
    public bool LocateParent(int i, Vector3 world, int stamp, out Vector3 local, out float invScale, out float anisotropy, out int generation)
    {
        var t = _nodes[i].Transform!;
        if (!ReferenceEquals(t.Parent, _nodes[i].ParentSeen))
        {
            Relink(i, t);
        }

        var parent = _nodes[i].Parent;
        var own = _nodes[i].OwnGeneration;
        if (parent < 0)
        {
            local = world;
            invScale = 1f;
            anisotropy = 1f;
            generation = own;
            return true;
        }

        Update(parent, world, stamp);
        ref var pn = ref _nodes[parent];
        local = pn.Point;
        invScale = pn.InvScale;
        anisotropy = pn.Anisotropy;
        generation = Math.Max(own, pn.ChainGeneration);
        return !pn.Degenerate;
    }

    private void Update(int i, Vector3 world, int stamp)
    {
        if (_nodes[i].Stamp == stamp)
        {
            return;
        }

        var t = _nodes[i].Transform!;
        if (!ReferenceEquals(t.Parent, _nodes[i].ParentSeen))
        {
            Relink(i, t);
        }

        var parent = _nodes[i].Parent;
        Vector3 p;
        float inv, aniso;
        int generation;
        bool degenerate;
        if (parent < 0)
        {
            p = world;
            inv = 1f;
            aniso = 1f;
            generation = 0;
            degenerate = false;
        }
        else
        {
            Update(parent, world, stamp);
            ref var pn = ref _nodes[parent];
            p = pn.Point;
            inv = pn.InvScale;
            aniso = pn.Anisotropy;
            generation = pn.ChainGeneration;
            degenerate = pn.Degenerate;
        }

        ref var n = ref _nodes[i];
        n.Stamp = stamp;
        n.ChainGeneration = Math.Max(generation, n.OwnGeneration);
        n.Degenerate = degenerate;
        if (degenerate)
        {
            return;
        }

        // Into the parent's frame of this transform: undo translation, rotation (by the conjugate), then scale.
        var d = p - t.LocalPosition;
        var q = t.LocalRotation;
        var u = new Vector3(-q.X, -q.Y, -q.Z);
        var c = 2f * Vector3.Cross(u, d);
        d += (q.W * c) + Vector3.Cross(u, c);
        var s = t.LocalScale;
        if (s == Vector3.One)
        {
            n.Point = d;
            n.InvScale = inv;
            n.Anisotropy = aniso;
            return;
        }

        var a = Vector3.Abs(s);
        var min = MathF.Min(a.X, MathF.Min(a.Y, a.Z));
        if (!(min > MinScale))
        {
            n.Degenerate = true;
            return;
        }

        var max = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        n.Point = d / s;
        n.InvScale = inv / min;
        n.Anisotropy = aniso * (max / min);
    }

    private void Relink(int i, Transform t)
    {
        // Take the new parent first, so a shared ancestor is never freed in between.
        var newParent = t.Parent is null ? -1 : Acquire(t.Parent);
        var old = _nodes[i].Parent;
        _nodes[i].Parent = newParent;
        _nodes[i].ParentSeen = t.Parent;
        _nodes[i].OwnGeneration = ++_generation;
        if (old >= 0)
        {
            Release(old);
        }
    }

    private int Allocate()
    {
        if (_freeCount > 0)
        {
            return _free[--_freeCount];
        }

        if (_used == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);

            // Room to free every node, grown with the nodes as a level is built, not as its rings go.
            Array.Resize(ref _free, _nodes.Length);
        }

        return _used++;
    }

    private struct Node
    {
        public Transform? Transform;
        public Transform? ParentSeen;
        public int Parent;
        public int Refs;
        public int Stamp;
        public int OwnGeneration;
        public int ChainGeneration;
        public bool Degenerate;
        public Vector3 Point;
        public float InvScale;
        public float Anisotropy;
    }
}
