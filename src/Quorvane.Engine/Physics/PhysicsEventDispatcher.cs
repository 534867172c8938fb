using Quorvane.Engine.Core;

namespace Quorvane.Engine.Physics;

/// <summary>
/// The step's callbacks, raised once its motion is done: exits first; then begins, trigger entries and stays, first
/// on the objects struck and then on the moving sphere's object.
/// </summary>
internal sealed class PhysicsEventDispatcher
{
    private PhysicsEvent[] _exits = new PhysicsEvent[8];
    private PhysicsEvent[] _events = new PhysicsEvent[8];
    private int _exitCount;
    private int _eventCount;

    internal void QueueExit(ContactPair pair) =>
        Queue(ref _exits, ref _exitCount, new PhysicsEvent(PhysicsEventKind.CollisionExit, pair));

    /// <summary>A begin, a stay or a trigger entry, raised in the order queued.</summary>
    internal void Queue(PhysicsEventKind kind, ContactPair pair) =>
        Queue(ref _events, ref _eventCount, new PhysicsEvent(kind, pair));

    internal void Dispatch()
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
    }

    private static void Queue(ref PhysicsEvent[] buffer, ref int count, PhysicsEvent e)
    {
        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[count++] = e;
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
