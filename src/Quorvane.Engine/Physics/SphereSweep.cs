using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>
/// One moving sphere's sweep through a step: the colliders it can reach gathered from the broad phase, then moves of
/// at most half a radius, each stopped at the exact first touch, pushing out of overlaps and removing the approaching
/// part of the velocity. What the sphere touched, hit and overlapped goes to the contact tracker at the end.
/// </summary>
internal sealed class SphereSweep
{
    /// <summary>A gap below this stops an approach.</summary>
    private const float ContactTolerance = 1e-4f;

    /// <summary>The sweep stops this close to the first touch.</summary>
    private const float ImpactTolerance = 1e-5f;

    private const int MaxSweepIterations = 1024;

    private readonly FrameCache _frames;
    private readonly ColliderBroadphase _broadphase;
    private readonly ContactTracker _contacts;
    private readonly List<Collider> _nearby = new();
    private Candidate[] _candidates = new Candidate[16];
    private Vector3[] _normals = new Vector3[8];
    private int _candidateCount;
    private int _stamp;

    /// <summary>The moving sphere's free axes (see <see cref="RigidbodyConstraints"/>).</summary>
    private Vector3 _freedom = Vector3.One;

    /// <summary>The moving sphere's <see cref="Rigidbody.HoldingNormal"/>, or 0 when no axis is frozen.</summary>
    private float _holding;

    internal SphereSweep(FrameCache frames, ColliderBroadphase broadphase, ContactTracker contacts)
    {
        _frames = frames;
        _broadphase = broadphase;
        _contacts = contacts;
    }

    /// <summary>Lets go of the last sweep's candidates, so no collider is held past the step.</summary>
    internal void Clear()
    {
        for (var i = 0; i < _candidateCount; i++)
        {
            _candidates[i] = default;
        }

        _candidateCount = 0;
    }

    internal void Move(Rigidbody body, SphereCollider sphere, float dt)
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
        _contacts.Update(sphere, _candidates.AsSpan(0, _candidateCount), p, v, radius);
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
        var reach = (2f * radius) + (travel.Length() * 0.5f) + PhysicsWorld.ContactSkin;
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
                PhysicsWorld.ResolveBody(c);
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
            _candidates[_candidateCount++] = new Candidate
            {
                Collider = c,
                Shape = shape,
                Trigger = sphere.IsTrigger || c.IsTrigger,
                Key = key,
                Pair = _contacts.Find(key),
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
                if (gap > PhysicsWorld.ContactSkin)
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
}
