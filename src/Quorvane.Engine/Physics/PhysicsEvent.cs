namespace Quorvane.Engine.Physics;

/// <summary>A callback to raise once the step's motion is done.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, ContactPair Pair);
