using System.Numerics;

namespace Quorvane.Engine.Core;

/// <summary>Position, rotation and scale of an object, relative to its parent, with ordered children.</summary>
public sealed class Transform
{
    // Unlinks wait for the next read: a level's rings leave their root in one pass, not one search each.
    private readonly DeferredRemovalList<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>This transform's entry in its world's physics frame cache; -1 when it has none.</summary>
    internal int FrameNode = -1;

    /// <summary>The physics broad phase's group of the colliders whose parent this is.</summary>
    internal Physics.ColliderBroadphase.Group? ColliderGroup;

    /// <summary>The physics broad phase's shelf of the groups whose parent this is.</summary>
    internal Physics.ColliderBroadphase.Shelf? ColliderShelf;

    // Matrices kept between reads: each records the local version it was built from, the world one also the parent
    // and the parent's stamp it was built on. Versions start apart so the first read builds.
    private int _localVersion = 1;
    private int _localMatrixVersion;
    private Matrix4x4 _localMatrix;
    private int _worldVersion;
    private int _worldStamp;
    private int _worldParentStamp;
    private Transform? _worldParentSeen;
    private Matrix4x4 _world;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public TransformChildren Children => new(Live);

    public int ChildCount => Live.Count;

    public Transform GetChild(int index) => Live[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Moved();
        }
    }

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics composes them).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Kept until this or a parent moves: a turning tower's rings then share one matrix of the tower per frame.
            var parent = Parent;
            if (parent is null)
            {
                if (_worldParentSeen is not null || _worldVersion != _localVersion)
                {
                    _world = LocalMatrix;
                    _worldParentSeen = null;
                    _worldVersion = _localVersion;
                    _worldStamp++;
                }

                return _world;
            }

            var parentWorld = parent.LocalToWorld;
            if (!ReferenceEquals(parent, _worldParentSeen) || parent._worldStamp != _worldParentStamp || _worldVersion != _localVersion)
            {
                _world = LocalMatrix * parentWorld;
                _worldParentSeen = parent;
                _worldParentStamp = parent._worldStamp;
                _worldVersion = _localVersion;
                _worldStamp++;
            }

            return _world;
        }
    }

    /// <summary>
    /// Where the frame draws this object: <see cref="LocalToWorld"/>, except that an object moved by the fixed steps
    /// (a dynamic rigid body, an <see cref="InterpolatedMotion"/>) and everything under it are drawn between that
    /// object's last two step poses. Outside the frame's drawing, read the simulated pose.
    /// </summary>
    public Matrix4x4 DrawnLocalToWorld
    {
        get
        {
            if (Motion is { } motion && motion.TryGetDrawnOffset(out var offset))
            {
                return LocalToWorld * offset;
            }

            return Parent is null ? LocalMatrix : LocalMatrix * Parent.DrawnLocalToWorld;
        }
    }

    /// <summary>The drawn counterpart of <see cref="Position"/> (see <see cref="DrawnLocalToWorld"/>).</summary>
    public Vector3 DrawnPosition
    {
        get
        {
            if (Motion is { } motion && motion.TryGetDrawn(out var position, out _))
            {
                return position;
            }

            return Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.DrawnLocalToWorld);
        }
    }

    /// <summary>The drawn counterpart of <see cref="Rotation"/> (see <see cref="DrawnLocalToWorld"/>).</summary>
    public Quaternion DrawnRotation
    {
        get
        {
            if (Motion is { } motion && motion.TryGetDrawn(out _, out var rotation))
            {
                return rotation;
            }

            return Parent is null ? _localRotation : Quaternion.Normalize(Parent.DrawnRotation * _localRotation);
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                _localPosition = value;
            }
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                _localPosition = Vector3.Transform(value, inv);
            }

            Moved();
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Scale along each axis as seen from the world, ignoring shear.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        Parent?.Unlink(this);
        Parent = parent;
        parent?._children.Add(this);
        PoseChanged(parent);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        GameObject.OnParentChanged();
    }

    public void DetachChildren()
    {
        var children = Live;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].SetParent(null);
        }
    }

    public Transform? Find(string name)
    {
        foreach (var child in Live)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Set while this object is drawn between fixed steps.</summary>
    internal InterpolatedPose? Motion { get; set; }

    private Matrix4x4 LocalMatrix
    {
        get
        {
            if (_localMatrixVersion != _localVersion)
            {
                _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localMatrixVersion = _localVersion;
            }

            return _localMatrix;
        }
    }

    private void Moved()
    {
        _localVersion++;
        PoseChanged(Parent);
    }

    /// <summary>
    /// As a reused copy, or a node of a reused tree: under <paramref name="parent"/> (already its parent, or none for the tree's root),
    /// keeping its first <paramref name="keptChildren"/> children, the ones its template has. What was parented to it
    /// during its last life is let go without being touched: it was destroyed with it, and may live again elsewhere.
    /// </summary>
    internal void BeginNewLife(Transform source, Transform? parent, int keptChildren)
    {
        Parent = parent;
        var children = Live;
        if (children.Count > keptChildren)
        {
            children.RemoveRange(keptChildren, children.Count - keptChildren);
        }

        Motion = null;
        _worldParentSeen = null;
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        Moved();
    }


    internal void SetParentRaw(Transform? parent)
    {
        Parent = parent;
        parent?._children.Add(this);
        PoseChanged(parent);
    }

    /// <summary>The children with every waiting unlink applied, in order.</summary>
    private List<Transform> Live => _children.Items;

    /// <summary>Room for <paramref name="count"/> children without growing the list.</summary>
    internal void ReserveChildren(int count) => _children.Reserve(count);

    internal void Unlink(Transform child)
    {
        _children.Remove(child);
        PoseChanged(this);
    }

    /// <summary>
    /// Counts changes of a child's local pose, or of the set of children: what the physics keeps about the shapes
    /// under this transform, in its frame, is stale once this moves.
    /// </summary>
    internal int ChildPoseVersion { get; private set; }

    /// <summary>As <see cref="ChildPoseVersion"/>, one generation further down.</summary>
    internal int GrandchildPoseVersion { get; private set; }

    /// <summary>Tells the parent (and its parent) that a child's local pose changed.</summary>
    internal static void PoseChanged(Transform? parent)
    {
        if (parent is null)
        {
            return;
        }

        parent.ChildPoseVersion++;
        if (parent.Parent is { } grandparent)
        {
            grandparent.GrandchildPoseVersion++;
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
