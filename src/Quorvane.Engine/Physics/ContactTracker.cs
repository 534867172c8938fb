using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>
/// The pairs of a moving sphere and a collider in contact, from the step they begin to the step they are no longer
/// seen touching; each step's begins, stays, trigger entries and exits go to the dispatcher.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsEventDispatcher _events;
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<ContactPair> _active = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<ContactPair> _released = new();
    private int _stepIndex;

    internal ContactTracker(PhysicsEventDispatcher events) => _events = events;

    internal void BeginStep() => _stepIndex++;

    /// <summary>The open pair under <paramref name="key"/> (the sphere's id over the other's), or null.</summary>
    internal ContactPair? Find(long key)
    {
        _pairs.TryGetValue(key, out var pair);
        return pair;
    }

    /// <summary>Updates each pair of this sphere, where its sweep ended, and queues its begins and trigger entries.</summary>
    internal void Update(SphereCollider sphere, Span<Candidate> candidates, Vector3 p, Vector3 v, float radius)
    {
        for (var k = 0; k < candidates.Length; k++)
        {
            ref var c = ref candidates[k];
            var gap = c.Shape.SignedDistance(p, out var point, out var normal) - radius;
            var pair = c.Pair;
            if (c.Trigger)
            {
                if (!(c.Overlap || gap < 0f || (pair is not null && gap <= PhysicsWorld.ContactSkin)))
                {
                    continue;
                }

                if (pair is null)
                {
                    pair = Open(c.Key, sphere, c.Collider, trigger: true);
                    _events.Queue(PhysicsEventKind.TriggerEnter, pair);
                }

                pair.LastStep = _stepIndex;
                continue;
            }

            // A hit begins even if the sphere slid off it later in the step; anything else begins while it touches.
            var last = new ContactPoint(point, normal, gap);
            if (c.Hit || gap <= PhysicsWorld.ContactSkin)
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

                    _events.Queue(PhysicsEventKind.CollisionEnter, pair);
                }
                else
                {
                    // Still touching: what the contact is now, such as a top face turned under a ball that first
                    // met its edge.
                    Fill(pair, last, v);
                    _events.Queue(PhysicsEventKind.CollisionStay, pair);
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

    /// <summary>Every pair not seen touching in this step has ended: a contact raises its exit, a trigger re-arms.</summary>
    internal void CollectExits()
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
                _events.QueueExit(pair);
            }
        }

        _active.RemoveRange(k, _active.Count - k);
    }

    /// <summary>The ended pairs go back to the pool, once their exits have been raised.</summary>
    internal void ReleaseEnded()
    {
        // Apart from the loop, so the step takes the check in: most steps end nothing.
        if (_released.Count > 0)
        {
            ReleaseEndedNow();
        }
    }

    private void ReleaseEndedNow()
    {
        for (var i = 0; i < _released.Count; i++)
        {
            _released[i].Reset();
            _pool.Push(_released[i]);
        }

        _released.Clear();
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
}
