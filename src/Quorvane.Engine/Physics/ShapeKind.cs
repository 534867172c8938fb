/*
 * Tags a collider's geometry; `SphereCollider` reports `Sphere` and `Place` copies it into
 * `Shape.Kind`.
 */
namespace Quorvane.Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Box,
    Cylinder,
    Sector,
}
