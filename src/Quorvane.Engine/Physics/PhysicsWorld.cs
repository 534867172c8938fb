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
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A contact stays "touching" while the gap is at most this, so a resting sphere does not begin again.</summary>
    public const float ContactSkin = 1e-3f;

    /// <summary>A gap below this stops an approach.</summary>
    private const float ContactTolerance = 1e-4f;

    /// <summary>The sweep stops this close to the first touch.</summary>
    private const float ImpactTolerance = 1e-5f;

    private const int MaxSweepIterations = 1024;

    private readonly List<SphereCollider> _spheres = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly FrameCache _frames = new();
    private readonly ColliderBroadphase _broadphase;
    private readonly List<Collider> _nearby = new();
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<ContactPair> _active = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<ContactPair> _released = new();
    private PhysicsEvent[] _exits = new PhysicsEvent[8];
    private PhysicsEvent[] _events = new PhysicsEvent[8];
    private Candidate[] _candidates = new Candidate[16];
    private Vector3[] _normals = new Vector3[8];
    private int _exitCount;
    private int _eventCount;
    private int _candidateCount;
    private int _nextColliderId = 1;
    private int _stepIndex;
    private int _stamp;
    private bool _collidersRemoved;
    private bool _bodiesRemoved;
    private bool _spheresDirty = true;

    /// <summary>The moving sphere's free axes (see <see cref="RigidbodyConstraints"/>).</summary>
    private Vector3 _freedom = Vector3.One;

    /// <summary>The moving sphere's <see cref="Rigidbody.HoldingNormal"/>, or 0 when no axis is frozen.</summary>
    private float _holding;

    internal PhysicsWorld(World world)
    {
        World = world;
        _broadphase = new ColliderBroadphase(_frames);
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

        _stepIndex++;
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
                MoveSphere(body, sphere, dt);
            }
            else
            {
                body.Transform.Position += body.Velocity * dt;
            }
        }

        CollectExits();
        Dispatch();
    }

    /// <summary>
    /// Drops what left, and resolves which body each sphere belongs to and which sphere each body sweeps. Other
    /// colliders resolve their body lazily in <see cref="Gather"/>, when the frame cache sees their parents change.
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

    private static void ResolveBody(Collider c)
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

    // ---------- the sphere sweep ----------

    private void MoveSphere(Rigidbody body, SphereCollider sphere, float dt)
    {
        var bodyStart = body.Transform.Position;
        var v = body.Velocity;
        if (!sphere.TryGetWorldSphere(out var start, out var radius) || !float.IsFinite(radius) ||
            !float.IsFinite(start.X + start.Y + start.Z) || !float.IsFinite(v.X + v.Y + v.Z))
        {
            // A sphere scaled to nothing still moves with its body, it just touches nothing.
            body.Transform.Position = bodyStart + (v * dt);
            return;
        }

        var offset = start - bodyStart;

        Gather(sphere, start, v, radius, dt);

        _freedom = body.PositionFreedom;
        _holding = _freedom == Vector3.One ? 0f : body.HoldingNormal;
        var p = start;
        Resolve(ref p, ref v, radius);
        SampleTriggers(p, radius);

        // Advance at most half a radius at a time, so no solid can slip between two samples; stop exactly at the
        // first touch of whatever the step would run into.
        var maxMove = MathF.Max(radius * 0.5f, 1e-3f);
        var iterations = Math.Min(MaxSweepIterations, (int)MathF.Ceiling(v.Length() * dt / maxMove) + 8);
        var timeLeft = dt;
        for (var iter = 0; iter < iterations && timeLeft > 0f; iter++)
        {
            var speed = v.Length();
            if (!(speed > 0f))
            {
                break;
            }

            var h = MathF.Min(timeLeft, maxMove / speed);
            var next = p + (v * h);
            var best = -1;
            var bestT = 1f;
            var slid = false;
            for (var k = 0; k < _candidateCount; k++)
            {
                ref var c = ref _candidates[k];
                if (c.Trigger)
                {
                    continue;
                }

                if (c.Shape.SignedDistance(next, out _, out _) - radius >= 0f)
                {
                    continue;
                }

                var t = TimeOfImpact(in c.Shape, p, next, radius);
                if (_holding > 0f)
                {
                    var gap = c.Shape.SignedDistance(p + ((next - p) * t), out var point, out var normal) - radius;
                    if (!Holds(normal))
                    {
                        // Met too steeply to stop the sphere: no obstacle, but touched where it was first met, if
                        // the sphere gets that far.
                        c.Sliding = true;
                        c.SlideAt = t;
                        c.Slide = new ContactPoint(point, normal, gap);
                        slid = true;
                        continue;
                    }
                }

                if (best < 0 || t < bestT)
                {
                    best = k;
                    bestT = t;
                }
            }

            if (slid)
            {
                TouchSlides(best < 0 ? 1f : bestT, v);
            }

            if (best < 0)
            {
                p = next;
                timeLeft -= h;
                SampleTriggers(p, radius);
                continue;
            }

            var before = v;
            var at = p + ((next - p) * bestT);
            Resolve(ref at, ref v, radius);
            if (v != before)
            {
                p = at;
                timeLeft -= h * bestT;
            }
            else
            {
                // A graze that does not slow the sphere: finish the move and push out of what it overlaps.
                p = next;
                Resolve(ref p, ref v, radius);
                timeLeft -= h;
            }

            // Only where the sphere really got to: a trigger behind the face it stopped at stays untouched.
            SampleTriggers(p, radius);
        }

        SampleTriggers(p, radius);
        Finish(sphere, p, v, radius);
        body.Velocity = v;
        body.Transform.Position = p - offset;
    }

    /// <summary>The colliders the sphere can reach in this step: a cheap bound in each collider's parent frame first.</summary>
    private void Gather(SphereCollider sphere, Vector3 start, Vector3 v, float radius, float dt)
    {
        _candidateCount = 0;
        var stamp = ++_stamp;
        var travel = v * dt;
        var center = start + (travel * 0.5f);

        // Room for the travel, for push-outs along the way, and for the skin that keeps a contact alive.
        var reach = (2f * radius) + (travel.Length() * 0.5f) + ContactSkin;
        _broadphase.Query(center, reach, stamp, _nearby);
        for (var i = 0; i < _nearby.Count; i++)
        {
            // The bound test comes first: it is all most of the colliders the broad phase hands out ever see.
            var c = _nearby[i];
            if (ReferenceEquals(c, sphere))
            {
                continue;
            }

            var placed = _frames.LocateParent(c.Node, center, stamp, out var local, out var invScale, out var anisotropy, out var generation);
            if (c.BodyDirty || generation != c.BodyGeneration)
            {
                // Its parents changed (or a body came or went near it): it may have joined or left a body.
                ResolveBody(c);
                c.BodyGeneration = generation;
            }

            if (!placed || !c.GetParentBounds(out var boundCenter, out var boundRadius, out var worldRadius))
            {
                continue;
            }

            var limit = (boundRadius * anisotropy) + ((reach + worldRadius) * invScale);
            if ((local - boundCenter).LengthSquared() > limit * limit)
            {
                continue;
            }

            if (!c.TakesPart || (c.Body is { } b && b.IsDynamic) || !Shape.TryPlace(c, out var shape))
            {
                continue;
            }

            if (_candidateCount == _candidates.Length)
            {
                Array.Resize(ref _candidates, _candidates.Length * 2);
            }

            var key = ((long)sphere.Id << 32) | (uint)c.Id;
            _pairs.TryGetValue(key, out var pair);
            _candidates[_candidateCount++] = new Candidate
            {
                Collider = c,
                Shape = shape,
                Trigger = sphere.IsTrigger || c.IsTrigger,
                Key = key,
                Pair = pair,
            };
        }

        // In registration order, as every contact and callback of the step is taken in it.
        for (var i = 1; i < _candidateCount; i++)
        {
            var c = _candidates[i];
            var j = i;
            while (j > 0 && _candidates[j - 1].Collider.Id > c.Collider.Id)
            {
                _candidates[j] = _candidates[j - 1];
                j--;
            }

            _candidates[j] = c;
        }

        _nearby.Clear();
    }

    /// <summary>
    /// Pushes the sphere out of every solid it overlaps and stops its approach toward all those it touches at once.
    /// Every solid touched here sees the velocity the sphere came with, however many of them share the stop.
    /// </summary>
    private void Resolve(ref Vector3 p, ref Vector3 v, float radius)
    {
        var arrival = v;
        var normals = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            var pushed = false;
            normals = 0;
            for (var k = 0; k < _candidateCount; k++)
            {
                ref var c = ref _candidates[k];
                if (c.Trigger)
                {
                    continue;
                }

                var gap = c.Shape.SignedDistance(p, out var point, out var normal) - radius;
                if (gap > ContactSkin)
                {
                    continue;
                }

                var holds = Holds(normal);
                if (gap >= ContactTolerance)
                {
                    // Touched but not stopped: the far side of a seam once its neighbour took the approach.
                    Touch(ref c, point, normal, gap, arrival, hit: false, holds);
                    continue;
                }

                if (!holds)
                {
                    // Pushing out or stopping along the free axes alone would take all the sphere's speed on a contact
                    // that barely faces them, and leave it resting on an edge: it slides past instead.
                    Touch(ref c, point, normal, gap, arrival, gap < 0f || Vector3.Dot(arrival, normal) < 0f, holds: false);
                    continue;
                }

                var hit = false;
                if (gap < 0f)
                {
                    // Rounding leaves a resting sphere a few ulps deep; that alone is not a new touch.
                    p += normal * -gap * _freedom;
                    hit = gap < -ImpactTolerance;
                    pushed |= hit;
                }

                hit |= Vector3.Dot(arrival, normal) < 0f;
                Touch(ref c, point, normal, gap, arrival, hit, holds: true);
                if (normals == _normals.Length)
                {
                    Array.Resize(ref _normals, _normals.Length * 2);
                }

                _normals[normals++] = normal * _freedom;
            }

            if (!pushed)
            {
                break;
            }
        }

        v = StopApproach(v, _normals.AsSpan(0, normals));
    }

    /// <summary>
    /// The velocity nearest <paramref name="v"/> that approaches none of the touched faces. Taking the faces one by
    /// one in turn would depend on their order, and on a seam could leave a sideways push off the far edge; the
    /// nearest is instead exact: <paramref name="v"/> itself, its projection on one face or on the line of two, or
    /// rest.
    /// </summary>
    private static Vector3 StopApproach(Vector3 v, ReadOnlySpan<Vector3> normals)
    {
        if (Allowed(v, normals, 0f))
        {
            return v;
        }

        // Rounding leaves a projection a hair off its face.
        var tolerance = -1e-6f * v.Length();

        var best = Vector3.Zero;
        var bestDistance = v.LengthSquared();
        for (var i = 0; i < normals.Length; i++)
        {
            var a = normals[i];
            var va = Vector3.Dot(v, a);
            var aa = a.LengthSquared();
            if (!(va < 0f) || !(aa > 0f))
            {
                continue;
            }

            Consider(v - (a * (va / aa)), v, normals, tolerance, ref best, ref bestDistance);
            for (var j = i + 1; j < normals.Length; j++)
            {
                var b = normals[j];
                var bb = b.LengthSquared();
                var ab = Vector3.Dot(a, b);
                var det = (aa * bb) - (ab * ab);
                if (!(det > 1e-6f * aa * bb))
                {
                    // Parallel faces: the projection on either one is the answer.
                    continue;
                }

                var vb = Vector3.Dot(v, b);
                var ka = ((ab * vb) - (bb * va)) / det;
                var kb = ((ab * va) - (aa * vb)) / det;
                Consider(v + (a * ka) + (b * kb), v, normals, tolerance, ref best, ref bestDistance);
            }
        }

        return best;
    }

    private static void Consider(Vector3 u, Vector3 v, ReadOnlySpan<Vector3> normals, float tolerance, ref Vector3 best, ref float bestDistance)
    {
        var distance = Vector3.DistanceSquared(u, v);
        if (distance < bestDistance && Allowed(u, normals, tolerance))
        {
            best = u;
            bestDistance = distance;
        }
    }

    private static bool Allowed(Vector3 u, ReadOnlySpan<Vector3> normals, float tolerance)
    {
        foreach (var n in normals)
        {
            if (Vector3.Dot(u, n) < tolerance)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Touches each solid met too steeply to hold the sphere no later than <paramref name="reached"/> of this move.</summary>
    private void TouchSlides(float reached, Vector3 v)
    {
        for (var k = 0; k < _candidateCount; k++)
        {
            ref var c = ref _candidates[k];
            if (!c.Sliding)
            {
                continue;
            }

            c.Sliding = false;
            if (c.SlideAt <= reached)
            {
                Touch(ref c, c.Slide.Point, c.Slide.Normal, c.Slide.Separation, v, hit: true, holds: false);
            }
        }
    }

    /// <summary>A contact steep enough to hold the sphere: any, for a body with no frozen axis.</summary>
    private bool Holds(Vector3 normal) => _holding <= 0f || (normal * _freedom).LengthSquared() >= _holding * _holding;

    /// <summary>Keeps the first contact of this step that held the sphere, a hit before a touch; failing one, the first that did not.</summary>
    private static void Touch(ref Candidate c, Vector3 point, Vector3 normal, float gap, Vector3 arrival, bool hit, bool holds)
    {
        var rank = (holds ? 2 : 0) + (hit ? 1 : 0);
        c.Hit |= hit;
        if (c.Touched && rank <= c.ContactRank)
        {
            return;
        }

        c.Touched = true;
        c.ContactRank = rank;
        c.Contact = new ContactPoint(point, normal, gap);
        c.HitVelocity = arrival;
    }

    /// <summary>
    /// Fraction of the move from <paramref name="from"/> to <paramref name="to"/> at which the sphere first touches the
    /// shape: conservative advancement, exact for the shape's distance (one step for a face met head on).
    /// </summary>
    private static float TimeOfImpact(in Shape shape, Vector3 from, Vector3 to, float radius)
    {
        var d = to - from;
        var length = d.Length();
        if (!(length > 0f))
        {
            return 0f;
        }

        var t = 0f;
        for (var i = 0; i < 16; i++)
        {
            var gap = shape.SignedDistance(from + (d * t), out _, out _) - radius;
            if (gap <= ImpactTolerance)
            {
                return t;
            }

            t += gap / length;
            if (t >= 1f)
            {
                return 1f;
            }
        }

        return t;
    }

    private void SampleTriggers(Vector3 p, float radius)
    {
        for (var k = 0; k < _candidateCount; k++)
        {
            ref var c = ref _candidates[k];
            if (c.Trigger && !c.Overlap && c.Shape.SignedDistance(p, out _, out _) - radius < 0f)
            {
                c.Overlap = true;
            }
        }
    }

    /// <summary>Updates each pair of this sphere and queues its begins and trigger entries.</summary>
    private void Finish(SphereCollider sphere, Vector3 p, Vector3 v, float radius)
    {
        for (var k = 0; k < _candidateCount; k++)
        {
            ref var c = ref _candidates[k];
            var gap = c.Shape.SignedDistance(p, out var point, out var normal) - radius;
            var pair = c.Pair;
            if (c.Trigger)
            {
                if (!(c.Overlap || gap < 0f || (pair is not null && gap <= ContactSkin)))
                {
                    continue;
                }

                if (pair is null)
                {
                    pair = Open(c.Key, sphere, c.Collider, trigger: true);
                    Queue(ref _events, ref _eventCount, new PhysicsEvent(PhysicsEventKind.TriggerEnter, pair));
                }

                pair.LastStep = _stepIndex;
                continue;
            }

            // A hit begins even if the sphere slid off it later in the step; anything else begins while it touches.
            var last = new ContactPoint(point, normal, gap);
            if (c.Hit || gap <= ContactSkin)
            {
                if (pair is null)
                {
                    pair = Open(c.Key, sphere, c.Collider, trigger: false);
                    if (c.Touched)
                    {
                        Fill(pair, c.Contact, c.HitVelocity);
                    }
                    else
                    {
                        // Came within the skin in free flight, so nothing changed the velocity.
                        Fill(pair, last, v);
                    }

                    Queue(ref _events, ref _eventCount, new PhysicsEvent(PhysicsEventKind.CollisionEnter, pair));
                }
                else
                {
                    // Still touching: what the contact is now, such as a top face turned under a ball that first
                    // met its edge.
                    Fill(pair, last, v);
                    Queue(ref _events, ref _eventCount, new PhysicsEvent(PhysicsEventKind.CollisionStay, pair));
                }

                pair.LastStep = _stepIndex;
            }

            if (pair is not null)
            {
                pair.Last = last;
                pair.LastVelocity = v;
            }
        }
    }

    private ContactPair Open(long key, Collider sphere, Collider other, bool trigger)
    {
        var pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        pair.Key = key;
        pair.Sphere = sphere;
        pair.Other = other;
        pair.SphereLife = sphere.GameObject.Life;
        pair.OtherLife = other.GameObject.Life;
        pair.IsTrigger = trigger;
        _pairs.Add(key, pair);
        _active.Add(pair);
        return pair;
    }

    /// <summary>Both sides' view of a contact: the sphere sees the normal from the other, the other its opposite.</summary>
    private static void Fill(ContactPair pair, ContactPoint contact, Vector3 sphereVelocity)
    {
        pair.ForSphere.Set(pair.Other, -sphereVelocity, contact);
        pair.ForOther.Set(pair.Sphere, sphereVelocity, contact with { Normal = -contact.Normal });
    }

    /// <summary>Every pair not seen touching in this step has ended: a contact raises its exit, a trigger re-arms.</summary>
    private void CollectExits()
    {
        var k = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var pair = _active[i];
            if (pair.LastStep == _stepIndex)
            {
                _active[k++] = pair;
                continue;
            }

            _pairs.Remove(pair.Key);
            _released.Add(pair);
            if (!pair.IsTrigger)
            {
                Fill(pair, pair.Last, pair.LastVelocity);
                Queue(ref _exits, ref _exitCount, new PhysicsEvent(PhysicsEventKind.CollisionExit, pair));
            }
        }

        _active.RemoveRange(k, _active.Count - k);
    }

    private static void Queue(ref PhysicsEvent[] buffer, ref int count, PhysicsEvent e)
    {
        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[count++] = e;
    }

    // ---------- callbacks ----------

    private void Dispatch()
    {
        // Callbacks may add or remove colliders and bodies; they only touch the registries, not these buffers.
        for (var i = 0; i < _exitCount; i++)
        {
            var pair = _exits[i].Pair;
            SendCollision(pair.Sphere.GameObject, pair.SphereLife, pair.ForSphere, PhysicsEventKind.CollisionExit);
            SendCollision(pair.Other.GameObject, pair.OtherLife, pair.ForOther, PhysicsEventKind.CollisionExit);
        }

        // The struck objects hear of the step first, the moving sphere's object after: a step's outcome (a hazard
        // and a segment touched together) then never hangs on which collider was created first.
        SendEvents(sphereSide: false, stays: false);
        SendEvents(sphereSide: false, stays: true);
        SendEvents(sphereSide: true, stays: false);
        SendEvents(sphereSide: true, stays: true);

        Array.Clear(_exits, 0, _exitCount);
        Array.Clear(_events, 0, _eventCount);
        _exitCount = 0;
        _eventCount = 0;
        for (var i = 0; i < _released.Count; i++)
        {
            _released[i].Reset();
            _pool.Push(_released[i]);
        }

        _released.Clear();
        for (var i = 0; i < _candidateCount; i++)
        {
            _candidates[i] = default;
        }

        _candidateCount = 0;
    }

    /// <summary>One side's begins and trigger entries, or its stays, in the order they were found.</summary>
    private void SendEvents(bool sphereSide, bool stays)
    {
        for (var i = 0; i < _eventCount; i++)
        {
            var e = _events[i];
            if ((e.Kind == PhysicsEventKind.CollisionStay) != stays)
            {
                continue;
            }

            var pair = e.Pair;
            var (go, life, collision, other) = sphereSide
                ? (pair.Sphere.GameObject, pair.SphereLife, pair.ForSphere, pair.Other)
                : (pair.Other.GameObject, pair.OtherLife, pair.ForOther, pair.Sphere);
            if (e.Kind == PhysicsEventKind.TriggerEnter)
            {
                SendTrigger(go, life, other);
            }
            else
            {
                SendCollision(go, life, collision, e.Kind);
            }
        }
    }

    /// <summary>To the behaviours of <paramref name="go"/>, unless it is gone or is a reused copy living a later life.</summary>
    private static void SendCollision(GameObject go, int life, Collision collision, PhysicsEventKind kind)
    {
        if (!go.IsAlive || go.Life != life)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                switch (kind)
                {
                    case PhysicsEventKind.CollisionEnter:
                        b.InvokeCollisionEnter(collision);
                        break;
                    case PhysicsEventKind.CollisionStay:
                        b.InvokeCollisionStay(collision);
                        break;
                    default:
                        b.InvokeCollisionExit(collision);
                        break;
                }
            }
        }
    }

    private static void SendTrigger(GameObject go, int life, Collider other)
    {
        if (!go.IsAlive || go.Life != life)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                b.InvokeTriggerEnter(other);
            }
        }
    }
}
