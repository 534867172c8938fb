using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Physics;

/// <summary>
/// Exact, deterministic physics for what the game needs. Each fixed step moves every dynamic body (registration order):
/// gravity and forces into velocity, angular velocity into rotation; a body with a <see cref="SphereCollider"/> sweeps
/// it against every solid collider not carried by a dynamic body, stopping at the exact first touch, pushing out of
/// overlaps and removing the approaching part of its velocity (no bounce, no friction); other bodies fly ballistically
/// and touch nothing. Every solid within <see cref="ContactSkin"/> of the sphere after its move is in contact with it,
/// so a landing on the seam of two neighbours begins with both. A body with frozen position axes is held only by a
/// contact whose normal keeps at least <see cref="Rigidbody.HoldingNormal"/> along its free axes; a steeper one (an
/// edge met almost side-on) lets it slide on past, still touching. Then the callbacks run: collision exits; then
/// begins, trigger entries and stays, first on the objects struck and then on the moving sphere's object, so what a
/// struck object decides (a hazard ending a run) comes first whichever collider was created first.
/// This type registers and moves the bodies; <see cref="SphereSweep"/> sweeps a sphere, <see cref="ContactTracker"/>
/// keeps its pairs and <see cref="PhysicsEventDispatcher"/> raises the callbacks.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A contact stays "touching" while the gap is at most this, so a resting sphere does not begin again.</summary>
    public const float ContactSkin = 1e-3f;

    private readonly List<SphereCollider> _spheres = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly FrameCache _frames = new();
    private readonly ColliderBroadphase _broadphase;
    private readonly PhysicsEventDispatcher _events = new();
    private readonly ContactTracker _contacts;
    private readonly SphereSweep _sweep;
    private int _nextColliderId = 1;
    private bool _collidersRemoved;
    private bool _bodiesRemoved;
    private bool _spheresDirty = true;

    internal PhysicsWorld(World world)
    {
        World = world;
        _broadphase = new ColliderBroadphase(_frames);
        _contacts = new ContactTracker(_events);
        _sweep = new SphereSweep(_frames, _broadphase, _contacts);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The world whose fixed steps drive this physics.</summary>
    internal World World { get; }

    /// <summary>Colliders currently registered (on live objects, active or not).</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Rigid bodies currently registered.</summary>
    public int BodyCount
    {
        get
        {
            var n = 0;
            foreach (var b in _bodies)
            {
                n += b.Registered ? 1 : 0;
            }

            return n;
        }
    }

    // ---------- registration ----------

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        c.Id = _nextColliderId++;
        c.CachedTransform = c.Transform;
        c.Node = _frames.Acquire(c.CachedTransform);
        c.BodyDirty = true;
        ColliderCount++;
        _broadphase.Add(c);
        if (c is SphereCollider sphere)
        {
            _spheres.Add(sphere);
        }

        _spheresDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        ColliderCount--;
        _broadphase.Remove(c);
        _frames.Release(c.Node);
        c.Node = -1;
        c.Body = null;
        _collidersRemoved = true;
        _spheresDirty = true;
    }

    internal void Register(Rigidbody b)
    {
        if (b.Registered)
        {
            return;
        }

        b.Registered = true;
        _bodies.Add(b);
        MarkBodiesDirty(b.Transform);
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.Registered)
        {
            return;
        }

        b.Registered = false;
        b.Sphere = null;
        _bodiesRemoved = true;
        MarkBodiesDirty(b.Transform);
    }

    /// <summary>A body came or went: the colliders it may carry resolve their body again before the next step.</summary>
    private void MarkBodiesDirty(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c)
            {
                c.BodyDirty = true;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            MarkBodiesDirty(t.GetChild(i));
        }

        _spheresDirty = true;
    }

    // ---------- the step ----------

    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        _contacts.BeginStep();
        Prepare();

        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsDynamic)
            {
                body.ClearPending();
                continue;
            }

            Integrate(body, dt);
            var sphere = body.Sphere;
            if (sphere is not null && sphere.TakesPart)
            {
                _sweep.Move(body, sphere, dt);
            }
            else
            {
                body.Transform.Position += body.Velocity * dt;
            }
        }

        _contacts.CollectExits();
        _events.Dispatch();
        _contacts.ReleaseEnded();
        _sweep.Clear();
    }

    /// <summary>
    /// Drops what left, and resolves which body each sphere belongs to and which sphere each body sweeps. Other
    /// colliders resolve their body lazily in the sweep, when the frame cache sees their parents change.
    /// </summary>
    private void Prepare()
    {
        DropRemoved();
        for (var i = 0; i < _spheres.Count; i++)
        {
            var s = _spheres[i];
            if (s.BodyDirty || !ReferenceEquals(s.Transform.Parent, s.BodyParentSeen))
            {
                ResolveBody(s);
                _spheresDirty = true;
            }
        }

        if (!_spheresDirty)
        {
            return;
        }

        _spheresDirty = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Sphere = null;
        }

        for (var i = 0; i < _spheres.Count; i++)
        {
            if (_spheres[i].Body is { } b && b.Sphere is null)
            {
                b.Sphere = _spheres[i];
            }
        }
    }

    /// <summary>
    /// Drops the spheres and bodies that left from the step's lists now rather than at the next step: the world calls
    /// it before a destroyed tree may be reused, so a collider or body that joins again is listed once.
    /// </summary>
    internal void DropRemoved()
    {
        if (_collidersRemoved)
        {
            Compact(_spheres, static c => c.Registered);
            _collidersRemoved = false;
        }

        if (_bodiesRemoved)
        {
            Compact(_bodies, static b => b.Registered);
            _bodiesRemoved = false;
        }
    }

    /// <summary>The registered body <paramref name="c"/> belongs to, if any, as its parents are now.</summary>
    internal static void ResolveBody(Collider c)
    {
        var body = c.GameObject.GetComponentInParent<Rigidbody>();
        c.Body = body is { Registered: true } ? body : null;
        c.BodyParentSeen = c.Transform.Parent;
        c.BodyDirty = false;
    }

    /// <summary>Drops the members that left, keeping the order of the rest; the static predicates allocate nothing.</summary>
    private static void Compact<T>(List<T> list, Func<T, bool> registered)
    {
        var k = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (registered(list[i]))
            {
                list[k++] = list[i];
            }
        }

        list.RemoveRange(k, list.Count - k);
    }

    private void Integrate(Rigidbody body, float dt)
    {
        var v = body.Velocity + (body.PendingAcceleration * dt);
        if (body.UseGravity)
        {
            v += Gravity * dt;
        }

        var w = body.AngularVelocity + (body.PendingAngularAcceleration * dt);
        body.ClearPending();
        if (body.Constraints != RigidbodyConstraints.None)
        {
            v *= body.PositionFreedom;
            w *= body.RotationFreedom;
        }

        body.Velocity = v;
        body.AngularVelocity = w;

        var speed = w.Length();
        if (speed > 0f && float.IsFinite(speed))
        {
            var turn = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
            body.Transform.Rotation = Quaternion.Normalize(turn * body.Transform.Rotation);
        }
    }
}
