using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Physics;

/// <summary>
/// Which colliders a sphere may reach, without looking at each one. Colliders that share a parent form a group with
/// one bound in that parent's frame (a ring's segments); groups that share a grandparent form a shelf, sorted by
/// height in the grandparent's frame (a tower's rings). A query locates the sphere once per shelf, visits only the
/// groups whose height range is near it, and hands out the members of those whose bound it reaches. Each bound holds
/// the per-collider bound test of every member, so nothing the full test would keep is dropped. Bounds are rebuilt
/// only when a transform under them reports a change of local pose (see <see cref="Transform.ChildPoseVersion"/>), so
/// a turning tower keeps them all. Dropped groups and shelves are kept and given to the next parent that needs one,
/// so a new level's rings find theirs without allocating; a group's <see cref="Group.Life"/> tells a collider's
/// current group from an earlier life of the same object.
/// </summary>
internal sealed class ColliderBroadphase
{
    private static readonly Comparison<Entry> ByHeight = static (a, b) => a.Center.Y.CompareTo(b.Center.Y);

    private readonly FrameCache _frames;
    private readonly List<Shelf> _shelfList = new();
    private readonly Shelf _rootShelf = new(null, -1);

    /// <summary>Colliders on root objects: no parent frame to share, so each is handed out.</summary>
    private readonly List<Collider> _loose = new();

    /// <summary>Groups whose frame changed parent, waiting to join their new shelf.</summary>
    private readonly List<Group> _moving = new();

    /// <summary>Dropped groups and shelves kept at most: a tall level's worth.</summary>
    private const int MaxSpareGroups = 2048;
    private const int MaxSpareShelves = 64;

    private readonly Stack<Group> _spareGroups = new();
    private readonly Stack<Shelf> _spareShelves = new();

    private bool _looseRemoved;

    public ColliderBroadphase(FrameCache frames)
    {
        _frames = frames;
        _shelfList.Add(_rootShelf);
    }

    public void Add(Collider c)
    {
        var parent = c.CachedTransform.Parent;
        if (parent is null && CurrentGroup(c) is { Listed: true } last)
        {
            // A copy made again from its memory before the group let go of its last life, parentless until the copy
            // is placed: it stays that one member, and the next settle moves it out if it stays a root. Made loose
            // instead, it would join again as a second member once placed.
            Join(last, c);
            return;
        }

        if (parent is null)
        {
            c.Group = null;
            if (!c.InLoose)
            {
                c.InLoose = true;
                _loose.Add(c);
            }

            return;
        }

        Join(GroupOf(parent), c);
    }

    public void Remove(Collider c)
    {
        if (CurrentGroup(c) is { } g)
        {
            // Dropped when the group is next rebuilt.
            g.Live--;
            g.Dirty = true;
            g.Shelf.Dirty = true;
        }
        else
        {
            _looseRemoved = true;
        }
    }

    /// <summary>
    /// Every registered collider whose own bound test at <paramref name="center"/> with <paramref name="reach"/> might
    /// pass, in no particular order.
    /// </summary>
    public void Query(Vector3 center, float reach, int stamp, List<Collider> into)
    {
        into.Clear();
        Refresh();
        for (var i = 0; i < _loose.Count; i++)
        {
            if (_loose[i].Registered)
            {
                into.Add(_loose[i]);
            }
        }

        for (var s = 0; s < _shelfList.Count; s++)
        {
            var shelf = _shelfList[s];
            if (shelf.Count == 0)
            {
                continue;
            }

            Vector3 q;
            float inv, aniso;
            if (shelf.Node < 0)
            {
                (q, inv, aniso) = (center, 1f, 1f);
            }
            else if (!_frames.Locate(shelf.Node, center, stamp, out q, out inv, out aniso, out _))
            {
                continue;
            }

            var band = (shelf.MaxSpread * ((shelf.MaxRadius * aniso) + ((reach + shelf.MaxWorldRadius) * inv)) * (1f + 1e-5f)) + 1e-5f;
            var entries = shelf.Entries;
            for (var k = LowerBound(entries, shelf.Count, q.Y - band); k < shelf.Count && entries[k].Center.Y <= q.Y + band; k++)
            {
                ref var e = ref entries[k];
                var limit = (e.Spread * ((e.Radius * aniso) + ((reach + e.WorldRadius) * inv)) * (1f + 1e-5f)) + 1e-5f;
                if ((q - e.Center).LengthSquared() > limit * limit)
                {
                    continue;
                }

                var g = e.Group;
                if (!_frames.Locate(g.Node, center, stamp, out var local, out var gInv, out var gAniso, out _))
                {
                    continue;
                }

                var gLimit = (((g.Radius * gAniso) + ((reach + g.WorldRadius) * gInv)) * (1f + 1e-5f)) + 1e-5f;
                if ((local - g.Center).LengthSquared() > gLimit * gLimit)
                {
                    continue;
                }

                // Members by height too: the tower's own colliders are a thousand rings' worth in one group.
                var memberBand = (((g.MaxMemberRadius * gAniso) + ((reach + g.WorldRadius) * gInv)) * (1f + 1e-5f)) + 1e-5f;
                var sorted = g.Sorted;
                for (var m = LowerBound(g.Heights, g.SortedCount, local.Y - memberBand); m < g.SortedCount && g.Heights[m] <= local.Y + memberBand; m++)
                {
                    if (sorted[m].Registered)
                    {
                        into.Add(sorted[m]);
                    }
                }
            }
        }
    }

    private static int LowerBound(float[] keys, int count, float y)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid] < y)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private static int LowerBound(Entry[] entries, int count, float y)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (entries[mid].Center.Y < y)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    // ---------- upkeep ----------

    /// <summary>The group <paramref name="c"/> is a member of now, or null: none, or one since dropped and used again.</summary>
    private static Group? CurrentGroup(Collider c) => c.Group is { } g && c.GroupLife == g.Life ? g : null;

    private Group GroupOf(Transform frame)
    {
        var g = frame.ColliderGroup;
        if (g is null)
        {
            if (_spareGroups.TryPop(out g))
            {
                g.Begin(frame, _frames.Acquire(frame));
            }
            else
            {
                g = new Group(frame, _frames.Acquire(frame));
            }

            frame.ColliderGroup = g;
            Place(g);
        }

        return g;
    }

    private void Place(Group g)
    {
        var shelf = ShelfOf(g.Frame.Parent);
        g.Shelf = shelf;
        g.ParentSeen = g.Frame.Parent;
        shelf.Groups.Add(g);
        shelf.Dirty = true;
    }

    private Shelf ShelfOf(Transform? frame)
    {
        if (frame is null)
        {
            return _rootShelf;
        }

        var shelf = frame.ColliderShelf;
        if (shelf is null)
        {
            if (_spareShelves.TryPop(out shelf))
            {
                shelf.Begin(frame, _frames.Acquire(frame));
            }
            else
            {
                shelf = new Shelf(frame, _frames.Acquire(frame));
            }

            frame.ColliderShelf = shelf;
            _shelfList.Add(shelf);
        }

        return shelf;
    }

    private static void Join(Group g, Collider c)
    {
        if (CurrentGroup(c) == g && g.Listed)
        {
            // Still listed from before it left.
            g.Live++;
            g.Dirty = true;
            g.Shelf.Dirty = true;
            return;
        }

        c.Group = g;
        c.GroupLife = g.Life;
        g.Live++;
        g.Members.Add(c);
        g.Dirty = true;
        g.Shelf.Dirty = true;
    }

    /// <summary>Rebuilds what went stale; members and groups that changed parent move first, so a query misses none.</summary>
    private void Refresh()
    {
        if (_looseRemoved)
        {
            _loose.RemoveAll(static c =>
            {
                if (c.Registered)
                {
                    return false;
                }

                c.InLoose = false;
                return true;
            });
            _looseRemoved = false;
        }

        // Last first, as they always joined; a level's rings given their parent at once leave in one sweep.
        var left = false;
        for (var i = _loose.Count - 1; i >= 0; i--)
        {
            if (_loose[i].CachedTransform.Parent is { } parent)
            {
                var c = _loose[i];
                c.InLoose = false;
                left = true;
                Join(GroupOf(parent), c);
            }
        }

        if (left)
        {
            _loose.RemoveAll(static c => !c.InLoose);
        }

        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            for (var s = 0; s < _shelfList.Count; s++)
            {
                moved |= Settle(_shelfList[s]);
            }

            if (!moved)
            {
                break;
            }
        }

        for (var s = 0; s < _shelfList.Count; s++)
        {
            var shelf = _shelfList[s];
            if (shelf.Dirty || shelf.Frame is null || shelf.Frame.ChildPoseVersion != shelf.ChildSeen || shelf.Frame.GrandchildPoseVersion != shelf.GrandchildSeen)
            {
                Rebuild(shelf);
            }
        }

        for (var s = _shelfList.Count - 1; s >= 0; s--)
        {
            var shelf = _shelfList[s];
            if (shelf.Groups.Count == 0 && shelf.Frame is not null)
            {
                _shelfList.RemoveAt(s);
                shelf.Frame.ColliderShelf = null;
                _frames.Release(shelf.Node);
                if (_spareShelves.Count < MaxSpareShelves)
                {
                    shelf.End();
                    _spareShelves.Push(shelf);
                }
            }
        }
    }

    /// <summary>Moves the members and groups that changed parent; true when any did.</summary>
    private bool Settle(Shelf shelf)
    {
        if (!shelf.Dirty && shelf.Frame is not null && shelf.Frame.ChildPoseVersion == shelf.ChildSeen && shelf.Frame.GrandchildPoseVersion == shelf.GrandchildSeen)
        {
            return false;
        }

        var moved = false;
        var groups = shelf.Groups;
        var kept = 0;

        // One pass that keeps the order: a level destroyed at once empties a thousand groups of one shelf.
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Live <= 0)
            {
                // Every member left (a level destroyed): drop the group without visiting them.
                g.Members.Clear();
            }
            else if (g.Dirty || g.Frame.ChildPoseVersion != g.ChildSeen)
            {
                moved |= SettleMembers(g);
            }

            if (g.Members.Count == 0)
            {
                g.Listed = false;
                g.Frame.ColliderGroup = null;
                _frames.Release(g.Node);
                shelf.Dirty = true;
                if (_spareGroups.Count < MaxSpareGroups)
                {
                    g.End();
                    _spareGroups.Push(g);
                }
                continue;
            }

            if (!ReferenceEquals(g.Frame.Parent, g.ParentSeen))
            {
                shelf.Dirty = true;
                _moving.Add(g);
                continue;
            }

            groups[kept++] = g;
        }

        groups.RemoveRange(kept, groups.Count - kept);
        if (_moving.Count > 0)
        {
            foreach (var g in _moving)
            {
                Place(g);
            }

            _moving.Clear();
            moved = true;
        }

        return moved;
    }

    private bool SettleMembers(Group g)
    {
        var moved = false;
        var members = g.Members;
        var k = 0;
        for (var i = 0; i < members.Count; i++)
        {
            var c = members[i];
            if (CurrentGroup(c) != g)
            {
                continue;
            }

            if (!c.Registered)
            {
                c.Group = null;
                continue;
            }

            var parent = c.CachedTransform.Parent;
            if (!ReferenceEquals(parent, g.Frame))
            {
                moved = true;
                g.Live--;
                if (parent is null)
                {
                    c.Group = null;
                    c.InLoose = true;
                    _loose.Add(c);
                }
                else
                {
                    Join(GroupOf(parent), c);
                }

                continue;
            }

            members[k++] = c;
        }

        members.RemoveRange(k, members.Count - k);
        if (moved)
        {
            g.Dirty = true;
        }

        return moved;
    }

    private static void Rebuild(Shelf shelf)
    {
        var groups = shelf.Groups;
        if (shelf.Entries.Length < groups.Count)
        {
            shelf.Entries = new Entry[Math.Max(groups.Count, shelf.Entries.Length * 2)];
        }

        var n = 0;
        float maxSpread = 1f, maxRadius = 0f, maxWorld = 0f;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Dirty || g.Frame.ChildPoseVersion != g.ChildSeen)
            {
                Bound(g);
            }

            if (g.Empty)
            {
                continue;
            }

            // The group's bound carried into the shelf's frame, grown by how unevenly the group's scale stretches it.
            var t = g.Frame;
            var s = t.LocalScale;
            var a = Vector3.Abs(s);
            var min = MathF.Min(a.X, MathF.Min(a.Y, a.Z));
            if (!(min > 1e-12f))
            {
                continue;
            }

            var max = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
            var e = new Entry
            {
                Group = g,
                Center = t.LocalPosition + Vector3.Transform(g.Center * s, t.LocalRotation),
                Radius = g.Radius * max,
                WorldRadius = g.WorldRadius,
                Spread = max / min,
            };
            maxSpread = MathF.Max(maxSpread, e.Spread);
            maxRadius = MathF.Max(maxRadius, e.Radius);
            maxWorld = MathF.Max(maxWorld, e.WorldRadius);

            shelf.Entries[n++] = e;
        }

        // A cached comparison: sorting through a comparer object would make a delegate on every call, and the
        // shelf of flying rings is rebuilt every step.
        shelf.Entries.AsSpan(0, n).Sort(ByHeight);

        Array.Clear(shelf.Entries, n, shelf.Count > n ? shelf.Count - n : 0);
        shelf.Count = n;
        shelf.MaxSpread = maxSpread;
        shelf.MaxRadius = maxRadius;
        shelf.MaxWorldRadius = maxWorld;
        shelf.Dirty = false;
        if (shelf.Frame is not null)
        {
            shelf.ChildSeen = shelf.Frame.ChildPoseVersion;
            shelf.GrandchildSeen = shelf.Frame.GrandchildPoseVersion;
        }
    }

    /// <summary>A sphere in the group's frame around every member's own bound.</summary>
    private static void Bound(Group g)
    {
        g.ChildSeen = g.Frame.ChildPoseVersion;
        g.Dirty = false;
        var any = false;
        Vector3 lo = default, hi = default;
        var world = 0f;
        foreach (var c in g.Members)
        {
            if (!c.Registered || !c.GetParentBounds(out var center, out var radius, out var worldRadius))
            {
                continue;
            }

            var r = new Vector3(radius);
            lo = any ? Vector3.Min(lo, center - r) : center - r;
            hi = any ? Vector3.Max(hi, center + r) : center + r;
            world = MathF.Max(world, worldRadius);
            any = true;
        }

        g.Empty = !any;
        if (!any)
        {
            Array.Clear(g.Sorted);
            g.SortedCount = 0;
            return;
        }

        var mid = (lo + hi) * 0.5f;
        var reach = 0f;
        var maxRadius = 0f;
        if (g.Sorted.Length < g.Members.Count)
        {
            // Kept groups serve rings of other sizes next: room to spare, so they soon stop growing.
            var size = Math.Max(g.Members.Count, Math.Max(16, g.Sorted.Length * 2));
            g.Sorted = new Collider[size];
            g.Heights = new float[size];
        }

        Array.Clear(g.Sorted);
        var n = 0;
        foreach (var c in g.Members)
        {
            if (c.Registered && c.GetParentBounds(out var center, out var radius, out _))
            {
                reach = MathF.Max(reach, Vector3.Distance(center, mid) + radius);
                maxRadius = MathF.Max(maxRadius, radius);
                g.Sorted[n] = c;
                g.Heights[n++] = center.Y;
            }
        }

        Array.Sort(g.Heights, g.Sorted, 0, n);
        g.SortedCount = n;
        g.MaxMemberRadius = maxRadius;

        g.Center = mid;

        // A hair more, so rounding in the distance never drops a member the exact test would keep.
        g.Radius = (reach * (1f + 1e-5f)) + 1e-5f;
        g.WorldRadius = world;
    }

    internal sealed class Group(Transform frame, int node)
    {
        public Transform Frame = frame;
        public int Node = node;
        public readonly List<Collider> Members = new();

        /// <summary>Moved on each time the group is used again; see <see cref="Collider.GroupLife"/>.</summary>
        public int Life;
        public Shelf Shelf = null!;
        public Transform? ParentSeen;
        public bool Dirty = true;
        public bool Empty = true;

        /// <summary>In its shelf; false once dropped, so a member that still names it joins afresh.</summary>
        public bool Listed = true;

        /// <summary>Registered members that belong here.</summary>
        public int Live;
        public int ChildSeen;
        public Vector3 Center;
        public float Radius;
        public float WorldRadius;

        /// <summary>The members with a bound, by the height of its centre in the group's frame.</summary>
        public Collider[] Sorted = Array.Empty<Collider>();

        public float[] Heights = Array.Empty<float>();
        public int SortedCount;
        public float MaxMemberRadius;

        /// <summary>Dropped: lets go of its colliders, so a kept group holds no level that has gone.</summary>
        public void End()
        {
            Members.Clear();
            Array.Clear(Sorted, 0, SortedCount);
            SortedCount = 0;
            Shelf = null!;
            ParentSeen = null;
        }

        /// <summary>As a new group of <paramref name="frame"/> starts.</summary>
        public void Begin(Transform frame, int node)
        {
            Life++;
            Frame = frame;
            Node = node;
            Dirty = true;
            Empty = true;
            Listed = true;
            Live = 0;
            ChildSeen = 0;
            Center = default;
            Radius = 0f;
            WorldRadius = 0f;
            MaxMemberRadius = 0f;
        }
    }

    internal sealed class Shelf(Transform? frame, int node)
    {
        public Transform? Frame = frame;
        public int Node = node;
        public readonly List<Group> Groups = new();
        public Entry[] Entries = new Entry[16];
        public int Count;
        public bool Dirty = true;
        public int ChildSeen;
        public int GrandchildSeen;
        public float MaxSpread = 1f;
        public float MaxRadius;
        public float MaxWorldRadius;

        /// <summary>Dropped, its groups gone: lets go of what its entries named.</summary>
        public void End()
        {
            Array.Clear(Entries, 0, Count);
            Count = 0;
        }

        /// <summary>As a new shelf of <paramref name="frame"/> starts.</summary>
        public void Begin(Transform frame, int node)
        {
            Frame = frame;
            Node = node;
            Dirty = true;
            ChildSeen = 0;
            GrandchildSeen = 0;
            MaxSpread = 1f;
            MaxRadius = 0f;
            MaxWorldRadius = 0f;
        }
    }

    internal struct Entry
    {
        public Group Group;
        public Vector3 Center;
        public float Radius;
        public float WorldRadius;
        public float Spread;
    }
}
