using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>
/// One point of a contact: <paramref name="Point"/> lies on the surface of the other collider, <paramref name="Normal"/>
/// is a unit vector pointing from the other collider toward the receiver, and <paramref name="Separation"/> is the gap
/// between the two surfaces along it (negative while they overlap).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
