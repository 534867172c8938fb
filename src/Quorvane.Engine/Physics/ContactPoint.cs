using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>One point of a contact; the normal points from the other collider toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
