/*
 * Bundles a test ball's object with the components that tests inspect.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

internal sealed record Ball(GameObject Object, Rigidbody Body, SphereCollider Sphere, ContactLog Log);
