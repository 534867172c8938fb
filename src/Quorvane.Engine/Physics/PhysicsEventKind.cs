/*
 * Picks which callback a queued pair raises.
 */
namespace Quorvane.Engine.Physics;

internal enum PhysicsEventKind
{
    CollisionEnter,
    CollisionExit,
    CollisionStay,
    /// <summary>
    /// Trigger pairs end without an event.
    /// </summary>
    TriggerEnter,
}
