namespace Quorvane.Engine.Core;

/// <summary>
/// Marks an object that game code moves in FixedUpdate (a follow camera): the frame draws it between its last two
/// fixed-step poses, as it does a dynamic rigid body by itself, so it does not stand still on the frames that run
/// no step. A pose written outside the fixed steps is drawn at once. Game code keeps reading the simulated pose.
/// </summary>
public sealed class InterpolatedMotion : Component
{
    internal override void Attached(World world) => world.Motion.Mark(Transform);

    internal override void Detached(World world) => world.Motion.Unmark(Transform);
}
